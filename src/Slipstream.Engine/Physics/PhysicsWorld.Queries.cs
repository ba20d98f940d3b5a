/*
 * Answers ray casts, box casts and box overlaps against the native broad-phase tree. Each query
 * first brings moved static colliders up to date and recalls parked ones within its bounds, since
 * the tree would otherwise miss them or hold old poses. The query's settings sit in fields between
 * SetQuery and ClearQuery, where Accept reads them for each candidate. These shared fields mean
 * that queries must not overlap or run on several threads at once.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;
using Slipstream.Engine.Objects;

namespace Slipstream.Engine.Physics;

public sealed partial class PhysicsWorld
{
    // Current query settings, read by the cached filter delegates (no closure per query).
    private int _queryMask;
    private bool _queryTriggers;
    /// <summary>
    /// Null in either ignore field means that nothing is ignored on that account.
    /// </summary>
    private RigidBody? _ignoreBody;
    private SceneObject? _ignoreObject;

    internal bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RayHit hit, bool hitTriggers)
    {
        hit = default;
        float length = direction.Length();
        // The negated comparisons also reject NaN, which a plain "less than or equal" test would
        // let through.
        if (!(length > 1e-9f) || !(maxDistance > 0f) || !float.IsFinite(origin.X + origin.Y + origin.Z)) return false;
        Vector3 d = direction / length;
        // An infinite distance times a zero direction component would be NaN and spoil the bounds
        // below; the largest finite float gives zero there.
        if (float.IsPositiveInfinity(maxDistance)) maxDistance = float.MaxValue;
        SyncMovedStatics(stepping: false);
        Vector3 end = origin + d * maxDistance;
        RecallParked(Vector3.Min(origin, end), Vector3.Max(origin, end));
        SetQuery(layerMask, hitTriggers, null, null);
        bool found = _world.DynamicTree.RayCast(ToJ(origin), ToJ(d), maxDistance, _rayPre, null, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda);
        ClearQuery();
        if (!found || proxy is not ColliderShape shape || lambda > maxDistance) return false;
        // The direction has unit length, so lambda is the distance along the ray.
        Fill(ref hit, shape.Owner, origin + d * lambda, ToVector(normal), d, lambda);
        return true;
    }

    internal bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, Quaternion orientation, float maxDistance, int layerMask,
        out RayHit hit, bool hitTriggers, RigidBody? ignoreBody, SceneObject? ignoreObject)
    {
        hit = default;
        float length = direction.Length();
        if (!(length > 1e-9f) || !(maxDistance > 0f)) return false;
        Vector3 d = direction / length;
        // Negative sizes are made positive, and each half size is at least 0.0001, so a flat box
        // still has some thickness to sweep.
        JVector half = ToJ(Vector3.Max(Vector3.Abs(halfExtents), new Vector3(1e-4f)));
        JQuaternion q = ToJ(Quaternion.Normalize(orientation));
        JVector position = ToJ(center), dir = ToJ(d);
        if (float.IsPositiveInfinity(maxDistance)) maxDistance = float.MaxValue;
        SyncMovedStatics(stepping: false);
        Vector3 reach = Extents(Quaternion.Normalize(orientation), Vector3.Abs(halfExtents)), swept = center + d * maxDistance;
        // The bounds hold the box at both ends of the sweep: the path of its centre, widened by
        // its rotated extents.
        RecallParked(Vector3.Min(center, swept) - reach, Vector3.Max(center, swept) + reach);
        SetQuery(layerMask, hitTriggers, ignoreBody, ignoreObject);
        bool found = _world.DynamicTree.SweepCastBox(in half, in q, in position, in dir, maxDistance, _sweepPre, _sweepPost,
            out IDynamicTreeProxy? proxy, out JVector _, out JVector pointB, out JVector normal, out float lambda);
        ClearQuery();
        if (!found || proxy is not ColliderShape shape || lambda > maxDistance) return false;
        Fill(ref hit, shape.Owner, ToVector(pointB), ToVector(normal), d, lambda);
        return true;
    }

    internal int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask, List<Collider> results, bool hitTriggers)
    {
        // The caller's list is emptied first, so it holds only this query's hits and its count is
        // the return value.
        results.Clear();
        Quaternion q = Quaternion.Normalize(orientation);
        Vector3 half = Vector3.Abs(halfExtents);
        Vector3 e = Extents(q, half);
        var box = new JBoundingBox(ToJ(center - e), ToJ(center + e));
        SyncMovedStatics(stepping: false);
        RecallParked(center - e, center + e);
        _candidates.Clear();
        _world.DynamicTree.Query(_candidates, in box);
        SetQuery(layerMask, hitTriggers, null, null);
        foreach (IDynamicTreeProxy proxy in _candidates)
        {
            if (proxy is not ColliderShape shape || !Accept(shape.Owner)) continue;
            BoxCollider c = shape.Owner;
            // The tree matched only axis-aligned bounds, so the oriented boxes are tested before a
            // collider is added.
            if (BoxOverlap.Test(center, q, half, c.WorldCenter, c.Transform.Rotation, c.WorldHalfExtents)) results.Add(c);
        }
        ClearQuery();
        _candidates.Clear();
        return results.Count;
    }

    /// <summary>Half the size of the world axis-aligned box around an oriented box.</summary>
    internal static Vector3 Extents(Quaternion rotation, Vector3 half)
    {
        // Each matrix row is a rotated local axis, so each world size sums the absolute share of
        // all three. A box with half sizes (1, 1, 1) turned 45 degrees about Y gives about (1.414,
        // 1, 1.414).
        Matrix4x4 r = Matrix4x4.CreateFromQuaternion(rotation);
        return new Vector3(
            MathF.Abs(r.M11) * half.X + MathF.Abs(r.M21) * half.Y + MathF.Abs(r.M31) * half.Z,
            MathF.Abs(r.M12) * half.X + MathF.Abs(r.M22) * half.Y + MathF.Abs(r.M32) * half.Z,
            MathF.Abs(r.M13) * half.X + MathF.Abs(r.M23) * half.Y + MathF.Abs(r.M33) * half.Z);
    }

    private void SetQuery(int mask, bool triggers, RigidBody? ignoreBody, SceneObject? ignoreObject)
    {
        _queryMask = mask;
        _queryTriggers = triggers;
        _ignoreBody = ignoreBody;
        _ignoreObject = ignoreObject;
    }

    /// <summary>
    /// Only the references are dropped, so they do not outlive the query; the next SetQuery
    /// overwrites the mask and trigger flag.
    /// </summary>
    private void ClearQuery()
    {
        _ignoreBody = null;
        _ignoreObject = null;
    }

    private bool Accept(BoxCollider c)
    {
        if (c.World != this || !c.Live) return false;
        // Each layer is one bit of the mask: layer 3 passes only if the bit worth 8 is set.
        if ((_queryMask & (1 << c.Object.Layer)) == 0) return false;
        if (c.IsTrigger && !_queryTriggers) return false;
        if (_ignoreBody is not null && c.Host == _ignoreBody) return false;
        if (_ignoreObject is not null && c.Transform.IsChildOf(_ignoreObject.Transform)) return false;
        return true;
    }

    private static void Fill(ref RayHit hit, BoxCollider c, Vector3 point, Vector3 normal, Vector3 direction, float distance)
    {
        // The reported normal is made to face against the cast, whichever way the native one
        // points.
        if (Vector3.Dot(normal, direction) > 0f) normal = -normal;
        float n = normal.Length();
        hit.Collider = c;
        hit.Object = c.Object;
        hit.Body = c.Host;
        hit.Point = point;
        // A normal too short to normalise is replaced by the reversed cast direction, so the
        // result has unit length.
        hit.Normal = n > 1e-9f ? normal / n : -direction;
        hit.Distance = distance;
    }
}
