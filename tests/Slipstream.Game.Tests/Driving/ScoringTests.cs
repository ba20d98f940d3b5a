using System.Numerics;
using Slipstream.Engine.Input;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Scenes;
using Slipstream.Game.Core;
using Slipstream.Game.Vehicle;

namespace Slipstream.Game.Tests.Driving;

public sealed class ScoringTests
{
    [Theory]
    [InlineData(1, 100f)]
    [InlineData(2, 100f)]
    [InlineData(3, 150f)]
    [InlineData(4, 200f)]
    [InlineData(39, 1950f)]
    [InlineData(40, 2000f)]
    [InlineData(55, 2000f)]
    public void Near_miss_points_grow_with_the_combo_up_to_2000(int combo, float points)
        => Assert.Equal(points, PlayerHandler.NearMissPoints(combo));

    /// <summary>A parked traffic car just left of the player car (its near side 1.65 units from the car's centre).</summary>
    private static SceneObject TrafficBeside(DrivingRun run, float aheadZ, string name)
    {
        Vector3 p = run.Player.Transform.Position;
        return DrivingRun.Box(name, new Vector3(p.X - 2.6f, 0.9f, p.Z + aheadZ), new Vector3(1.9f, 1.4f, 4.4f), DrivingLayers.Traffic, DrivingLayers.TagTraffic);
    }

    [Fact]
    public void Passing_traffic_scores_near_misses_with_a_growing_combo_that_lapses_after_three_seconds()
    {
        using var run = new DrivingRun();
        run.Start();
        TrafficBeside(run, 40f, "TrafficA");
        TrafficBeside(run, 90f, "TrafficB");

        Assert.True(run.Until(() => Constants.nearmiss == 1, 3f), "the first car was not scored");
        Assert.Equal(1, Constants.combo);
        Assert.Equal("", run.Player.currentTrafficCarNameLeft ?? "");
        float scoreAfterFirst = run.Player.score;
        Assert.InRange(MyInputManager.nosInput, 0.49f, 0.51f); // 0.4 at the start, plus 0.1

        Assert.True(run.Until(() => Constants.nearmiss == 2, 3f), "the second car was not scored");
        Assert.Equal(2, Constants.combo);
        Assert.True(run.Player.score >= scoreAfterFirst + 100f);

        run.Seconds(2.8f);
        Assert.Equal(2, run.Player.combo);
        run.Seconds(0.3f);
        Assert.Equal(0, run.Player.combo);
    }

    [Fact]
    public void A_car_kept_beside_scores_nothing_until_it_is_passed()
    {
        using var run = new DrivingRun();
        run.Start();
        SceneObject beside = TrafficBeside(run, 0f, "Escort");
        for (int i = 0; i < 60; i++)
        {
            Vector3 p = run.Player.Transform.Position;
            beside.Transform.Position = new Vector3(p.X - 2.6f, 0.9f, p.Z);
            run.Frames(1);
        }
        Assert.Equal("Escort", run.Player.currentTrafficCarNameLeft);
        Assert.Equal(0, Constants.nearmiss);
        Scene.Destroy(beside);
        run.Frames(3);
        Assert.Equal(1, Constants.nearmiss);
    }

    [Fact]
    public void Near_misses_top_the_nitrous_up_only_below_0_6()
    {
        using var run = new DrivingRun();
        run.Start();
        MyInputManager.nosInput = 0.6f;
        TrafficBeside(run, 40f, "TrafficA");
        Assert.True(run.Until(() => Constants.nearmiss == 1, 3f));
        Assert.Equal(0.6f, MyInputManager.nosInput, 0.0001f);
    }

    [Fact]
    public void Score_distance_and_high_speed_time_accrue_only_once_started()
    {
        using var run = new DrivingRun();
        run.Seconds(1.4f);
        Assert.Equal(0f, Constants.score);
        Assert.Equal(0f, Constants.my_km);
        run.Start();
        run.Seconds(3f);
        Assert.True(Constants.score > 0f);
        Assert.True(Constants.my_km > 0.05f);
        // The spawn lane is on the right-hand half (x > 0), so no oncoming time.
        Assert.Equal(0f, Constants.opposite_direction_second);
    }

    [Fact]
    public void Oncoming_half_time_counts_left_of_the_centre_line()
    {
        using var run = new DrivingRun();
        run.Start();
        run.Hold(Key.Left);
        Assert.True(run.Until(() => run.Player.Transform.Position.X < -1f, 4f), "steering did not move the car across");
        run.Release(Key.Left);
        run.Seconds(1f);
        Assert.True(Constants.opposite_direction_second > 0.5f, $"oncoming {Constants.opposite_direction_second}");
    }
}
