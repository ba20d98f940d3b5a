namespace Slipstream.Game.World;

/// <summary>A vehicle controller that reports its speed; <see cref="VehicleSpeedSlider"/> follows the first one it finds.</summary>
public interface IVehicleSpeed
{
    float Speed { get; }
}
