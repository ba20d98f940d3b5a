/*
 * Jitters its object around a stored pose. Shake records the pose and a starting strength; each
 * frame then places the object at a fresh random offset from that pose, so offsets don't add up,
 * until the strength runs out.
 */
using System.Numerics;
using Slipstream.Engine.Maths;
using Slipstream.Engine.Objects;

namespace Slipstream.Game.Cameras;

/// <summary>Shakes the object it sits on from its pose at the call, dying away by a fixed amount every frame.</summary>
public sealed class ObjectShake : Component
{
    public static ObjectShake? Current { get; private set; }

    internal static void ResetStatics() => Current = null;

    public Vector3 OriginPosition { get; private set; }
    private Quaternion _originRotation = Quaternion.Identity;
    private float _decayPerFrame = 0.002f;
    public float Intensity { get; private set; } = 0.3f;
    public float CurrentIntensity { get; private set; }

    protected override void OnCreated() => Current = this;

    protected override void OnDestroyed()
    {
        // A newer instance may have taken over Current, so only its holder clears it.
        if (Current == this) Current = null;
    }

    public void Shake(float intensity)
    {
        OriginPosition = Transform.Position;
        _originRotation = Transform.Rotation;
        Intensity = intensity;
        CurrentIntensity = intensity;
    }

    protected override void OnFrame()
    {
        if (CurrentIntensity <= 0f) return;
        float k = CurrentIntensity;
        Transform.Position = OriginPosition + GameRandom.InsideUnitSphere * k;
        // At strength 0.3 each quaternion component shifts by at most 0.06.
        float r = k * 0.2f;
        var q = new Quaternion(
            _originRotation.X + GameRandom.Range(-r, r),
            _originRotation.Y + GameRandom.Range(-r, r),
            _originRotation.Z + GameRandom.Range(-r, r),
            _originRotation.W + GameRandom.Range(-r, r));
        Transform.Rotation = q; // normalised by the transform
        // Starting from 0.3, steps of 0.002 give about 150 frames of shaking.
        CurrentIntensity -= _decayPerFrame;
    }
}
