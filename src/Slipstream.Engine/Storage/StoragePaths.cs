namespace Slipstream.Engine.Storage;

/// <summary>
/// Where the game keeps its files on the desktop, following the XDG base directories: the profile under the data
/// home, config.json under the config home, logs such as analytics under the state home.
/// </summary>
public static class StoragePaths
{
    public const string AppFolder = "slipstream";
    public const string ProfileFileName = "profile.db";
    public const string ConfigFileName = "config.json";
    public const string ControlsFileName = "controls.json";
    public const string WindowSettingsFileName = "window.json";

    /// <summary>$XDG_DATA_HOME/slipstream (default ~/.local/share/slipstream).</summary>
    public static string DataDirectory => Path.Combine(BaseDirectory("XDG_DATA_HOME", ".local", "share"), AppFolder);

    /// <summary>$XDG_CONFIG_HOME/slipstream (default ~/.config/slipstream).</summary>
    public static string ConfigDirectory => Path.Combine(BaseDirectory("XDG_CONFIG_HOME", ".config"), AppFolder);

    /// <summary>$XDG_STATE_HOME/slipstream (default ~/.local/state/slipstream).</summary>
    public static string StateDirectory => Path.Combine(BaseDirectory("XDG_STATE_HOME", ".local", "state"), AppFolder);

    /// <summary>The default profile database.</summary>
    public static string ProfilePath => Path.Combine(DataDirectory, ProfileFileName);

    /// <summary>The user's configuration file (it need not exist).</summary>
    public static string ConfigPath => Path.Combine(ConfigDirectory, ConfigFileName);

    /// <summary>The player's key and pad bindings (written with the defaults when missing).</summary>
    public static string ControlsPath => Path.Combine(ConfigDirectory, ControlsFileName);

    /// <summary>The desktop window's size, position, mode and frame pacing.</summary>
    public static string WindowSettingsPath => Path.Combine(ConfigDirectory, WindowSettingsFileName);

    /// <summary>The user's home folder: $HOME, else what the system reports, else the working folder.</summary>
    public static string HomeDirectory
    {
        get
        {
            string? home = Environment.GetEnvironmentVariable("HOME");
            if (!string.IsNullOrEmpty(home)) return home;
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            return string.IsNullOrEmpty(home) ? Directory.GetCurrentDirectory() : home;
        }
    }

    // A variable that is unset, empty or relative is ignored, as the XDG rules ask.
    private static string BaseDirectory(string variable, params string[] fallbackUnderHome)
    {
        string? value = Environment.GetEnvironmentVariable(variable);
        if (!string.IsNullOrEmpty(value) && Path.IsPathRooted(value)) return value;
        return Path.Combine([HomeDirectory, .. fallbackUnderHome]);
    }
}
