using System.Numerics;
using Slipstream.Engine.Objects;
using Slipstream.Game.Core;
using Slipstream.Game.Vehicle;

namespace Slipstream.Game.Tests.Driving;

public sealed class CollisionTests
{
    private const float Untouched = 99f;

    private static SceneObject Obstacle(int layer, string tag = "Traffic")
        => DrivingRun.Box("Obstacle", new Vector3(30f, 0.9f, 0f), new Vector3(1.9f, 1.4f, 4.4f), layer, tag);

    /// <summary>Calls the collision rule as the engine would, at a given speed and with or without a car ahead.</summary>
    private static void Hit(DrivingRun run, SceneObject other, float speed, bool carAhead)
    {
        Constants.speed = speed;
        PlayerHandler.forward_detection = carAhead;
        run.Player.OnHit(other, null);
    }

    [Theory]
    [InlineData(DrivingLayers.Fence, 120f, false, -0.25f)]
    [InlineData(DrivingLayers.Fence, 70f, false, -0.2f)]
    [InlineData(DrivingLayers.Traffic, 120f, true, -0.5f)]
    [InlineData(DrivingLayers.Traffic, 70f, true, -0.33f)]
    [InlineData(DrivingLayers.Traffic, 120f, false, -0.33f)]
    [InlineData(DrivingLayers.Traffic, 70f, false, 0f)]
    [InlineData(DrivingLayers.SideWall, 120f, false, Untouched)] // above 50 only traffic and the fence count
    [InlineData(DrivingLayers.Traffic, 50f, true, Untouched)]    // exactly 50 is a bump
    public void A_hit_costs_health_by_what_was_hit_and_who_is_at_fault(int layer, float speed, bool carAhead, float expected)
    {
        using var run = new DrivingRun(); // car 0: at fault above 90 km/h
        run.Start();
        Constants.damage_taken_by_car = Untouched;
        Hit(run, Obstacle(layer), speed, carAhead);
        Assert.Equal(expected, Constants.damage_taken_by_car);
        Assert.False(PlayerHandler.collisionOccured);
    }

    [Fact]
    public void Hits_within_two_seconds_are_ignored_unless_the_first_was_the_fence()
    {
        using var run = new DrivingRun();
        run.Start();
        SceneObject car = Obstacle(DrivingLayers.Traffic);
        Hit(run, car, 70f, true);
        Assert.True(run.Player.collided);

        Constants.damage_taken_by_car = Untouched;
        run.Player.combo = 5;
        run.Seconds(1.9f);
        Hit(run, car, 70f, true);
        Assert.Equal(Untouched, Constants.damage_taken_by_car);
        Assert.Equal(5, run.Player.combo);

        run.Seconds(0.2f);
        Assert.False(run.Player.collided);
        Hit(run, car, 70f, true);
        Assert.Equal(-0.33f, Constants.damage_taken_by_car);
        Assert.Equal(0, run.Player.combo);

        run.Seconds(2.1f);
        Hit(run, Obstacle(DrivingLayers.Fence), 70f, false);
        Assert.False(run.Player.collided);
        Hit(run, car, 70f, true);
        Assert.Equal(-0.33f, Constants.damage_taken_by_car);
    }

    [Fact]
    public void Cement_keeps_the_nitrous_but_is_fatal_once_the_health_has_run_out()
    {
        using var run = new DrivingRun();
        run.Start();
        MyInputManager.nos = true;
        MyInputManager.nosInput = 0.3f;
        Hit(run, Obstacle(DrivingLayers.Traffic, DrivingLayers.TagCement), 120f, false);
        Assert.True(MyInputManager.nos);
        Assert.Equal(0.3f, MyInputManager.nosInput);
        Assert.False(PlayerHandler.collisionOccured);

        run.Seconds(2.1f);
        Constants.damage = true;
        Hit(run, Obstacle(DrivingLayers.Traffic, DrivingLayers.TagCement), 120f, false);
        Assert.True(PlayerHandler.collisionOccured);
        Assert.True(Constants.camera_wreck);
        Assert.True(run.Player.wreck_script!.Enabled);
    }

    [Fact]
    public void An_ordinary_hit_ends_a_nitrous_burn()
    {
        using var run = new DrivingRun();
        run.Start();
        MyInputManager.nos = true;
        MyInputManager.nosInput = 0.3f;
        Hit(run, Obstacle(DrivingLayers.Traffic), 70f, false);
        Assert.False(MyInputManager.nos);
        Assert.Equal(0f, MyInputManager.nosInput);
    }

    [Fact]
    public void Hits_are_ignored_during_the_first_guided_run()
    {
        using var run = new DrivingRun(tutorialDone: false);
        run.Start();
        Constants.damage_taken_by_car = Untouched;
        Hit(run, Obstacle(DrivingLayers.Traffic), 120f, true);
        Assert.Equal(Untouched, Constants.damage_taken_by_car);
        Assert.False(run.Player.collided);
    }

    [Fact]
    public void Driving_into_a_traffic_car_is_reported_by_the_physics_and_costs_health()
    {
        using var run = new DrivingRun();
        run.Start();
        Vector3 p = run.Player.Transform.Position;
        DrivingRun.Box("Truck", new Vector3(p.X, 1f, p.Z + 30f), new Vector3(2.2f, 2f, 6f), DrivingLayers.Traffic, DrivingLayers.TagTraffic);
        Assert.True(run.Until(() => run.Player.collided, 3f), "no contact with the traffic car");
        Assert.Equal(-0.33f, Constants.damage_taken_by_car); // a car ahead, not at fault below 90 km/h
        Assert.False(PlayerHandler.collisionOccured);
    }
}
