using System.Numerics;
using Slipstream.Engine.Storage;
using Slipstream.Game.Core;
using Slipstream.Game.Hud;
using Slipstream.Game.Tests.Driving;
using Slipstream.Game.Vehicle;

namespace Slipstream.Game.Tests.Hud;

public sealed class ResultsTests
{
    private static int ExpectedXpSteps(int tempScore) => (tempScore + GUI_GameOver.XpStep - 1) / GUI_GameOver.XpStep;

    [Fact]
    public void A_crash_into_traffic_reaches_the_results_screen_and_pays_what_the_run_earned()
    {
        using DrivingRun run = HudRun.Open();
        run.Start();
        run.Seconds(2f);
        // The health bar has run down: the next fast hit is fatal.
        Constants.damage = true;
        Vector3 p = run.Player.Transform.Position;
        DrivingRun.Box("Lorry", new Vector3(p.X, 1.2f, p.Z + 30f), new Vector3(2.4f, 2.4f, 8f), DrivingLayers.Traffic, DrivingLayers.TagTraffic);
        Assert.True(run.Until(() => PlayerHandler.collisionOccured, 5f), "the car never hit the lorry");

        GUI_GameOver r = HudRun.Tally(run);
        PlayerHandler h = run.Player;
        Assert.Equal("Crashed", r.headingText!.Text);
        int gold = GUI_GameOver.RunGold(h.distance, h.nearMisses, h.highSpeedTotal, h.opposideDirectionTotal, TuningProperties.Shared);
        Assert.True(gold > 0, "a run of several hundred metres earns distance gold");
        Assert.Equal(gold, r.tempCurr);
        Assert.Equal(gold.ToString(), r.totalMoneyBonus!.Text);
        Assert.Equal(gold, Profile.GetInt(ProfileKeys.Currency));
        Assert.Equal(PlayerHandler.bonusCoinsCounter, Profile.GetInt(ProfileKeys.AwardPoints));
        int temp = GUI_GameOver.TempScore(h.score);
        Assert.Equal(temp, Profile.GetInt(ProfileKeys.TempScore));
        int xp = ExpectedXpSteps(temp) * GUI_GameOver.XpStep;
        Assert.Equal(xp / 1000, Profile.GetInt(ProfileKeys.PlayerLevel));
        Assert.Equal(xp % 1000, Profile.GetInt(ProfileKeys.Xp));
        Assert.Equal((int)MathF.Floor(h.score), Profile.GetInt(ProfileKeys.TotalScore));
        Assert.Equal(h.distance, Profile.GetFloat(ProfileKeys.StatsTotalDistance), 4);
        Assert.Equal(gold, Profile.GetInt(ProfileKeys.StatsTotalGold));
        Assert.Equal(1, Profile.GetInt("endlessend"));
        Assert.False(GameplayHandler.instance!.controldPanel!.ActiveSelf);
    }

    [Theory]
    // score, XP and level before, TEMPSCORE, XP and level after
    [InlineData(1234.6f, 0, 0, 617, 650, 0)]
    [InlineData(1.0f, 0, 0, 0, 0, 0)]          // 0.5 rounds to even: no experience
    [InlineData(1234.6f, 950, 3, 617, 600, 4)] // the first step levels up at 1000 and the rest carries on from 0
    [InlineData(4000f, 500, 1, 2000, 500, 3)]  // two level-ups in one run
    public void Experience_comes_in_steps_of_50_and_levels_up_at_1000(float score, int xpBefore, int levelBefore, int temp, int xpAfter, int levelAfter)
    {
        using DrivingRun run = HudRun.Open(profile: () =>
        {
            Profile.SetInt(ProfileKeys.Xp, xpBefore);
            Profile.SetInt(ProfileKeys.PlayerLevel, levelBefore);
        });
        run.Start();
        GUI_GameOver r = HudRun.EndAndTally(run, h =>
        {
            h.score = score;
            h.distance = 2.5f;
            h.nearMisses = 7;
            h.highSpeedTotal = 10.3f;
            h.opposideDirectionTotal = 3.5f;
            PlayerHandler.bonusCoinsCounter = 4;
        });
        Assert.Equal(temp, Profile.GetInt(ProfileKeys.TempScore));
        Assert.Equal(xpAfter, Profile.GetInt(ProfileKeys.Xp));
        Assert.Equal(levelAfter, Profile.GetInt(ProfileKeys.PlayerLevel));
        Assert.Equal(xpAfter / 1000f, r.xpFillBar!.FillAmount, 4);
        if (temp > 0) Assert.Equal($"{2 * xpAfter} XP", r.experiencePoints!.Text);
        // 2.5 km x 20 + 7 x 5 + floor(10.3 x 2) + floor(3.5 x 3) = 50 + 35 + 20 + 10
        Assert.Equal(115, Profile.GetInt(ProfileKeys.Currency));
        Assert.Equal(4, Profile.GetInt(ProfileKeys.AwardPoints));
        Assert.Equal("2.50 Kms", r.distanceCovered!.Text);
        Assert.Equal("10.3 Sec", r.overspeedTime!.Text);
        Assert.Equal(levelAfter.ToString(), r.playerLevel!.Text);
    }

    [Fact]
    public void The_offer_alternates_double_and_triple_across_restarts_and_once_taken_never_shows_again()
    {
        using DrivingRun run = HudRun.Open(profile: () => Profile.SetInt(ProfileKeys.Fuel, 5));
        string[] offers = ["Double your score !", "Triple your score !", "Double your score !"];
        for (int i = 0; i < offers.Length; i++)
        {
            run.Start();
            GUI_GameOver r = HudRun.EndAndTally(run, h => h.score = 1000f);
            Assert.Equal(offers[i], r.goldCoinsPosition!.Text);
            Assert.Equal(i == 1 ? "3000" : "2000", r.doubledScore02!.Text);
            Assert.Equal(i == 1 ? 3000 : 2000, r.double_score);
            Assert.True(run.Until(() => i > 0 || r.doubleScoreButton!.ActiveSelf, 1f));
            if (i == 0)
            {
                // Without an ad service the offer answers with a notice and pays nothing.
                int goldBefore = Profile.GetInt(ProfileKeys.Currency);
                DoubleMoney.instance!.WatchVideoAD();
                Assert.Equal("AD Not Available", r.notice!.Showing);
                run.Seconds(0.5f);
                Assert.Equal(goldBefore, Profile.GetInt(ProfileKeys.Currency));

                // The ad manager's reward dispatch pays the doubled score and grants the experience once more.
                int xpBefore = Profile.GetInt(ProfileKeys.Xp) + 1000 * Profile.GetInt(ProfileKeys.PlayerLevel);
                DoubleMoney.instance.give_reward();
                Assert.True(run.Until(() => r.ExperienceRuns == 2, 5f), "the doubled experience never ran");
                Assert.Equal(goldBefore + 2000, Profile.GetInt(ProfileKeys.Currency));
                Assert.False(r.doubleScoreButton!.ActiveSelf);
                Assert.Equal(1, Profile.GetInt(ProfileKeys.DoubleCheck02));
                Assert.Equal(0, Profile.GetInt(ProfileKeys.DoubleCheck));
                // The doubled amount is read afresh at each step and the flag clears at the first, so the second
                // grant is the run's experience once more: TEMPSCORE 500.
                Assert.Equal(xpBefore + 500, Profile.GetInt(ProfileKeys.Xp) + 1000 * Profile.GetInt(ProfileKeys.PlayerLevel));
                Assert.Equal(2000, Profile.GetInt(ProfileKeys.TotalScore));
            }
            else Assert.False(r.doubleScoreButton!.ActiveSelf);

            GameplayHandler before = GameplayHandler.instance!;
            r.PlayAgainButton();
            Assert.True(run.Until(() => GameplayHandler.instance is { } g && g != before, 3f), "play again did not reload the run");
        }
        Assert.Equal(2, Profile.GetInt(ProfileKeys.Fuel));
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    [InlineData(8, true)]
    [InlineData(16, true)]
    [InlineData(17, false)]
    public void The_rating_prompt_comes_on_the_2nd_and_every_8th_results_screen(int screens, bool due)
        => Assert.Equal(due, GUI_GameOver.RatingDue(screens));

    [Fact]
    public void The_rating_prompt_shows_on_a_due_screen_unless_the_player_has_rated()
    {
        using DrivingRun run = HudRun.Open();
        Constants.ads_failure_count = 1; // this is the second results screen since start-up
        run.Start();
        run.Player.OnGameOver(0.1f);
        Assert.True(run.Until(() => GUI_GameOver.instance is { onceCheck: true }, 5f));
        GUI_GameOver r = HudRun.Results;
        Assert.True(r.RatingAsked);
        Assert.True(r.rateUsPanelNotify!.ActiveSelf);
        run.Seconds(2.8f);
        Assert.False(r.skipRating!.ActiveSelf);
        run.Seconds(0.4f);
        Assert.True(r.skipRating.ActiveSelf);
        r.RateButton();
        Assert.True(Profile.HasKey(ProfileKeys.DoneRating));
        Assert.False(r.rateUsPanelNotify.ActiveSelf);
    }

    [Fact]
    public void Gold_lost_to_the_police_comes_off_the_lifetime_total_once_and_never_below_zero()
    {
        using DrivingRun run = HudRun.Open(profile: () => Profile.SetInt(ProfileKeys.PoliceDecreaseCoins, 5000));
        run.Start();
        HudRun.EndAndTally(run, h => { h.distance = 1f; h.nearMisses = 0; h.highSpeedTotal = 0f; h.opposideDirectionTotal = 0f; });
        Assert.Equal(0, Profile.GetInt(ProfileKeys.StatsTotalGold));
        Assert.Equal(0, Profile.GetInt(ProfileKeys.PoliceDecreaseCoins));
    }
}
