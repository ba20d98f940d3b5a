namespace Slipstream.Game.World;

/// <summary>A vehicle controller that reports its speed; <see cref="RoadsMovement"/> follows the first one it finds.</summary>
public interface IVehicleSpeed
{
    float speed { get; }
}
