namespace Slipstream.Game.Fitting;

/// <summary>The three figures of the car's vehicle controller that the fitting-out sets.</summary>
public interface IVehicleTuning
{
    /// <summary>Top speed in km/h.</summary>
    float MaxSpeed { get; set; }
    float BrakeTorque { get; set; }
    float EngineTorque { get; set; }
}
