using Slipstream.Game.Vehicle;

namespace Slipstream.Game.Fitting;

/// <summary>The car controller's top speed and torques as the fitting-out sets them.</summary>
public sealed class CarControllerTuning(CarController controller) : IVehicleTuning
{
    public CarController Controller { get; } = controller;

    public float MaxSpeed { get => Controller.maxspeed; set => Controller.maxspeed = value; }
    public float BrakeTorque { get => Controller.brakeTorque; set => Controller.brakeTorque = value; }
    public float EngineTorque { get => Controller.engineTorque; set => Controller.engineTorque = value; }
}
