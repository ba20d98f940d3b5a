using Slipstream.Engine.Objects;
using Slipstream.Engine.Scenes;

namespace Slipstream.Game.Cameras;

/// <summary>
/// The few facts of the run that the cameras, the car's fitting-out and the sounds read from the session controller,
/// the input manager and the player car. They sit behind this one class so those components stay independent of how
/// the other parts of the game are put together.
/// </summary>
public static class DrivingLinks
{
    /// <summary>The run is over (results shown).</summary>
    public static bool GameOver { get; set; }

    /// <summary>The start camera move has begun; before it the follow camera flies in.</summary>
    public static bool CameraStart { get; set; }

    /// <summary>The car's controller is on and the run is under way.</summary>
    public static bool GameStarted { get; set; }

    /// <summary>Steering input of the input manager, -1 (left) .. 1 (right).</summary>
    public static float SteerInput { get; set; }

    /// <summary>The nitrous flag of the input manager (held or running).</summary>
    public static bool Nitrous { get; set; }

    /// <summary>The nitrous level of the input manager, 0..1.</summary>
    public static float NitrousLevel { get; set; }

    /// <summary>Nitrous is burning: the flag is set and there is nitrous left.</summary>
    public static bool NitrousBurning => Nitrous && NitrousLevel > 0f;

    /// <summary>The root of the player's car, when one is in the scene.</summary>
    public static SceneObject? PlayerCar => Scene.FindWithTag("Player") is { } tagged ? RootOf(tagged) : null;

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
