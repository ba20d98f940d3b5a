/*
 * Describes a box by a local centre and size, and answers bounds and closest-point queries in
 * world space. World centre, half extents and rotation are read from the Transform on each query,
 * so no cached pose can go stale. The setters call ShapeChanged only when the stored value really
 * changes.
 */
using System.Numerics;
using Slipstream.Engine.Rendering;

namespace Slipstream.Engine.Physics;

/// <summary>An oriented box: <see cref="Center"/> and <see cref="Size"/> in the object's local frame, scaled by its lossy scale.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    public Vector3 Center
    {
        get => _center;
        set
        {
            if (_center == value) return;
            _center = value;
            ShapeChanged();
        }
    }

    public Vector3 Size
    {
        get => _size;
        set
        {
            // Made positive before the comparison, so setting -2 over 2 counts as no change.
            Vector3 clean = Vector3.Abs(value);
            if (_size == clean) return;
            _size = clean;
            ShapeChanged();
        }
    }

    /// <summary>World centre of the box.</summary>
    public Vector3 WorldCenter => Transform.TransformPoint(_center);

    /// <summary>Half the box's world size along its own axes.</summary>
    public Vector3 WorldHalfExtents => Vector3.Abs(_size * Transform.LossyScale) * 0.5f;

    public override BoundingBox Bounds
    {
        get
        {
            Vector3 c = WorldCenter;
            Vector3 h = WorldHalfExtents;
            Matrix4x4 r = Matrix4x4.CreateFromQuaternion(Transform.Rotation);
            // Each world axis sums the absolute share that the three box axes have in it. Half
            // extents (1,2,3) turned 90 degrees about Y give (3,2,1).
            var e = new Vector3(
                MathF.Abs(r.M11) * h.X + MathF.Abs(r.M21) * h.Y + MathF.Abs(r.M31) * h.Z,
                MathF.Abs(r.M12) * h.X + MathF.Abs(r.M22) * h.Y + MathF.Abs(r.M32) * h.Z,
                MathF.Abs(r.M13) * h.X + MathF.Abs(r.M23) * h.Y + MathF.Abs(r.M33) * h.Z);
            return new BoundingBox(c - e, c + e);
        }
    }

    public override Vector3 ClosestPoint(Vector3 worldPoint)
    {
        Quaternion rotation = Transform.Rotation;
        Vector3 c = WorldCenter;
        Vector3 h = WorldHalfExtents;
        // The conjugate inverts a unit rotation, taking the point into the box's axes where a
        // plain clamp works. With half extents of 1, an offset of (3,0.5,0) becomes (1,0.5,0); a
        // point inside comes back unchanged, apart from rounding.
        Vector3 local = Vector3.Transform(worldPoint - c, Quaternion.Conjugate(rotation));
        local = Vector3.Clamp(local, -h, h);
        return c + Vector3.Transform(local, rotation);
    }
}
