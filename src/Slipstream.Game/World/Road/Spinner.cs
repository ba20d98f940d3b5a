using System.Numerics;
using Slipstream.Engine.Objects;

namespace Slipstream.Game.World.Road;

/// <summary>Spins its object by <see cref="DegreesPerFrame"/> degrees a frame about its vertical axis.</summary>
public sealed class Spinner : Component
{
    public float DegreesPerFrame { get; set; }

    protected override void OnFrame() => Transform.Rotate(Vector3.UnitY, DegreesPerFrame);
}
