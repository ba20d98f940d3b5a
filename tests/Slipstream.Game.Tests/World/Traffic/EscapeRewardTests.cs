using System.Numerics;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Rendering;
using Slipstream.Engine.Scenes;
using Slipstream.Game.Session;
using Slipstream.Game.World.Pickups;
using Slipstream.Game.World.Road;
using Slipstream.Game.World.Traffic;

namespace Slipstream.Game.Tests.World.Traffic;

/// <summary>The road, the traffic and the reward pack of the real driving scene follow the real car and the run.</summary>
public sealed class EscapeRewardTests
{
    [Fact]
    public void TrafficWaitsForTheStartAndTheRoadFollowsThePlayersCar()
    {
        using var run = GameRun.Driving(traffic: true);
        run.Frames(30);
        TrafficPool pool = TrafficPool.Current!;
        Assert.True(pool.Running);
        Assert.False(pool.AnyCarShown);
        run.Start();
        run.Frames(2);
        Assert.True(pool.AnyCarShown);
        Assert.Same(run.Player.Object, Scene.FindFirst<RoadRing>()!.PoolingObject);
    }

    [Fact]
    public void AnEmptiedRoadRollsTheRewardPackInAndCollectingItBringsTrafficBackAndRearmsThePoliceTrigger()
    {
        using var run = GameRun.Driving(traffic: true);
        run.Start();
        run.Seconds(1f);
        TrafficPool pool = TrafficPool.Current!;
        SceneObject pack = pool.RewardPack!;
        Assert.False(pack.ActiveSelf);

        // The disabler is on and every car is behind the camera: the next window hides the last of them.
        pool.Clearing = true;
        float behind = Camera.Main!.Transform.Position.Z - 10f;
        foreach (TrafficCar car in pool.Cars)
            car.Transform.Position = new Vector3(car.Transform.Position.X, 0f, behind);
        run.Frames(1);
        Assert.False(pool.AnyCarShown);
        Assert.True(pack.ActiveSelf);
        Assert.InRange(pack.Transform.Position.Z - run.Player.Transform.Position.Z, TrafficPool.RewardPackAhead - 5f, TrafficPool.RewardPackAhead + 1f);

        Transform trigger = SessionController.Current!.PoliceTrigger!.Transform;
        float x = trigger.Position.X;
        pack.GetComponent<ChaseReward>()!.Collect();
        Assert.False(pool.Clearing);
        Assert.False(pack.ActiveSelf);
        Assert.Equal(x, trigger.Position.X);
        Assert.Equal(run.Player.Transform.Position.Z + SessionController.PoliceTriggerAhead, trigger.Position.Z, 2);
        // The hidden cars jump ahead again once they are out of the window.
        Assert.True(run.Until(() => pool.AnyCarShown, 3f), "the traffic did not come back");
    }
}
