/*
 * Drives the car through keys and pad buttons to show that input passes through the binding table
 * and that held actions follow the window's focus. Effects are read either from the car's sideways
 * movement, where left is negative x, or from the DrivingInput statics.
 */
using Slipstream.Engine.Input;
using Slipstream.Game.Vehicle;

namespace Slipstream.Game.Tests.Driving;

/// <summary>The car obeys the binding table, not fixed keys: the keys press the on-screen buttons. (The guided run
/// opens them lesson by lesson: Lesson/.)</summary>
public sealed class BindingTests
{
    [Fact]
    public void AReboundSteerKeySteersAndTheOldKeyNoLongerDoes()
    {
        using var run = GameRun.Driving();
        InputBindings bindings = InputBindings.Defaults();
        // The default key is removed first, so that J alone should steer left.
        bindings.Unbind(InputBindings.SteerLeft);
        bindings.Bind(InputBindings.SteerLeft, Key.J);
        run.Host.Runtime.Bindings = bindings;
        run.Start();

        float x = run.Player.Transform.Position.X;
        run.Hold(Key.Left);
        run.Seconds(0.6f);
        run.Release(Key.Left);
        // Only a small drift is allowed, which also keeps x usable as the starting point for the J
        // half below.
        Assert.InRange(run.Player.Transform.Position.X, x - 0.2f, x + 0.2f);

        run.Hold(Key.J);
        run.Seconds(0.6f);
        Assert.True(run.Player.Transform.Position.X < x - 2f, $"x {x} -> {run.Player.Transform.Position.X}");
    }

    [Theory]
    [InlineData(PadButton.DpadLeft)]
    [InlineData(PadButton.B)]
    [InlineData(PadButton.X)]
    public void PadButtonsDriveTheCar(PadButton button)
    {
        using var run = GameRun.Driving();
        run.Start();
        float x = run.Player.Transform.Position.X;
        run.Hold(button);
        run.Seconds(1f);
        float moved = run.Player.Transform.Position.X - x;
        // Steering shows in the car's position, but braking and nitrous are read from the input
        // state while the button is still down.
        switch (button)
        {
            case PadButton.DpadLeft: Assert.True(moved < -2f, $"moved {moved}"); break;
            case PadButton.B: Assert.Equal(1f, DrivingInput.Brake); break;
            case PadButton.X: Assert.True(DrivingInput.NitrousOn); break;
        }
    }

    [Fact]
    public void LosingFocusLetsGoOfAHeldAction()
    {
        using var run = GameRun.Driving();
        run.Start();
        run.Hold(Key.Left);
        run.Frames(10);
        Assert.True(DrivingInput.LeftHeld);
        // The key is not released in this test. Only the focus changes, so the steering that
        // returns later must come from the key still being down.
        run.Host.NotifyFocus(false);
        run.Frames(2);
        Assert.False(DrivingInput.LeftHeld);
        Assert.Equal(0f, DrivingInput.Steering);
        run.Host.NotifyFocus(true);
        run.Frames(2);
        Assert.True(DrivingInput.LeftHeld); // still held on return: it steers again
    }
}
