using System.Numerics;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Physics;
using Slipstream.Engine.Time;
using Slipstream.Game.Core;

namespace Slipstream.Game.Cameras;

/// <summary>
/// The shake of the driving view: a tremble that grows with speed, continuous jolts while nitrous burns or the
/// pursuit cutscene runs, one-off jolts on collisions and a small jolt on every gear change. Nothing shakes below
/// 20 km/h.
/// </summary>
public sealed class vesk_shake : Component
{
    public static vesk_shake? instance { get; set; }

    public VirtualCamera? virtual_camera { get; set; }
    public NoiseStage? noise { get; set; }

    /// <summary>Speed as a percentage of the top speed; updated only at 20 km/h and above.</summary>
    public float speed_percentage { get; private set; }

    /// <summary>The gear-change jolt source of the scene.</summary>
    public ImpulseSource? source { get; set; }

    /// <summary>The player car's jolt source, taken 2 seconds after the start.</summary>
    private CollisionImpulseSource? collision_source;

    protected override void OnCreated()
    {
        if (!instance.IsAlive()) instance = this;
    }

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    protected override void OnFirstFrame() => StartRoutine(TakeSources());

    private IEnumerator<Wait> TakeSources()
    {
        noise = virtual_camera.IsAlive() ? virtual_camera.Noise : null;
        yield return Wait.RealSeconds(2f);
        collision_source = DrivingLinks.PlayerCar?.GetComponentInChildren<CollisionImpulseSource>(includeInactive: true);
    }

    protected override void OnFrame()
    {
        if (Constants.speed < 20f) return;
        speed_percentage = Constants.maximumspeed > 0f ? Constants.speed / Constants.maximumspeed * 100f : 0f;
        if (noise is not null)
        {
            float gain = MathF.Max(speed_percentage / 100f, 0.425f);
            noise.AmplitudeGain = gain;
            noise.FrequencyGain = gain;
        }
        if ((DrivingLinks.Nitrous || Constants.airplane_shake) && collision_source.IsAlive())
            collision_shake(null, 1.4f, 1.4f, false, Vector3.Zero);
    }

    /// <summary>One jolt from the player car's source; with <paramref name="velocity_impact"/> it comes from the hit collider.</summary>
    public void collision_shake(Collider? col, float amplitude, float frequency, bool velocity_impact, Vector3 velocity)
    {
        if (!collision_source.IsAlive() || Constants.speed < 20f) return;
        collision_source.Definition.AmplitudeGain = amplitude;
        collision_source.Definition.FrequencyGain = frequency;
        if (velocity_impact)
        {
            Vector3 at = col.IsAlive() ? col.Transform.Position : collision_source.Transform.Position;
            collision_source.GenerateImpulseAt(at, velocity);
        }
        else
        {
            collision_source.GenerateImpulse();
        }
    }

    /// <summary>A small jolt, larger at speed, at the start of a gear change.</summary>
    public void gear_shake()
    {
        if (!source.IsAlive()) return;
        source.Definition.AmplitudeGain = speed_percentage / 100f * 0.06f + 0.08f;
        source.GenerateImpulse();
    }
}
