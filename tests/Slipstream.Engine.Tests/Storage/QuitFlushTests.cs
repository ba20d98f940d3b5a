/*
 * Runs quit requests through a test host with a real profile file, to check when the loop may end.
 * A quit flushes the store first; if that fails, a QuitHeldBack listener keeps the game running,
 * and without one the quit goes ahead. The failing tests get their full disk from a fault in the
 * options, and Profile must point at the test's store before the quit.
 */
using Microsoft.Data.Sqlite;
using Slipstream.Engine.Hosting;
using Slipstream.Engine.Storage;
using Slipstream.Engine.Tests.Core;

namespace Slipstream.Engine.Tests.Storage;

/// <summary>A quit saves the profile before the loop ends, and is held back only for a game that asks the player.</summary>
public sealed class QuitFlushTests : IDisposable
{
    private const int DiskFull = 13;

    private readonly TempFolder _folder = new();
    private readonly LogCapture _log = new();
    private readonly ProfileStoreOptions _options = new()
    {
        FirstRetry = TimeSpan.FromMilliseconds(10),
        LongestRetry = TimeSpan.FromMilliseconds(40),
        ExitFlush = TimeSpan.FromMilliseconds(200),
    };

    public void Dispose()
    {
        // Profile is static, so it gets a memory store here; otherwise it would keep a store whose
        // folder is about to be deleted.
        Profile.Use(ProfileStore.InMemory());
        _log.Dispose();
        _folder.Dispose();
    }

    private ProfileStore OpenWithFullDisk()
    {
        ProfileStore store = ProfileStore.Open(_folder.File("profile.db"), _options);
        // Set after Open, so the file opens normally and only the "write" step fails.
        _options.Fault = step => step == "write" ? new SqliteException("database or disk is full", DiskFull) : null;
        Profile.Use(store);
        return store;
    }

    [Fact]
    public void ANormalQuitEndsTheLoopWithEveryChangeSaved()
    {
        using ProfileStore store = ProfileStore.Open(_folder.File("profile.db"), _options);
        Profile.Use(store);
        using var test = new TestHost();
        int asked = 0;
        test.Runtime.QuitHeldBack += _ => asked++;
        test.Frames(2);
        store.SetInt("Currency", 1200);
        test.Runtime.RequestQuit();
        test.Frames(10);
        // Two frames ran before the request and none of the ten after it.
        Assert.Equal(2, test.Host.Frames);
        Assert.Equal(0, store.UnsavedCount);
        Assert.Equal(0, asked);
    }

    [Fact]
    public void AQuitThatCannotSaveIsHeldBackWithTheReasonUntilThePlayerQuitsWithoutSaving()
    {
        using ProfileStore store = OpenWithFullDisk();
        using var test = new TestHost();
        var reasons = new List<string>();
        test.Runtime.QuitHeldBack += reasons.Add;
        store.SetInt("Currency", 1200);
        test.Runtime.RequestQuit();
        test.Frames(3);
        Assert.Equal(["the disk is full"], reasons);
        // The request is withdrawn when it is held back, so a later quit has to be asked for
        // again.
        Assert.False(test.Runtime.QuitRequested);
        Assert.Equal(3, test.Host.Frames); // the game went on, to ask

        test.Runtime.QuitWithoutSaving();
        test.Frames(3);
        Assert.Equal(3, test.Host.Frames);
        Assert.Single(reasons);
        Assert.Equal(1, store.UnsavedCount);
    }

    [Fact]
    public void WithNobodyToAskTheQuitGoesAheadAndTheStoreNamesWhatIsLost()
    {
        using ProfileStore store = OpenWithFullDisk();
        // No listener is added to QuitHeldBack here, which is what lets the quit through.
        using var test = new TestHost();
        store.SetInt("Currency", 1200);
        test.Runtime.RequestQuit();
        test.Frames(3);
        Assert.Equal(0, test.Host.Frames);
        store.Dispose();
        Assert.Contains(_log.Warnings, w => w.Contains("Currency = 1200", StringComparison.Ordinal));
    }
}
