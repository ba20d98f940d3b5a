namespace Slipstream.Engine.Physics;

/// <summary>The physics world of a runtime (rigid bodies, colliders, contacts). Stepped by the frame loop.</summary>
public sealed class PhysicsWorld
{
    internal void Step(float step) { }
}
