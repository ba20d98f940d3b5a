using Slipstream.Engine.Storage;

namespace Slipstream.Game.Services;

/// <summary>
/// The game's settings that are not game data (service addresses, store links), read once from config.json and the
/// environment on first use. Each reader names its key and passes the safe default that applies when it is unset.
/// </summary>
public static class Configuration
{
    private static GameConfig? _current;

    /// <summary>The loaded settings; tests and tools may put their own in place.</summary>
    public static GameConfig Current
    {
        get => _current ??= GameConfig.Load();
        set => _current = value;
    }
}
