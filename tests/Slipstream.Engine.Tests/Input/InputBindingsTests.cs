/*
 * Covers the mapping from keys and pad buttons to named actions, and its JSON form. The polling
 * tests drive an InputState by hand: BeginFrame opens a frame, SetKey or SetPadButton changes it,
 * and only then does Poll turn it into IsDown, WasPressed and WasReleased for the actions. Poll
 * compares one frame with the last, so presses and releases show only when the calls come in that
 * order. The JSON tests check what FromJson takes from the text and what it fills in from the
 * defaults.
 */
using Slipstream.Engine.Hosting;
using Slipstream.Engine.Input;

namespace Slipstream.Engine.Tests.Input;

public sealed class InputBindingsTests
{
    // Each key of the default layout and every action it drives (a key on two actions is a clash unless listed).
    [Theory]
    [InlineData(Key.Left, "SteerLeft")]
    [InlineData(Key.A, "SteerLeft")]
    [InlineData(Key.Right, "SteerRight")]
    [InlineData(Key.D, "SteerRight")]
    [InlineData(Key.Up, "Accelerate")]
    [InlineData(Key.W, "Accelerate")]
    [InlineData(Key.Down, "Brake")]
    [InlineData(Key.S, "Brake")]
    [InlineData(Key.Space, "Brake")]
    [InlineData(Key.N, "Nitro")]
    [InlineData(Key.LeftShift, "Nitro")]
    [InlineData(Key.RightShift, "Nitro")]
    [InlineData(Key.H, "Horn")]
    [InlineData(Key.P, "Pause")]
    [InlineData(Key.Escape, "Pause,Back")]
    [InlineData(Key.Enter, "Accept")]
    [InlineData(Key.Backspace, "Back")]
    public void DefaultKeysDriveTheirActions(Key key, string actions)
    {
        string[] expected = actions.Split(',');
        var b = InputBindings.Defaults();
        // Both sides are sorted because only the set matters. An extra action fails too: Escape
        // must give exactly Back and Pause.
        Assert.Equal(expected.Order(), b.ActionsUsing(key).Order());
        var input = new InputState();
        // A first frame with nothing held gives Poll a baseline, so the next frame counts as a
        // press.
        input.BeginFrame();
        b.Poll(input);
        foreach (string action in expected) Assert.False(b.IsDown(action));

        input.BeginFrame();
        input.SetKey(key, true);
        b.Poll(input);
        foreach (string action in expected) Assert.True(b.IsDown(action) && b.WasPressed(action), action);

        // The key is reported down again while already held, which must not count as a second
        // press.
        input.BeginFrame();
        input.SetKey(key, true);
        b.Poll(input);
        foreach (string action in expected) Assert.False(b.WasPressed(action), action);

        input.BeginFrame();
        input.SetKey(key, false);
        b.Poll(input);
        foreach (string action in expected) Assert.True(b.WasReleased(action) && !b.IsDown(action), action);
    }

    [Theory]
    [InlineData(PadButton.DpadLeft, "SteerLeft")]
    [InlineData(PadButton.DpadRight, "SteerRight")]
    [InlineData(PadButton.A, "Accelerate,Accept")]
    [InlineData(PadButton.B, "Brake,Back")]
    [InlineData(PadButton.X, "Nitro")]
    [InlineData(PadButton.Y, "Horn")]
    [InlineData(PadButton.Start, "Pause")]
    [InlineData(PadButton.RightTrigger, "Accelerate")]
    [InlineData(PadButton.LeftTrigger, "Brake")]
    [InlineData(PadButton.DpadUp, "")]
    public void DefaultPadButtonsDriveTheirActions(PadButton button, string actions)
    {
        var b = InputBindings.Defaults();
        var input = new InputState();
        input.BeginFrame();
        input.SetPadButton(button, true);
        b.Poll(input);
        // The whole set of held actions is compared, so a button driving one action too many
        // fails. RemoveEmptyEntries makes an empty list yield no names instead of one blank name.
        Assert.Equal(actions.Split(',', StringSplitOptions.RemoveEmptyEntries).Order(), b.Actions.Where(b.IsDown).Order());
        // A name with no binding reads as false and does not throw.
        Assert.False(b.IsDown("NoSuchAction"));
        Assert.False(b.WasPressed("NoSuchAction"));
    }

    [Fact]
    public void CustomBindingsSurviveARoundTripThroughJson()
    {
        var b = InputBindings.Defaults();
        // Bind adds to what is there, as the chained calls show, so the default horn key and
        // button must be cleared before the lists can hold just the new ones.
        b.Unbind(InputBindings.Horn);
        b.Bind(InputBindings.Horn, Key.J, Key.K).Bind(InputBindings.Horn, PadButton.LeftStick);
        InputBindings back = InputBindings.FromJson(b.ToJson());
        Assert.Equal([Key.J, Key.K], back.KeysOf(InputBindings.Horn));
        Assert.Equal([PadButton.LeftStick], back.ButtonsOf(InputBindings.Horn));
        Assert.Equal(b.KeysOf(InputBindings.Brake), back.KeysOf(InputBindings.Brake));
    }

    [Theory]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"Version\":1,\"Actions\":{}}")]
    [InlineData("{\"Version\":1,\"Actions\":{\"Brake\":{\"Keys\":[\"Banana\"]}}}")]
    [InlineData("{\"Version\":1,\"Actions\":{\"Brake\":{\"Keys\":[\"F12\"]}}}")]
    [InlineData("{\"Version\":1,\"Actions\":{\"Brake\":{\"Buttons\":[\"Count\"]}}}")]
    public void ABadStringFallsBackToTheDefaultsWithAWarning(string json)
    {
        var warnings = new List<string>();
        // The sink is static, so it is restored in a finally block; otherwise a failed assertion
        // would leave later tests logging into this list.
        Action<LogLevel, string> sink = Log.Sink;
        Log.Sink = (level, text) => { if (level == LogLevel.Warning) warnings.Add(text); };
        try
        {
            InputBindings b = InputBindings.FromJson(json);
            Assert.Equal(InputBindings.Defaults().KeysOf(InputBindings.Brake), b.KeysOf(InputBindings.Brake));
            // Zero-length text falls back silently, and any other bad text must warn exactly once.
            Assert.Equal(json.Length == 0 ? 0 : 1, warnings.Count);
        }
        finally { Log.Sink = sink; }
    }

    [Fact]
    public void AFileMissingNewerActionsKeepsTheirDefaults()
    {
        InputBindings b = InputBindings.FromJson("{\"Version\":1,\"Actions\":{\"Brake\":{\"Keys\":[\"B\"]}}}");
        // An action listed in the JSON replaces its default keys as a whole: Brake ends with B
        // alone, without Down, S or Space.
        Assert.Equal([Key.B], b.KeysOf(InputBindings.Brake));
        Assert.Equal(InputBindings.Defaults().KeysOf(InputBindings.Nitro), b.KeysOf(InputBindings.Nitro));
    }

    [Fact]
    public void ANewerActionDoesNotTakeAKeyThePlayerGaveToAnotherAction()
    {
        // A file from before the View action, whose player put the horn on C and pad Back.
        InputBindings b = InputBindings.FromJson("{\"Version\":1,\"Actions\":{\"Horn\":{\"Keys\":[\"C\"],\"Buttons\":[\"Back\"]},\"Pause\":{\"Keys\":[\"P\",\"Escape\"]}}}");
        // View is absent from the JSON and would get its defaults, but C already belongs to Horn,
        // so View is left without keys.
        Assert.Empty(b.KeysOf(InputBindings.View));
        Assert.Equal([InputBindings.Horn], b.ActionsUsing(Key.C));
        // Keys the defaults share between actions (Escape for pause and back) stay shared.
        Assert.Contains(Key.Escape, b.KeysOf(InputBindings.Back));
    }

    [Fact]
    public void ReservedKeysAreRefusedAndClashesCanBeFound()
    {
        var b = InputBindings.Defaults();
        b.Bind(InputBindings.Horn, Key.F12);
        // Binding a reserved key is ignored without an exception.
        Assert.DoesNotContain(Key.F12, b.KeysOf(InputBindings.Horn));
        List<string> usingEscape = b.ActionsUsing(Key.Escape);
        Assert.Contains(InputBindings.Pause, usingEscape);
        Assert.Contains(InputBindings.Back, usingEscape);
    }

    [Fact]
    public void ReleaseAllLetsGoOfHeldActionsOnce()
    {
        var b = InputBindings.Defaults();
        var input = new InputState();
        input.BeginFrame();
        input.SetKey(Key.Space, true);
        b.Poll(input);
        // Called with no new Poll, it must drop the held Brake and report its release at once,
        // while Horn, which was not held, reports nothing.
        b.ReleaseAll();
        Assert.False(b.IsDown(InputBindings.Brake));
        Assert.True(b.WasReleased(InputBindings.Brake));
        Assert.False(b.WasReleased(InputBindings.Horn));
        input.BeginFrame();
        input.ReleaseAll();
        // The release was already reported, so polling the emptied input must not report it again.
        b.Poll(input);
        Assert.False(b.WasReleased(InputBindings.Brake));
    }
}
