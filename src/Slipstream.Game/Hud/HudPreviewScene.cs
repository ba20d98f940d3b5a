using Slipstream.Engine.Storage;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Scenes;
using Slipstream.Engine.Time;
using Slipstream.Game.Core;
using Slipstream.Game.Scenes;
using Slipstream.Game.Vehicle;

namespace Slipstream.Game.Hud;

/// <summary>
/// The driving scene with a scripted walk through its interface, for checking the screens by eye: pop-ups and bars
/// while driving (0-6 s), the pause page (6-8 s), the options page (8-10 s), then a crash into the results screen
/// (heading at 11 s, figures from 12.5 s, the offer from 15 s) and the fuel panel over it (17 s on).
/// </summary>
public sealed class HudPreviewScene : ISceneBuilder
{
    public const int BuildIndex = 94;

    public string Name => "hud-preview";

    public void Build()
    {
        Profile.SetInt(ProfileKeys.GameplayTutorial, 1);
        Profile.SetInt(ProfileKeys.OnceTutorial, 1);
        Profile.SetInt(ProfileKeys.ButtonTutorial, 1);
        Profile.SetInt(ProfileKeys.AdsOn, 1);
        Constants.GameMode = GameModes.Endless;
        Profile.SetInt(ProfileKeys.GameMode, GameModes.Endless);
        Constants.env_selected = 1;
        new DrivingScene().Build();
        new SceneObject("HudPreview").AddComponent<Director>();
    }

    private sealed class Director : Component
    {
        protected override void OnFirstFrame() => StartRoutine(Walk());

        private static IEnumerator<Wait> Walk()
        {
            GUI_DashboardDisplay? d = null;
            double start = Clock.RealTime;
            while (Clock.RealTime - start < 6.0)
            {
                d ??= GUI_DashboardDisplay.intance;
                Constants.combo = 4;
                Constants.distance_between_cars = 1.37f;
                if (d is not null)
                {
                    d.NearMiss(1250f);
                    if (Clock.RealTime - start > 3.0) d.policebar_foo(true, 0f);
                    Constants.damage_taken_by_car = -0.01f;
                    if (Clock.RealTime - start > 4.0) d.damage_done();
                    d.BonusCoin();
                }
                yield return Wait.RealSeconds(0.3f);
            }
            GUI_PauseMenu.instance?.PauseGameButton();
            yield return Wait.RealSeconds(2f);
            GUI_PauseMenu.instance?.OptionsButton();
            yield return Wait.RealSeconds(2f);
            GUI_PauseMenu.instance?.OptionsBackButton();
            GUI_PauseMenu.instance?.ResumeGameButton();
            if (PlayerHandler.instance is { } p)
            {
                p.score = Constants.score = 18450.6f;
                p.nearMisses = 23;
                p.highSpeedTotal = 41.2f;
                p.opposideDirectionTotal = 12.7f;
                p.distance = 4.37f;
                PlayerHandler.bonusCoinsCounter = 6;
                Profile.SetInt(ProfileKeys.Fuel, 0);
                p.OnGameOver(0.5f);
            }
            yield return Wait.RealSeconds(10.5f);
            GameplayHandler.instance?.RestartGame();
        }
    }
}
