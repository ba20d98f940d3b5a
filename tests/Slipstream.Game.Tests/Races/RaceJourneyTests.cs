using Slipstream.Engine.Input;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Storage;
using Slipstream.Engine.UI;
using Slipstream.Game.Core;
using Slipstream.Game.Hud;
using Slipstream.Game.Menus;
using Slipstream.Game.Modes;
using Slipstream.Game.Scenes;
using Slipstream.Game.Services;
using Slipstream.Game.Session;
using Slipstream.Game.Tests.Economy;
using Slipstream.Game.Vehicle;
using Xunit.Abstractions;
using static Slipstream.Game.Tests.Economy.EconomyScreens;
using static Slipstream.Game.Tests.Menus.MenuScreens;
using Step = Slipstream.Game.Session.GuidedLesson.Step;

namespace Slipstream.Game.Tests.Races;

/// <summary>
/// A new player, by keys alone: the guided run, three days of daily bonus to open racing, then race 1 lost, won and
/// won again from the race list, its reward paid once and the list opening race 2.
/// </summary>
public sealed class RaceJourneyTests(ITestOutputHelper output)
{
    private static readonly DateTime FirstDay = new(2026, 5, 4, 18, 0, 0);

    private static GuidedLesson Lesson => GuidedLesson.Current ?? throw new InvalidOperationException("no lesson");
    private static RaceList List => RaceListPanel.Object.GetComponent<RaceList>()!;
    private static int Gold => Profile.GetInt(ProfileKeys.Currency);
    private static int Silver => Profile.GetInt(ProfileKeys.AwardPoints);

    private void Reach(GameRun run, string where, Func<bool> done, int maxFrames)
    {
        bool reached = run.UntilFrames(done, maxFrames);
        output.WriteLine($"{where}: {(reached ? "reached" : "NOT reached")}");
        Assert.True(reached, $"the journey stopped before {where} (scene {run.ActiveScene})");
    }

    private static void Key(GameRun run, Key key, int settle = Settle)
    {
        run.Press(key);
        run.Frames(settle);
    }

    /// <summary>Any advert the game puts up over the menus or the results is closed with Enter once it lets go.</summary>
    private static void CloseAnyAdvert(GameRun run)
    {
        if (AdManager.Current?.Provider is LocalAdProvider { Card: { IsOpen: true } card })
        {
            run.UntilFrames(() => UiNavigation.Focused == card.Close, 600);
            Key(run, Engine.Input.Key.Enter);
        }
    }

    private void GuidedRun(GameRun run)
    {
        Reach(run, "the first lesson", () => run.ActiveScene == GameScenes.Driving && GuidedLesson.Current.IsAlive() && Lesson.Asking, 1500);
        run.Hold(Engine.Input.Key.Right);
        Reach(run, "the right lane", () => PlayerCar.Current!.Transform.Position.X > 3.5f, 300);
        run.Release(Engine.Input.Key.Right);
        Reach(run, "the left lesson", () => Lesson.Lesson == Step.Left && Lesson.Asking, 1200);
        run.Hold(Engine.Input.Key.Left);
        Reach(run, "the own lane", () => PlayerCar.Current!.Transform.Position.X < 3.5f, 300);
        run.Release(Engine.Input.Key.Left);
        Reach(run, "the brake lesson", () => Lesson.Lesson == Step.Brake && Lesson.Asking, 1200);
        run.Hold(Engine.Input.Key.Down);
        run.Frames(72);
        run.Release(Engine.Input.Key.Down);
        Reach(run, "the boost lesson", () => Lesson.Lesson == Step.Boost && Lesson.Asking, 1200);
        run.Press(Engine.Input.Key.N);
        Reach(run, "the main menu after the lesson", () => run.ActiveScene == GameScenes.MainMenu, 1500);
        Reach(run, "the name prompt", () => Top.NameStep is { IsShown: true }, 600);
        Key(run, Engine.Input.Key.Enter);
        Reach(run, "the avatar step", () => Top.AvatarStep is { IsShown: true }, 120);
        Key(run, Engine.Input.Key.Enter);
        Reach(run, "the welcome", () => Top.Welcome!.Dialog is { IsShown: true }, 120);
        Key(run, Engine.Input.Key.Enter);
        Reach(run, "the sponsor card after the lesson", () => AdManager.Current?.Provider is LocalAdProvider { Card.IsOpen: true }, 600);
        CloseAnyAdvert(run);
        Reach(run, "the main menu", () => Main.IsOpen && UiNavigation.Focused is { Object.Name: "Play" }, 120);
    }

    /// <summary>Claims today's daily bonus from the main menu and closes the calendar.</summary>
    private static void ClaimDailyBonus(GameRun run)
    {
        run.Choose(DailyBonusButton);
        Assert.True(Bonus.Dialog!.IsShown, "the daily bonus did not open");
        Key(run, Engine.Input.Key.Enter); // Claim
        Key(run, Engine.Input.Key.Enter); // the notice's OK
        Assert.False(Bonus.IsShown);
    }

    /// <summary>From the main menu with Play focused: Play, down to the racing card, Enter: the race list.</summary>
    private void OpenRaceList(GameRun run)
    {
        Key(run, Engine.Input.Key.Enter);
        Reach(run, "the mode selection", () => ModePanel.IsOpen, 120);
        Key(run, Engine.Input.Key.Down);
        Assert.Same(Card(GameModes.Racing), UiNavigation.Focused);
        Key(run, Engine.Input.Key.Enter);
        Reach(run, "the race list", () => RaceListPanel.IsOpen, 120);
    }

    private void ToResults(GameRun run, string heading)
    {
        Reach(run, "the results", () => ResultsScreen.Current is { Opened: true }, 60 * 150);
        Assert.Equal(heading, ResultsScreen.Current!.HeadingText!.Text);
        Reach(run, "the pay-out", () => ResultsScreen.Current.Paid && ResultsScreen.Current.ExperienceRuns > 0, 60 * 40);
    }

    /// <summary>The results' Play Again / Next Race, by the arrow that brings the focus to it and Enter.</summary>
    private static void PlayAgain(GameRun run)
    {
        CloseAnyAdvert(run);
        // The rating prompt comes up on some results screens (the first race won is one): Later.
        if (UiNavigation.Focused is { Object.Name: "Later" })
        {
            Key(run, Engine.Input.Key.Enter);
            CloseAnyAdvert(run);
        }
        // The arrows walk the ring over the results' buttons to Play Again.
        Key(run, Engine.Input.Key.Down, 3);
        for (int i = 0; i < 4 && UiNavigation.Focused is not { Object.Name: "PlayAgain" }; i++) Key(run, Engine.Input.Key.Left, 3);
        Assert.True(UiNavigation.Focused is { Object.Name: "PlayAgain" }, $"the focus is on {UiNavigation.Focused?.Object.Name ?? "nothing"}");
        Key(run, Engine.Input.Key.Enter, 3);
    }

    [Fact]
    public void AFreshPlayerOpensRacingLosesAndWinsRaceOneIsPaidOnceAndTheListOpensRaceTwo()
    {
        using var clock = new HeldClock(FirstDay);
        using GameRun run = GameRun.Scene();
        GuidedRun(run);

        // Three days of the daily bonus: the third opens racing.
        for (int day = 0; day < 3; day++)
        {
            clock.Set(FirstDay.AddDays(day));
            run.Frames(2);
            ClaimDailyBonus(run);
        }
        Assert.Equal(1, Profile.GetInt(ProfileKeys.RacingModeUnlock));

        OpenRaceList(run);
        Assert.Same(List.Entries[0].Button, UiNavigation.Focused);
        Assert.True(List.Entries[0].Button.Interactable && !List.Entries[0].Lock.ActiveSelf);
        Assert.All(List.Entries.Skip(1), e => Assert.True(!e.Button.Interactable && e.Lock.ActiveSelf));
        Assert.Equal("You have completed 00 race out of 10.", List.RacesCompletedLabel!.Text);
        Assert.Equal("1,000", List.RewardGold!.Text);
        Assert.False(List.ReceivedStamp!.ActiveSelf);
        int fuel = Profile.GetInt(ProfileKeys.Fuel);

        // Race 1, lost: the player waits on the grid with the brake held until a rival has crossed, then drives in.
        Key(run, Engine.Input.Key.Enter);
        Reach(run, "race 1", () => run.ActiveScene == GameScenes.Driving && RaceController.Current is { Number: 1 }, 900);
        Assert.Equal(fuel - 1, Profile.GetInt(ProfileKeys.Fuel));
        run.Hold(Engine.Input.Key.Down);
        Reach(run, "a rival across the line", () => RaceController.Current!.Winner == RaceController.EnemyWinner, 60 * 150);
        run.Release(Engine.Input.Key.Down);
        int goldBefore = Gold;
        ToResults(run, "Race Lost");
        Assert.Equal(0, ResultsScreen.Current!.RewardGold);
        Assert.Equal(goldBefore + ResultsScreen.Current.RunGoldEarned, Gold);
        Assert.Equal(0, Profile.GetInt(ProfileKeys.Races));
        Assert.Equal(0, Profile.GetInt(ProfileKeys.RaceWin(1)));
        Assert.Equal(0, Profile.GetInt(ProfileKeys.RaceRewards(0)));

        // Play Again: race 1 once more, and this time the autopilot drives it and wins.
        PlayAgain(run);
        Reach(run, "race 1 again", () => RaceController.Current is { Recorded: false } && !SessionController.RunStarted, 900);
        run.Script = new Autopilot().Drive;
        goldBefore = Gold;
        int silverBefore = Silver;
        ToResults(run, "Race Won");
        run.Script = null;
        ResultsScreen won = ResultsScreen.Current!;
        Assert.Equal(1000, won.RewardGold);
        Assert.Equal(goldBefore + won.RunGoldEarned + 1000, Gold);
        Assert.True(Silver >= silverBefore + 10, $"silver {Silver}, was {silverBefore}");
        Assert.Equal(1, Profile.GetInt(ProfileKeys.Races));
        Assert.Equal(1, Profile.GetInt(ProfileKeys.RacesWonText));
        Assert.Equal(1, Profile.GetInt(ProfileKeys.RaceWin(1)));
        Assert.Equal(1, Profile.GetInt(ProfileKeys.RaceRewards(0)));
        Assert.Equal("Next Race", won.PlayAgainText!.Text);

        // Next Race: back to the menus, where the race list has opened race 2.
        PlayAgain(run);
        Reach(run, "the menu scene", () => run.ActiveScene == GameScenes.MainMenu, 900);
        run.Frames(Settle);
        if (Engine.Scenes.Scene.FindFirst<MenuTutorial>() is { Tour.IsShown: true } tour)
            for (int i = 0; i < tour.TourSteps.Length; i++) Key(run, Engine.Input.Key.Enter);
        CloseAnyAdvert(run);
        if (!RaceListPanel.IsOpen)
        {
            Reach(run, "the main menu again", () => Main.IsOpen && UiNavigation.Focused is { Object.Name: "Play" }, 300);
            OpenRaceList(run);
        }
        Assert.True(List.Entries[1].Button.Interactable && !List.Entries[1].Lock.ActiveSelf, "race 2 did not open");
        Assert.All(List.Entries.Skip(2), e => Assert.False(e.Button.Interactable));
        Assert.Same(List.Entries[1].Button, UiNavigation.Focused);
        Assert.True(List.Entries[0].Won.ActiveSelf);
        Assert.Equal("WON x1", List.Entries[0].WonText.Text);
        Assert.Equal("You have completed 01 race out of 10.", List.RacesCompletedLabel!.Text);
        Assert.Equal("2", List.TotalPlayed!.Text);
        Assert.Equal("1", List.TotalWon!.Text);
        Key(run, Engine.Input.Key.Left);
        Assert.Equal(0, List.Shown);
        Assert.True(List.ReceivedStamp!.ActiveSelf, "race 1's reward is not stamped as received");

        // Race 1 won a second time: counted, but its reward is not paid again and the progress stays.
        Key(run, Engine.Input.Key.Enter);
        Reach(run, "race 1 a third time", () => run.ActiveScene == GameScenes.Driving && RaceController.Current is { Recorded: false }, 900);
        run.Script = new Autopilot().Drive;
        goldBefore = Gold;
        ToResults(run, "Race Won");
        Assert.Equal(0, ResultsScreen.Current!.RewardGold);
        Assert.Equal(goldBefore + ResultsScreen.Current.RunGoldEarned, Gold);
        Assert.Equal(2, Profile.GetInt(ProfileKeys.RaceWin(1)));
        Assert.Equal(1, Profile.GetInt(ProfileKeys.Races));
        Assert.Equal(1, Profile.GetInt(ProfileKeys.RacesWonText));
    }
}
