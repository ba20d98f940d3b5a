using Slipstream.Engine.Objects;
using Slipstream.Engine.Scenes;
using Slipstream.Game.Core;

namespace Slipstream.Game.Session;

/// <summary>Receives the signals of the race-intro cutscene.</summary>
public sealed class RaceIntroSignals : Component
{
    /// <summary>Exhaust puffs of the car at the start line (the object tagged "flame").</summary>
    public void PlayExhaustPuffs()
    {
        SceneObject? flame = Scene.FindWithTag(Tags.Flame);
        flame?.SetActive(true);
    }

    /// <summary>The intro is over: the race starts.</summary>
    public void StartRace()
    {
        if (SessionController.Current.IsAlive()) SessionController.Current.StartRoutine(SessionController.Current.StartCountdown());
        Object.SetActive(false);
    }
}
