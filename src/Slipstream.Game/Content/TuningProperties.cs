namespace Slipstream.Game.Content;

/// <summary>
/// The shared tuning data of the driving: speed thresholds, money rates, the traffic layer and two interface sounds.
/// One object per process, <see cref="Shared"/>; its authored values come from Content/tuning.json
/// (<see cref="TuningLoader"/>); the field initialisers are the safe defaults used when that file is broken.
/// </summary>
public sealed class TuningProperties
{
    /// <summary>The one shared tuning object.</summary>
    public static TuningProperties Shared
    {
        get => _shared ??= TuningLoader.LoadOrDefault(Content.ContentFiles.PathOf(TuningLoader.FileName));
        set => _shared = value;
    }

    private static TuningProperties? _shared;

    internal static void ResetStatics() => _shared = null;

    /// <summary>km/h: score accrues at or above it; a passed car counts as a near miss only above it.</summary>
    public int MinimumScoringSpeed { get; set; } = 60;
    /// <summary>km/h: high-speed time accrues at or above it, opposite-direction time at or above half of it.</summary>
    public int HighSpeedThreshold { get; set; } = 120;
    /// <summary>Written per game mode by the session controller; nothing in the game reads it.</summary>
    public int CrashesToEndRun { get; set; } = 0;
    /// <summary>Currency per km driven.</summary>
    public int GoldPerKilometre { get; set; } = 20;
    /// <summary>Currency per near miss.</summary>
    public int GoldPerNearMiss { get; set; } = 5;
    /// <summary>Currency per second at high speed.</summary>
    public int GoldPerHighSpeedSecond { get; set; } = 2;
    /// <summary>Currency per second on the opposite side.</summary>
    public int GoldPerOncomingSecond { get; set; } = 3;
    /// <summary>Layer mask of traffic cars (layer 8).</summary>
    public int TrafficLayerMask { get; set; } = 1 << 8;
    /// <summary>Clip name played by the counting number animation.</summary>
    public string CountingClip { get; set; } = "counting_points";
    /// <summary>Clip name played by the sliding label animation.</summary>
    public string LabelSlideClip { get; set; } = "label_slide";
}
