/*
 * Plays fatal crashes in the driving scene and checks what follows: the wreck, the revive offer
 * and either a restart or the results. ReviveRun sets up the silver, the video settings and the
 * mode, and supplies the crash, clicks and key presses. A test starts the run, crashes, waits for
 * the offer and then pays, watches, skips or lets the count run out. AssertDrivesOn checks the
 * road back after a successful revive. Revives, flags and the clock are static state, so the last
 * tests also check that a new run clears them and that other modes make no offer.
 */
using System.Numerics;
using Slipstream.Engine.Input;
using Slipstream.Engine.Storage;
using Slipstream.Engine.Time;
using Slipstream.Engine.UI;
using Slipstream.Game.Core;
using Slipstream.Game.Hud;
using Slipstream.Game.Modes;
using Slipstream.Game.Services;
using Slipstream.Game.Session;
using Slipstream.Game.Vehicle;

namespace Slipstream.Game.Tests.Revive;

public sealed class ReviveTests
{
    [Fact]
    public void AFatalCrashThrowsTheWreckThenTheOfferCountsFiveToOneASecondEachAndRunsOutIntoTheResults()
    {
        using var run = new ReviveRun();
        run.Drive.Start();
        run.Crash();
        // Taken right after Crash returns, which is when the physics has reported the hit. The
        // times below are all measured from here.
        double crashedAt = Clock.RealTime;
        float crashY = run.Player.Transform.Position.Y;

        // The wreck: thrown up, the car's own driving and sound off, the camera held back.
        Assert.True(run.Player.Wreck!.Enabled);
        Assert.False(run.Player.Enabled);
        Assert.False(run.Drive.Car.Enabled);
        Assert.True(GameState.WreckCamera);
        // A revive is not possible yet while the wreck is still in the air; the flag turns true
        // only after SettleSeconds.
        Assert.False(GameState.CanRevive);
        Assert.Equal(0f, SessionController.Current!.MainMenuPanel!.GetComponent<CanvasGroup>()!.Alpha);
        Assert.True(SessionController.Current.CrashImage!.ActiveSelf);
        run.Seconds(0.5f);
        Assert.True(run.Player.Transform.Position.Y > crashY + 2f, "the wreck was not thrown into the air");
        Assert.True(run.Until(() => GameState.CanRevive, 1f));
        // Until moves in whole frames, so the time is allowed 0.05 seconds either way, about three
        // frames at 60 a second.
        Assert.InRange(Clock.RealTime - crashedAt, WreckSequence.SettleSeconds - 0.05, WreckSequence.SettleSeconds + 0.05);

        Assert.True(run.Until(() => run.Offer.IsOpen, 2f));
        // Counted from the crash too, not from the moment the wreck settled.
        Assert.InRange(Clock.RealTime - crashedAt, ReviveOffer.AfterWreckSeconds - 0.05, ReviveOffer.AfterWreckSeconds + 0.05);
        // The body is at rest by the time the offer is up, so a revived car starts from a
        // standstill.
        Assert.Equal(Vector3.Zero, run.Drive.Body.Velocity);
        Assert.False(SessionController.Current.CrashImage.ActiveSelf);
        Assert.Equal("REVIVE 1 OF 3", run.Offer.RevivesText!.Text);
        // The death is counted when the offer opens, before the player has chosen anything.
        Assert.Equal(1, Profile.GetInt(ProfileKeys.DistanceBasedDeaths));

        // What the number shows, frame by frame, until the offer has gone.
        var shown = new List<(string Text, int Frames)>();
        // Counts the frames in which the offer is up but its skip button is still hidden.
        int framesBeforeSkip = 0;
        // The cap of ten entries ends the loop if the number keeps changing beyond the five values
        // expected.
        while (run.Offer.IsOpen && shown.Count < 10)
        {
            string text = run.Offer.SecondsText!.Text;
            // A new text opens an entry at zero and the next line counts the current frame into
            // the last entry. Sixty frames of "5" followed by one of "4" give ("5", 60) and ("4",
            // 1).
            if (shown.Count == 0 || shown[^1].Text != text) shown.Add((text, 0));
            shown[^1] = (text, shown[^1].Frames + 1);
            if (!run.Offer.SkipButton!.Object.ActiveSelf) framesBeforeSkip++;
            run.Frames(1);
        }
        Assert.Equal(["5", "4", "3", "2", "1"], shown.Select(s => s.Text));
        // One second is 60 frames, with one frame of play for where the change falls.
        Assert.All(shown, s => Assert.InRange(s.Frames, 59, 61));
        // The skip button appears after about 120 frames, two seconds into the five.
        Assert.InRange(framesBeforeSkip, 119, 121);

        // Letting the offer run out gives up the remaining revives as well, although none was
        // used.
        Assert.Equal(0, ReviveOffer.RevivesLeft);
        Assert.True(run.Until(() => run.ResultsUp, 1f), "no results screen after the offer ran out");
        Assert.Equal("Crashed", ResultsScreen.Current!.HeadingText!.Text);
    }

    [Fact]
    public void RevivesBySilverCostTwoThenFiveThenTenAndTheFourthCrashGoesStraightToTheResults()
    {
        // The three prices add up to 17, so 20 silver pays for them all and leaves 3. The fourth
        // crash then fails to bring an offer for want of revives.
        using var run = new ReviveRun(silver: 20);
        run.Drive.Start();
        int[] prices = [2, 5, 10];
        for (int i = 0; i < prices.Length; i++)
        {
            run.CrashIntoOffer();
            Assert.Equal($"for {prices[i]} silver", run.Offer.PriceText!.Text);
            Assert.Equal($"REVIVE {i + 1} OF 3", run.Offer.RevivesText!.Text);
            int silver = Profile.GetInt(ProfileKeys.AwardPoints);
            // Left over on purpose: if the swerve outlived the revive, it would push the car
            // towards the edge of the lane range that AssertDrivesOn checks.
            PlayerCar.SideMovement = -0.2f; // the car was swerving when it crashed
            run.Seconds(1.5f);
            run.Click(run.Offer.SilverButton!);
            Assert.Equal(silver - prices[i], Profile.GetInt(ProfileKeys.AwardPoints));
            Assert.Equal(i + 1, Profile.GetInt(ProfileKeys.Revive));
            // Two, one and then none are left as i goes from 0 to 2.
            Assert.Equal(2 - i, ReviveOffer.RevivesLeft);
            Assert.False(run.Offer.IsOpen);
            // Also plays the countdown to its end, so the next round crashes a car that is driving
            // again.
            AssertDrivesOn(run);
        }
        Assert.Equal(3, Profile.GetInt(ProfileKeys.AwardPoints));
        Assert.Equal(0, Profile.GetInt(ProfileKeys.DistanceBasedRevive)); // only video revives count there

        // No revive is left: the wreck plays out and the results come up without an offer.
        run.Crash();
        double crashedAt = Clock.RealTime;
        Assert.True(run.Until(() => run.ResultsUp, 8f), "no results screen after the fourth crash");
        // The results are due 6.7 seconds after the crash, within 0.05 seconds.
        Assert.InRange(Clock.RealTime - crashedAt, 6.5 + 0.2 - 0.05, 6.5 + 0.2 + 0.05);
        Assert.False(GameState.CanRevive);
        // The balance is the same as before the crash, so the fourth one charged nothing.
        Assert.Equal(3, Profile.GetInt(ProfileKeys.AwardPoints));
    }

    /// <summary>After a revive: 3, 2, 1, and the car is on its wheels, driving, scoring distance, with its controls back.</summary>
    private static void AssertDrivesOn(ReviveRun run)
    {
        // The restart countdown belongs to the same offer object, which goes on working after its
        // panel has closed.
        ReviveOffer offer = run.Offer;
        Assert.False(PlayerCar.Crashed);
        Assert.False(GameState.WreckCamera);
        Assert.False(GameState.CanRevive);
        Assert.True(run.Player.Enabled);
        Assert.Equal(1f, Dashboard.Current!.Health);
        var counted = new List<string>();
        while (offer.CountingDown)
        {
            // Only changes are recorded, so each number appears once however many frames it lasts.
            // The empty check comes first because there is no last entry to compare with yet.
            if (counted.Count == 0 || counted[^1] != offer.RestartText!.Text) counted.Add(offer.RestartText!.Text);
            run.Frames(1);
        }
        Assert.Equal(["3", "2", "1"], counted);
        Assert.Equal("", offer.RestartText!.Text);
        // Steering and controls are checked only after the countdown, since that is when the
        // player gets them back.
        Assert.True(ReviveOffer.TiltSteering);
        Assert.True(DrivingInput.Current!.Enabled);
        Assert.Equal(1f, SessionController.Current!.ControlsPanel!.GetComponent<CanvasGroup>()!.Alpha);
        Assert.Equal(1f, SessionController.Current.MainMenuPanel!.GetComponent<CanvasGroup>()!.Alpha);
        // The wreck was stopped dead; the car has pulled away again through the countdown.
        Assert.True(GameState.Speed > 40f, $"the car should be driving again, at {GameState.Speed} km/h");
        Assert.InRange(run.Player.Transform.Position.Y, -0.5f, 1.5f);
        Assert.InRange(run.Player.Transform.Position.X, 1f, 2.5f); // in its own lane, where the run started
        // Distance is in kilometres, so the range below means 20 to 60 metres in one second.
        float km = run.Player.Distance;
        run.Seconds(1f);
        Assert.InRange(run.Player.Distance - km, 0.02f, 0.06f); // a second of driving, at 50 km/h and more
        Assert.Equal(run.Player.Distance, GameState.KilometresDriven);
    }

    [Fact]
    public void WithTooLittleSilverTheOfferSaysSoChargesNothingAndCountsOn()
    {
        // One silver is just below the first price of 2.
        using var run = new ReviveRun(silver: 1);
        run.Drive.Start();
        run.CrashIntoOffer();
        run.Seconds(1f);
        float left = run.Offer.SecondsLeft;
        run.Click(run.Offer.SilverButton!);
        Assert.Equal(ReviveOffer.NotEnoughCoins, run.Offer.Message!.Text);
        Assert.Equal(1, Profile.GetInt(ProfileKeys.AwardPoints));
        Assert.Equal(ReviveOffer.RevivesPerRun, ReviveOffer.RevivesLeft);
        Assert.True(run.Offer.IsOpen);
        // Click lets three frames pass, so a count that goes on must be lower than before the
        // click.
        Assert.True(run.Offer.SecondsLeft < left);
        // About one of the five seconds is gone, so the offer runs out well within this wait.
        Assert.True(run.Until(() => run.ResultsUp, 5f), "the offer should run out into the results");
        Assert.Equal(0, Profile.GetInt(ProfileKeys.Revive));
    }

    /// <summary>
    /// The three ways a video can end: paid out, closed early, or never available.
    /// </summary>
    public enum Video { Watched, Skipped, NeverFills }

    [Theory]
    [InlineData(Video.Watched)]
    [InlineData(Video.Skipped)]     // a skipped video pays nothing, here as everywhere
    [InlineData(Video.NeverFills)]
    public void OnlyAVideoWatchedToTheEndRevivesAndTheOfferStandsStillWhileItPlays(Video video)
    {
        // A fill rate of 0 means no video ever loads, while 1 makes sure that one does.
        using var run = new ReviveRun(fillRate: video == Video.NeverFills ? 0.0 : 1.0);
        run.Drive.Start();
        run.CrashIntoOffer();
        ReviveOffer offer = run.Offer;
        run.Seconds(0.5f);
        if (video == Video.NeverFills)
        {
            Assert.False(offer.VideoButton!.Interactable);
            Assert.Equal(ReviveOffer.AdNotAvailable, offer.VideoNote!.Text);
            // The click goes to a disabled button and must leave the card closed and the count
            // running.
            run.Click(offer.VideoButton);
            Assert.False(run.Card.IsOpen);
            Assert.True(run.Until(() => run.ResultsUp, 6f), "the offer should count on and run out");
            return;
        }

        Assert.True(offer.VideoButton!.Interactable);
        run.Click(offer.VideoButton);
        Assert.True(run.Card.IsOpen);
        Assert.Equal(AdFormat.RewardedVideo, run.Card.Format);
        // Read with the card already open, so it can be compared exactly after the wait.
        float left = offer.SecondsLeft;
        // Watched waits 3.2 seconds, past the end of the 3-second video. Skipped waits 1.2
        // seconds, when skipping is already allowed but the video is not over.
        run.Seconds(video == Video.Watched ? ReviveRun.VideoSeconds + 0.2f : ReviveRun.SkipAfterSeconds + 0.2f);
        Assert.Equal(left, offer.SecondsLeft);          // the game stands still under the card
        Assert.True(offer.IsOpen);
        // Enter closes the finished video and earns the revive; Escape leaves it early and earns
        // nothing.
        run.Press(video == Video.Watched ? Key.Enter : Key.Escape);
        Assert.False(run.Card.IsOpen);
        run.Frames(2);

        if (video == Video.Watched)
        {
            Assert.False(offer.IsOpen);
            Assert.Equal(ReviveOffer.RevivesPerRun - 1, ReviveOffer.RevivesLeft);
            Assert.Equal(1, Profile.GetInt(ProfileKeys.Revive));
            // A video revive is counted here as well as in Revive, unlike one paid for with
            // silver.
            Assert.Equal(1, Profile.GetInt(ProfileKeys.DistanceBasedRevive));
            AssertDrivesOn(run);
            return;
        }
        Assert.True(offer.IsOpen);
        Assert.Equal(ReviveOffer.VideoSkipped, offer.Message!.Text);
        Assert.Equal(ReviveOffer.RevivesPerRun, ReviveOffer.RevivesLeft);
        Assert.Equal(0, Profile.GetInt(ProfileKeys.Revive));
        // The count stood still under the card, so it needs a few frames after closing to drop
        // below the value read earlier.
        run.Frames(5);
        Assert.True(offer.SecondsLeft < left, "the offer should count on after a skipped video");
        Assert.True(run.Until(() => run.ResultsUp, 6f));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SkipEndsTheRunOnceItShowsByItsButtonOrByBack(bool byBack)
    {
        // There is silver enough for a revive, so the unchanged balance at the end shows that
        // skipping costs nothing.
        using var run = new ReviveRun(silver: 50);
        run.Drive.Start();
        run.CrashIntoOffer();
        run.Press(Key.Escape);                          // before the skip button shows, back does nothing
        Assert.True(run.Offer.IsOpen);
        Assert.False(PauseMenu.IsPaused);               // nor does it pause the run under the offer
        Assert.Equal(1f, Clock.TimeScale);
        // The button shows about two seconds into the offer, and from then on back works the same
        // as clicking it.
        Assert.True(run.Until(() => run.Offer.SkipButton!.Object.ActiveSelf, 3f));
        if (byBack) run.Press(Key.Escape);
        else run.Click(run.Offer.SkipButton!);
        Assert.False(run.Offer.IsOpen);
        // Skipping gives up all the remaining revives, just as letting the count run out does.
        Assert.Equal(0, ReviveOffer.RevivesLeft);
        Assert.True(run.Until(() => run.ResultsUp, 0.5f), "skip should end the run at once");
        // The request to end the run has been used up by the time the results show.
        Assert.False(ReviveOffer.EndRunPending);
        Assert.Equal(50, Profile.GetInt(ProfileKeys.AwardPoints));
    }

    [Fact]
    public void ByKeysAloneTheSilverButtonHasTheFocusEnterRevivesAndTheCarSteersAgain()
    {
        // Five silver less the first price of 2 leaves the 3 checked below.
        using var run = new ReviveRun(silver: 5);
        run.Drive.Start();
        run.CrashIntoOffer();
        Assert.Same(run.Offer.SilverButton, UiNavigation.Focused);
        // Left and Right move between the two ways to pay, and the focus has to be back on silver
        // before Enter.
        run.Press(Key.Left);
        Assert.Same(run.Offer.VideoButton, UiNavigation.Focused);
        run.Press(Key.Right);
        Assert.Same(run.Offer.SilverButton, UiNavigation.Focused);
        run.Press(Key.Enter);
        Assert.False(run.Offer.IsOpen);
        Assert.Equal(3, Profile.GetInt(ProfileKeys.AwardPoints));
        // The countdown already shows its first number within the three frames that Press allows.
        Assert.Equal("3", run.Offer.RestartText!.Text);
        Assert.True(run.Until(() => !run.Offer.CountingDown, 3.5f));

        // Read after the countdown, when steering is back, so the move to a smaller X comes from
        // the held key.
        float x = run.Player.Transform.Position.X;
        run.Drive.Hold(Key.Left);
        run.Seconds(0.5f);
        run.Drive.Release(Key.Left);
        Assert.True(run.Player.Transform.Position.X < x - 1f, "the car should steer again after the countdown");
        Assert.True(GameState.Speed > 40f);
    }

    [Fact]
    public void ARunStartsWithThreeRevivesAndTheRevivesStateOfTheLastRunCleared()
    {
        // These values are set before the scene loads, as an earlier run could have left them.
        // Each is the opposite of what a fresh run should have, so a value that is not reset shows
        // up below.
        using var run = new ReviveRun(profile: () =>
        {
            Profile.SetInt(ProfileKeys.AdsOn, 0);
            Profile.SetInt(ProfileKeys.DistanceBasedDeaths, 4);
            Profile.SetInt(ProfileKeys.DistanceBasedRevive, 2);
            GameState.CanRevive = GameState.InSlipstream = GameState.FinishPresentation = GameState.ReturnToModeMenu = true;
            ReviveOffer.TiltSteering = false;
            ReviveOffer.RevivePressed = ReviveOffer.EndRunPending = true;
            PauseMenu.IsPaused = true;
        });
        // The reset comes a short delay after the scene loads, and the run needs no Start for it.
        run.Seconds(ReviveOffer.ResetDelaySeconds + 0.05f);
        Assert.Equal(ReviveOffer.RevivesPerRun, ReviveOffer.RevivesLeft);
        // Joined with "or", so a single flag left standing fails the check.
        Assert.False(GameState.CanRevive || GameState.InSlipstream || GameState.FinishPresentation || GameState.ReturnToModeMenu);
        Assert.True(ReviveOffer.TiltSteering);
        Assert.False(ReviveOffer.RevivePressed || ReviveOffer.EndRunPending || PauseMenu.IsPaused);
        Assert.Equal(0, Profile.GetInt(ProfileKeys.DistanceBasedDeaths));
        Assert.Equal(0, Profile.GetInt(ProfileKeys.DistanceBasedRevive));
        Assert.Equal(1, Profile.GetInt(ProfileKeys.AdsOn)); // the guided run is behind the player
    }

    [Theory]
    [InlineData(GameModes.TimeTrial)]
    [InlineData(GameModes.FreeMode)]
    public void OtherModesOfferNoReviveTheWreckPlaysAndTheRunEnds(int mode)
    {
        // With 50 silver in hand, a missing offer can only be due to the mode.
        using var run = new ReviveRun(silver: 50, mode: mode);
        run.Drive.Start();
        run.Crash();
        bool offered = false, canRevive = false;
        Assert.True(run.Until(() =>
        {
            // Gathered on every frame of the wait, so an offer that came up briefly and closed
            // again would still be noticed.
            offered |= run.Offer.IsOpen;
            canRevive |= GameState.CanRevive;
            return run.ResultsUp;
        }, 8f), "no results screen after the crash");
        Assert.False(offered);
        Assert.False(canRevive);
        Assert.True(run.Player.Wreck!.Enabled);
    }
}
