using System.Numerics;

namespace Slipstream.Game.Vehicle;

/// <summary>Where a finger first touched the swipe panel, and whether it holds the brake.</summary>
public sealed class SwipeTouch
{
    public Vector2 Start { get; set; }
    public float FingerId { get; set; }
    public bool HoldsBrake { get; set; }
}
