using System.Numerics;
using Slipstream.Engine.Objects;

namespace Slipstream.Engine.Physics;

/// <summary>The nearest hit of a ray or box cast.</summary>
public struct RayHit
{
    public Collider Collider;
    public SceneObject Object;
    /// <summary>The body the hit collider belongs to, or null for a static collider.</summary>
    public RigidBody? Body;
    public Vector3 Point;
    /// <summary>Surface normal at the hit, facing back along the cast.</summary>
    public Vector3 Normal;
    public float Distance;
}
