/*
 * Tests Pickup, BoostCoins and ChaseReward in a bare scene with a camera, reading the results from
 * static state in GameState, PlayerCar and DrivingInput. Road builds the scene with a BoostCoins
 * helper and can add more objects during the build, while NewPickup adds a pickup to the scene
 * that is running. One frame places the pickup before it is taken or passed. The multiplier and
 * drag tests call Collect and Tick on the helper themselves, so time moves by exactly the amounts
 * they pass in.
 */
using System.Numerics;
using Slipstream.Engine.Objects;
using Slipstream.Game.Core;
using Slipstream.Game.Vehicle;
using Slipstream.Game.World;
using Slipstream.Game.World.Pickups;
using Slipstream.Game.World.Traffic;

namespace Slipstream.Game.Tests.World.Pickups;

public sealed class PickupTests
{
    /// <summary>
    /// Replaced whenever Road builds a scene, so a test must call Road before using it.
    /// </summary>
    private static BoostCoins? _helper;

    private static GameRun Road(Action<GameRun>? more = null) => GameRun.Set(build: s =>
    {
        var h = new SceneObject("Helper");
        _helper = h.AddComponent<BoostCoins>(p =>
        {
            // With these values the multiplier climbs 1, 1.5, 2 at every second coin and stops
            // there.
            p.CoinsPerMultiplierStep = 2;
            p.MultiplierStep = 0.5f;
            p.MultiplierLimit = 2;
            p.Push = 10;
            p.Repair = 0.2f;
        });
        more?.Invoke(s);
    }, camera: true, underWay: true);

    private static Pickup NewPickup(int kind)
    {
        var o = new SceneObject($"Pickup{kind}");
        return o.AddComponent<Pickup>(p =>
        {
            p.Kind = kind;
            p.StartAheadMin = 100; p.StartAheadMax = 200;
            // Re-placing starts at 300, beyond the farthest starting distance of 200, so the two
            // placements cannot be confused.
            p.ReplaceAheadMin = 300; p.ReplaceAheadMax = 400;
            p.BottleStartAhead = 250; p.BottleReplaceAhead = 350;
        });
    }

    [Theory]
    [InlineData(Pickup.Nitro, 0.33f, 0)]
    [InlineData(Pickup.BonusCoin, 0f, 1)]
    [InlineData(Pickup.SlowMotion, 0f, 0)]
    [InlineData(Pickup.BoostCoin, 0f, 1)]
    [InlineData(3, 0f, 0)]
    public void TakingAPickupGivesItsEffectAndSendsItAhead(int kind, float nitro, int coins)
    {
        using GameRun scene = Road();
        Pickup p = NewPickup(kind);
        scene.Frames(1);
        float before = p.Transform.Position.Z;

        p.Take();
        Assert.Equal(nitro, DrivingInput.Nitrous, 4);
        Assert.Equal(coins, PlayerCar.BonusCoins);
        // Both coin kinds add to the coin count, but only the boost coin sets CoinPicked.
        Assert.Equal(kind == Pickup.BoostCoin, GameState.CoinPicked);
        Assert.True(p.Transform.Position.Z > before || kind == Pickup.Nitro);
        // Take blocks re-placing at once, and the wait below shows that the block ends by itself.
        Assert.False(p.CanReplace);

        // Passing it within 3 s does not move it; afterwards re-placing is allowed again.
        scene.Seconds(3.1f);
        Assert.True(p.CanReplace);
    }

    [Fact]
    public void NitroBottlesFillTheMeterByAThirdUpToFull()
    {
        using GameRun scene = Road();
        Pickup p = NewPickup(Pickup.Nitro);
        scene.Frames(1);
        // No time passes between the takes, so the 3 s block on re-placing does not stop a bottle
        // from filling the meter.
        for (int i = 0; i < 3; i++) p.Take();
        Assert.Equal(0.99f, DrivingInput.Nitrous, 4);
        p.Take();
        // The fourth bottle adds only the missing 0.01, since the meter does not go above 1.
        Assert.Equal(1f, DrivingInput.Nitrous);
    }

    [Fact]
    public void APickupTouchedWhileTheCarIsCrashedGivesNothing()
    {
        using GameRun scene = Road();
        // Set after Road and before the pickups are touched, because Take looks at the crash state
        // when it is called.
        PlayerCar.Crashed = true;
        Pickup coin = NewPickup(Pickup.BoostCoin), nitro = NewPickup(Pickup.Nitro);
        scene.Frames(1);
        Vector3 at = coin.Transform.Position;
        coin.Take();
        nitro.Take();
        Assert.Equal(0, PlayerCar.BonusCoins);
        Assert.Equal(0f, DrivingInput.Nitrous);
        // No frame runs between the two readings, so the positions match exactly unless Take moved
        // the coin.
        Assert.Equal(at, coin.Transform.Position);
        Assert.False(GameState.CoinPicked);
    }

    [Fact]
    public void APassedPickupIsPlacedAheadOfTheCameraAgainAndDriftsTowardsThePlayer()
    {
        using GameRun scene = Road();
        Pickup p = NewPickup(Pickup.BonusCoin);
        scene.Frames(1);
        GameState.Speed = 90f;
        float z0 = p.Transform.Position.Z;
        scene.Frames(60);
        // 60 frames at speed 90 bring the pickup 30 units down the z axis, compared to the nearest
        // whole unit.
        Assert.Equal(z0 - 30f, p.Transform.Position.Z, 0);

        scene.CameraAt(p.Transform.Position.Z + 1f);
        // Kept as a number, because the pickup's own position changes in the next frame.
        float camera = p.Transform.Position.Z + 1f;
        scene.Frames(1);
        // A frame's drift of about half a unit may already be taken off, hence the extra unit at
        // the lower end.
        Assert.InRange(p.Transform.Position.Z, camera + 300f - 1f, camera + 400f);
        Assert.Contains(p.Transform.Position.X, HighwayLayout.LaneX);
    }

    [Fact]
    public void BoostCoinsAdvanceLaneByLaneFromTheirOwnPlaceFormingATrail()
    {
        using GameRun scene = Road();
        Pickup p = NewPickup(Pickup.BoostCoin);
        scene.Frames(1);
        Assert.Equal(HighwayLayout.LaneX[0], p.Transform.Position.X);
        var lanes = new List<float>();
        for (int i = 0; i < 5; i++)
        {
            float z = p.Transform.Position.Z;
            p.Take();
            lanes.Add(p.Transform.Position.X);
            // The jump of 300 to 400 starts from the coin's own place, so its trail does not
            // depend on the camera.
            Assert.InRange(p.Transform.Position.Z, z + 300f, z + 400f);
            scene.Seconds(3.1f);
        }
        // Starting from lane 0, five coins visit 1, 2, 3, then wrap to 0 and reach 1.
        Assert.Equal(new[] { 1, 2, 3, 0, 1 }.Select(i => HighwayLayout.LaneX[i]), lanes);
    }

    [Fact]
    public void NitroBottlesCycleThroughTheirThreeColours()
    {
        using GameRun scene = Road();
        Pickup p = NewPickup(Pickup.Nitro);
        p.BottleColours = [new SceneObject("c0"), new SceneObject("c1"), new SceneObject("c2")];
        scene.Frames(1);
        // The first frame already shows only colour 0, before any call to NextBottleColour.
        Assert.Equal([true, false, false], p.BottleColours.Select(o => o.ActiveSelf));
        for (int i = 0; i < 4; i++) p.NextBottleColour();
        // Four steps from colour 0 go 1, 2, 0, 1, and only the colour reached stays shown.
        Assert.Equal([false, true, false], p.BottleColours.Select(o => o.ActiveSelf));
    }

    [Fact]
    public void BoostCoinsGrowTheMultiplierEveryFewCoinsUpToTheLimitAndItFallsBack()
    {
        using GameRun scene = Road();
        scene.Frames(1);
        Assert.Equal(1f, GameState.CoinBoostMultiplier);
        var seen = new List<float>();
        for (int n = 1; n <= 6; n++)
        {
            // Collect does not add the coin itself, so the test sets the total that decides
            // whether a step is due.
            PlayerCar.BonusCoins = n;
            _helper!.Collect();
            seen.Add(GameState.CoinBoostMultiplier);
        }
        Assert.Equal([1f, 1.5f, 1.5f, 2f, 2f, 2f], seen);

        // The boost runs out first (braking may start), then the multiplier resets.
        _helper!.Tick(_helper.BoostSeconds + 0.01f);
        Assert.True(GameState.BrakingBack);
        Assert.False(GameState.CoinPicked);
        // Together the two ticks last longer than MultiplierSeconds, so the multiplier is back at
        // 1.
        _helper.Tick(_helper.MultiplierSeconds);
        Assert.Equal(1f, GameState.CoinBoostMultiplier);
    }

    [Fact]
    public void WithoutACoinStepTheMultiplierStaysAtOne()
    {
        using GameRun scene = Road();
        scene.Frames(1);
        _helper!.CoinsPerMultiplierStep = 0;
        // A total of 0 is tried first, since zero coins with a step of zero is the edge case most
        // likely to go wrong.
        for (int n = 0; n < 5; n++) { PlayerCar.BonusCoins = n; _helper.Collect(); }
        Assert.Equal(1f, GameState.CoinBoostMultiplier);
    }

    [Theory]
    [InlineData(150f, 0f)]
    [InlineData(120f, 0f)]
    [InlineData(225f, 0.75f)]
    [InlineData(400f, 1f)]
    public void BrakingBackAfterABoostGrowsWithTheSpeedAbove150(float speed, float drag)
    {
        using GameRun scene = Road();
        scene.Frames(1);
        _helper!.BrakeBackStrength = 1.5f;
        // All four speeds lie above this top speed, so the zero drag at 120 and 150 comes from the
        // threshold of 150.
        GameState.TopSpeed = 100f;
        GameState.Speed = speed;
        GameState.BrakingBack = true;
        _helper.Tick(0.016f);
        // From 150 to 225 the drag rises to 0.75, and at 400 it is capped at 1.
        Assert.Equal(drag, GameState.CoinBoostDrag, 4);
    }

    [Fact]
    public void TheRewardPackBringsTheTrafficBackShowsItsCoinsForNextTimeAndHides()
    {
        TrafficPool? pool = null;
        SceneObject? pack = null, coin = null;
        using GameRun scene = Road(_ =>
        {
            pool = new SceneObject("Traffic").AddComponent<TrafficPool>();
            pack = new SceneObject("Pack");
            coin = new SceneObject("coin") { Tag = "coin" };
            coin.Transform.SetParent(pack.Transform);
            pack.AddComponent<ChaseReward>();
        });
        scene.Frames(2);
        // Starts with the traffic being cleared and the coin hidden, the two states that Collect
        // has to undo.
        pool!.Clearing = true;
        coin!.SetActive(false);
        pack!.GetComponent<ChaseReward>()!.Collect();
        Assert.False(pool.Clearing);
        Assert.False(pack.ActiveSelf);
        // The coin's own flag is checked, which can be true while its parent pack is inactive.
        Assert.True(coin.ActiveSelf);
    }
}
