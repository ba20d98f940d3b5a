using Slipstream.Engine.Storage;
using Slipstream.Game.Core;
using Slipstream.Game.Hud;
using Slipstream.Game.Modes;
using Slipstream.Game.Tests.Driving;
using Slipstream.Game.Vehicle;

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
    public void The_heading_names_the_outcome_of_the_mode(int mode, bool flag, string heading, string again)
    {
        using DrivingRun run = HudRun.Open(mode);
        run.Frames(2);
        Mode_Racing.raceWon = mode == GameModes.Racing && flag;
        Mode_Challenges.complete = mode == GameModes.Challenges && flag;
        PlayerHandler.collisionOccured = mode == GameModes.TimeTrial && flag;
        run.Player.OnGameOver(0.1f);
        Assert.True(run.Until(() => GUI_GameOver.instance is { onceCheck: true }, 15f));
        Assert.Equal(heading, HudRun.Results.headingText!.Text);
        Assert.Equal(again, HudRun.Results.playAgain!.Text);
    }

    [Fact]
    public void A_race_pays_its_first_win_reward_once()
    {
        using DrivingRun run = HudRun.Open(GameModes.Racing, () => Profile.SetInt(ProfileKeys.RaceSelected, 3));
        run.Frames(2);
        Mode_Racing.raceWon = true;
        GUI_GameOver r = HudRun.EndAndTally(run, h => { h.distance = 0f; h.nearMisses = 0; h.highSpeedTotal = 0f; h.opposideDirectionTotal = 0f; });
        Assert.Equal(HudBuilder.RacingRewardsGold[2], r.rewardsGold);
        Assert.Equal(HudBuilder.RacingRewardsGold[2], Profile.GetInt(ProfileKeys.Currency));
        Assert.Equal(HudBuilder.RacingRewardsSilver[2] + PlayerHandler.bonusCoinsCounter, Profile.GetInt(ProfileKeys.AwardPoints));
        Assert.Equal(1, Profile.GetInt(ProfileKeys.RaceRewards(2)));
        Assert.True(r.rewards!.ActiveSelf);
        r.rewardsGold = r.rewardsSilver = 0;
        r.CheckRewards();
        Assert.Equal(0, r.rewardsGold);
        Assert.Equal(0, r.rewardsSilver);
    }

    [Theory]
    [InlineData(VideoResult.Finished, true)]
    [InlineData(VideoResult.Skipped, true)]   // a skipped video still pays the double reward
    [InlineData(VideoResult.Failed, false)]
    public void The_video_service_result_decides_the_double_reward(VideoResult result, bool paid)
    {
        using DrivingRun run = HudRun.Open();
        DoubleMoney.RewardedVideo = (tag, done) =>
        {
            Assert.Equal("double_reward", tag);
            done(result);
            return true;
        };
        run.Start();
        GUI_GameOver r = HudRun.EndAndTally(run, h => h.score = 700f);
        int gold = Profile.GetInt(ProfileKeys.Currency);
        DoubleMoney.instance!.WatchVideoAD();
        run.Seconds(0.5f);
        Assert.Equal(paid ? gold + 1400 : gold, Profile.GetInt(ProfileKeys.Currency));
        Assert.Equal(paid, r.doubledScore!.Object.ActiveSelf);
        Assert.Equal(!paid, r.totalScore!.Object.ActiveSelf);
        Assert.Equal(paid ? 1 : 0, Profile.GetInt(ProfileKeys.DoubleCheck02));
    }

    [Fact]
    public void Driving_through_the_finish_fires_five_flares_at_intervals()
    {
        using DrivingRun run = HudRun.Open();
        run.Start();
        System.Numerics.Vector3 p = run.Player.Transform.Position;
        var flares = new Engine.Objects.SceneObject[5];
        for (int i = 0; i < flares.Length; i++)
        {
            flares[i] = new Engine.Objects.SceneObject("Flare" + i);
            flares[i].SetActive(false);
        }
        Engine.Objects.SceneObject finish = DrivingRun.Box("Finish", new System.Numerics.Vector3(0f, 1f, p.Z + 25f), new System.Numerics.Vector3(30f, 4f, 2f), DrivingLayers.Default);
        finish.GetComponent<Engine.Physics.BoxCollider>()!.IsTrigger = true;
        winning_particle_enable w = finish.AddComponent<winning_particle_enable>(c => c.flares = flares);
        Assert.True(run.Until(() => flares[0].ActiveSelf, 3f), "the car never reached the finish");
        Assert.False(flares[1].ActiveSelf);
        run.Seconds(0.16f);
        Assert.True(flares[1].ActiveSelf);
        run.Seconds(0.6f);
        Assert.All(flares, f => Assert.True(f.ActiveSelf));
        Assert.Equal(5, w.flare_no);
        Assert.Null(w.particles);
    }
}
