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
public sealed class FinishFlares : Component
{
    public const int LastFlare = 4;
    public const float FlareInterval = 0.15f;

    public SceneObject?[] Flares { get; set; } = [];
    public int _nextFlare { get; private set; }
    public Routine? _chain { get; private set; }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.Object.CompareTag(Tags.Player)) return;
        // The car has several colliders tagged "Player": one chain at a time, not one per collider.
        if (_chain is not null && _chain.IsRunning) return;
        _chain = StartRoutine(Chain());
    }

    private IEnumerator<Wait> Chain()
    {
        while (true)
        {
            if (_nextFlare >= 0 && _nextFlare < Flares.Length) Flares[_nextFlare]?.SetActive(true);
            if (_nextFlare == LastFlare) AudioManager.Play(static a => a.Firework);
            else AudioManager.Play(static a => a.Flare);
            yield return Wait.Seconds(FlareInterval);
            _nextFlare++;
            if (_nextFlare > LastFlare) break;
        }
        _chain = null;
    }
}
