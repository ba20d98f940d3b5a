namespace Slipstream.Game.Core;

/// <summary>The machine's memory as the runtime sees it; tests may pin it.</summary>
public static class SystemMemory
{
    private static int? _pinned;

    public static int Megabytes
    {
        get => _pinned ?? (int)Math.Min(int.MaxValue, GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
        set => _pinned = value;
    }

    /// <summary>Below 1661 MB the game treats the machine as a low-memory device.</summary>
    public static bool IsLow(int megabytes) => megabytes < GameState.LowMemoryMegabytes;
}
