namespace Slipstream.Game.Sound;

/// <summary>When a clip last started, in seconds of game time.</summary>
public sealed class ClipStart
{
    /// <summary>Never started.</summary>
    public const float Never = -1e9f;

    public float Time { get; set; } = Never;
}
