using Slipstream.Engine.Hosting;
using Slipstream.Engine.Storage;
using Slipstream.Engine.Time;
using Slipstream.Game.Core;
using Slipstream.Game.Modes;
using Slipstream.Game.Vehicle;

namespace Slipstream.Game.Tests.Driving;

public sealed class RunEndTests
{
    [Theory]
    [InlineData(GameModes.Endless, false, 1.2)]     // the delay, then 0.2 s more
    [InlineData(GameModes.PoliceChase, false, 1.0)]
    [InlineData(GameModes.TimeTrial, false, 1.0)]
    [InlineData(GameModes.Racing, false, 1.0)]
    [InlineData(GameModes.Racing, true, 4.5)]       // a won race: 1.5 s, then 3 s more
    [InlineData(GameModes.Challenges, true, 2.5)]
    [InlineData(GameModes.FreeMode, false, 1.0)]
    public void The_results_screen_comes_up_after_the_delay_of_the_mode(int mode, bool won, double seconds)
    {
        using var run = new DrivingRun(mode);
        StartAnyMode(run, mode);
        Constants.game_complete = won;
        double start = Clock.RealTime;
        run.Player.OnGameOver(1f);
        run.Player.OnGameOver(0.1f); // repeats are ignored while the sequence runs
        Assert.True(run.Until(() => GameplayHandler.gameOver, 8f));
        Assert.InRange(Clock.RealTime - start, seconds - 0.03, seconds + 0.03);
        Assert.True(GameplayHandler.instance!.gameover_panel!.ActiveSelf);
    }

    [Theory]
    [InlineData(GameModes.Endless, 0f)]
    [InlineData(GameModes.Racing, 12f)]
    [InlineData(GameModes.Challenges, 12f)]
    public void Control_is_taken_away_at_once_except_in_races_and_challenges(int mode, float seconds)
    {
        using var run = new DrivingRun(mode);
        StartAnyMode(run, mode);
        run.Player.OnGameOver(1f);
        if (seconds > 0f)
        {
            run.Seconds(seconds - 0.1f);
            Assert.True(run.Car.canControl);
        }
        run.Seconds(0.2f);
        Assert.False(run.Car.canControl);
        Assert.False(run.Car.engineRunning);
    }

    [Fact]
    public void In_endless_mode_with_revives_left_a_fatal_crash_shows_no_results_screen()
    {
        using var run = new DrivingRun();
        run.Start();
        General.count = 2;
        Constants.damage = true;
        Constants.speed = 120f;
        run.Player.OnHit(DrivingRun.Box("Truck", new(30f, 1f, 0f), new(2f, 2f, 6f), DrivingLayers.Traffic), null);
        Assert.True(PlayerHandler.collisionOccured);
        Assert.True(GameplayHandler.instance!.crash_image!.ActiveSelf);
        run.Seconds(8f);
        Assert.False(GameplayHandler.gameOver);

        General.count = 0;
        General.game_over_timer = true;
        run.Player.Game_Fail();
        run.Seconds(0.25f);
        Assert.True(GameplayHandler.gameOver);
        Assert.False(General.game_over_timer);
    }

    /// <summary>Past the start gate; a race starts from its intro's signal instead.</summary>
    private static void StartAnyMode(DrivingRun run, int mode)
    {
        if (mode == GameModes.Racing)
        {
            run.Frames(2);
            GameplayHandler.instance!.StartRoutine(GameplayHandler.instance.StartCountdown());
        }
        run.Start();
    }

    [Theory]
    [InlineData(10, 9, true)]
    [InlineData(9, 8, false)]
    [InlineData(1, 0, false)]
    public void Restart_spends_one_fuel_unit_and_starts_the_refill_clock_only_from_full(int fuel, int left, bool clockStarts)
    {
        using var run = new DrivingRun(profile: () => Profile.SetInt(ProfileKeys.Fuel, fuel));
        run.Start();
        int loads = Runtime.Current.Scenes.LoadCount;
        GameplayHandler.instance!.RestartGame();
        run.Frames(1);
        Assert.Equal(left, Profile.GetInt(ProfileKeys.Fuel));
        Assert.Equal(clockStarts, Profile.GetString(ProfileKeys.FuelTime).Length > 0);
        Assert.Equal(loads + 1, Runtime.Current.Scenes.LoadCount);
    }

    [Fact]
    public void Restart_without_fuel_shows_the_fuel_panel_and_stays()
    {
        using var run = new DrivingRun(profile: () => Profile.SetInt(ProfileKeys.Fuel, 0));
        run.Start();
        int loads = Runtime.Current.Scenes.LoadCount;
        GameplayHandler.instance!.RestartGame();
        run.Frames(1);
        Assert.True(GameplayHandler.instance!.fuel_panel!.ActiveSelf);
        Assert.Equal(0, Profile.GetInt(ProfileKeys.Fuel));
        Assert.Equal(loads, Runtime.Current.Scenes.LoadCount);
    }

    [Fact]
    public void After_a_won_challenge_restart_asks_the_menu_for_the_next_challenge()
    {
        using var run = new DrivingRun(GameModes.Challenges, profile: () => Profile.SetInt(ProfileKeys.Fuel, 10));
        run.Start();
        Mode_Challenges.complete = true;
        GameplayHandler.instance!.RestartGame();
        Assert.Equal(1, Profile.GetInt(ProfileKeys.ChallengesNext));
        Assert.True(Constants.menu);
        Assert.Equal(10, Profile.GetInt(ProfileKeys.Fuel));
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    [InlineData(4, true)]
    [InlineData(5, true)]
    [InlineData(6, false)]
    [InlineData(9, false)]
    public void End_of_run_adverts_skip_the_first_and_every_third_results_screen(int screens, bool advert)
        => Assert.Equal(advert, GameplayHandler.AdvertDue(screens));
}
