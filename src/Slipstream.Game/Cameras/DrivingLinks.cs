using Slipstream.Engine.Objects;
using Slipstream.Engine.Scenes;
using Slipstream.Game.Session;
using Slipstream.Game.Vehicle;

namespace Slipstream.Game.Cameras;

/// <summary>
/// The few facts of the run that the cameras, the car's fitting-out and the sounds read from the session controller,
/// the input manager and the player car, in one place.
/// </summary>
public static class DrivingLinks
{
    /// <summary>The run is over (results shown).</summary>
    public static bool GameOver { get => SessionController.RunOver; set => SessionController.RunOver = value; }

    /// <summary>The start camera move has begun; before it the follow camera flies in.</summary>
    public static bool CameraStart { get => SessionController.ControlsLive; set => SessionController.ControlsLive = value; }

    /// <summary>The car's controller is on and the run is under way.</summary>
    public static bool GameStarted { get => SessionController.RunStarted; set => SessionController.RunStarted = value; }

    /// <summary>Steering input of the input manager, -1 (left) .. 1 (right).</summary>
    public static float SteerInput { get => DrivingInput.Steering; set => DrivingInput.Steering = value; }

    /// <summary>The nitrous flag of the input manager (held or running).</summary>
    public static bool Nitrous { get => DrivingInput.NitrousOn; set => DrivingInput.NitrousOn = value; }

    /// <summary>The nitrous level of the input manager, 0..1.</summary>
    public static float NitrousLevel { get => DrivingInput.Nitrous; set => DrivingInput.Nitrous = value; }

    /// <summary>Nitrous is burning: the flag is set and there is nitrous left.</summary>
    public static bool NitrousBurning => Nitrous && NitrousLevel > 0f;

    /// <summary>The root of the player's car: the player car handler's, else whatever carries the "Player" tag.</summary>
    public static SceneObject? PlayerCar
    {
        get
        {
            if (Vehicle.PlayerCar.Current.IsAlive()) return RootOf(Vehicle.PlayerCar.Current.Object);
            return Scene.FindWithTag("Player") is { } tagged ? RootOf(tagged) : null;
        }
    }

    /// <summary>Clears the run facts (a fresh scene or test).</summary>
    public static void Reset()
    {
        GameOver = CameraStart = GameStarted = Nitrous = false;
        SteerInput = NitrousLevel = 0f;
    }

    private static SceneObject RootOf(SceneObject o)
    {
        while (o.Parent is { } p) o = p;
        return o;
    }
}
