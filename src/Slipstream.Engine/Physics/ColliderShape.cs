using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Slipstream.Engine.Physics;

/// <summary>A box placed in its body's frame, remembering the collider it stands for.</summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(BoxCollider owner, RigidBodyShape box, JVector translation, JMatrix rotation)
        : base(box, translation, rotation) => Owner = owner;

    public BoxCollider Owner { get; }
}
