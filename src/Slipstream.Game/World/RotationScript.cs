using System.Numerics;
using Slipstream.Engine.Objects;

namespace Slipstream.Game.World;

/// <summary>Spins its object by <see cref="speed"/> degrees a frame about its vertical axis.</summary>
public sealed class RotationScript : Component
{
    public float speed { get; set; }

    protected override void OnFrame() => Transform.Rotate(Vector3.UnitY, speed);
}
