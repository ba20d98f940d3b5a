/*
 * Checks how driving turns into score, near misses, nitrous and time on the oncoming side. Solid
 * boxes on the traffic layer stand beside the lane, the player car drives past or is escorted by
 * them, and the results are read from GameState, DrivingInput and the player itself. A near miss
 * counts when a car that was beside the player no longer is, which is why the tests wait on the
 * counter rather than on a position.
 */
using System.Numerics;
using Slipstream.Engine.Input;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Scenes;
using Slipstream.Game.Core;
using Slipstream.Game.Vehicle;

namespace Slipstream.Game.Tests.Driving;

public sealed class ScoringTests
{
    /// <summary>
    /// The cases fit 50 points per combo step, held between 100 and 2000: combo 1 gives 50, raised
    /// to 100, 39 gives 1950, and 55 gives 2750, cut to 2000.
    /// </summary>
    [Theory]
    [InlineData(1, 100f)]
    [InlineData(2, 100f)]
    [InlineData(3, 150f)]
    [InlineData(4, 200f)]
    [InlineData(39, 1950f)]
    [InlineData(40, 2000f)]
    [InlineData(55, 2000f)]
    public void NearMissPointsGrowWithTheComboUpTo2000(int combo, float points)
        => Assert.Equal(points, PlayerCar.NearMissPoints(combo));

    /// <summary>A parked traffic car just left of the player car (its near side 1.65 units from the car's centre).</summary>
    private static SceneObject TrafficBeside(GameRun run, float aheadZ, string name)
    {
        Vector3 p = run.Player.Transform.Position;
        // The centre is 2.6 units to the left and half the width is 0.95, which leaves the 1.65.
        // The player's position is read once, so the box stays put while the player moves on.
        return GameRun.Box(name, new Vector3(p.X - 2.6f, 0.9f, p.Z + aheadZ), new Vector3(1.9f, 1.4f, 4.4f), DrivingLayers.Traffic, Tags.Traffic);
    }

    [Fact]
    public void PassingTrafficScoresNearMissesWithAGrowingComboThatLapsesAfterThreeSeconds()
    {
        using var run = GameRun.Driving();
        run.Start();
        TrafficBeside(run, 40f, "TrafficA");
        // At about 80 km/h, or 80 / 1.75 = 45.7 units a second, the 50 units between the two cars
        // take roughly 1.1 s, well within the 3 s the combo lasts.
        TrafficBeside(run, 90f, "TrafficB");

        Assert.True(run.Until(() => GameState.NearMisses == 1, 3f), "the first car was not scored");
        Assert.Equal(1, GameState.Combo);
        Assert.Equal("", run.Player.TrafficBesideLeft ?? "");
        float scoreAfterFirst = run.Player.Score;
        Assert.InRange(DrivingInput.Nitrous, 0.49f, 0.51f); // 0.4 at the start, plus 0.1

        Assert.True(run.Until(() => GameState.NearMisses == 2, 3f), "the second car was not scored");
        Assert.Equal(2, GameState.Combo);
        // A lower bound only, since the score also grows from plain driving. The 100 is what combo
        // 2 pays.
        Assert.True(run.Player.Score >= scoreAfterFirst + 100f);

        run.Seconds(2.8f);
        Assert.Equal(2, run.Player.Combo);
        // Together with the 2.8 s above this makes 3.1 s since the last near miss, just past the
        // lapse.
        run.Seconds(0.3f);
        Assert.Equal(0, run.Player.Combo);
    }

    [Fact]
    public void ACarKeptBesideScoresNothingUntilItIsPassed()
    {
        using var run = GameRun.Driving();
        run.Start();
        SceneObject beside = TrafficBeside(run, 0f, "Escort");
        for (int i = 0; i < 60; i++)
        {
            // Putting the box level with the car again before each frame keeps it from ever
            // falling behind.
            Vector3 p = run.Player.Transform.Position;
            beside.Transform.Position = new Vector3(p.X - 2.6f, 0.9f, p.Z);
            run.Frames(1);
        }
        Assert.Equal("Escort", run.Player.TrafficBesideLeft);
        Assert.Equal(0, GameState.NearMisses);
        // Removing the car ends its time beside the player just as passing it would, so the
        // held-back near miss is scored now.
        Scene.Destroy(beside);
        run.Frames(3);
        Assert.Equal(1, GameState.NearMisses);
    }

    [Fact]
    public void NearMissesTopTheNitrousUpOnlyBelowSixTenths()
    {
        using var run = GameRun.Driving();
        run.Start();
        // Exactly 0.6 is the boundary and already gets no top-up, whereas the 0.4 in the first
        // passing test became 0.5.
        DrivingInput.Nitrous = 0.6f;
        TrafficBeside(run, 40f, "TrafficA");
        Assert.True(run.Until(() => GameState.NearMisses == 1, 3f));
        Assert.Equal(0.6f, DrivingInput.Nitrous, 0.0001f);
    }

    [Fact]
    public void ScoreDistanceAndHighSpeedTimeAccrueOnlyOnceStarted()
    {
        using var run = GameRun.Driving();
        // Just short of the 1.5 s start wait: the car is already rolling, but nothing may be
        // counted yet.
        run.Seconds(1.4f);
        Assert.Equal(0f, GameState.Score);
        Assert.Equal(0f, GameState.KilometresDriven);
        run.Start();
        run.Seconds(3f);
        Assert.True(GameState.Score > 0f);
        Assert.True(GameState.KilometresDriven > 0.05f);
        // The spawn lane is on the right-hand half (x > 0), so no oncoming time.
        Assert.Equal(0f, GameState.OncomingSeconds);
    }

    [Fact]
    public void OncomingHalfTimeCountsLeftOfTheCentreLine()
    {
        using var run = GameRun.Driving();
        run.Start();
        run.Hold(Key.Left);
        Assert.True(run.Until(() => run.Player.Transform.Position.X < -1f, 4f), "steering did not move the car across");
        run.Release(Key.Left);
        run.Seconds(1f);
        Assert.True(GameState.OncomingSeconds > 0.5f, $"oncoming {GameState.OncomingSeconds}");
    }
}
