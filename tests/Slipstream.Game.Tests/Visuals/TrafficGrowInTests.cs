using Slipstream.Engine.Objects;
using Slipstream.Game.Vehicle;
using Slipstream.Game.World.Traffic;

namespace Slipstream.Game.Tests.Visuals;

public sealed class TrafficGrowInTests
{
    /// <summary>
    /// In an endless run in full traffic, a car the pool re-places far ahead is drawn tiny on the frame it lands and
    /// grows to its full size within a second, in its new place.
    /// </summary>
    [Fact]
    public void ACarReplacedAheadGrowsInFromNothingInsteadOfPoppingUp()
    {
        using GameRun run = GameRun.Driving(traffic: true, seed: 3);
        run.Script = new Autopilot().Drive;
        Assert.True(run.Until(() => TrafficPool.Current is { Running: true }, 5f));
        run.Seconds(3f);
        List<TrafficCar> cars = TrafficPool.Current!.Cars;
        var before = cars.Select(c => c.Transform.Position.Z).ToArray();
        TrafficCar? landed = null;
        for (int frame = 0; frame < 1200 && landed is null; frame++)
        {
            run.Frames(1);
            for (int i = 0; i < cars.Count; i++)
            {
                float z = cars[i].Transform.Position.Z;
                if (landed is null && cars[i].Object.ActiveInHierarchy && z - before[i] > 100f) landed = cars[i];
                before[i] = z;
            }
        }
        Assert.NotNull(landed);
        Transform body = landed.Transform.Find("Body")!;
        float ahead = landed.Transform.Position.Z - run.Player.Transform.Position.Z;
        Assert.InRange(ahead, 100f, 260f);
        Assert.InRange(body.LossyScale.Y, 0f, 0.2f);

        run.Seconds(TrafficCar.GrowSeconds / 2f);
        Assert.InRange(body.LossyScale.Y, 0.2f, 0.99f);
        run.Seconds(TrafficCar.GrowSeconds);
        Assert.Equal(1f, body.LossyScale.Y, 4);
        Assert.Equal(1f, landed.Grown);
    }
}
