using Slipstream.Engine.Storage;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Scenes;
using Slipstream.Engine.Time;
using Slipstream.Game.Core;
using Slipstream.Game.Hud;
using Slipstream.Game.Session;
using Slipstream.Game.Vehicle;

namespace Slipstream.Game.Scenes.Demos;

/// <summary>
/// The driving scene with a scripted walk through its interface, for checking the screens by eye: pop-ups and bars
/// while driving (0-6 s), the pause page (6-8 s), the settings screen Options opens (8-10 s), then a crash into the results screen
/// (heading at 11 s, figures from 12.5 s, the offer from 15 s) and the fuel panel over it (17 s on). It runs on a
/// profile in memory (<see cref="DemoProfile"/>), so it starts the same every time and leaves the player's alone.
/// </summary>
public sealed class HudPreviewScene : ISceneBuilder
{
    public const int BuildIndex = 94;

    public string Name => "hud-preview";

    public void Build()
    {
        // The walk plays on a profile of its own: the player's is never written.
        var preview = new SceneObject("HudPreview");
        DemoProfile.BeginEndlessRun(preview, 1);
        new DrivingScene().Build();
        preview.AddComponent<Director>();
    }

    private sealed class Director : Component
    {
        protected override void OnFirstFrame() => StartRoutine(Walk());

        private static IEnumerator<Wait> Walk()
        {
            Dashboard? d = null;
            double start = Clock.RealTime;
            while (Clock.RealTime - start < 6.0)
            {
                d ??= Dashboard.Current;
                GameState.Combo = 4;
                GameState.NearMissGap = 1.37f;
                if (d is not null)
                {
                    d.NearMiss(1250f);
                    if (Clock.RealTime - start > 3.0) d.AdvanceBustedBar(true, 0.35f); // about half full, short of a bust
                    GameState.HealthChange = -0.01f;
                    if (Clock.RealTime - start > 4.0) d.ShowDamage();
                    d.BonusCoin();
                }
                yield return Wait.RealSeconds(0.3f);
            }
            PauseMenu.Current?.PauseGameButton();
            yield return Wait.RealSeconds(2f);
            PauseMenu.Current?.OptionsButton();
            yield return Wait.RealSeconds(2f);
            // Options opens the settings screen over the pause page; closing it brings the pause page back.
            Engine.Scenes.Scene.FindFirst<Menus.SettingsScreen>()?.Close();
            PauseMenu.Current?.ResumeGameButton();
            if (PlayerCar.Current is { } p)
            {
                p.Score = GameState.Score = 18450.6f;
                p.NearMisses = 23;
                p.HighSpeedSeconds = 41.2f;
                p.OncomingSeconds = 12.7f;
                p.Distance = 4.37f;
                PlayerCar.BonusCoins = 6;
                Profile.SetInt(ProfileKeys.Fuel, 0);
                p.EndRun(0.5f);
            }
            yield return Wait.RealSeconds(10.5f);
            SessionController.Current?.RestartGame();
        }
    }
}
