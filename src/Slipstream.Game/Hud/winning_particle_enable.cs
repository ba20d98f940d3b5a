using Slipstream.Engine.Audio;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Physics;
using Slipstream.Engine.Time;
using Slipstream.Game.Core;
using Slipstream.Game.Sound;

namespace Slipstream.Game.Hud;

/// <summary>
/// A trigger volume at the finish: when the player's car enters, five flares fire 0.15 s apart, the fifth with the
/// firework sound. A later entry plays one more flare sound and stops.
/// </summary>
public sealed class winning_particle_enable : Component
{
    public const int LastFlare = 4;
    public const float FlareInterval = 0.15f;

    public SceneObject?[] flares { get; set; } = [];
    public int flare_no { get; private set; }
    public Routine? particles { get; private set; }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.Object.CompareTag(DrivingLayers.TagPlayer)) return;
        // The car has several colliders tagged "Player": one chain at a time, not one per collider.
        if (particles is not null && particles.IsRunning) return;
        particles = StartRoutine(Chain());
    }

    private IEnumerator<Wait> Chain()
    {
        while (true)
        {
            if (flare_no >= 0 && flare_no < flares.Length) flares[flare_no]?.SetActive(true);
            if (flare_no == LastFlare) audiomanager.Play(static a => a.firework);
            else audiomanager.Play(static a => a.flare);
            yield return Wait.Seconds(FlareInterval);
            flare_no++;
            if (flare_no > LastFlare) break;
        }
        particles = null;
    }
}
