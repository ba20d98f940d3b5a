/*
 * Covers what a collision costs the player: health, combo, nitrous or the whole run. Most tests
 * call PlayerCar.OnHit through Hit with a chosen speed and fault, so the rule is tested apart from
 * the physics. The last test drives into a real box to show that the physics reaches the same
 * rule. The results are read from statics, mainly GameState.HealthChange.
 */
using System.Numerics;
using Slipstream.Engine.Objects;
using Slipstream.Game.Core;
using Slipstream.Game.Vehicle;

namespace Slipstream.Game.Tests.Driving;

public sealed class CollisionTests
{
    /// <summary>
    /// A marker no hit in these tests produces. If it is still in HealthChange afterwards, the hit
    /// was ignored; 0 means it was counted but cost nothing.
    /// </summary>
    private const float Untouched = 99f;

    /// <summary>
    /// The box is handed to OnHit directly, so the result does not depend on the car touching it.
    /// </summary>
    private static SceneObject Obstacle(int layer, string tag = "Traffic")
        => GameRun.Box("Obstacle", new Vector3(30f, 0.9f, 0f), new Vector3(1.9f, 1.4f, 4.4f), layer, tag);

    /// <summary>Calls the collision rule as the engine would, at a given speed and with or without a car ahead.</summary>
    private static void Hit(GameRun run, SceneObject other, float speed, bool carAhead)
    {
        // Speed and CarAhead are set right before the call, with no frame in between that could
        // overwrite them.
        GameState.Speed = speed;
        PlayerCar.CarAhead = carAhead;
        run.Player.OnHit(other, null);
    }

    /// <summary>
    /// For traffic, speeding or having the car ahead costs 0.33 alone, both together cost 0.5 and
    /// neither costs 0. The fence ignores who is ahead here and costs 0.25 at 120 km/h but 0.2 at
    /// 70.
    /// </summary>
    [Theory]
    [InlineData(DrivingLayers.Fence, 120f, false, -0.25f)]
    [InlineData(DrivingLayers.Fence, 70f, false, -0.2f)]
    [InlineData(DrivingLayers.Traffic, 120f, true, -0.5f)]
    [InlineData(DrivingLayers.Traffic, 70f, true, -0.33f)]
    [InlineData(DrivingLayers.Traffic, 120f, false, -0.33f)]
    [InlineData(DrivingLayers.Traffic, 70f, false, 0f)]
    [InlineData(DrivingLayers.SideWall, 120f, false, Untouched)] // above 50 only traffic and the fence count
    [InlineData(DrivingLayers.Traffic, 50f, true, Untouched)]    // exactly 50 is a bump
    public void AHitCostsHealthByWhatWasHitAndWhoIsAtFault(int layer, float speed, bool carAhead, float expected)
    {
        using var run = GameRun.Driving(); // car 0: at fault above 90 km/h
        run.Start();
        GameState.HealthChange = Untouched;
        Hit(run, Obstacle(layer), speed, carAhead);
        Assert.Equal(expected, GameState.HealthChange);
        Assert.False(PlayerCar.Crashed);
    }

    [Fact]
    public void HitsWithinTwoSecondsAreIgnoredUnlessTheFirstWasTheFence()
    {
        using var run = GameRun.Driving();
        run.Start();
        SceneObject car = Obstacle(DrivingLayers.Traffic);
        Hit(run, car, 70f, true);
        Assert.True(run.Player.InGrace);

        GameState.HealthChange = Untouched;
        // The combo is a second witness: an ignored hit leaves it at 5, a counted one clears it.
        run.Player.Combo = 5;
        run.Seconds(1.9f);
        Hit(run, car, 70f, true);
        Assert.Equal(Untouched, GameState.HealthChange);
        Assert.Equal(5, run.Player.Combo);

        // 1.9 s and 0.2 s make 2.1 s, just past the two-second grace.
        run.Seconds(0.2f);
        Assert.False(run.Player.InGrace);
        Hit(run, car, 70f, true);
        Assert.Equal(-0.33f, GameState.HealthChange);
        Assert.Equal(0, run.Player.Combo);

        // Waits out the grace of the last hit so that the fence hit counts. The fence starts no
        // grace, so the car hit straight after it costs its own 0.33, not the fence's 0.2.
        run.Seconds(2.1f);
        Hit(run, Obstacle(DrivingLayers.Fence), 70f, false);
        Assert.False(run.Player.InGrace);
        Hit(run, car, 70f, true);
        Assert.Equal(-0.33f, GameState.HealthChange);
    }

    [Fact]
    public void CementKeepsTheNitrousButIsFatalOnceTheHealthHasRunOut()
    {
        using var run = GameRun.Driving();
        run.Start();
        DrivingInput.NitrousOn = true;
        DrivingInput.Nitrous = 0.3f;
        Hit(run, Obstacle(DrivingLayers.Traffic, Tags.Cement), 120f, false);
        Assert.True(DrivingInput.NitrousOn);
        Assert.Equal(0.3f, DrivingInput.Nitrous);
        Assert.False(PlayerCar.Crashed);

        // Outlasts the grace period, so the second hit can't be ignored for coming too soon.
        run.Seconds(2.1f);
        // The same cement hit is fatal now only because this flag is set.
        GameState.Wrecked = true;
        Hit(run, Obstacle(DrivingLayers.Traffic, Tags.Cement), 120f, false);
        Assert.True(PlayerCar.Crashed);
        Assert.True(GameState.WreckCamera);
        Assert.True(run.Player.Wreck!.Enabled);
    }

    [Fact]
    public void AnOrdinaryHitEndsANitrousBurn()
    {
        using var run = GameRun.Driving();
        run.Start();
        DrivingInput.NitrousOn = true;
        DrivingInput.Nitrous = 0.3f;
        Hit(run, Obstacle(DrivingLayers.Traffic), 70f, false);
        Assert.False(DrivingInput.NitrousOn);
        Assert.Equal(0f, DrivingInput.Nitrous);
    }

    [Fact]
    public void HitsAreIgnoredDuringTheFirstGuidedRun()
    {
        using var run = GameRun.Driving(tutorialDone: false);
        run.Start();
        GameState.HealthChange = Untouched;
        Hit(run, Obstacle(DrivingLayers.Traffic), 120f, true);
        Assert.Equal(Untouched, GameState.HealthChange);
        Assert.False(run.Player.InGrace);
    }

    [Fact]
    public void DrivingIntoATrafficCarIsReportedByThePhysicsAndCostsHealth()
    {
        using var run = GameRun.Driving();
        run.Start();
        Vector3 p = run.Player.Transform.Position;
        GameRun.Box("Truck", new Vector3(p.X, 1f, p.Z + 30f), new Vector3(2.2f, 2f, 6f), DrivingLayers.Traffic, Tags.Traffic);
        // InGrace turns true when a hit is accepted, so it signals the contact without a call to
        // OnHit from the test.
        Assert.True(run.Until(() => run.Player.InGrace, 3f), "no contact with the traffic car");
        Assert.Equal(-0.33f, GameState.HealthChange); // a car ahead, not at fault below 90 km/h
        Assert.False(PlayerCar.Crashed);
    }
}
