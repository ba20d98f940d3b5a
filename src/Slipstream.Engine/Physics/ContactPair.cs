using System.Numerics;

namespace Slipstream.Engine.Physics;

/// <summary>Two colliders touching, tracked from step to step (side A is the native arbiter's first body).</summary>
internal sealed class ContactPair
{
    public BoxCollider A = null!, B = null!;
    public RigidBody? BodyA, BodyB;
    public long Seen;
    public readonly Vector3[] Points = new Vector3[Contact.MaxPoints];
    public int PointCount;
    /// <summary>Towards A.</summary>
    public Vector3 Normal, Impulse;
    /// <summary>A's point velocity minus B's.</summary>
    public Vector3 RelativeVelocity;
}
