using Slipstream.Engine.Objects;

namespace Slipstream.Engine.Physics;

/// <summary>A collision shape on a scene object.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }
}
