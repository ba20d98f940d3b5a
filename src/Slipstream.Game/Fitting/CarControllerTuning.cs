using Slipstream.Game.Vehicle;

namespace Slipstream.Game.Fitting;

/// <summary>The car controller's top speed and torques as the fitting-out sets them.</summary>
public sealed class CarControllerTuning(CarController controller) : IVehicleTuning
{
    public CarController Controller { get; } = controller;

    public float MaxSpeed { get => Controller.TopSpeed; set => Controller.TopSpeed = value; }
    public float BrakeTorque { get => Controller.BrakeTorque; set => Controller.BrakeTorque = value; }
    public float EngineTorque { get => Controller.EngineTorque; set => Controller.EngineTorque = value; }
}
