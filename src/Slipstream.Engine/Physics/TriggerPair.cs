namespace Slipstream.Engine.Physics;

/// <summary>A trigger overlapping another body (or static collider), tracked from step to step.</summary>
internal sealed class TriggerPair
{
    public BoxCollider Trigger = null!;
    /// <summary>The RigidBody or, for a static collider, the collider itself.</summary>
    public object OtherKey = null!;
    /// <summary>The first of the other side's colliders seen in the trigger.</summary>
    public BoxCollider Other = null!;
    public long Seen;
}
