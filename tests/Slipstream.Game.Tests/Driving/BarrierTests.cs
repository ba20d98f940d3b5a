using Slipstream.Engine.Input;
using Slipstream.Game.Core;
using Slipstream.Game.Scenes;
using Slipstream.Game.Vehicle;

namespace Slipstream.Game.Tests.Driving;

public sealed class BarrierTests
{
    [Fact]
    public void Steering_into_the_fence_scrapes_along_it_releases_the_steering_and_keeps_the_car_on_the_road()
    {
        using var run = new DrivingRun();
        run.Start();
        run.Hold(Key.Right);
        Assert.True(run.Until(() => Constants.side_collision, 5f), "the car never reached the fence");
        Assert.False(MyInputManager.rightBool); // the fence (layer 15) lets go of the steering towards it
        Assert.True(run.Player.rightspark!.ActiveSelf);
        Assert.Equal(-1f, MyInputManager.instance!.min_clamp);
        Assert.Equal(0f, MyInputManager.instance.max_clamp);
        for (int i = 0; i < 120; i++)
        {
            run.Frames(1);
            Assert.InRange(run.Player.Transform.Position.X, 0f, DrivingScene.RoadHalfWidth);
            Assert.False(PlayerHandler.Tilted(run.Player.Transform.EulerAngles.Z));
        }
        // The fence drags the car down hard (drag 1) until 40 km/h, then lets it roll on.
        Assert.InRange(Constants.speed, 25f, 60f);
    }

    [Fact]
    public void In_endless_mode_the_side_wall_does_not_take_the_steering_away()
    {
        using var run = new DrivingRun();
        run.Start();
        run.Hold(Key.Left);
        Assert.True(run.Until(() => Constants.side_collision, 6f), "the car never reached the side wall");
        Assert.True(MyInputManager.leftBool);
        Assert.True(run.Player.leftspark!.ActiveSelf);
        run.Release(Key.Left);
        Assert.True(run.Until(() => !Constants.side_collision, 3f) || MyInputManager.steerInput == 0f);
    }
}
