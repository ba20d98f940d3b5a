using System.Numerics;

namespace Slipstream.Game.Vehicle;

/// <summary>Where a finger first touched the swipe panel, and whether it holds the brake.</summary>
public sealed class For_first_touch
{
    public Vector2 first_touch { get; set; }
    public float finger_id { get; set; }
    public bool brake_id { get; set; }
}
