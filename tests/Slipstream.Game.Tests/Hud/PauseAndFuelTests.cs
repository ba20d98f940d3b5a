/*
 * Covers the pause menu, its quick settings, the advert shown on pausing, and the fuel panel that
 * guards a restart. Tests press keys or call the button methods directly, then read the static
 * state these share: PauseMenu.IsPaused, Clock.TimeScale and the stored Profile values.
 * GameRun.Seconds keeps advancing real time while the time scale is 0, which is how menu
 * animations, advert delays and delayed saves can be awaited during a pause. A restart is
 * recognised by SessionController.Current becoming a different object.
 */
using Slipstream.Engine.Input;
using Slipstream.Engine.Storage;
using Slipstream.Engine.Time;
using Slipstream.Engine.UI;
using Slipstream.Game.Core;
using Slipstream.Game.Hud;
using Slipstream.Game.Scenes;
using Slipstream.Game.Session;
using Slipstream.Game.Services;
using Slipstream.Game.Tests.Services;

namespace Slipstream.Game.Tests.Hud;

public sealed class PauseAndFuelTests
{
    [Fact]
    public void PausingStopsTheRunAtTimeScale0WhileTheMenuAnimatesInRealTime()
    {
        using GameRun run = GameRun.Driving();
        run.Start();
        run.Seconds(1f);
        run.Hold(Key.P);
        run.Frames(2);
        run.Release(Key.P);
        // Taken once the pause is in force, so any later change in position means the car moved
        // while paused.
        SceneObjectPose before = SceneObjectPose.Of(run);
        PauseMenu menu = PauseMenu.Current!;
        Assert.True(PauseMenu.IsPaused);
        Assert.Equal(0f, Clock.TimeScale);
        Assert.True(menu.PausePage!.ActiveSelf);
        // The driving controls are made invisible and unresponsive through their CanvasGroup.
        Assert.Equal(0f, menu.DrivingControls!.GetComponent<CanvasGroup>()!.Alpha);
        Assert.False(menu.DrivingControls.GetComponent<CanvasGroup>()!.Interactable);

        UiRect page = menu.PausePage.GetComponent<UiRect>()!;
        // Scale and game time are captured before the wait: the scale must grow to 1 during it,
        // while the game time must not change at all.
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
        Assert.False(PauseMenu.IsPaused);
        Assert.Equal(1f, Clock.TimeScale);
        Assert.False(menu.PausePage.ActiveSelf);
        Assert.Equal(1f, menu.DrivingControls.GetComponent<CanvasGroup>()!.Alpha);
        run.Seconds(0.5f);
        // Checks real movement, since the flags alone could be right with the car still standing.
        Assert.True(SceneObjectPose.Of(run).Z > before.Z + 5f, "the car should drive on after resuming");
    }

    [Fact]
    public void EverySecondPauseShowsAnInterstitialWhichHandsTheRunBackStillPaused()
    {
        using GameRun run = GameRun.Driving();
        run.Start();
        run.Seconds(1f); // the sponsor's interstitial has loaded
        PauseMenu menu = PauseMenu.Current!;
        // The cast holds only while the run uses its local advert provider, so this test must not
        // install a scripted one.
        SponsorCard card = ((LocalAdProvider)AdManager.Current!.Provider).Card;

        menu.PauseGameButton();
        Assert.Equal(1, GameState.PausesSinceAdvert);
        Assert.False(card.IsOpen);                 // the first pause: the banner only
        menu.ResumeGameButton();

        menu.PauseGameButton();
        // The counter goes from 0 to 1 on the first pause; the second pause shows the advert and
        // sets it back to 0.
        Assert.Equal(0, GameState.PausesSinceAdvert);
        Assert.True(card.IsOpen);
        Assert.Equal(AdFormat.Interstitial, card.Format);
        // The duration comes from the settings, with 0.2 s to spare, so the card can be closed by
        // the time Enter is pressed.
        run.Seconds(new AdSettings().InterstitialSeconds + 0.2f);
        run.Press(Key.Enter);                      // the card's close button
        run.Frames(3);
        Assert.False(card.IsOpen);
        Assert.True(PauseMenu.IsPaused);
        Assert.Equal(0f, Clock.TimeScale);         // still paused under the pause page
        Assert.True(menu.PausePage!.ActiveSelf);
        menu.ResumeGameButton();
        Assert.Equal(1f, Clock.TimeScale);
    }

    [Fact]
    public void QuickSettingsStoreTheirChoiceAndControlsNeedASwitchedOnToggle()
    {
        using GameRun run = GameRun.Driving();
        run.Start();
        PauseMenu menu = PauseMenu.Current!;
        menu.PauseGameButton();
        menu.OptionsButton(); // opens the settings screen over the pause page
        Assert.True(Engine.Scenes.Scene.FindFirst<Game.Menus.SettingsScreen>()!.IsOpen);
        // Tracks are stored counting from 1, so toggle index 2 saves 3. Control schemes below are
        // stored by index, so toggle 1 saves 1.
        menu.MusicToggles[2]!.IsOn = true;           // the player picks track 3
        Assert.Equal(3, Profile.GetInt(ProfileKeys.AllMusic));
        Assert.Equal(3, menu.MusicTrack);
        menu.ControlsToggles[1]!.IsOn = true;
        Assert.Equal(1, Profile.GetInt(ProfileKeys.Controls));
        // The choice must reach the live driving input as well as the profile.
        Assert.Equal(1, MyInputManagerController());
        // With the toggles all off, SetControlScheme(2) is ignored and the stored scheme stays 1.
        // SetSilently is used so that clearing them does not itself count as a choice.
        foreach (Toggle? t in menu.ControlsToggles) t!.SetSilently(false);
        menu.SetControlScheme(2);
        Assert.Equal(1, Profile.GetInt(ProfileKeys.Controls));
        menu.SetGraphics(2);
        // The notice appears at once, whereas the quality is saved after a short delay and the
        // notice goes away within the following 2 s.
        Assert.True(menu.QualityChange!.ActiveSelf);
        run.Seconds(0.3f); // real time: the store lands while the run is paused
        Assert.Equal(2, Profile.GetInt(ProfileKeys.Quality));
        run.Seconds(2f);
        Assert.False(menu.QualityChange.ActiveSelf);
        menu.OptionsBackButton();
        Assert.True(menu.PausePage!.ActiveSelf);
        Assert.False(menu.OptionsPanel!.ActiveSelf);
    }

    private static int MyInputManagerController() => Vehicle.DrivingInput.Current!.Scheme;

    [Fact]
    public void AnEmptyTankBlocksTheRestartAndOpensTheFuelPanelWhichSellsFuelForGold()
    {
        using GameRun run = GameRun.Driving(profile: () =>
        {
            Profile.SetInt(ProfileKeys.Fuel, 0);
            // Exactly one purchase worth of gold, to test the price boundary further down.
            Profile.SetInt(ProfileKeys.Currency, HudBuilder.FuelPrice);
        });
        run.Start();
        // Zeroed figures earn no gold, which keeps the balance at exactly the price.
        ResultsScreen r = run.EndAndTally(h => { h.Distance = 0f; h.NearMisses = 0; h.HighSpeedSeconds = 0f; h.OncomingSeconds = 0f; });
        SessionController session = SessionController.Current!;
        int gold = Profile.GetInt(ProfileKeys.Currency);
        Assert.Equal(HudBuilder.FuelPrice, gold);

        r.PlayAgainButton();
        run.Frames(10);
        // The same session object after ten frames shows that the restart was refused.
        Assert.Same(session, SessionController.Current);       // no reload
        Assert.True(session.FuelPanel!.ActiveSelf);
        Assert.Equal(0, Profile.GetInt(ProfileKeys.Fuel));
        Assert.Equal("0/10", r.FuelText!.Text);

        FuelPanel fuel = FuelPanel.Current!;
        ScriptedProvider network = ScriptedProvider.UnderTheAdService();
        // Takes the rewarded video off the ready list, so the request fails and only the notice
        // appears.
        network.Ready.Remove(AdFormat.RewardedVideo);
        fuel.WatchVideoButton();                                   // no video to be had: nothing granted
        run.Frames(1);
        Assert.Equal(0, Profile.GetInt(ProfileKeys.Fuel));
        Assert.Equal("AD Not Available", r.Notice!.Showing);
        network.Ready.Add(AdFormat.RewardedVideo);
        fuel.WatchVideoButton();
        network.Close(AdOutcome.Skipped);                           // skipped: still nothing
        run.Frames(1);
        Assert.Equal(0, Profile.GetInt(ProfileKeys.Fuel));
        fuel.WatchVideoButton();
        network.Close(AdOutcome.Completed);
        run.Frames(1);
        // A completed video grants 2 units.
        Assert.Equal(2, Profile.GetInt(ProfileKeys.Fuel));
        // The tank is emptied again so that the 2 units checked next can only come from the
        // purchase.
        Profile.SetInt(ProfileKeys.Fuel, 0);
        session.FuelPanel.SetActive(true);

        fuel.BuyFuelButton();                                   // gold exactly the price
        Assert.Equal(2, Profile.GetInt(ProfileKeys.Fuel));
        Assert.Equal(0, Profile.GetInt(ProfileKeys.Currency));
        Assert.True(session.FuelPanel.ActiveSelf);            // the panel stays open
        // The balance is 0 after the first purchase, so this press changes nothing and fuel stays
        // at 2.
        fuel.BuyFuelButton();                                   // not enough gold now
        Assert.Equal(2, Profile.GetInt(ProfileKeys.Fuel));

        fuel.HidePanel();
        r.PlayAgainButton();
        Assert.True(run.Until(() => SessionController.Current is { } g && g != session, 3f), "with fuel the restart reloads the run");
        // The restart spends one unit: 2 - 1 = 1.
        Assert.Equal(1, Profile.GetInt(ProfileKeys.Fuel));
    }

    /// <summary>
    /// A purchase adds 2 units to a tank of 10. From 8 it fits exactly; from 9 it would reach 11,
    /// so nothing is added.
    /// </summary>
    [Theory]
    [InlineData(9, 9, false)]  // above 8 the gold button only closes the panel
    [InlineData(8, 10, true)]
    public void BuyingFuelStopsAtAFullTank(int units, int after, bool stillOpen)
    {
        using GameRun run = GameRun.Driving(profile: () =>
        {
            Profile.SetInt(ProfileKeys.Fuel, units);
            // Enough gold for ten purchases, so only the tank level can stop the sale.
            Profile.SetInt(ProfileKeys.Currency, 10 * HudBuilder.FuelPrice);
        });
        run.Start();
        SessionController.Current!.FuelPanel!.SetActive(true);
        run.Frames(2);
        FuelPanel.Current!.BuyFuelButton();
        Assert.Equal(after, Profile.GetInt(ProfileKeys.Fuel));
        Assert.Equal(stillOpen, SessionController.Current.FuelPanel.ActiveSelf);
        // A video reward never overfills the tank either.
        Profile.SetInt(ProfileKeys.Fuel, 9);
        // The grant is capped: 9 + 2 would be 11, but the tank ends at 10.
        FuelPanel.Current.GiveFuel();
        Assert.Equal(10, Profile.GetInt(ProfileKeys.Fuel));
    }

    [Fact]
    public void TheMainMenuButtonLeavesTheRunForTheMainMenuWithoutSpendingFuel()
    {
        using GameRun run = GameRun.Driving(profile: () => Profile.SetInt(ProfileKeys.Fuel, 3));
        run.Start();
        PauseMenu menu = PauseMenu.Current!;
        menu.PauseGameButton();
        menu.MainMenuButton();
        Assert.True(run.Until(() => run.ActiveScene == GameScenes.MainMenu, 3f), "the main menu did not open");
        // Pausing had set the time scale to 0; leaving must put it back to 1, or game time would
        // stand still in the main menu.
        Assert.Equal(1f, Engine.Time.Clock.TimeScale);
        // Unlike a restart, leaving costs no fuel.
        Assert.Equal(3, Profile.GetInt(ProfileKeys.Fuel));
    }

    /// <summary>
    /// Holds the car's z, the direction of travel, as a copied value, so an earlier pose does not
    /// follow the car as it moves.
    /// </summary>
    private readonly record struct SceneObjectPose(float Z)
    {
        public static SceneObjectPose Of(GameRun run) => new(run.Player.Transform.Position.Z);
    }
}
