/*
 * Publishes one component through a static reference so callers can trigger either finish sound; a
 * call does nothing when its source is missing or dead.
 */
using Slipstream.Engine.Audio;
using Slipstream.Engine.Objects;

namespace Slipstream.Game.Sound;

/// <summary>Plays the flare and the fireworks of a finish on request.</summary>
public sealed class FinishSounds : Component
{
    public static FinishSounds? Current { get; private set; }

    internal static void ResetStatics() => Current = null;

    public AudioSource? Flare { get; set; }
    public AudioSource? Fireworks { get; set; }

    protected override void OnCreated()
    {
        if (!Current.IsAlive()) Current = this;
    }

    protected override void OnDestroyed()
    {
        // Only the holder clears the slot, so destroying a duplicate leaves the first instance
        // reachable.
        if (Current == this) Current = null;
    }

    public void PlayFlare()
    {
        if (Flare.IsAlive()) Flare.Play();
    }

    public void PlayFireworks()
    {
        if (Fireworks.IsAlive()) Fireworks.Play();
    }
}
