using Slipstream.Engine.Objects;
using Slipstream.Engine.Physics;
using Slipstream.Engine.Time;
using Slipstream.Game.Core;
using Slipstream.Game.Modes;
using Slipstream.Game.Sound;

namespace Slipstream.Game.Hud;

/// <summary>
/// A trigger volume at the finish: when the player's car enters, five flares fire 0.15 s apart, the fifth with the
/// firework sound. The car fires them once: its other colliders crossing the finish after the first add nothing.
/// </summary>
public sealed class FinishFlares : Component
{
    public const int LastFlare = 4;
    public const float FlareInterval = 0.15f;

    private readonly TriggerEntries _entries = new();

    public SceneObject?[] Flares { get; set; } = [];
    public int NextFlare { get; private set; }
    public Routine? Chain { get; private set; }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.Object.CompareTag(Tags.Player) || !_entries.FirstEntry(other)) return;
        Chain = StartRoutine(FireFlares());
    }

    private IEnumerator<Wait> FireFlares()
    {
        while (true)
        {
            if (NextFlare >= 0 && NextFlare < Flares.Length) Flares[NextFlare]?.SetActive(true);
            if (NextFlare == LastFlare) AudioManager.Play(static a => a.Firework);
            else AudioManager.Play(static a => a.Flare);
            yield return Wait.Seconds(FlareInterval);
            NextFlare++;
            if (NextFlare > LastFlare) break;
        }
        Chain = null;
    }
}
