using Slipstream.Engine.Audio;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Physics;
using Slipstream.Engine.Time;
using Slipstream.Game.Core;

namespace Slipstream.Game.Modes;

/// <summary>
/// A checkpoint gate across the road. The player's car passing it counts once, however many of its colliders cross;
/// the gate then chimes and is hidden a second later, until the trial places it again further on (the trial's two
/// gates take turns). Any other car only passes through.
/// </summary>
public sealed class TimeTrialCheckpoint : Component
{
    public const float LingerSeconds = 1f;

    private readonly TriggerEntries _entries = new();
    /// <summary>Game seconds until a passed gate hides; below zero while it waits to be passed.</summary>
    private float _hideIn = -1f;

    public TimeTrialMode? Mode { get; set; }
    public AudioSource? Chime { get; set; }

    /// <summary>Shown again where it is placed: waiting for the player's car.</summary>
    protected override void OnEnabled()
    {
        _entries.Clear();
        _hideIn = -1f;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.Object.CompareTag(Tags.Player) || !_entries.FirstEntry(other)) return;
        Chime?.Play();
        _hideIn = LingerSeconds;
        if (Mode.IsAlive()) Mode.Passed();
    }

    protected override void OnFrame()
    {
        if (_hideIn < 0f) return;
        _hideIn -= Clock.FrameTime;
        if (_hideIn <= 0f) Object.SetActive(false);
    }
}
