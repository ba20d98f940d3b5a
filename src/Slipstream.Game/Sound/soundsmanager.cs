/*
 * Gives a scene's finish sounds one shared access point, through which the flare and the fireworks
 * are started on their separate sources; a missing or destroyed source is skipped silently.
 */
using Slipstream.Engine.Audio;
using Slipstream.Engine.Objects;

namespace Slipstream.Game.Sound;

/// <summary>Plays the flare and the fireworks of a finish on request.</summary>
#pragma warning disable CS8981 // the game names this class in lower case
public sealed class soundsmanager : Component
{
    public static soundsmanager? instance { get; set; }

    public AudioSource? flare { get; set; }
    public AudioSource? fireworks { get; set; }

    protected override void OnCreated()
    {
        if (!instance.IsAlive()) instance = this;
    }

    protected override void OnDestroyed()
    {
        // Only the registered instance clears the reference, so destroying a duplicate leaves it
        // intact.
        if (instance == this) instance = null;
    }

    public void play_flare_sound()
    {
        if (flare.IsAlive()) flare.Play();
    }

    public void fire_works_sound()
    {
        if (fireworks.IsAlive()) fireworks.Play();
    }
}
