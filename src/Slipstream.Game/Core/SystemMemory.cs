namespace Slipstream.Game.Core;

/// <summary>The machine's memory as the runtime sees it, the one place the game asks; tests may pin it.</summary>
public static class SystemMemory
{
    /// <summary>Below this many MB the game treats the machine as a low-memory device.</summary>
    public const int LowMemoryMegabytes = 1661;

    private static int? _pinned;
    /// <summary>The machine's figure, read once: asking the runtime for it allocates, and the nitrous asks on every use.</summary>
    private static int? _machine;

    public static int Megabytes
    {
        get => _pinned ?? (_machine ??= (int)Math.Min(int.MaxValue, GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024)));
        set => _pinned = value;
    }

    public static bool IsLow(int megabytes) => megabytes < LowMemoryMegabytes;

    /// <summary>Back to the machine's own figure.</summary>
    internal static void ResetStatics() => _pinned = _machine = null;
}
