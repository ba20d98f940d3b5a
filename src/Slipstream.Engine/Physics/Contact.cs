using System.Numerics;
using Slipstream.Engine.Objects;

namespace Slipstream.Engine.Physics;

/// <summary>
/// A touch between two colliders, as seen by the receiver: normals and impulses point towards the receiver, the
/// relative velocity is the receiver's point velocity minus the other's. The engine reuses one instance for every call,
/// so read what you need inside the call and do not keep the object.
/// </summary>
public sealed class Contact
{
    internal const int MaxPoints = 4;
    private readonly Vector3[] _points = new Vector3[MaxPoints];

    public SceneObject Other { get; internal set; } = null!;
    public Collider OtherCollider { get; internal set; } = null!;
    public Collider ThisCollider { get; internal set; } = null!;

    /// <summary>The other side's body, or null when it is a static collider.</summary>
    public RigidBody? OtherBody { get; internal set; }

    /// <summary>v1 + w1 x r1 - (v2 + w2 x r2) at the first point, 1 being the receiver, with the velocities from before the step.</summary>
    public Vector3 RelativeVelocity { get; internal set; }

    /// <summary>Total contact impulse over the last step, towards the receiver (newton-seconds).</summary>
    public Vector3 Impulse { get; internal set; }

    /// <summary>The first point's normal, pointing towards the receiver.</summary>
    public Vector3 Normal { get; internal set; }

    /// <summary>The first contact point in world space (zero when there are none, as on exit).</summary>
    public Vector3 Point => PointCount > 0 ? _points[0] : Vector3.Zero;

    public int PointCount { get; private set; }

    public Vector3 GetPoint(int index)
    {
        if ((uint)index >= (uint)PointCount) throw new ArgumentOutOfRangeException(nameof(index), index, $"The contact has {PointCount} points.");
        return _points[index];
    }

    internal void SetPoints(ReadOnlySpan<Vector3> points)
    {
        PointCount = Math.Min(points.Length, MaxPoints);
        points[..PointCount].CopyTo(_points);
    }
}
