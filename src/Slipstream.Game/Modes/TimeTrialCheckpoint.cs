using Slipstream.Engine.Audio;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Physics;
using Slipstream.Engine.Scenes;
using Slipstream.Game.Core;

namespace Slipstream.Game.Modes;

/// <summary>
/// A checkpoint gate across the road. The player's car passing it counts once, however many of its colliders cross;
/// the gate then chimes and goes a second later. Any other car only passes through.
/// </summary>
public sealed class TimeTrialCheckpoint : Component
{
    public const float LingerSeconds = 1f;

    private readonly TriggerEntries _entries = new();

    public TimeTrialMode? Mode { get; set; }
    public AudioSource? Chime { get; set; }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.Object.CompareTag(Tags.Player) || !_entries.FirstEntry(other)) return;
        Chime?.Play();
        if (Mode.IsAlive()) Mode.Passed();
        Scene.Destroy(Object, LingerSeconds);
    }
}
