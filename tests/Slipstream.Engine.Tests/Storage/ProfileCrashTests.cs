/*
 * Tests ProfileStore against a second, real process: a child program writes numbered keys to a
 * profile and acknowledges them on standard output, while the test kills it or opens the same
 * profile beside it. StartWriter launches the child and ParseAck turns its lines into indexes.
 * After the kill the test opens the profile itself and compares it with the acknowledgements it
 * read. A separate process is needed because a kill must leave the store no chance to tidy up.
 */
using System.Diagnostics;
using Slipstream.Engine.Storage;

namespace Slipstream.Engine.Tests.Storage;

public sealed class ProfileCrashTests
{
    // The writer prints "<i>;" after SetInt("k<i>", i) and SetFloat("last", i) have returned. It is killed with SIGKILL
    // in the middle of its burst; every write it acknowledged must be in the file afterwards.
    [Fact]
    public void AKilledGameLosesNoAcknowledgedWrite()
    {
        using var folder = new TempFolder();
        string db = folder.File("profile.db");
        // The burst is far larger than killAfter so that the kill lands in the middle. A finished
        // burst would leave burst + 1 keys, k0 to k999999 and "last", which the final assertion
        // rules out.
        const int burst = 1_000_000;
        const int killAfter = 400;

        using Process writer = StartWriter(db, burst);
        // ReadLine blocks for as long as a stuck writer stays silent. Killing the writer after 60
        // seconds closes the pipe, so ReadLine returns null and the test can fail instead of
        // hanging.
        using var watchdog = new Timer(_ => KillQuietly(writer), null, TimeSpan.FromSeconds(60), Timeout.InfiniteTimeSpan);
        var acknowledged = new List<int>();
        string? line;
        // The count is tested before ReadLine, so the loop stops after 400 lines without taking
        // and losing another one.
        while (acknowledged.Count < killAfter && (line = writer.StandardOutput.ReadLine()) is not null)
            acknowledged.Add(ParseAck(line));
        if (writer.HasExited) Assert.Fail($"the writer stopped early: {writer.StandardError.ReadToEnd()}");
        writer.Kill(); // SIGKILL: no managed code runs, no connection is closed
        // Lines already in the pipe were acknowledged before the kill; a torn last line was not.
        while ((line = writer.StandardOutput.ReadLine()) is not null)
            if (line.EndsWith(';')) acknowledged.Add(ParseAck(line));
        writer.WaitForExit();
        // Zero would mean that the writer ended normally, and the test would have proved nothing
        // about a kill.
        Assert.NotEqual(0, writer.ExitCode);
        // SQLite removes the log when the last connection closes cleanly, so its presence shows
        // that none did. This has to be checked before the profile is opened again, which may
        // recover and remove the log.
        Assert.True(File.Exists(db + "-wal"), "the writer should have died with its write-ahead log open");

        using ProfileStore store = ProfileStore.Open(db);
        Assert.True(store.IsPersistent);
        Assert.Null(store.MovedAsidePath);
        // Acknowledgements must run 0, 1, 2 and so on, with no gap or repeat.
        Assert.Equal(Enumerable.Range(0, acknowledged.Count), acknowledged);
        foreach (int i in acknowledged)
        {
            Assert.True(store.HasKey("k" + i), $"acknowledged key k{i} is missing");
            Assert.Equal(i, store.GetInt("k" + i));
        }
        // The writer may have saved a further value and died before acknowledging it, so "last"
        // can be ahead. A float holds whole numbers exactly up to 16,777,216, so the burst stays
        // within range.
        Assert.True(store.GetFloat("last") >= acknowledged[^1]);
        Assert.True(store.Count < burst + 1, "the writer was meant to be killed mid-burst");
    }

    // Two copies of the game on one profile: the second plays on a copy and the first's progress is all that is saved.
    [Fact]
    public void ASecondGameOnARunningProfilePlaysOnACopyAndTakesNothingFromTheFirst()
    {
        using var folder = new TempFolder();
        using var log = new LogCapture();
        string db = folder.File("profile.db");

        using Process writer = StartWriter(db, 1_000_000);
        using var watchdog = new Timer(_ => KillQuietly(writer), null, TimeSpan.FromSeconds(60), Timeout.InfiniteTimeSpan);
        // Fifty lines acknowledge k0 to k49, so k49 is certain to be saved before the second store
        // opens.
        for (int i = 0; i < 50; i++)
            if (writer.StandardOutput.ReadLine() is null) Assert.Fail($"the writer stopped early: {writer.StandardError.ReadToEnd()}");

        int acknowledged;
        using (ProfileStore second = ProfileStore.Open(db))
        {
            Assert.Equal(ProfileOpening.InUse, second.OpenedAs);
            Assert.False(second.IsPersistent);
            Assert.Contains("Another copy of the game", second.Notice);
            Assert.Contains(log.Warnings, w => w.Contains("Another copy of the game", StringComparison.Ordinal));
            Assert.Equal(49, second.GetInt("k49")); // it starts from what the first has saved
            // These two writes must stay in the copy: after the kill, k0 is still the writer's 0
            // and Currency does not exist.
            second.SetInt("k0", -1);
            second.SetInt("Currency", 5000);
            acknowledged = ReadAcknowledged(writer);
        }
        writer.Kill();
        writer.WaitForExit();

        using ProfileStore after = ProfileStore.Open(db);
        Assert.Equal(ProfileOpening.Saving, after.OpenedAs); // the lock went with the process
        Assert.Equal(0, after.GetInt("k0"));
        Assert.False(after.HasKey("Currency"));
        Assert.Equal(acknowledged, after.GetInt("k" + acknowledged));
    }

    private static int ReadAcknowledged(Process writer)
    {
        string? line = writer.StandardOutput.ReadLine();
        Assert.NotNull(line);
        return ParseAck(line);
    }

    /// <summary>
    /// Runs on a timer thread, where an unhandled exception would end the whole test run. The catch
    /// covers a late callback that finds no process behind the object any more.
    /// </summary>
    private static void KillQuietly(Process p)
    {
        try
        {
            p.Kill();
        }
        catch (InvalidOperationException)
        {
        }
    }

    /// <summary>
    /// "49;" gives 49. A line without the semicolon may be cut short, and its digits could pass for
    /// a smaller index, so it fails here; callers that expect a torn line filter it out first.
    /// </summary>
    private static int ParseAck(string line)
    {
        Assert.EndsWith(";", line);
        return int.Parse(line.AsSpan(0, line.Length - 1), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Runs the dll through the dotnet host named in DOTNET_HOST_PATH, or the one found on the path
    /// when that is unset or empty. Standard error is redirected so that failure messages can quote
    /// it.
    /// </summary>
    private static Process StartWriter(string db, int count)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "Slipstream.StoreWriter.dll");
        Assert.True(File.Exists(dll), $"the crash-test writer is not built next to the tests ({dll})");
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var start = new ProcessStartInfo(dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(dll);
        start.ArgumentList.Add(db);
        start.ArgumentList.Add(count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return Process.Start(start) ?? throw new InvalidOperationException("could not start the writer");
    }
}
