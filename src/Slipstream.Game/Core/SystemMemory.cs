namespace Slipstream.Game.Core;

/// <summary>The machine's memory as the runtime sees it, the one place the game asks; tests may pin it.</summary>
public static class SystemMemory
{
    /// <summary>Below this many MB the game treats the machine as a low-memory device.</summary>
    public const int LowMemoryMegabytes = 1661;

    private static int? _pinned;

    public static int Megabytes
    {
        get => _pinned ?? (int)Math.Min(int.MaxValue, GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
        set => _pinned = value;
    }

    public static bool IsLow(int megabytes) => megabytes < LowMemoryMegabytes;

    /// <summary>Back to the machine's own figure.</summary>
    internal static void ResetStatics() => _pinned = null;
}
