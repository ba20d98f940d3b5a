/*
 * Runs once, on the first frame, and only switches objects on: one for the current mode, with no
 * case for endless, which therefore gets none. The boost-coin objects are chosen separately from
 * the mode.
 */
using Slipstream.Engine.Storage;
using Slipstream.Engine.Objects;

namespace Slipstream.Game.Core;

/// <summary>Switches on the scene objects of the selected mode when the driving scene starts.</summary>
public sealed class Enable_Gamemode : Component
{
    public SceneObject? police_mode { get; set; }
    public SceneObject? racing { get; set; }
    public SceneObject? campaign { get; set; }
    public SceneObject? timetrial { get; set; }
    public SceneObject? free_mode { get; set; }
    public SceneObject? Nos_coins { get; set; }
    public SceneObject? Nos_coins_lowend { get; set; }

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
        // Neither coin object appears until the stored OnceTutorial value is 1; a missing key
        // reads 0. After that Constants.ram picks the low-end object over the normal one.
        if (Profile.GetInt(ProfileKeys.OnceTutorial) == 1)
        {
            if (Constants.ram) Nos_coins_lowend?.SetActive(true);
            else Nos_coins?.SetActive(true);
        }
    }
}
