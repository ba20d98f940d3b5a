using Slipstream.Engine.Input;
using Slipstream.Game.Core;
using Slipstream.Game.Hud;
using Slipstream.Game.Modes;
using Slipstream.Game.Vehicle;
using Slipstream.Game.World;
using Slipstream.Game.World.Traffic;
using Xunit.Abstractions;

namespace Slipstream.Game.Tests.Police;

/// <summary>The police road block of a pursuit: set up ahead, warned of, threaded through its open lane, hit, taken down.</summary>
public sealed class RoadBlockTests(ITestOutputHelper output)
{
    private static PursuitController Chase => PursuitController.Current ?? throw new InvalidOperationException("no police gate");
    private static RoadBlock Block => Chase.RoadBlock ?? throw new InvalidOperationException("no road block");
    private static float PlayerZ => PlayerCar.Current!.Transform.Position.Z;
    private static float PlayerX => PlayerCar.Current!.Transform.Position.X;
    private static float BlockZ => Block.Transform.Position.Z;

    /// <summary>Full throttle into the gate, the cut-in skipped, on until the first road block stands.</summary>
    private static GameRun ToTheRoadBlock(int seed = 1, bool traffic = false)
    {
        var run = GameRun.Driving(seed: seed, traffic: traffic);
        run.Start();
        run.Hold(Key.Up);
        Assert.True(run.Until(() => Chase.InCutscene, 60f), "the gate never started a pursuit");
        run.Seconds(1f);
        run.Press(Key.Enter);
        Assert.True(run.Until(() => PursuitCar.Current is not null, 1f), "no police car after the cut-in");
        Assert.True(run.Until(() => Block.Standing, RoadBlock.SetUpAfter[0] + 1f), "no road block in the chase");
        return run;
    }

    /// <summary>The lanes the block closes: every wall that stands.</summary>
    private static int[] ClosedLanes()
    {
        var closed = new List<int>();
        for (int i = 0; i < Block.Walls.Length; i++)
            if (Block.Walls[i].ActiveInHierarchy) closed.Add(i);
        return closed.ToArray();
    }

    /// <summary>The steering keys for one frame towards the lane at <paramref name="x"/>.</summary>
    private static void SteerFor(GameRun run, float x)
    {
        float error = x - PlayerX;
        run.Release(Key.Left);
        run.Release(Key.Right);
        if (error > 0.4f) run.Hold(Key.Right);
        else if (error < -0.4f) run.Hold(Key.Left);
    }

    [Fact]
    public void AFreshPlayerPursuedMeetsARoadBlockAheadIsWarnedAndTheAutopilotThreadsItsOpenLane()
    {
        // A seed on which the autopilot is not busted before the block (it does not always outrun the police).
        using var j = new PoliceJourney(output, seed: 3);
        j.ToModeSelection();
        j.Tap(Key.Enter); // ENDLESS
        j.RaceInTheDesert();
        j.Autopilot();
        j.Reach("the pursuit", () => GameState.PolicePursuit, 60 * 90);
        j.Reach("the police car", () => PursuitCar.Current is not null, 60 * 15);
        j.Reach("the road block", () => Block.Standing, 60 * 30);

        // Well ahead, with one lane left open, and the warning naming the distance and that lane.
        Assert.InRange(Block.Distance, 350f, 450f);
        int open = Block.OpenLane;
        Assert.Equal(Enumerable.Range(0, HighwayLayout.LaneX.Length).Where(i => i != open), ClosedLanes());
        j.Seconds(0.2f);
        Assert.True(Block.Warning!.Object.ActiveSelf, "no road block warning");
        Assert.Equal($"{MathF.Ceiling(Block.Distance):F0} m", Block.Warning.DistanceText!.Text);
        Assert.Equal(open, Block.WarningLanes!.Open);

        // Through the gap: no traffic car in the block's stretch, and the car in the open lane as it passes.
        float blockZ = BlockZ;
        j.Reach("the block", () =>
        {
            Assert.True(Block.Standing, $"the road block went before the player reached it (busted {GameState.Busted})");
            Assert.DoesNotContain(TrafficPool.Current!.Cars, c => c.Object.ActiveSelf && MathF.Abs(c.Transform.Position.Z - blockZ) < 6f);
            return PlayerZ > blockZ;
        }, 60 * 20);
        Assert.False(PlayerCar.Crashed, "the autopilot crashed at the road block");
        Assert.InRange(PlayerX, HighwayLayout.LaneX[open] - HighwayLayout.LaneWidth / 2f, HighwayLayout.LaneX[open] + HighwayLayout.LaneWidth / 2f);
        j.Reach("the warning gone", () => !Block.Warning.Object.ActiveSelf, 2);

        // Once the player is well past it the block is taken down and shrinks away.
        j.Reach("the block taken down", () => !Block.Standing, 60 * 5);
        Assert.InRange(PlayerZ - blockZ, RoadBlock.RemoveBehind, RoadBlock.RemoveBehind + 5f);
        Assert.Empty(ClosedLanes());
        j.Reach("the block gone from view", () => !Block.Props!.ActiveSelf, 60 * 2);
    }

    [Fact]
    public void APoliceCarFollowingThePlayerGetsThroughTheBlock()
    {
        using GameRun run = ToTheRoadBlock();
        float blockZ = BlockZ;
        Assert.True(run.Until(() =>
        {
            SteerFor(run, HighwayLayout.LaneX[Block.OpenLane]);
            return PursuitCar.Current is { } car && car.Transform.Position.Z > blockZ + 5f;
        }, 30f), "the police car did not get through its road block");
        Assert.False(PlayerCar.Crashed);
        Assert.True(GameState.PolicePursuit);
    }

    [Fact]
    public void DrivingIntoAClosedLaneIsAHitOnTrafficAndFatalOnceTheHealthHasRunOut()
    {
        using GameRun run = ToTheRoadBlock();
        int lane = Block.OpenLane == 3 ? 2 : 3;
        float blockZ = BlockZ;
        Assert.True(run.Until(() =>
        {
            SteerFor(run, HighwayLayout.LaneX[lane]);
            return run.Player.InGrace;
        }, 15f), "the car never hit the road block");
        Assert.Equal(-0.5f, GameState.HealthChange); // at speed, the block ahead: a car hit at fault
        run.Seconds(1f);
        Assert.True(PlayerZ < blockZ, "the car drove through the road block");
        Assert.True(GameState.Speed < 80f, $"the hit did not stop the car ({GameState.Speed:F0} km/h)");
        Assert.True(Block.Standing);

        // A worn-out car is wrecked by the next hit; the block stays in view under the wreck camera.
        run.Seconds(1.2f);
        GameState.Wrecked = true;
        GameState.Speed = 120f;
        run.Player.OnHit(Block.Walls[lane], null);
        Assert.True(PlayerCar.Crashed);
        run.Seconds(3f);
        Assert.True(Block.Props!.ActiveSelf, "the block vanished under the wreck camera");
    }

    [Theory]
    [InlineData("escape")]
    [InlineData("bust")]
    public void TheBlockIsTakenDownWhenThePursuitIsDecided(string end)
    {
        using GameRun run = ToTheRoadBlock();
        Assert.NotEmpty(ClosedLanes());
        if (end == "escape") GameState.PoliceWon = true;
        else GameState.Busted = true;
        run.Frames(2);
        Assert.False(Block.Standing);
        Assert.Empty(ClosedLanes());
        Assert.False(Block.Warning!.Object.ActiveSelf);
        Assert.True(run.Until(() => !Block.Props!.ActiveSelf, RoadBlock.GrowSeconds + 0.2f), "the block did not shrink away");
    }

    [Fact]
    public void TheBlockStandsWhereTheSeedSaysAndTheSeedPicksTheOpenLane()
    {
        (int Lane, float Z) Block(int seed)
        {
            using GameRun run = ToTheRoadBlock(seed);
            return (RoadBlockTests.Block.OpenLane, BlockZ);
        }
        (int lane, float z) = Block(4);
        Assert.Equal((lane, z), Block(4));
        int[] lanes = [lane, Block(5).Lane, Block(6).Lane, Block(7).Lane];
        Assert.True(lanes.Distinct().Count() > 1, "every seed left the same lane open");
    }
}
