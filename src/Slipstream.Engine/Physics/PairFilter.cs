using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Slipstream.Engine.Physics;

/// <summary>
/// The native world's pair filters: layer switches in the broad phase, and triggers in the narrow phase (a trigger
/// pair is recorded and dropped, so no contact is made and nothing is pushed).
/// </summary>
internal sealed class PairFilter(PhysicsWorld world) : IBroadPhaseFilter, INarrowPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not ColliderShape a || proxyB is not ColliderShape b) return true;
        return Layers.CollidesWith(a.Owner.Object.Layer, b.Owner.Object.Layer);
    }

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (shapeA is not ColliderShape a || shapeB is not ColliderShape b) return true;
        BoxCollider ca = a.Owner, cb = b.Owner;
        if (!Layers.CollidesWith(ca.Object.Layer, cb.Object.Layer)) return false;
        if (ca.IsTrigger) { world.RecordTrigger(ca, cb); return false; }
        if (cb.IsTrigger) { world.RecordTrigger(cb, ca); return false; }
        return true;
    }
}
