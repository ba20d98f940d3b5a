using Slipstream.Engine.Input;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Storage;
using Slipstream.Engine.UI;
using Slipstream.Game.Content;
using Slipstream.Game.Core;
using Slipstream.Game.Hud;
using Slipstream.Game.Menus;
using Slipstream.Game.Modes;
using Slipstream.Game.Scenes;
using Slipstream.Game.Services;
using Slipstream.Game.Session;
using Slipstream.Game.Vehicle;
using Xunit.Abstractions;
using static Slipstream.Game.Tests.Menus.MenuScreens;
using Step = Slipstream.Game.Session.GuidedLesson.Step;

namespace Slipstream.Game.Tests.Journey;

/// <summary>
/// A new player's first session, from the first launch to the quit dialog, by keys alone: nothing is written to the
/// profile but what the game writes itself.
/// </summary>
public sealed class FreshProfileJourneyTests(ITestOutputHelper output)
{
    private static GuidedLesson Lesson => GuidedLesson.Current ?? throw new InvalidOperationException("no lesson");
    private static ReviveOffer Offer => ReviveOffer.Current ?? throw new InvalidOperationException("no revive offer");
    private static float CarX => PlayerCar.Current!.Transform.Position.X;
    private static SponsorCard Sponsor => ((LocalAdProvider)AdManager.Current!.Provider).Card;
    private static int Gold => Profile.GetInt(ProfileKeys.Currency);
    private static int Silver => Profile.GetInt(ProfileKeys.AwardPoints);
    private static int Fuel => Profile.GetInt(ProfileKeys.Fuel);
    private static int TotalXp => Profile.GetInt(ProfileKeys.PlayerLevel) * ResultsScreen.XpPerLevel + Profile.GetInt(ProfileKeys.Xp);

    /// <summary>Left of this the car is over the centre line, on its way into the nearer oncoming lane.</summary>
    private const float OncomingLaneEdge = -1f;

    private int _frames;

    /// <summary>Runs until <paramref name="done"/> holds, failing with where the journey stopped.</summary>
    private void Reach(GameRun run, string where, Func<bool> done, int maxFrames)
    {
        int start = _frames;
        bool reached = false;
        for (int i = 0; i <= maxFrames; i++)
        {
            if (done()) { reached = true; break; }
            run.Frames(1);
            _frames++;
        }
        output.WriteLine($"{where}: {_frames - start} frames (at frame {_frames})");
        Assert.True(reached, $"the journey stopped before {where}: {maxFrames} frames on, scene {run.ActiveScene}, frame {_frames}");
    }

    private void Frames(GameRun run, int n)
    {
        run.Frames(n);
        _frames += n;
    }

    /// <summary>Taps a key and gives the game a few frames to act on it.</summary>
    private void Tap(GameRun run, Key key, int settle = Settle)
    {
        run.Press(key);
        Frames(run, settle);
    }

    private void SteerAcross(GameRun run, Key key, Func<float, bool> over, string where)
    {
        run.Hold(key);
        Reach(run, where, () => over(CarX), 300);
        run.Release(key);
    }

    private void AskedFor(GameRun run, Step step) => Reach(run, $"the {step} lesson", () => Lesson.Lesson == step && Lesson.Asking, 1200);

    /// <summary>
    /// Steers into the nearer oncoming lane and keeps the car there, by the left key alone, until head-on hits have
    /// used up its health and it is wrecked.
    /// </summary>
    private void CrashIntoOncomingTraffic(GameRun run, string where)
    {
        Reach(run, where, () =>
        {
            if (CarX > OncomingLaneEdge) run.Hold(Key.Left);
            else run.Release(Key.Left);
            return PlayerCar.Crashed;
        }, 60 * 180);
        run.Release(Key.Left);
    }

    [Fact]
    public void AFreshProfileIsTakenByKeysThroughTheLessonTheMenusAnEndlessRunWithAReviveTheResultsAndOutOfTheGame()
    {
        using GameRun run = GameRun.Scene();

        // The guided lesson, each step by the key it asks for.
        Reach(run, "the first lesson", () => run.ActiveScene == GameScenes.Driving && GuidedLesson.Current.IsAlive() && Lesson.Asking, 1500);
        SteerAcross(run, Key.Right, x => x > 3.5f, "the right lane");
        AskedFor(run, Step.Left);
        SteerAcross(run, Key.Left, x => x < 3.5f, "the own lane again");
        AskedFor(run, Step.Brake);
        run.Hold(Key.Down);
        Frames(run, 72);
        run.Release(Key.Down);
        AskedFor(run, Step.Boost);
        run.Press(Key.N);
        Reach(run, "the end of the lesson", () => Lesson.IsOver, 600);
        Reach(run, "the main menu after the lesson", () => run.ActiveScene == GameScenes.MainMenu, 900);

        // The first menu visit: the offered name, the avatar, the welcome, then PLAY, ENDLESS, the desert, RACE.
        Reach(run, "the name prompt", () => Top.NameStep is { IsShown: true }, 600);
        Tap(run, Key.Enter);
        Reach(run, "the avatar step", () => Top.AvatarStep is { IsShown: true }, 120);
        Tap(run, Key.Enter);
        Reach(run, "the welcome", () => Top.Welcome!.Dialog is { IsShown: true }, 120);
        Tap(run, Key.Enter);
        // The end of the guided run asked for an interstitial while adverts were still off: it comes up over the menu.
        Reach(run, "the sponsor card after the lesson", () => Sponsor.IsOpen && UiNavigation.Focused == Sponsor.Close, 600);
        Tap(run, Key.Enter);
        Assert.False(Sponsor.IsOpen, "Enter did not close the sponsor card");
        Reach(run, "the main menu", () => Main.IsOpen && UiNavigation.Focused is { Object.Name: "Play" }, 120);
        Assert.NotEqual("", Profile.GetString(ProfileKeys.PlayerName));
        Assert.Equal(StartUpSequence.FreeGold, Gold);
        Assert.Equal(StartUpSequence.FreeSilver, Silver);
        Assert.Equal(StartUpSequence.FullFuel, Fuel);
        Tap(run, Key.Enter);
        Reach(run, "the mode selection", () => ModePanel.IsOpen, 120);
        Tap(run, Key.Enter);
        Reach(run, "the environment selection", () => PlacePanel.IsOpen, 120);
        Assert.Equal(GameModes.Endless, Profile.GetInt(ProfileKeys.GameMode));
        Tap(run, Key.Enter);
        Assert.Same(PlaceScreen.RaceButton, UiNavigation.Focused);
        Tap(run, Key.Enter);
        Reach(run, "the endless run", () => run.ActiveScene == GameScenes.Driving && SessionController.RunStarted, 900);
        Assert.Equal(GameModes.Endless, GameState.GameMode);
        Assert.Equal(1, GameState.Environment);
        Assert.Equal(StartUpSequence.FullFuel - 1, Fuel);
        int goldAtStart = Gold, xpAtStart = TotalXp;

        // A crash into the oncoming traffic, and the revive the starting silver pays.
        CrashIntoOncomingTraffic(run, "the first crash");
        Reach(run, "the revive offer", () => Offer.IsOpen, 300);
        Assert.Equal("for 2 silver", Offer.PriceText!.Text);
        Assert.Same(Offer.SilverButton, UiNavigation.Focused);
        Tap(run, Key.Enter, 3);
        Assert.False(Offer.IsOpen, "Enter on the silver button did not revive");
        Assert.Equal(StartUpSequence.FreeSilver - 2, Silver);
        Reach(run, "the drive after the revive", () => !Offer.CountingDown && !PlayerCar.Crashed, 300);

        // The second crash: 5 silver is more than is left, so the offer runs out into the results.
        CrashIntoOncomingTraffic(run, "the second crash");
        Reach(run, "the second revive offer", () => Offer.IsOpen, 300);
        Assert.Equal("for 5 silver", Offer.PriceText!.Text);
        Assert.Equal("REVIVE 2 OF 3", Offer.RevivesText!.Text);
        Reach(run, "the results screen", () => SessionController.RunOver && ResultsScreen.Current is { Opened: true }, 600);
        ResultsScreen results = ResultsScreen.Current!;
        Assert.Equal("Crashed", results.HeadingText!.Text);
        Reach(run, "the pay-out", () => results.Paid && results.ExperienceRuns > 0, 60 * 30);
        PlayerCar car = PlayerCar.Current!;
        int gold = RunGold.For(car.Distance, car.NearMisses, car.HighSpeedSeconds, car.OncomingSeconds, TuningProperties.Shared).Total;
        int steps = (ResultsScreen.ExperienceForScore(car.Score) + ResultsScreen.XpStep - 1) / ResultsScreen.XpStep;
        output.WriteLine($"run: {car.Distance:F2} km, {car.NearMisses} near misses, {car.HighSpeedSeconds:F1} s fast, {car.OncomingSeconds:F1} s oncoming, score {car.Score:F0}, gold {gold}, bonus silver {PlayerCar.BonusCoins}");
        Assert.True(gold > 0, "the run earned no gold");
        Assert.Equal(gold, results.RunGoldEarned);
        // The run meets the police on the way: a bust costs its fine.
        int fines = PursuitController.Current!.BustsThisRun * PursuitTuning.Shared.BustFine;
        Assert.Equal(goldAtStart + gold - fines, Gold);
        Assert.Equal(StartUpSequence.FreeSilver - 2 + PlayerCar.BonusCoins, Silver);
        Assert.Equal(xpAtStart + steps * ResultsScreen.XpStep, TotalXp);
        Assert.Equal(gold - fines, Profile.GetInt(ProfileKeys.StatsTotalGold));
        Assert.Equal(car.Distance, Profile.GetFloat(ProfileKeys.StatsTotalDistance), 4);

        // Play Again: a new run for one more fuel.
        SessionController first = SessionController.Current!;
        // The results open with nothing in focus: the arrows bring the ring to Play Again, on the bottom row (past the
        // double-score offer when it is already up).
        for (int i = 0; i < 3 && UiNavigation.Focused is not { Object.Name: "PlayAgain" or "MainMenu" or "FreeCoins" }; i++) Tap(run, Key.Down, 3);
        for (int i = 0; i < 3 && UiNavigation.Focused is not { Object.Name: "PlayAgain" }; i++) Tap(run, Key.Left, 3);
        Assert.True(UiNavigation.Focused is { Object.Name: "PlayAgain" }, $"the results' first focus is {UiNavigation.Focused?.Object.Name ?? "nothing"}, not Play Again");
        Tap(run, Key.Enter, 3);
        Reach(run, "the second run", () => SessionController.Current is { } s && s != first && SessionController.RunStarted, 600);
        Assert.Equal(StartUpSequence.FullFuel - 2, Fuel);

        // Pause, Main Menu, and out by the quit dialog.
        Tap(run, Key.Escape, 3);
        Reach(run, "the pause page", () => PauseMenu.IsPaused, 60);
        Assert.True(UiNavigation.Focused is { Object.Name: "Resume" }, "the pause page did not open on Resume");
        for (int i = 0; i < 3; i++) Tap(run, Key.Down, 3); // Restart, Options, Main Menu
        Assert.True(UiNavigation.Focused is { Object.Name: "MainMenu" }, $"three steps down the pause page is {UiNavigation.Focused?.Object.Name ?? "nothing"}, not Main Menu");
        Tap(run, Key.Enter, 3);
        Reach(run, "the menu scene again", () => run.ActiveScene == GameScenes.MainMenu, 900);
        Frames(run, Settle);
        // Back from a first run, the menu tours its buttons once: Enter takes each step.
        MenuTutorial tour = Engine.Scenes.Scene.FindFirst<MenuTutorial>()!;
        Assert.True(tour.Tour!.IsShown, "the menu tour did not come after the first run");
        for (int i = 0; i < tour.TourSteps.Length; i++) Tap(run, Key.Enter);
        Assert.False(tour.Tour.IsShown, "Enter did not take the menu tour to its end");
        Reach(run, "the main menu again", () => Main.IsOpen, 120);
        Tap(run, Key.Escape);
        Assert.True(Back.QuitDialog!.IsShown, "Esc on the main menu did not ask to quit");
        Tap(run, Key.Left, 2);
        Tap(run, Key.Enter, 2);
        Assert.True(run.Host.Runtime.QuitRequested, "Yes in the quit dialog did not ask the host to quit");

        foreach (string key in (string[])[ProfileKeys.GameplayTutorial, ProfileKeys.OnceTutorial, ProfileKeys.Currency, ProfileKeys.Xp,
                     ProfileKeys.StatsTotalDistance, ProfileKeys.StatsTotalGold, ProfileKeys.StatsTotalHighSpeed, ProfileKeys.StatsTotalOvertakes,
                     ProfileKeys.StatsTotalScore, ProfileKeys.StatsTotalWrongDirection])
            Assert.True(Profile.HasKey(key), $"the profile has no '{key}' after the journey");
        Assert.Equal(1, Profile.GetInt(ProfileKeys.GameplayTutorial));
        Assert.Equal(1, Profile.GetInt(ProfileKeys.OnceTutorial));
    }
}
