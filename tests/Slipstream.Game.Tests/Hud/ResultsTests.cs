/*
 * Checks what the end of a run shows on the results screen and writes to the saved profile: gold,
 * experience, level, lifetime totals, the score offer and the rating prompt. The scene tests open
 * a driving scene with GameRun, start the run, end it by a crash, by EndRun or by EndAndTally with
 * fixed figures, and then compare the screen's texts with the stored values. A run has to be
 * started before it can be ended, and started again after a reload. The gold rates and the rating
 * rule are also checked without a scene, through RunGold.For and ResultsScreen.RatingDue.
 */
using System.Numerics;
using Slipstream.Engine.Storage;
using Slipstream.Game.Content;
using Slipstream.Game.Core;
using Slipstream.Game.Hud;
using Slipstream.Game.Session;
using Slipstream.Game.Vehicle;
using Slipstream.Game.Services;
using Slipstream.Game.Tests.Services;

namespace Slipstream.Game.Tests.Hud;

public sealed class ResultsTests
{
    /// <summary>
    /// Rounds up to whole steps: adding XpStep - 1 before the integer division makes a remainder
    /// count as one more step. With a step of 50, 617 gives 666 / 50 = 13 steps, or 650 XP, and 0
    /// gives none.
    /// </summary>
    private static int ExpectedXpSteps(int tempScore) => (tempScore + ResultsScreen.XpStep - 1) / ResultsScreen.XpStep;

    [Fact]
    public void ACrashIntoTrafficReachesTheResultsScreenAndPaysWhatTheRunEarned()
    {
        using GameRun run = GameRun.Driving();
        run.Start();
        run.Seconds(2f);
        // The health bar has run down: the next fast hit is fatal.
        GameState.Wrecked = true;
        Vector3 p = run.Player.Transform.Position;
        // Placed from the position read after two seconds of driving, 30 units ahead on the car's
        // own x, so the car meets it without being steered.
        GameRun.Box("Lorry", new Vector3(p.X, 1.2f, p.Z + 30f), new Vector3(2.4f, 2.4f, 8f), DrivingLayers.Traffic, Tags.Traffic);
        Assert.True(run.Until(() => PlayerCar.Crashed, 5f), "the car never hit the lorry");

        ResultsScreen r = run.Tally();
        PlayerCar h = run.Player;
        Assert.Equal("Crashed", r.HeadingText!.Text);
        // The distance of a simulated run is no fixed number, so the expected gold is worked out
        // from the car's own figures. The check for more than zero keeps the equalities below from
        // passing on a run that earned nothing.
        int gold = RunGold.For(h.Distance, h.NearMisses, h.HighSpeedSeconds, h.OncomingSeconds, TuningProperties.Shared).Total;
        Assert.True(gold > 0, "a run of several hundred metres earns distance gold");
        Assert.Equal(gold, r.RunGoldEarned);
        Assert.Equal(gold.ToString(), r.GoldEarnedText!.Text);
        Assert.Equal(gold, Profile.GetInt(ProfileKeys.Currency));
        Assert.Equal(PlayerCar.BonusCoins, Profile.GetInt(ProfileKeys.AwardPoints));
        int temp = ResultsScreen.ExperienceForScore(h.Score);
        Assert.Equal(temp, Profile.GetInt(ProfileKeys.TempScore));
        int xp = ExpectedXpSteps(temp) * ResultsScreen.XpStep;
        // The division and remainder give level and XP only because this profile starts at level 0
        // with no XP: 1300 XP would be stored as level 1 and 300.
        Assert.Equal(xp / 1000, Profile.GetInt(ProfileKeys.PlayerLevel));
        Assert.Equal(xp % 1000, Profile.GetInt(ProfileKeys.Xp));
        // The lifetime score only loses its fraction, while experience is half the score, rounded:
        // 1234.6 would add 1234 here but 617 there.
        Assert.Equal((int)MathF.Floor(h.Score), Profile.GetInt(ProfileKeys.TotalScore));
        Assert.Equal(h.Distance, Profile.GetFloat(ProfileKeys.StatsTotalDistance), 4);
        Assert.Equal(gold, Profile.GetInt(ProfileKeys.StatsTotalGold));
        Assert.Equal(1, Profile.GetInt("endlessend"));
        Assert.False(SessionController.Current!.ControlsPanel!.ActiveSelf);
    }

    [Theory]
    // km, near misses, seconds at high speed and oncoming; gold for each at 20 a km, 5 a miss, 2 and 3 a second
    [InlineData(1.26f, 3, 2.7f, 1.5f, 25, 15, 5, 4, "each product is floored on its own: 25.2, 5.4 and 4.5")]
    [InlineData(0.049f, 0, 0.49f, 0.33f, 0, 0, 0, 0, "fractions of a coin pay nothing")]
    [InlineData(2f, 10, 30f, 12f, 40, 50, 60, 36, "whole figures pay exactly")]
    public void RunGoldPaysEachFigureAtItsRateFlooredBeforeAdding(float km, int misses, float high, float oncoming, int distance, int nearMisses, int highSpeed, int oncomingGold, string why)
    {
        // The first row tells flooring each figure from flooring the sum: 25 + 15 + 5 + 4 is 49,
        // whereas 25.2 + 15 + 5.4 + 4.5 is 50.1 and would pay 50.
        RunGold gold = RunGold.For(km, misses, high, oncoming, new TuningProperties());
        Assert.True(gold == new RunGold(distance, nearMisses, highSpeed, oncomingGold), $"{why}: got {gold}");
        Assert.Equal(distance + nearMisses + highSpeed + oncomingGold, gold.Total);
    }

    [Theory]
    // score, XP and level before, TEMPSCORE, XP and level after
    [InlineData(1234.6f, 0, 0, 617, 650, 0)]
    [InlineData(1.0f, 0, 0, 0, 0, 0)]          // 0.5 rounds to even: no experience
    [InlineData(1234.6f, 950, 3, 617, 600, 4)] // the first step levels up at 1000 and the rest carries on from 0
    [InlineData(4000f, 500, 1, 2000, 500, 3)]  // two level-ups in one run
    public void ExperienceComesInStepsOf50AndLevelsUpAt1000(float score, int xpBefore, int levelBefore, int temp, int xpAfter, int levelAfter)
    {
        using GameRun run = GameRun.Driving(profile: () =>
        {
            // XP and level are seeded together because the steps carry from one into the other. In
            // the last row 2000 experience is 40 steps from 500 XP at level 1: 10 steps reach
            // level 2, 20 more reach level 3, and the last 10 leave 500.
            Profile.SetInt(ProfileKeys.Xp, xpBefore);
            Profile.SetInt(ProfileKeys.PlayerLevel, levelBefore);
        });
        run.Start();
        ResultsScreen r = run.EndAndTally(h =>
        {
            // Fixed figures replace whatever the car gathered, so the score alone differs between
            // rows and the gold comes to the same sum each time.
            h.Score = score;
            h.Distance = 2.5f;
            h.NearMisses = 7;
            h.HighSpeedSeconds = 10.3f;
            h.OncomingSeconds = 3.5f;
            PlayerCar.BonusCoins = 4;
        });
        Assert.Equal(temp, Profile.GetInt(ProfileKeys.TempScore));
        Assert.Equal(xpAfter, Profile.GetInt(ProfileKeys.Xp));
        Assert.Equal(levelAfter, Profile.GetInt(ProfileKeys.PlayerLevel));
        Assert.Equal(xpAfter / 1000f, r.ExperienceBar!.FillAmount, 4);
        // The label shows twice the stored XP, so 650 reads "1300 XP", while the bar above fills
        // to 0.65. The row that earns no experience leaves the label unchecked.
        if (temp > 0) Assert.Equal($"{2 * xpAfter} XP", r.ExperienceText!.Text);
        // 2.5 km x 20 + 7 x 5 + floor(10.3 x 2) + floor(3.5 x 3) = 50 + 35 + 20 + 10
        Assert.Equal(115, Profile.GetInt(ProfileKeys.Currency));
        // Bonus coins go to their own balance: the 4 set above are not part of the 115 gold.
        Assert.Equal(4, Profile.GetInt(ProfileKeys.AwardPoints));
        Assert.Equal("2.50 Kms", r.DistanceText!.Text);
        Assert.Equal("10.3 Sec", r.HighSpeedText!.Text);
        Assert.Equal(levelAfter.ToString(), r.LevelText!.Text);
    }

    [Fact]
    public void TheOfferAlternatesDoubleAndTripleAcrossRestartsAndOnceTakenNeverShowsAgain()
    {
        using GameRun run = GameRun.Driving(profile: () => Profile.SetInt(ProfileKeys.Fuel, 5));
        string[] offers = ["Double your score !", "Triple your score !", "Double your score !"];
        for (int i = 0; i < offers.Length; i++)
        {
            run.Start();
            ResultsScreen r = run.EndAndTally(h => h.Score = 1000f);
            Assert.Equal(offers[i], r.OfferTitle!.Text);
            Assert.Equal(i == 1 ? "3000" : "2000", r.OfferScoreText2!.Text);
            Assert.Equal(i == 1 ? 3000 : 2000, r.OfferGold);
            // Only the first round waits for the button; with i above 0 the condition is true at
            // once, and the round goes on to check that the button is hidden.
            Assert.True(run.Until(() => i > 0 || r.DoubleScoreButton!.ActiveSelf, 1f));
            if (i == 0)
            {
                // With no video to be had the offer answers with a notice and pays nothing.
                ScriptedProvider network = ScriptedProvider.UnderTheAdService();
                network.Ready.Remove(AdFormat.RewardedVideo);
                int goldBefore = Profile.GetInt(ProfileKeys.Currency);
                DoubleScoreOffer.Current!.WatchVideoPressed();
                run.Frames(1);
                Assert.Equal("AD Not Available", r.Notice!.Showing);
                // The extra half second gives a late payment time to show up before the gold is
                // compared.
                run.Seconds(0.5f);
                Assert.Equal(goldBefore, Profile.GetInt(ProfileKeys.Currency));

                // A video watched to the end pays the doubled score and grants the experience once more.
                int xpBefore = Profile.GetInt(ProfileKeys.Xp) + 1000 * Profile.GetInt(ProfileKeys.PlayerLevel);
                network.Ready.Add(AdFormat.RewardedVideo);
                DoubleScoreOffer.Current.WatchVideoPressed();
                network.Close(AdOutcome.Completed);
                // The first experience run is the ordinary tally, so a count of 2 means the grant
                // for the video has run as well. The profile is read only after that.
                Assert.True(run.Until(() => r.ExperienceRuns == 2, 5f), "the doubled experience never ran");
                // The whole offered amount is paid on top of the gold the run had already brought
                // in, which goldBefore includes.
                Assert.Equal(goldBefore + 2000, Profile.GetInt(ProfileKeys.Currency));
                Assert.False(r.DoubleScoreButton!.ActiveSelf);
                Assert.Equal(1, Profile.GetInt(ProfileKeys.DoubleCheck02));
                Assert.Equal(0, Profile.GetInt(ProfileKeys.DoubleCheck));
                // The doubled amount is read afresh at each step and the flag clears at the first, so the second
                // grant is the run's experience once more: TEMPSCORE 500.
                Assert.Equal(xpBefore + 500, Profile.GetInt(ProfileKeys.Xp) + 1000 * Profile.GetInt(ProfileKeys.PlayerLevel));
                Assert.Equal(2000, Profile.GetInt(ProfileKeys.TotalScore));
            }
            else Assert.False(r.DoubleScoreButton!.ActiveSelf);

            // The reload puts a new controller in Current, so the old one is kept and compared by
            // reference. Without the wait, the next round could start and end the run that is
            // being replaced.
            SessionController before = SessionController.Current!;
            r.PlayAgainButton();
            Assert.True(run.Until(() => SessionController.Current is { } g && g != before, 3f), "play again did not reload the run");
        }
        // Each of the three restarts takes one unit of fuel: 5 - 3 = 2.
        Assert.Equal(2, Profile.GetInt(ProfileKeys.Fuel));
    }

    /// <summary>
    /// Screen 2 is due although it is no multiple of 8; from there on 8 and 16 are due, and 17
    /// shows that the screen after a multiple is not.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    [InlineData(8, true)]
    [InlineData(16, true)]
    [InlineData(17, false)]
    public void TheRatingPromptComesOnThe2ndAndEvery8thResultsScreen(int screens, bool due)
        => Assert.Equal(due, ResultsScreen.RatingDue(screens));

    [Fact]
    public void TheRatingPromptShowsOnADueScreenUnlessThePlayerHasRated()
    {
        using GameRun run = GameRun.Driving();
        GameState.ResultsScreensShown = 1; // this is the second results screen since start-up
        run.Start();
        run.Player.EndRun(0.1f);
        Assert.True(run.Until(() => ResultsScreen.Current is { Opened: true }, 5f));
        ResultsScreen r = run.Results;
        Assert.True(r.RatingAsked);
        Assert.True(r.RatingPrompt!.ActiveSelf);
        // The skip button is still hidden 2.8 seconds after the screen opened and is there at 3.2,
        // so the two waits bracket its delay without depending on an exact frame.
        run.Seconds(2.8f);
        Assert.False(r.SkipRating!.ActiveSelf);
        run.Seconds(0.4f);
        Assert.True(r.SkipRating.ActiveSelf);
        r.RateButton();
        // The key's presence marks the player as having rated; its value is not looked at here.
        Assert.True(Profile.HasKey(ProfileKeys.DoneRating));
        Assert.False(r.RatingPrompt.ActiveSelf);
    }

    [Fact]
    public void GoldLostToThePoliceComesOffTheLifetimeTotalOnceAndNeverBelowZero()
    {
        using GameRun run = GameRun.Driving(profile: () => Profile.SetInt(ProfileKeys.PoliceDecreaseCoins, 5000));
        run.Start();
        // One kilometre and nothing else earns 20 gold, far less than the 5000 to be taken off, so
        // the lifetime total stops at 0 instead of going to -4980. The pending loss is then
        // cleared, which keeps it from being taken off again after the next run.
        run.EndAndTally(h => { h.Distance = 1f; h.NearMisses = 0; h.HighSpeedSeconds = 0f; h.OncomingSeconds = 0f; });
        Assert.Equal(0, Profile.GetInt(ProfileKeys.StatsTotalGold));
        Assert.Equal(0, Profile.GetInt(ProfileKeys.PoliceDecreaseCoins));
    }
}
