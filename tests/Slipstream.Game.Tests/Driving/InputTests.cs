using System.Numerics;
using Slipstream.Engine.Input;
using Slipstream.Engine.Storage;
using Slipstream.Engine.Time;
using Slipstream.Game.Core;
using Slipstream.Game.Vehicle;

namespace Slipstream.Game.Tests.Driving;

public sealed class InputTests
{
    [Fact]
    public void The_brake_works_above_25_kmh_and_is_dead_at_25_and_below()
    {
        using var run = new DrivingRun();
        run.Start();
        run.Hold(Key.Down);
        run.Frames(2);
        Assert.Equal(1f, MyInputManager.brakeInput);
        Assert.Equal(0f, MyInputManager.gasInput);
        Assert.True(run.Until(() => Constants.speed <= 25f, 10f), "the brake did not slow the car");
        run.Frames(1);
        Assert.Equal(0f, MyInputManager.brakeInput);
        Assert.Equal(0f, MyInputManager.gasInput); // the gas keeps its last value, so the car coasts
        float coasting = Constants.speed;
        run.Seconds(1f);
        Assert.InRange(Constants.speed, coasting - 2f, coasting);

        run.Release(Key.Down);
        run.Frames(2);
        Assert.Equal(1f, MyInputManager.gasInput);
    }

    [Fact]
    public void A_nitrous_burn_from_0_4_lasts_two_and_a_half_seconds_and_pushes_the_car()
    {
        using var run = new DrivingRun();
        run.Start();
        Assert.Equal(0.4f, MyInputManager.nosInput);
        float before = Constants.speed;
        run.Hold(Key.N);
        run.Frames(1);
        run.Release(Key.N);
        Assert.True(MyInputManager.nos);
        double started = Clock.GameTime;
        Assert.True(run.Until(() => MyInputManager.nosInput <= 0f, 4f));
        Assert.InRange(Clock.GameTime - started, 2.5 - 0.05, 2.5 + 0.05);
        run.Frames(2);
        Assert.False(MyInputManager.nos); // the burnt-out nitrous clears the flag
        Assert.True(Constants.speed > before + 30f, $"speed {before} -> {Constants.speed}");
    }

    [Fact]
    public void Racing_starts_with_an_empty_nitrous_tank()
    {
        using var run = new DrivingRun(GameModes.Racing);
        run.Frames(2);
        Assert.Equal(0f, MyInputManager.nosInput);
    }

    [Fact]
    public void Holding_both_steer_keys_steers_straight()
    {
        using var run = new DrivingRun();
        run.Start();
        run.Hold(Key.Left);
        run.Frames(10);
        Assert.True(MyInputManager.steerInput < -0.5f);
        run.Hold(Key.Right);
        run.Frames(1);
        Assert.Equal(0f, MyInputManager.steerInput);
    }

    [Fact]
    public void The_scheme_is_reread_every_frame()
    {
        using var run = new DrivingRun();
        run.Start();
        Profile.SetInt(ProfileKeys.Controls, 1);
        Constants.tilt = 1; // choosing a mode in the menu allows tilt steering
        run.Script = (_, input) => input.Tilt = 0.3f;
        run.Frames(10);
        Assert.Equal(1, MyInputManager.instance!.thisController);
        Assert.True(MyInputManager.steerInput > 0.5f, $"tilt steering {MyInputManager.steerInput}");
    }

    [Theory]
    [InlineData(50f, false)]
    [InlineData(51f, true)]
    public void An_upward_swipe_longer_than_50_pixels_fires_nitrous(float pixels, bool fires)
    {
        using var run = new DrivingRun(profile: () => Profile.SetInt(ProfileKeys.Controls, 2));
        run.Start();
        MyInputManager.nos = false;
        var from = new Vector2(640, 500);
        int step = 0;
        run.Script = (_, input) =>
        {
            switch (step++)
            {
                case 0: input.Touch(5, from, PointerPhase.Began); break;
                case 1: input.Touch(5, from - new Vector2(0, pixels), PointerPhase.Moved); break;
                case 2: break;
                case 3: input.Touch(5, from - new Vector2(0, pixels), PointerPhase.Ended); break;
            }
        };
        run.Frames(8);
        Assert.Equal(fires, MyInputManager.nos);
    }
}
