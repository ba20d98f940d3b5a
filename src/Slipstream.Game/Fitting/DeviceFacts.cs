namespace Slipstream.Game.Fitting;

/// <summary>What the fitting-out needs to know about the machine.</summary>
public static class DeviceFacts
{
    private static int? _override;

    /// <summary>System memory in MB as the runtime sees it (tests may pin it).</summary>
    public static int SystemMemoryMb
    {
        get => _override ?? (int)Math.Min(int.MaxValue, GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
        set => _override = value;
    }

    public static void ClearOverride() => _override = null;
}
