/*
 * Checks where the profile, config and window settings files are placed, by setting the
 * environment variables and reading the paths straight after. The variables belong to the whole
 * process, so their old values are saved when the test object is built and put back in Dispose.
 */
using Slipstream.Engine.Storage;

namespace Slipstream.Engine.Tests.Storage;

public sealed class StoragePathsTests : IDisposable
{
    private readonly string? _data = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
    private readonly string? _config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
    private readonly string? _home = Environment.GetEnvironmentVariable("HOME");

    public void Dispose()
    {
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", _data);
        Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", _config);
        Environment.SetEnvironmentVariable("HOME", _home);
    }

    /// <summary>
    /// An XDG folder counts only if it is an absolute path. Unset, empty and relative values all
    /// lead to the default under HOME, so "relative/data" gives /home/driver/.local/share.
    /// </summary>
    [Theory]
    [InlineData("/srv/data", "/srv/conf", "/srv/data/slipstream/profile.db", "/srv/conf/slipstream/config.json")]
    [InlineData(null, null, "/home/driver/.local/share/slipstream/profile.db", "/home/driver/.config/slipstream/config.json")]
    [InlineData("", "", "/home/driver/.local/share/slipstream/profile.db", "/home/driver/.config/slipstream/config.json")]
    [InlineData("relative/data", "conf", "/home/driver/.local/share/slipstream/profile.db", "/home/driver/.config/slipstream/config.json")]
    public void FilesLiveUnderTheXdgFoldersOrTheirDefaults(string? data, string? config, string profile, string configFile)
    {
        Environment.SetEnvironmentVariable("HOME", "/home/driver");
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", data);
        Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", config);

        Assert.Equal(profile, StoragePaths.ProfilePath);
        Assert.Equal(configFile, StoragePaths.ConfigPath);
        Assert.Equal(configFile.Replace("config.json", "window.json", StringComparison.Ordinal), StoragePaths.WindowSettingsPath);
    }
}
