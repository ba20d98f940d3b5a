using System.Numerics;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Physics;
using Slipstream.Engine.Time;
using Slipstream.Game.Core;
using Slipstream.Game.Vehicle;

namespace Slipstream.Game.Cameras;

/// <summary>
/// The shake of the driving view: a tremble that grows with speed, continuous jolts while nitrous burns or the
/// pursuit cutscene runs, one-off jolts on collisions and a small jolt on every gear change. Nothing shakes below
/// 20 km/h.
/// </summary>
public sealed class DrivingShake : Component
{
    public static DrivingShake? Current { get; private set; }

    internal static void ResetStatics() => Current = null;

    public VirtualCamera? Rig { get; set; }
    public NoiseStage? Noise { get; set; }

    /// <summary>Speed as a percentage of the top speed; updated only at 20 km/h and above.</summary>
    public float SpeedPercent { get; private set; }

    /// <summary>The gear-change jolt source of the scene.</summary>
    public ImpulseSource? GearJolt { get; set; }

    /// <summary>The player car's jolt source, taken 2 seconds after the start.</summary>
    private CollisionImpulseSource? _carJolt;

    protected override void OnCreated()
    {
        if (!Current.IsAlive()) Current = this;
    }

    protected override void OnDestroyed()
    {
        if (Current == this) Current = null;
    }

    protected override void OnFirstFrame() => StartRoutine(TakeSources());

    private IEnumerator<Wait> TakeSources()
    {
        Noise = Rig.IsAlive() ? Rig.Noise : null;
        yield return Wait.RealSeconds(2f);
        _carJolt = PlayerCar.Locate()?.Object.GetComponentInChildren<CollisionImpulseSource>(includeInactive: true);
    }

    protected override void OnFrame()
    {
        if (GameState.Speed < 20f) return;
        SpeedPercent = GameState.TopSpeed > 0f ? GameState.Speed / GameState.TopSpeed * 100f : 0f;
        if (Noise is not null)
        {
            float gain = MathF.Max(SpeedPercent / 100f, 0.425f);
            Noise.AmplitudeGain = gain;
            Noise.FrequencyGain = gain;
        }
        if ((DrivingInput.NitrousOn || GameState.AirplaneShake) && _carJolt.IsAlive())
            Jolt(null, 1.4f, 1.4f, false, Vector3.Zero);
    }

    /// <summary>One jolt from the player car's source; with <paramref name="velocityImpact"/> it comes from the hit collider.</summary>
    public void Jolt(Collider? col, float amplitude, float frequency, bool velocityImpact, Vector3 velocity)
    {
        if (!_carJolt.IsAlive() || GameState.Speed < 20f) return;
        _carJolt.Definition.AmplitudeGain = amplitude;
        _carJolt.Definition.FrequencyGain = frequency;
        if (velocityImpact)
        {
            Vector3 at = col.IsAlive() ? col.Transform.Position : _carJolt.Transform.Position;
            _carJolt.GenerateImpulseAt(at, velocity);
        }
        else
        {
            _carJolt.GenerateImpulse();
        }
    }

    /// <summary>A small jolt, larger at speed, at the start of a gear change.</summary>
    public void GearJoltNow()
    {
        if (!GearJolt.IsAlive()) return;
        GearJolt.Definition.AmplitudeGain = SpeedPercent / 100f * 0.06f + 0.08f;
        GearJolt.GenerateImpulse();
    }
}
