/*
 * Checks that the static Profile class passes reads and writes to whichever store was last given
 * to Profile.Use. The test fills a file store, switches to one in memory and clears that, then
 * reopens the file to see that it was untouched. The current store is static state, so the one
 * found at the start is put back.
 */
using Slipstream.Engine.Storage;

namespace Slipstream.Engine.Tests.Storage;

public sealed class ProfileFacadeTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly LogCapture _log = new();
    private readonly ProfileStore _before = Profile.Current;

    public void Dispose()
    {
        // The test's own stores are closed by now, so leaving one current would hand a disposed
        // store to later tests.
        Profile.Use(_before);
        _log.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public void GameCodeReadsAndWritesTheStoreInUse()
    {
        string path = _folder.File("a.db");
        using (ProfileStore file = ProfileStore.Open(path))
        {
            Profile.Use(file);
            Profile.SetInt("FUEL", 10);
            Profile.SetFloat("VOLUME", 0.5f);
            Profile.SetString("FuelTime", "then");
            Profile.SetInt("gone", 1);
            Profile.DeleteKey("gone");

            Assert.Equal((10, 0.5f, "then"), (Profile.GetInt("FUEL"), Profile.GetFloat("VOLUME"), Profile.GetString("FuelTime")));
            // A key that holds another type gives the caller's default and is not converted: FUEL
            // holds the integer 10, yet GetFloat returns 2.
            Assert.Equal((3, 2f, "x"), (Profile.GetInt("FuelTime", 3), Profile.GetFloat("FUEL", 2f), Profile.GetString("VOLUME", "x")));
            Assert.False(Profile.HasKey("gone"));

            using ProfileStore other = ProfileStore.InMemory();
            Profile.Use(other);
            Assert.False(Profile.HasKey("FUEL"));
            Profile.SetInt("FUEL", 3);
            Profile.DeleteAll();
            Assert.Equal(0, other.Count);
        }
        using ProfileStore reopened = ProfileStore.Open(path);
        // Ordinal order puts capitals first, so FUEL comes before FuelTime.
        Assert.Equal(["FUEL", "FuelTime", "VOLUME"], reopened.Keys.Order(StringComparer.Ordinal));
        Assert.Equal(10, reopened.GetInt("FUEL"));
    }
}
