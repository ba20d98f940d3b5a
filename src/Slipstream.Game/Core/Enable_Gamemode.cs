using Slipstream.Engine.Storage;
using Slipstream.Engine.Objects;

namespace Slipstream.Game.Core;

/// <summary>Switches on the scene objects of the selected mode when the driving scene starts.</summary>
public sealed class Enable_Gamemode : Component
{
    public SceneObject? police_mode, racing, campaign, timetrial, free_mode;
    public SceneObject? Nos_coins, Nos_coins_lowend;

    protected override void OnFirstFrame()
    {
        switch (Constants.GameMode)
        {
            case GameModes.Challenges: campaign?.SetActive(true); break;
            case GameModes.PoliceChase: police_mode?.SetActive(true); break;
            case GameModes.Racing: racing?.SetActive(true); break;
            case GameModes.TimeTrial: timetrial?.SetActive(true); break;
            case GameModes.FreeMode: free_mode?.SetActive(true); break;
        }
        if (Profile.GetInt(ProfileKeys.OnceTutorial) == 1)
        {
            if (Constants.ram) Nos_coins_lowend?.SetActive(true);
            else Nos_coins?.SetActive(true);
        }
    }
}
