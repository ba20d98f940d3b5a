using Slipstream.Engine.Input;
using Slipstream.Engine.Rendering;
using Slipstream.Game.Core;
using Slipstream.Game.Vehicle;
using Slipstream.Game.World.Traffic;

namespace Slipstream.Game.Tests.World.Traffic;

public sealed class TrafficLanesTests
{
    /// <summary>
    /// The autopilot drives a seeded endless run in full traffic, flashing its high beams. Every frame, each shown car's look along its lane
    /// through the strips finds every car a plain scan over all shown cars finds; over the run cars change lanes, none
    /// overlap another, and the player scores near misses.
    /// </summary>
    [Fact]
    public void InASeededDriveTheStripsFindEveryCarThePlainScanFindsAndTrafficStillChangesLanesWithoutOverlapping()
    {
        using GameRun run = GameRun.Driving(traffic: true, seed: 2);
        var pilot = new Autopilot();
        // The autopilot at the wheel, flashing the high beams for half of every second: a car caught in them moves over.
        run.Script = (frame, input) =>
        {
            pilot.Drive(frame, input);
            if (frame % 60 < 30) input.SetKey(Key.H, true);
        };
        var laneChangers = new HashSet<TrafficCar>();
        int looks = 0, overlaps = 0;
        var shown = new List<TrafficCar>();
        for (int frame = 0; frame < 3600; frame++)
        {
            run.Frames(1);
            TrafficPool? pool = TrafficPool.Current;
            if (pool is null || !pool.Running) continue;
            shown.Clear();
            foreach (TrafficCar c in pool.Cars)
                if (c.Object.ActiveInHierarchy && c.Enabled) shown.Add(c);
            foreach (TrafficCar car in shown)
            {
                if (car.Signalling) laneChangers.Add(car);
                var p = car.Transform.Position;
                float forward = car.Transform.Forward.Z;
                float laneX = car.TargetX;
                var expected = shown.Where(o => o != car
                    && (o.Transform.Position.Z - p.Z) * forward is > 0f and <= TrafficCar.LookAhead
                    && (MathF.Abs(o.Transform.Position.X - laneX) <= TrafficCar.SameLaneHalfWidth || MathF.Abs(o.Transform.Position.X - p.X) <= TrafficCar.SameLaneHalfWidth)).ToList();
                List<TrafficCar> near = TrafficLanes.Near(MathF.Min(laneX, p.X) - TrafficCar.SameLaneHalfWidth, MathF.Max(laneX, p.X) + TrafficCar.SameLaneHalfWidth,
                    forward >= 0f ? p.Z : p.Z - TrafficCar.LookAhead, forward >= 0f ? p.Z + TrafficCar.LookAhead : p.Z);
                Assert.All(expected, o => Assert.Contains(o, near));
                looks += expected.Count;
                // The bodies: the pool's boxes less their margin (0.2 either side, 0.6 front and back).
                BoundingBox box = Body(car);
                foreach (TrafficCar other in shown)
                {
                    if (other == car) continue;
                    BoundingBox b = Body(other);
                    if (box.Min.X < b.Max.X && b.Min.X < box.Max.X && box.Min.Z < b.Max.Z && b.Min.Z < box.Max.Z) overlaps++;
                }
            }
        }
        Assert.True(looks > 1000, $"only {looks} cars were seen ahead in a lane");
        Assert.True(laneChangers.Count >= 3, $"only {laneChangers.Count} cars changed lanes");
        Assert.Equal(0, overlaps);
        Assert.True(GameState.NearMisses > 0, "the autopilot scored no near miss");
    }

    private static BoundingBox Body(TrafficCar car)
    {
        BoundingBox b = car.TriggerBounds;
        var margin = new System.Numerics.Vector3(0.2f, 0f, 0.6f);
        return new BoundingBox(b.Min + margin, b.Max - margin);
    }
}
