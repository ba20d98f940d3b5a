using Slipstream.Engine.Objects;

namespace Slipstream.Engine.Physics;

/// <summary>A touch between two bodies, as seen from one of them.</summary>
public sealed class Contact
{
    public SceneObject Other { get; internal set; } = null!;
}
