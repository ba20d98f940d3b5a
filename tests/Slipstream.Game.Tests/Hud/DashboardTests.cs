using Slipstream.Engine.Storage;
using Slipstream.Game.Core;
using Slipstream.Game.Hud;
using Slipstream.Game.Tests.Driving;
using Slipstream.Game.Vehicle;

namespace Slipstream.Game.Tests.Hud;

public sealed class DashboardTests
{
    private static GUI_DashboardDisplay Dash => GUI_DashboardDisplay.intance ?? throw new InvalidOperationException("no dashboard");

    [Fact]
    public void The_labels_follow_the_run_figures_with_their_thresholds()
    {
        using DrivingRun run = HudRun.Open();
        run.Start();
        GUI_DashboardDisplay d = Dash;
        int high = TuningProperties.Shared.minimumSpeedForHighSpeed;

        void Frame(Action set)
        {
            set();
            run.Frames(1);
        }

        // Combo: empty below 2.
        foreach ((int combo, string text) in new[] { (0, ""), (1, ""), (2, "x2"), (7, "x7") })
        {
            Frame(() => Constants.combo = combo);
            Assert.Equal(text, d.overtakeCombo!.Text);
        }

        // High-speed badge: strictly above the threshold after truncation.
        foreach ((float speed, bool shown) in new[] { (high + 0.9f, false), (high + 1f, true), (high - 10f, false) })
        {
            run.Player.gameOver = true; // the car stops publishing its own speed
            Frame(() => Constants.speed = speed);
            Assert.Equal(shown, d.highspeedTween!.Object.ActiveSelf);
        }

        // Close call: 0 ignored, the first gap under 4 ft shown, a wider one later leaves it.
        Frame(() => Constants.distance_between_cars = 0f);
        Assert.Equal("", d.gap_between_cars!.Text);
        Frame(() => Constants.distance_between_cars = 1.234f);
        Assert.Equal("Best Close-Call : 1.23 ft", d.gap_between_cars.Text);
        Frame(() => Constants.distance_between_cars = 2.5f);
        Assert.Equal("Best Close-Call : 1.23 ft", d.gap_between_cars.Text);
        Frame(() => Constants.distance_between_cars = 0.5f);
        Assert.Equal("Best Close-Call : 0.5 ft", d.gap_between_cars.Text);

        // Wrong way: x below 0 only.
        foreach ((float x, bool shown) in new[] { (-0.01f, true), (0f, false) })
        {
            var p = run.Player.Transform.Position;
            run.Player.Transform.Position = new System.Numerics.Vector3(x, p.Y, p.Z);
            run.Frames(1);
            Assert.Equal(shown, d.wrongWayTween!.ActiveSelf);
        }
    }

    [Fact]
    public void Pop_ups_share_one_hide_timer_that_the_damage_indicator_always_takes()
    {
        using DrivingRun run = HudRun.Open();
        run.Start();
        GUI_DashboardDisplay d = Dash;
        d.NearMiss(1250f);
        Assert.Equal("+1,250", d.overtakeScore!.Text);
        Assert.True(d.overtakeTweenP!.Object.ActiveSelf);
        run.Seconds(0.45f);
        Assert.False(d.overtakeTweenP.Object.ActiveSelf);

        Constants.damage_taken_by_car = -0.2f;
        d.damage_done();
        Assert.Equal(0.8f, d.damage, 4);
        d.NearMiss(300f);                 // the damage timer holds the slot: this pop-up gets no timer
        run.Seconds(1f);
        Constants.damage_taken_by_car = -0.2f;
        d.damage_done();                  // a second hit starts its own timer anyway
        run.Seconds(1.05f);
        Assert.False(d.Damage!.Object.ActiveSelf);      // the first timer hid it at 2 s
        Assert.True(d.overtakeTweenP.Object.ActiveSelf); // still up: no timer of its own
        Assert.InRange(d.damage_bar!.FillAmount, 0.55f, 0.8f);
        d.Damage.Object.SetActive(true);
        run.Seconds(1f);
        Assert.False(d.Damage.Object.ActiveSelf);       // the second timer, a second later
    }

    [Fact]
    public void The_health_bar_wrecks_the_car_on_the_first_hit_after_it_has_run_down()
    {
        using DrivingRun run = HudRun.Open();
        run.Start();
        GUI_DashboardDisplay d = Dash;
        for (int i = 0; i < 2; i++)
        {
            Constants.damage_taken_by_car = -0.5f;
            d.damage_done();
            Assert.False(Constants.damage); // the bar lags behind the health
            run.Seconds(i == 0 ? 2.1f : 1.5f); // the bar moves only while the indicator shows
        }
        Assert.True(d.damage_bar!.FillAmount < 0.02f);
        Constants.damage_taken_by_car = -0.5f;
        d.damage_done();
        Assert.True(Constants.damage);
    }

    [Fact]
    public void In_police_chase_mode_the_busted_bar_fills_in_5_seconds_at_or_below_the_chase_speed()
    {
        using DrivingRun run = HudRun.Open(GameModes.PoliceChase);
        run.Start();
        GUI_DashboardDisplay d = Dash;
        run.Player.gameOver = true; // hold the speed the test sets
        Constants.speed = GameplayHandler._policeChaseSpeed;
        run.Seconds(2.5f);
        Assert.InRange(d.fillAmount, 0.45f, 0.55f);
        Assert.True(d.policeBar!.ActiveSelf);
        Assert.Equal(d.fillAmount, d.redSide!.FillAmount);
        Assert.Equal(d.fillAmount, d.blueSide!.FillAmount);
        Constants.speed = GameplayHandler._policeChaseSpeed + 1f;
        run.Frames(1);
        Assert.Equal(0f, d.fillAmount);                  // divider 0 empties at once
        run.Frames(1);
        Assert.False(d.policeBar.ActiveSelf);
    }

    [Fact]
    public void The_speedometer_needle_turns_with_the_speed_up_to_300()
    {
        using DrivingRun run = HudRun.Open();
        run.Start();
        Speedometer s = Slipstream.Engine.Scenes.Scene.FindFirst<Speedometer>()!;
        run.Player.gameOver = true;
        foreach ((float speed, float angle) in new[] { (0f, -135f), (150f, 0f), (300f, 135f), (450f, 135f) })
        {
            Constants.speed = speed;
            run.Frames(1);
            Assert.Equal(angle, s.arrow!.Rotation, 3);
        }
    }

    [Fact]
    public void Endless_runs_count_sessions_to_nine_then_wrap_to_zero()
    {
        using DrivingRun run = HudRun.Open(profile: () => Profile.SetInt(ProfileKeys.SessionsEndlessEvents, 9));
        run.Frames(2);
        Assert.Equal(0, Profile.GetInt(ProfileKeys.SessionsEndlessEvents));
    }

    [Fact]
    public void Kilometres_passed_together_are_reported_one_per_second()
    {
        using DrivingRun run = HudRun.Open(profile: () => Profile.SetInt(ProfileKeys.DistanceBasedDeaths, 2));
        run.Frames(1);
        GUI_DashboardDisplay d = Dash;
        run.Player.gameOver = true; // the car stops publishing its own distance
        Constants.my_km = 3.5f;
        int[] expected = [1, 2, 3, 3];
        foreach (int n in expected)
        {
            run.Seconds(1f);
            Assert.Equal(n, d.KilometresReported);
        }
        Assert.Equal(4f, d.kms);
        Assert.Equal(0, Profile.GetInt(ProfileKeys.DistanceBasedDeaths));
    }

    [Fact]
    public void The_race_countdown_shows_three_two_one_after_eight_seconds()
    {
        using DrivingRun run = HudRun.Open(GameModes.Racing);
        run.Frames(2);
        GUI_DashboardDisplay d = Dash;
        run.Seconds(7.9f);
        Assert.False(d.three!.ActiveSelf);
        run.Seconds(0.2f);
        Assert.True(d.three.ActiveSelf);
        run.Seconds(1f);
        Assert.True(d.two!.ActiveSelf);
        Assert.False(d.three.ActiveSelf);
        run.Seconds(1f);
        Assert.True(d.one!.ActiveSelf);
        Assert.False(d.two.ActiveSelf);
        run.Seconds(1f);
        Assert.False(d.one.ActiveSelf);
    }
}
