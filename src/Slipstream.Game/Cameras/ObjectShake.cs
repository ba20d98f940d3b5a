using System.Numerics;
using Slipstream.Engine.Maths;
using Slipstream.Engine.Objects;

namespace Slipstream.Game.Cameras;

/// <summary>Shakes the object it sits on from its pose at the call, dying away by a fixed amount every frame.</summary>
public sealed class ObjectShake : Component
{
    public static ObjectShake? instance { get; set; }

    public Vector3 originPosition { get; private set; }
    private Quaternion originRotation = Quaternion.Identity;
    private float shake_decay = 0.002f;
    public float shake_intensity { get; private set; } = 0.3f;
    public float temp_shake_intensity { get; private set; }

    protected override void OnCreated() => instance = this;

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    public void Shake(float intensity)
    {
        originPosition = Transform.Position;
        originRotation = Transform.Rotation;
        shake_intensity = intensity;
        temp_shake_intensity = intensity;
    }

    protected override void OnFrame()
    {
        if (temp_shake_intensity <= 0f) return;
        float k = temp_shake_intensity;
        Transform.Position = originPosition + GameRandom.InsideUnitSphere * k;
        float r = k * 0.2f;
        var q = new Quaternion(
            originRotation.X + GameRandom.Range(-r, r),
            originRotation.Y + GameRandom.Range(-r, r),
            originRotation.Z + GameRandom.Range(-r, r),
            originRotation.W + GameRandom.Range(-r, r));
        Transform.Rotation = q; // normalised by the transform
        temp_shake_intensity -= shake_decay;
    }
}
