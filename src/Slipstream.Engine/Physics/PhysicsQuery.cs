using System.Numerics;
using Slipstream.Engine.Hosting;
using Slipstream.Engine.Objects;

namespace Slipstream.Engine.Physics;

/// <summary>
/// Ray, box-cast and overlap queries against the current runtime's physics world. Layer masks have one bit per layer
/// (<see cref="Layers.Mask"/>); triggers are skipped unless asked for. Queries allocate nothing.
/// </summary>
public static class PhysicsQuery
{
    /// <summary>The nearest collider along the ray within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RayHit hit, bool hitTriggers = false)
        => Runtime.Current.Physics.Raycast(origin, direction, maxDistance, layerMask, out hit, hitTriggers);

    /// <summary>
    /// Sweeps an oriented box from <paramref name="center"/> along <paramref name="direction"/> and returns the first
    /// collider it meets. Colliders already overlapping the box at the start are skipped, and so are the colliders of
    /// <paramref name="ignoreBody"/> and of <paramref name="ignoreObject"/> with its children (the caster itself).
    /// </summary>
    public static bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, Quaternion orientation, float maxDistance, int layerMask,
        out RayHit hit, bool hitTriggers = false, RigidBody? ignoreBody = null, SceneObject? ignoreObject = null)
        => Runtime.Current.Physics.BoxCast(center, halfExtents, direction, orientation, maxDistance, layerMask, out hit, hitTriggers, ignoreBody, ignoreObject);

    /// <summary>Fills <paramref name="results"/> (cleared first) with the colliders overlapping the oriented box; returns the count.</summary>
    public static int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask, List<Collider> results, bool hitTriggers = false)
        => Runtime.Current.Physics.OverlapBox(center, halfExtents, orientation, layerMask, results, hitTriggers);
}
