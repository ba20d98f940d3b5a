/*
 * Drives a simulated run with held keys, pad axes, tilt and touches, and checks what reaches the
 * static DrivingInput values and, through them, the car's speed. A test builds its own GameRun,
 * usually calls Start to pass the start gate, changes the held input or the per-frame Script, and
 * advances frames before asserting, so that the game has read the change. The control scheme comes
 * from the profile, which is set either before the scene is built or in the middle of a run.
 */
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
    public void TheBrakeWorksAbove25KmhAndIsDeadAt25AndBelow()
    {
        using var run = GameRun.Driving();
        run.Start();
        run.Hold(Key.Down);
        run.Frames(2);
        Assert.Equal(1f, DrivingInput.Brake);
        Assert.Equal(0f, DrivingInput.Gas);
        // Down stays held throughout, so the loss of the brake just below comes from the speed
        // alone. The extra frame after this lets the input code see a speed of 25 or less.
        Assert.True(run.Until(() => GameState.Speed <= 25f, 10f), "the brake did not slow the car");
        run.Frames(1);
        Assert.Equal(0f, DrivingInput.Brake);
        Assert.Equal(0f, DrivingInput.Gas); // the gas keeps its last value, so the car coasts
        float coasting = GameState.Speed;
        run.Seconds(1f);
        // The upper bound matters as much as the lower: a car still under gas would gain speed
        // here. Coasting may cost at most 2 km/h in the second.
        Assert.InRange(GameState.Speed, coasting - 2f, coasting);

        // No gas key is pressed, yet the gas returns to 1 after the release, because this scheme
        // accelerates by itself.
        run.Release(Key.Down);
        run.Frames(2);
        Assert.Equal(1f, DrivingInput.Gas);
    }

    [Fact]
    public void ANitrousBurnFromFourTenthsLastsTwoAndAHalfSecondsAndPushesTheCar()
    {
        using var run = GameRun.Driving();
        run.Start();
        Assert.Equal(0.4f, DrivingInput.Nitrous);
        float before = GameState.Speed;
        run.Hold(Key.N);
        // One frame with the key down is enough to latch the burn, which then runs on until the
        // tank is empty.
        run.Frames(1);
        run.Release(Key.N);
        Assert.True(DrivingInput.NitrousOn);
        double started = Clock.GameTime;
        Assert.True(run.Until(() => DrivingInput.Nitrous <= 0f, 4f));
        // Emptying 0.4 of a tank in 2.5 s means a burn of 0.16 per second. The 0.05 s of slack
        // covers the frame already burnt before the clock was read.
        Assert.InRange(Clock.GameTime - started, 2.5 - 0.05, 2.5 + 0.05);
        run.Frames(2);
        Assert.False(DrivingInput.NitrousOn); // the burnt-out nitrous clears the flag
        Assert.True(GameState.Speed > before + 30f, $"speed {before} -> {GameState.Speed}");
    }

    [Fact]
    public void RacingStartsWithAnEmptyNitrousTank()
    {
        using var run = GameRun.Driving(GameModes.Racing);
        run.Frames(2);
        Assert.Equal(0f, DrivingInput.Nitrous);
    }

    [Fact]
    public void HoldingBothSteerKeysSteersStraight()
    {
        using var run = GameRun.Driving();
        run.Start();
        run.Hold(Key.Left);
        run.Frames(10);
        Assert.True(DrivingInput.Steering < -0.5f);
        run.Hold(Key.Right);
        // A single frame takes the steering from beyond -0.5 to exactly 0, so two opposed keys
        // cancel at once instead of easing back.
        run.Frames(1);
        Assert.Equal(0f, DrivingInput.Steering);
    }

    [Fact]
    public void ThePadsLeftStickSteersTheButtonsSchemeAsFarAsItIsPushed()
    {
        using var run = GameRun.Driving();
        run.Start();
        float push = 0f;
        // The lambda captures the variable, not its value, so later assignments to push move the
        // stick without a new script.
        run.Script = (_, input) => input.SetAxis(PadAxis.LeftX, push);
        push = 1f;
        run.Frames(10);
        float full = DrivingInput.Steering;
        Assert.True(full > 0.5f, $"a full push steered {full}");
        push = -0.5f;
        run.Frames(10);
        Assert.Equal(-full / 2f, DrivingInput.Steering, 2);
        push = 0f;
        run.Frames(1);
        Assert.Equal(0f, DrivingInput.Steering);
        // A steer key wins over the stick.
        push = 1f;
        run.Hold(Key.Left);
        run.Frames(10);
        Assert.True(DrivingInput.Steering < -0.5f);
    }

    [Fact]
    public void TheSchemeIsRereadEveryFrame()
    {
        using var run = GameRun.Driving();
        run.Start();
        // The scheme is switched after Start, so only a read made during the run can pick it up.
        Profile.SetInt(ProfileKeys.Controls, 1);
        GameState.TiltAllowed = 1; // choosing a mode in the menu allows tilt steering
        run.Script = (_, input) => input.Tilt = 0.3f;
        run.Frames(10);
        Assert.Equal(1, DrivingInput.Current!.Scheme);
        Assert.True(DrivingInput.Steering > 0.5f, $"tilt steering {DrivingInput.Steering}");
    }

    [Theory]
    [InlineData(50f, false)]
    [InlineData(51f, true)]
    public void AnUpwardSwipeLongerThan50PixelsFiresNitrous(float pixels, bool fires)
    {
        using var run = GameRun.Driving(profile: () => Profile.SetInt(ProfileKeys.Controls, 2));
        run.Start();
        // Cleared first, so that a true flag at the end can only come from the swipe.
        DrivingInput.NitrousOn = false;
        var from = new Vector2(640, 500);
        int step = 0;
        run.Script = (_, input) =>
        {
            // The counter gives successive calls one stage each: touch down, move, a pause without
            // a new event, lift. Later calls match no case and leave the touch alone.
            switch (step++)
            {
                case 0: input.Touch(5, from, PointerPhase.Began); break;
                // Screen Y grows downwards, so up is a subtraction: 500 - 51 = 449 fires, while
                // exactly 50 pixels does not.
                case 1: input.Touch(5, from - new Vector2(0, pixels), PointerPhase.Moved); break;
                case 2: break;
                case 3: input.Touch(5, from - new Vector2(0, pixels), PointerPhase.Ended); break;
            }
        };
        run.Frames(8);
        Assert.Equal(fires, DrivingInput.NitrousOn);
    }
}
