/*
 * Follows whole challenge runs from the list through the drive and the results back to the list,
 * working the menus mainly by keys as a player would. RaceFromTheList starts the chosen challenge
 * and PlayAgainButton leaves the results; the tests between them check the profile, the labels and
 * the gold. Two numberings meet here: list positions and reward tables count from 0, while
 * challenge numbers in the profile count from 1. ProfileKeys.Challenge holds how many steps of the
 * ladder are done, and ProfileKeys.ChallengeNumber which challenge is played.
 */
using Slipstream.Engine.Input;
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
using static Slipstream.Game.Tests.Menus.MenuScreens;
using static Slipstream.Game.Tests.Trials.FreshStart;

namespace Slipstream.Game.Tests.Challenges;

/// <summary>Challenges played from the list: completed, failed, and what the profile holds after the thirtieth.</summary>
public sealed class ChallengeRunTests
{
    /// <summary>
    /// Both lookups are made afresh on each use because the tests change scenes, and the objects of
    /// the scene left behind must not be kept.
    /// </summary>
    private static ChallengeMode Mode => ChallengeMode.Current ?? throw new InvalidOperationException("no challenge run");
    private static ChallengeList List => Engine.Scenes.Scene.FindFirst<ChallengeList>() ?? throw new InvalidOperationException("no challenge list");
    private static int Gold => Profile.GetInt(ProfileKeys.Currency);

    /// <summary>
    /// Needs the list open with the ring on the race button, which the first line checks, since
    /// Enter would otherwise press something else. Returns only when the driving scene is active,
    /// the run has started and the challenge mode exists.
    /// </summary>
    private static void RaceFromTheList(GameRun run)
    {
        Assert.Same(List.RaceButton, UiNavigation.Focused);
        run.Tap(Key.Enter);
        Reach(run, "the challenge run", () => run.ActiveScene == GameScenes.Driving && SessionController.RunStarted && ChallengeMode.Current is not null, 900);
    }

    /// <summary>
    /// Play Again (or Next Challenge) on the results by keys: the rating prompt's Later and an advert's Close first, when
    /// they come up; the arrows bring the ring down from the double-score offer (or from nothing) to the bottom row, and along it to Play Again.
    /// </summary>
    private static void PlayAgainButton(GameRun run)
    {
        // The cast ties this helper to the local advert provider, whose card has the Close button
        // that the loop looks for.
        SponsorCard sponsor = ((LocalAdProvider)AdManager.Current!.Provider).Card;
        // Each pass looks at the focus and makes one move, because the prompts can come up in
        // differing order or not at all. The limit of 1200 passes keeps a stuck screen from
        // hanging the test.
        for (int i = 0; i < 1200 && UiNavigation.Focused is not { Object.Name: "PlayAgain" }; i++)
        {
            if (UiNavigation.Focused is { Object.Name: "Later" } || (sponsor.IsOpen && UiNavigation.Focused == sponsor.Close))
            {
                run.Press(Key.Enter);
                run.Frames(Settle);
            }
            else if (UiNavigation.Focused is { Object.Name: "MainMenu" or "FreeCoins" or "FuelButton" })
            {
                // These buttons are in the same row as Play Again, so Left brings the ring towards
                // it.
                run.Press(Key.Left);
                run.Frames(3);
            }
            else if (!sponsor.IsOpen && (UiNavigation.Focused is null || i % 30 == 29))
            {
                // With nothing focused, Down is pressed at once. With some other button focused it
                // is pressed only on every thirtieth pass (i = 29, 59, ...), which gives the
                // screen time to move the focus by itself.
                run.Press(Key.Down);
                run.Frames(3);
            }
            else run.Frames(1);
        }
        // The loop also ends when its passes run out, so the focus is checked before Enter is
        // pressed.
        Assert.True(UiNavigation.Focused is { Object.Name: "PlayAgain" }, $"the results' focus is {UiNavigation.Focused?.Object.Name}");
        run.Press(Key.Enter);
        run.Frames(3);
    }

    [Fact]
    public void AFreshPlayerCompletesChallengeOneClaimsItsAwardThenFailsItOnAReplay()
    {
        using GameRun run = AtTheMainMenu();
        run.Tap(Key.Enter);
        run.Tap(Key.Right);
        Assert.True(UiNavigation.Focused is { Object.Name: "Challenges" }, $"the focus is on {UiNavigation.Focused?.Object.Name}");
        run.Tap(Key.Enter);
        Assert.True(Back.ChallengeList!.IsOpen, "the challenge card did not open the list");
        // The same challenge in both numberings: position 0 in the list, number 1 in the profile.
        Assert.Equal(0, List.Selected);
        Assert.Equal(1, Profile.GetInt(ProfileKeys.ChallengeNumber));
        Assert.Equal("1. FIRST MILES", List.TitleLabel!.Text);
        Assert.True(List.Buttons[0].Glow!.Object.ActiveSelf);
        Assert.True(List.Buttons[1].Lock!.ActiveSelf);
        Assert.Equal("You have completed 0 challenges out of 30.", List.CompletedLabel!.Text);
        RaceFromTheList(run);

        // The goal card at the start and the goal kept on screen; the autopilot drives the 3 km.
        Assert.True(Mode.DescriptionPanel!.ActiveInHierarchy);
        Assert.Equal("Drive 3 km.", Mode.GoalText!.Text);
        Assert.True(Mode.GoalPanel!.ActiveInHierarchy);
        run.Script = new Autopilot().Drive;
        // 60 * 180 frames are three minutes at 60 frames a second, so the 3 km need an average of
        // only 60 km/h.
        Reach(run, "challenge 1 completed", () => Mode.Outcome != ChallengeOutcome.Undecided, 60 * 180);
        Assert.Equal(ChallengeOutcome.Completed, Mode.Outcome);
        Assert.True(run.Player.Distance >= 3f);
        // The autopilot is taken off so that it does not go on driving while the results are
        // worked by keys.
        run.Script = null;
        // Read before the results appear, so the whole pay-out falls between this figure and the
        // later check.
        int goldBefore = Gold;
        ResultsScreen results = Results(run, 10f);
        Assert.Equal("Completed", results.HeadingText!.Text);
        Assert.Equal("Next Challenge", results.PlayAgainText!.Text);
        Assert.Equal(1, Profile.GetInt(ProfileKeys.Challenge));
        Assert.Equal(1, Profile.GetInt(ProfileKeys.AwardsCompleted));
        Assert.Equal(1, Profile.GetInt(ProfileKeys.ChallengeCounted(1)));
        Reach(run, "the pay-out", () => results.Paid, 60 * 30);
        // At least, not exactly, since the run may earn gold besides the reward. Challenge 1 is
        // entry 0 of the table.
        Assert.True(Gold >= goldBefore + RewardTables.Shared.ForChallenge(0).Gold, "the first-time reward was not paid");

        // Next Challenge: back to the list, now on challenge 2; the award of the first completion waits to be claimed.
        PlayAgainButton(run);
        Reach(run, "the list again", () => run.ActiveScene == GameScenes.MainMenu && Back.ChallengeList!.IsOpen, 900);
        run.Frames(Settle);
        // Back from a first run, the menu tours its buttons once: Enter takes each step.
        MenuTutorial tour = Engine.Scenes.Scene.FindFirst<MenuTutorial>()!;
        Assert.True(tour.Tour!.IsShown);
        // One Enter for each step; a tour left open would take the keys meant for the list and the
        // awards.
        for (int i = 0; i < tour.TourSteps.Length; i++) run.Tap(Key.Enter);
        Assert.False(tour.Tour.IsShown);
        Assert.Equal(1, List.Selected);
        Assert.False(List.Buttons[1].Lock!.ActiveSelf);
        Assert.True(List.Buttons[0].Done!.ActiveSelf);
        Assert.Equal("You have completed 1 challenge out of 30.", List.CompletedLabel!.Text);
        AwardsPanel awards = Top.Awards!;
        awards.Open();
        run.Frames(Settle);
        Assert.True(awards.ChallengeRows[0].Claim.Object.ActiveInHierarchy, "the award of challenge 1 cannot be claimed");
        Assert.False(awards.ChallengeRows[1].Claim.Object.ActiveInHierarchy);
        int beforeClaim = Gold;
        run.Tap(awards.ChallengeRows[0].Claim);
        // Here the sum must be exact, because the claim is the only thing that pays between the
        // two readings.
        Assert.Equal(beforeClaim + AwardTable.Shared.Challenges[0].Gold, Gold);
        run.Tap(Key.Escape);
        Assert.False(awards.IsShown);
        Assert.True(Back.ChallengeList!.IsOpen, "Esc on the awards left the list too");

        // A replay of challenge 1 ended by a crash fails, and changes neither the ladder nor the awards.
        run.Tap(List.Buttons[0].Button);
        Assert.Equal(0, List.Selected);
        Assert.Equal(1, Profile.GetInt(ProfileKeys.ChallengeNumber));
        RaceFromTheList(run);
        // The condition also steers: each time it is tested it holds Left until the car is beyond
        // x = -1, then lets go and waits there for a crash.
        Reach(run, "a crash", () =>
        {
            if (run.Player.Transform.Position.X > -1f) run.Hold(Key.Left);
            else run.Release(Key.Left);
            return PlayerCar.Crashed;
        }, 60 * 180);
        // The crash can come while Left is still held, and a held key would carry over into the
        // results, where Left moves the ring.
        run.Release(Key.Left);
        results = Results(run, 15f);
        Assert.Equal("Failed", results.HeadingText!.Text);
        Assert.Equal("Play Again", results.PlayAgainText!.Text);
        Assert.False(ChallengeMode.Complete);
        // Both counts stay at the 1 reached by the first completion: a failed replay takes nothing
        // back.
        Assert.Equal(1, Profile.GetInt(ProfileKeys.Challenge));
        Assert.Equal(1, Profile.GetInt(ProfileKeys.AwardsCompleted));
    }

    /// <summary>
    /// The profile starts one step short, with 29 done and challenge 30 chosen, so a single run
    /// crosses the end of the ladder.
    /// </summary>
    [Fact]
    public void AfterTheThirtiethTheListShowsAllCompleteAndNeverReadsPastIt()
    {
        using GameRun run = GameRun.Driving(GameModes.Challenges, profile: () =>
        {
            Veteran()();
            Profile.SetInt(ProfileKeys.Challenge, 29);
            Profile.SetInt(ProfileKeys.ChallengeNumber, 30);
            Profile.SetInt(ProfileKeys.AwardsCompleted, 29);
        });
        run.Start();
        Assert.Equal(30, Mode.Number);
        // 700 seconds for 25 km leave room down to an average of about 129 km/h.
        Reach(run, "25 km", () => Mode.Outcome != ChallengeOutcome.Undecided, 60 * 700);
        Assert.Equal(ChallengeOutcome.Completed, Mode.Outcome);
        ResultsScreen results = Results(run, 10f);
        Assert.Equal("Completed", results.HeadingText!.Text);
        Assert.Equal(30, Profile.GetInt(ProfileKeys.Challenge));
        Assert.Equal(30, Profile.GetInt(ProfileKeys.AwardsCompleted));

        PlayAgainButton(run);
        Reach(run, "the list after the thirtieth", () => run.ActiveScene == GameScenes.MainMenu && Back.ChallengeList!.IsOpen, 900);
        run.Frames(Settle);
        Assert.True(List.AllComplete);
        // With no next challenge nothing is selected, shown as -1, and the race button is hidden.
        // The stored number stays at 30, since 31 would name a challenge the table does not hold.
        Assert.Equal(-1, List.Selected);
        Assert.Equal("ALL CHALLENGES COMPLETE", List.TitleLabel!.Text);
        Assert.Equal("You have completed 30 challenges out of 30.", List.CompletedLabel!.Text);
        Assert.Equal(1f, List.ProgressBar!.FillAmount);
        Assert.False(List.RaceButton!.Object.ActiveSelf);
        Assert.Equal(30, Profile.GetInt(ProfileKeys.ChallengeNumber));
        Assert.All(List.Buttons, b => Assert.False(b.Lock!.ActiveSelf));
        Assert.Equal(0, Engine.Hosting.Log.UnhandledErrors);

        // Any challenge can be played again from here.
        run.Tap(List.Buttons[29].Button);
        // Choosing a card brings the race button back, so the finished list still lets a challenge
        // be started.
        Assert.True(List.RaceButton.Object.ActiveSelf);
        Assert.Equal(30, Profile.GetInt(ProfileKeys.ChallengeNumber));
    }

    /// <summary>
    /// The rows lie just past the last number, just below the first, and well below it. The run
    /// must go on for three seconds without a goal, an outcome or an unhandled error.
    /// </summary>
    [Theory]
    [InlineData(31)]
    [InlineData(0)]
    [InlineData(-4)]
    public void AChallengeNumberTheGameDoesNotHoldPlaysARunWithoutAGoal(int number)
    {
        using GameRun run = GameRun.Driving(GameModes.Challenges, profile: () => Profile.SetInt(ProfileKeys.ChallengeNumber, number));
        run.Start();
        run.Seconds(3f);
        Assert.Null(Mode.Progress);
        Assert.False(Mode.GoalPanel!.ActiveInHierarchy);
        Assert.Equal(ChallengeOutcome.Undecided, Mode.Outcome);
        Assert.Equal(0, Engine.Hosting.Log.UnhandledErrors);
    }
}
