using System.Numerics;
using Slipstream.Engine.Input;
using Slipstream.Engine.Storage;
using Slipstream.Engine.Time;
using Slipstream.Engine.UI;
using Slipstream.Game.Core;
using Slipstream.Game.Hud;
using Slipstream.Game.Tests.Driving;

namespace Slipstream.Game.Tests.Hud;

public sealed class PauseAndFuelTests
{
    [Fact]
    public void Pausing_stops_the_run_at_time_scale_0_while_the_menu_animates_in_real_time()
    {
        using DrivingRun run = HudRun.Open();
        run.Start();
        run.Seconds(1f);
        run.Hold(Key.P);
        run.Frames(2);
        run.Release(Key.P);
        SceneObjectPose before = SceneObjectPose.Of(run);
        GUI_PauseMenu menu = GUI_PauseMenu.instance!;
        Assert.True(GUI_PauseMenu.gamePaused);
        Assert.Equal(0f, Clock.TimeScale);
        Assert.True(menu.pauseMenu!.ActiveSelf);
        Assert.Equal(0f, menu.mainControls!.GetComponent<CanvasGroup>()!.Alpha);
        Assert.False(menu.mainControls.GetComponent<CanvasGroup>()!.Interactable);

        UiRect page = menu.pauseMenu.GetComponent<UiRect>()!;
        float scaleAtOpen = page.Scale.X;
        double gameTime = Clock.GameTime;
        run.Seconds(1f);
        Assert.True(scaleAtOpen < 0.99f, $"the page should open from a smaller scale, was {scaleAtOpen}");
        Assert.Equal(1f, page.Scale.X, 3);
        Assert.Equal(gameTime, Clock.GameTime);
        Assert.Equal(before.Z, SceneObjectPose.Of(run).Z);

        // Esc (back) resumes.
        run.Hold(Key.Escape);
        run.Frames(2);
        run.Release(Key.Escape);
        Assert.False(GUI_PauseMenu.gamePaused);
        Assert.Equal(1f, Clock.TimeScale);
        Assert.False(menu.pauseMenu.ActiveSelf);
        Assert.Equal(1f, menu.mainControls.GetComponent<CanvasGroup>()!.Alpha);
        run.Seconds(0.5f);
        Assert.True(SceneObjectPose.Of(run).Z > before.Z + 5f, "the car should drive on after resuming");
    }

    [Fact]
    public void Every_second_pause_shows_an_interstitial_and_the_others_a_banner()
    {
        using DrivingRun run = HudRun.Open();
        run.Start();
        GUI_PauseMenu menu = GUI_PauseMenu.instance!;
        int[] expectedCount = [1, 0, 1];
        for (int i = 0; i < 3; i++)
        {
            menu.PauseGameButton();
            Assert.Equal(expectedCount[i], Constants.pause_ad_count);
            menu.ResumeGameButton();
        }
        Assert.Equal(1, menu.InterstitialsShown);
        Assert.Equal(2, menu.BannersShown);
    }

    [Fact]
    public void Quick_settings_store_their_choice_and_controls_need_a_switched_on_toggle()
    {
        using DrivingRun run = HudRun.Open();
        run.Start();
        GUI_PauseMenu menu = GUI_PauseMenu.instance!;
        menu.PauseGameButton();
        menu.OptionsButton();
        Assert.True(menu.optionsPanel!.ActiveSelf);
        menu.music_toggle[2]!.IsOn = true;           // the player picks track 3
        Assert.Equal(3, Profile.GetInt(ProfileKeys.AllMusic));
        Assert.Equal(3, menu.MusicTrack);
        menu.controls_toggle[1]!.IsOn = true;
        Assert.Equal(1, Profile.GetInt(ProfileKeys.Controls));
        Assert.Equal(1, MyInputManagerController());
        foreach (Toggle? t in menu.controls_toggle) t!.SetSilently(false);
        menu.set_controls(2);
        Assert.Equal(1, Profile.GetInt(ProfileKeys.Controls));
        menu.Set_Graphics(2);
        Assert.True(menu.qualityChnage!.ActiveSelf);
        run.Seconds(0.3f); // real time: the store lands while the run is paused
        Assert.Equal(2, Profile.GetInt(ProfileKeys.Quality));
        run.Seconds(2f);
        Assert.False(menu.qualityChnage.ActiveSelf);
        menu.OptionsBackButton();
        Assert.True(menu.pauseMenu!.ActiveSelf);
        Assert.False(menu.optionsPanel.ActiveSelf);
    }

    private static int MyInputManagerController() => Vehicle.MyInputManager.instance!.thisController;

    [Fact]
    public void An_empty_tank_blocks_the_restart_and_opens_the_fuel_panel_which_sells_fuel_for_gold()
    {
        using DrivingRun run = HudRun.Open(profile: () =>
        {
            Profile.SetInt(ProfileKeys.Fuel, 0);
            Profile.SetInt(ProfileKeys.Currency, HudBuilder.FuelPrice);
        });
        run.Start();
        GUI_GameOver r = HudRun.EndAndTally(run, h => { h.distance = 0f; h.nearMisses = 0; h.highSpeedTotal = 0f; h.opposideDirectionTotal = 0f; });
        GameplayHandler session = GameplayHandler.instance!;
        int gold = Profile.GetInt(ProfileKeys.Currency);
        Assert.Equal(HudBuilder.FuelPrice, gold);

        r.PlayAgainButton();
        run.Frames(10);
        Assert.Same(session, GameplayHandler.instance);       // no reload
        Assert.True(session.fuel_panel!.ActiveSelf);
        Assert.Equal(0, Profile.GetInt(ProfileKeys.Fuel));
        Assert.Equal("0/10", r.fuelText!.Text);

        GUI_Fuel fuel = GUI_Fuel.instance!;
        fuel.WatchVideoAD();                                   // no ad service: nothing granted
        Assert.Equal(0, Profile.GetInt(ProfileKeys.Fuel));
        Assert.Equal("AD Not Available", r.notice!.Showing);

        fuel.PurchaseFuel();                                   // gold exactly the price
        Assert.Equal(2, Profile.GetInt(ProfileKeys.Fuel));
        Assert.Equal(0, Profile.GetInt(ProfileKeys.Currency));
        Assert.True(session.fuel_panel.ActiveSelf);            // the panel stays open
        fuel.PurchaseFuel();                                   // not enough gold now
        Assert.Equal(2, Profile.GetInt(ProfileKeys.Fuel));

        fuel.HidePanel();
        r.PlayAgainButton();
        Assert.True(run.Until(() => GameplayHandler.instance is { } g && g != session, 3f), "with fuel the restart reloads the run");
        Assert.Equal(1, Profile.GetInt(ProfileKeys.Fuel));
    }

    [Theory]
    [InlineData(9, 9, false)]  // above 8 the gold button only closes the panel
    [InlineData(8, 10, true)]
    public void Buying_fuel_stops_at_a_full_tank(int units, int after, bool stillOpen)
    {
        using DrivingRun run = HudRun.Open(profile: () =>
        {
            Profile.SetInt(ProfileKeys.Fuel, units);
            Profile.SetInt(ProfileKeys.Currency, 10 * HudBuilder.FuelPrice);
        });
        run.Start();
        GameplayHandler.instance!.fuel_panel!.SetActive(true);
        run.Frames(2);
        GUI_Fuel.instance!.PurchaseFuel();
        Assert.Equal(after, Profile.GetInt(ProfileKeys.Fuel));
        Assert.Equal(stillOpen, GameplayHandler.instance.fuel_panel.ActiveSelf);
        // A video reward never overfills the tank either.
        Profile.SetInt(ProfileKeys.Fuel, 9);
        GUI_Fuel.instance.give_fuel();
        Assert.Equal(10, Profile.GetInt(ProfileKeys.Fuel));
    }

    [Fact]
    public void The_main_menu_button_leaves_the_run_for_the_main_menu_without_spending_fuel()
    {
        using DrivingRun run = HudRun.Open(profile: () => Profile.SetInt(ProfileKeys.Fuel, 3));
        run.Start();
        GUI_PauseMenu menu = GUI_PauseMenu.instance!;
        menu.PauseGameButton();
        menu.MainMenuButton();
        Assert.True(run.Until(() => Engine.Scenes.Scene.ActiveIndex == Scenes.GameScenes.MainMenu, 3f), "the main menu did not open");
        Assert.Equal(1f, Engine.Time.Clock.TimeScale);
        Assert.Equal(3, Profile.GetInt(ProfileKeys.Fuel));
    }

    private readonly record struct SceneObjectPose(float Z)
    {
        public static SceneObjectPose Of(DrivingRun run) => new(run.Player.Transform.Position.Z);
    }
}
