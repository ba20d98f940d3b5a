using Slipstream.Engine.Objects;
using Slipstream.Engine.Storage;
using Slipstream.Engine.Time;
using Slipstream.Game.Core;
using Slipstream.Game.Vehicle;

namespace Slipstream.Game.Tests.Driving;

public sealed class StartTests
{
    [Fact]
    public void The_car_enters_at_80_kmh_and_gets_control_after_one_and_a_half_seconds()
    {
        using var run = new DrivingRun();
        run.Frames(2);
        Assert.InRange(run.Car.speed, 79f, 81f);
        Assert.InRange(run.Body.Velocity.Z, 80f / 1.75f - 0.5f, 80f / 1.75f + 0.1f);
        Assert.False(run.Car.canControl);

        run.Seconds(1.4f);
        Assert.False(run.Car.canControl);
        Assert.False(GameplayHandler.gameStarted);

        run.Seconds(0.15f);
        Assert.True(run.Car.canControl);
        Assert.True(run.Car.engineRunning);
        Assert.True(GameplayHandler.gameStarted);
        Assert.True(GameplayHandler.cameraStart);
        run.Frames(1);
        Assert.InRange(Constants.speed, 75f, 90f);
    }

    [Fact]
    public void Racing_starts_standing_and_waits_for_the_intro()
    {
        using var run = new DrivingRun(GameModes.Racing);
        run.Seconds(3f);
        Assert.False(GameplayHandler.gameStarted);
        Assert.InRange(run.Car.speed, 0f, 0.5f);
        SceneObject? cut = Engine.Scenes.Scene.Find("RacingStartCutscene");
        Assert.True(cut is not null && cut.ActiveSelf);
        cut!.GetComponent<TimelineSignalEvents>()!.Start_Race_Mode();
        run.Frames(1);
        Assert.True(GameplayHandler.gameStarted);
        Assert.True(Constants.race_started);
    }

    [Theory]
    [InlineData(false, 3, 0, "PlayerCar8(Clone)")]  // the first, guided run always drives car 7
    [InlineData(true, 3, 7, "PlayerCar8(Clone)")]   // race 8 always uses car 7
    [InlineData(true, 3, 0, "PlayerCar4(Clone)")]
    [InlineData(true, 1, 0, "PlayerCar2(Clone)")]
    public void The_spawned_car_follows_the_guided_run_race_and_selection(bool guidedRunOver, int selected, int raceNo, string expected)
    {
        using var run = new DrivingRun(tutorialDone: guidedRunOver, profile: () =>
        {
            Profile.SetInt(ProfileKeys.SelectedCar, selected);
            Constants.cur_race_no = raceNo;
        });
        run.Frames(1);
        Assert.Equal(expected, GameplayHandler.instance!.player!.Name);
    }

    [Fact]
    public void Time_scale_one_restores_the_default_physics_step()
    {
        using var run = new DrivingRun();
        Clock.TimeScale = 0.025f;
        Clock.PhysicsStep = 0.02f * 0.025f;
        Clock.TimeScale = 1f;
        Assert.Equal(Clock.DefaultPhysicsStep, Clock.PhysicsStep);
    }

    [Fact]
    public void A_clean_road_run_stays_in_lane_level_and_under_the_top_speed()
    {
        using var run = new DrivingRun();
        run.Start();
        float startX = run.Player.Transform.Position.X;
        float fastest = 0f;
        for (int i = 0; i < 30 * 60; i++)
        {
            run.Frames(1);
            fastest = Math.Max(fastest, Constants.speed);
            var p = run.Player.Transform.Position;
            Assert.InRange(p.X, startX - 0.01f, startX + 0.01f);
            Assert.InRange(p.Y, -0.1f, 0.3f);
            Assert.False(PlayerHandler.Tilted(run.Player.Transform.EulerAngles.X));
            Assert.False(PlayerHandler.Tilted(run.Player.Transform.EulerAngles.Z));
        }
        Assert.InRange(fastest, Constants.maximumspeed - 5f, Constants.maximumspeed + 2f);
        Assert.True(Constants.my_km > 1f, $"distance {Constants.my_km}");
        // Counted from the spawn, not the world origin: at most 30 s at the top speed.
        Assert.InRange(Constants.my_km, 0f, 30f * Units.FromKmh(Constants.maximumspeed) / 1000f);
    }

    [Fact]
    public void In_the_guided_run_the_car_reads_its_own_keys_and_steers_across_the_road()
    {
        using var run = new DrivingRun(tutorialDone: false);
        run.Start();
        Assert.True(MyInputManager.keyboard);
        float x = run.Player.Transform.Position.X;
        run.Hold(Engine.Input.Key.Left);
        run.Seconds(0.6f);
        Assert.True(run.Player.Transform.Position.X < x - 2f, $"x {x} -> {run.Player.Transform.Position.X}");
    }
}
