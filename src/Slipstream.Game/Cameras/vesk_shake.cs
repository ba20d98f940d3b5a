using System.Numerics;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Physics;

namespace Slipstream.Game.Cameras;

/// <summary>Placeholder of the camera shake for the driving code to compile against; the real camera rig replaces it.</summary>
public sealed class vesk_shake : Component
{
    public static vesk_shake? instance;

    protected override void OnCreated()
    {
        if (!instance.IsAlive()) instance = this;
    }

    public void collision_shake(Collider? col, float amplitude, float frequency, bool velocity_impact, Vector3 velocity) { }
    public void gear_shake() { }
}
