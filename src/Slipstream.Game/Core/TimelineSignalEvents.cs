using Slipstream.Engine.Objects;
using Slipstream.Engine.Scenes;

namespace Slipstream.Game.Core;

/// <summary>Receives the signals of the race-intro cutscene.</summary>
public sealed class TimelineSignalEvents : Component
{
    /// <summary>Exhaust puffs of the car at the start line (the object tagged "flame").</summary>
    public void Player_Car_ExhaustEffect()
    {
        SceneObject? flame = Scene.FindWithTag(DrivingLayers.TagFlame);
        flame?.SetActive(true);
    }

    /// <summary>The intro is over: the race starts.</summary>
    public void Start_Race_Mode()
    {
        if (GameplayHandler.instance.IsAlive()) GameplayHandler.instance.StartRoutine(GameplayHandler.instance.StartCountdown());
        Object.SetActive(false);
    }
}
