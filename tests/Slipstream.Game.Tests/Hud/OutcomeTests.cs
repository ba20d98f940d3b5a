/*
 * Checks what the end of a run produces: the results heading, the race reward, the doubled reward
 * for a video, and the flares at the finish. The results tests set the outcome or the figures, end
 * the run, wait for the results screen and then compare its texts with the stored Profile values.
 * Outcome flags are static and must be set before the run ends, since the heading is built from
 * them. The flare test needs no results screen and drives the car through a trigger instead.
 */
using Slipstream.Engine.Storage;
using Slipstream.Game.Content;
using Slipstream.Game.Core;
using Slipstream.Game.Hud;
using Slipstream.Game.Modes;
using Slipstream.Game.Vehicle;
using Slipstream.Game.Services;
using Slipstream.Game.Tests.Services;

namespace Slipstream.Game.Tests.Hud;

public sealed class OutcomeTests
{
    [Theory]
    [InlineData(GameModes.Endless, false, "Crashed", "Play Again")]
    [InlineData(GameModes.Challenges, true, "Completed", "Next Challenge")]
    [InlineData(GameModes.Challenges, false, "Failed", "Play Again")]
    [InlineData(GameModes.PoliceChase, false, "Busted", "Play Again")]
    [InlineData(GameModes.Racing, true, "Race Won", "Next Race")]
    [InlineData(GameModes.Racing, false, "Race Lost", "Play Again")]
    [InlineData(GameModes.TimeTrial, true, "Crashed", "Play Again")]
    [InlineData(GameModes.TimeTrial, false, "Time Over", "Play Again")]
    public void TheHeadingNamesTheOutcomeOfTheMode(int mode, bool flag, string heading, string again)
    {
        using GameRun run = GameRun.Driving(mode);
        run.Frames(2);
        // The flag means something different in each mode: race won, challenge complete or car
        // crashed. All three statics are written in each case, so a value left by an earlier case
        // cannot decide the heading. Endless and police chase have fixed headings here.
        RaceMode.RaceWon = mode == GameModes.Racing && flag;
        ChallengeMode.Complete = mode == GameModes.Challenges && flag;
        PlayerCar.Crashed = mode == GameModes.TimeTrial && flag;
        run.Player.EndRun(0.1f);
        // The screen opens some time after EndRun, so the test polls for up to 15 s.
        Assert.True(run.Until(() => ResultsScreen.Current is { Opened: true }, 15f));
        Assert.Equal(heading, run.Results.HeadingText!.Text);
        Assert.Equal(again, run.Results.PlayAgainText!.Text);
    }

    [Fact]
    public void ARacePaysItsFirstWinRewardOnce()
    {
        using GameRun run = GameRun.Driving(GameModes.Racing, profile: () => Profile.SetInt(ProfileKeys.RaceSelected, 3));
        run.Frames(2);
        RaceMode.RaceWon = true;
        // The driving figures are zeroed before the tally so that the gold paid is the race reward
        // alone.
        ResultsScreen r = run.EndAndTally(h => { h.Distance = 0f; h.NearMisses = 0; h.HighSpeedSeconds = 0f; h.OncomingSeconds = 0f; });
        // The selected race is stored counting from 1, while rewards are indexed from 0: race 3
        // uses index 2, here and in RaceRewards.
        Reward third = RewardTables.Shared.ForRace(2);
        // Guards the checks below, which would prove nothing if the table held zero rewards.
        Assert.True(third.Gold > 0 && third.Silver > 0);
        Assert.Equal(third.Gold, r.RewardGold);
        Assert.Equal(third.Gold, Profile.GetInt(ProfileKeys.Currency));
        Assert.Equal(third.Silver + PlayerCar.BonusCoins, Profile.GetInt(ProfileKeys.AwardPoints));
        Assert.Equal(1, Profile.GetInt(ProfileKeys.RaceRewards(2)));
        Assert.True(r.Rewards!.ActiveSelf);
        // The displayed amounts are cleared and the check is run again. With RaceRewards(2)
        // already at 1 nothing is paid, so both stay 0.
        r.RewardGold = r.RewardSilver = 0;
        r.CheckRewards();
        Assert.Equal(0, r.RewardGold);
        Assert.Equal(0, r.RewardSilver);
    }

    [Theory]
    [InlineData(AdOutcome.Completed, true)]
    [InlineData(AdOutcome.Skipped, false)]   // a skipped video pays nothing
    [InlineData(AdOutcome.Failed, false)]
    public void OnlyAVideoWatchedToTheEndPaysTheDoubleReward(AdOutcome outcome, bool paid)
    {
        using GameRun run = GameRun.Driving();
        ScriptedProvider network = ScriptedProvider.UnderTheAdService();
        run.Start();
        ResultsScreen r = run.EndAndTally(h => h.Score = 700f);
        // Read after the tally, so the normal pay-out is already included and only the video's
        // extra can change it.
        int gold = Profile.GetInt(ProfileKeys.Currency);
        DoubleScoreOffer.Current!.WatchVideoPressed();
        Assert.Equal([AdFormat.RewardedVideo], network.Shown.Where(f => f == AdFormat.RewardedVideo));
        // The button is locked while the video is open, so a second press cannot request another
        // one.
        Assert.False(DoubleScoreOffer.Current.WatchVideoButton!.Interactable);
        network.Close(outcome);
        run.Seconds(0.5f);
        // A completed video adds twice the score of 700, that is 1400, on top of the gold already
        // paid.
        Assert.Equal(paid ? gold + 1400 : gold, Profile.GetInt(ProfileKeys.Currency));
        Assert.Equal(paid, r.OfferScoreText!.Object.ActiveSelf);
        Assert.Equal(!paid, r.ScoreText!.Object.ActiveSelf);
        Assert.Equal(paid ? 1 : 0, Profile.GetInt(ProfileKeys.DoubleCheck02));
        if (!paid)
        {
            Assert.True(DoubleScoreOffer.Current.WatchVideoButton.Interactable); // the player may try again
            Assert.Equal(outcome == AdOutcome.Skipped ? "No reward for a skipped video" : "AD Not Available", r.Notice!.Showing);
        }
    }

    [Fact]
    public void DrivingThroughTheFinishFiresFiveFlaresAtIntervals()
    {
        using GameRun run = GameRun.Driving();
        run.Start();
        System.Numerics.Vector3 p = run.Player.Transform.Position;
        var flares = new Engine.Objects.SceneObject[5];
        for (int i = 0; i < flares.Length; i++)
        {
            flares[i] = new Engine.Objects.SceneObject("Flare" + i);
            flares[i].SetActive(false);
        }
        // The box stands 25 units ahead of the car and is 30 wide, so the car meets it wherever it
        // is across the road.
        Engine.Objects.SceneObject finish = GameRun.Box("Finish", new System.Numerics.Vector3(0f, 1f, p.Z + 25f), new System.Numerics.Vector3(30f, 4f, 2f), DrivingLayers.Default);
        // As a trigger it reports the car without stopping it.
        finish.GetComponent<Engine.Physics.BoxCollider>()!.IsTrigger = true;
        FinishFlares w = finish.AddComponent<FinishFlares>(c => c.Flares = flares);
        Assert.True(run.Until(() => flares[0].ActiveSelf, 3f), "the car never reached the finish");
        // The second flare must still be dark when the first lights, which proves they are spaced
        // out and not lit together.
        Assert.False(flares[1].ActiveSelf);
        run.Seconds(0.16f);
        Assert.True(flares[1].ActiveSelf);
        run.Seconds(0.6f);
        Assert.All(flares, f => Assert.True(f.ActiveSelf));
        // NextFlare has moved past the last index, 4, and the chain is cleared, so the sequence
        // has ended.
        Assert.Equal(5, w.NextFlare);
        Assert.Null(w.Chain);
    }
}
