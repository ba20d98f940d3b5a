/*
 * Turns on the scene object matching GameState.GameMode, then one of two boost coin sets; nothing
 * is switched off here, so objects of other modes must already be inactive.
 */
using Slipstream.Engine.Storage;
using Slipstream.Engine.Objects;
using Slipstream.Game.Core;

namespace Slipstream.Game.Session;

/// <summary>Switches on the scene objects of the selected mode when the driving scene starts.</summary>
public sealed class ModeObjects : Component
{
    public SceneObject? PoliceChase { get; set; }
    public SceneObject? Racing { get; set; }
    public SceneObject? Challenges { get; set; }
    public SceneObject? TimeTrial { get; set; }
    public SceneObject? FreeMode { get; set; }
    public SceneObject? BoostCoins { get; set; }
    public SceneObject? BoostCoinsLowMemory { get; set; }

    protected override void OnFirstFrame()
    {
        // Endless has no case and turns on no mode object; an unassigned object is skipped.
        switch (GameState.GameMode)
        {
            case GameModes.Challenges: Challenges?.SetActive(true); break;
            case GameModes.PoliceChase: PoliceChase?.SetActive(true); break;
            case GameModes.Racing: Racing?.SetActive(true); break;
            case GameModes.TimeTrial: TimeTrial?.SetActive(true); break;
            case GameModes.FreeMode: FreeMode?.SetActive(true); break;
        }
        // Independent of the mode, so Endless gets coins too; until OnceTutorial is 1, while
        // SpawnCar still forces car 7, neither set is turned on.
        if (Profile.GetInt(ProfileKeys.OnceTutorial) == 1)
        {
            if (GameState.LowMemory) BoostCoinsLowMemory?.SetActive(true);
            else BoostCoins?.SetActive(true);
        }
    }
}
