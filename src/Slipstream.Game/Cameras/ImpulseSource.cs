using System.Numerics;
using Slipstream.Engine.Objects;

namespace Slipstream.Game.Cameras;

/// <summary>
/// Emits camera jolts. Every live <see cref="VirtualCamera"/> hears them; a jolt emitted at a point far from the camera
/// arrives weaker. The jolt's size comes from the definition's amplitude gain times the impact's strength.
/// </summary>
public class ImpulseSource : Component
{
    /// <summary>Impact speed (world units per second) that gives a jolt of twice the base size.</summary>
    public const float ReferenceImpactSpeed = 60f;

    public ImpulseDefinition Definition { get; set; } = new();

    /// <summary>Jolts emitted so far (for diagnostics and tests).</summary>
    public int Emitted { get; private set; }

    /// <summary>A jolt from the source's own position with the definition's default velocity.</summary>
    public void GenerateImpulse() => Emit(Transform.Position, Definition.DefaultVelocity, 1f);

    /// <summary>
    /// A jolt at <paramref name="position"/> pushed along <paramref name="velocity"/>. A faster impact shakes harder,
    /// up to twice the base size. A zero velocity still gives the base jolt (pushed along the default direction), so
    /// a hit reported without a velocity is felt rather than lost.
    /// </summary>
    public void GenerateImpulseAt(Vector3 position, Vector3 velocity)
    {
        float speed = velocity.Length();
        Vector3 direction = speed > 1e-4f ? velocity / speed : Definition.DefaultVelocity;
        float strength = 1f + MathF.Min(speed / ReferenceImpactSpeed, 1f);
        Emit(position, direction, strength);
    }

    private void Emit(Vector3 position, Vector3 direction, float strength)
    {
        Emitted++;
        if (direction.LengthSquared() < 1e-8f) direction = -Vector3.UnitY;
        else direction = Vector3.Normalize(direction);
        VirtualCamera.Broadcast(Definition, position, direction, strength);
    }
}
