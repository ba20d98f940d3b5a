using Slipstream.Engine.Hosting;
using Slipstream.Engine.Input;

namespace Slipstream.Engine.Tests.Input;

public sealed class InputBindingsTests
{
    [Theory]
    [InlineData(InputBindings.SteerLeft, Key.Left)]
    [InlineData(InputBindings.SteerLeft, Key.A)]
    [InlineData(InputBindings.SteerRight, Key.Right)]
    [InlineData(InputBindings.SteerRight, Key.D)]
    [InlineData(InputBindings.Brake, Key.Space)]
    [InlineData(InputBindings.Brake, Key.S)]
    [InlineData(InputBindings.Nitro, Key.LeftShift)]
    [InlineData(InputBindings.Nitro, Key.W)]
    [InlineData(InputBindings.Horn, Key.H)]
    [InlineData(InputBindings.Pause, Key.Escape)]
    [InlineData(InputBindings.Pause, Key.P)]
    public void Default_keys_drive_their_actions(string action, Key key)
    {
        var b = InputBindings.Defaults();
        var input = new InputState();
        input.BeginFrame();
        b.Poll(input);
        Assert.False(b.IsDown(action));

        input.BeginFrame();
        input.SetKey(key, true);
        b.Poll(input);
        Assert.True(b.IsDown(action));
        Assert.True(b.WasPressed(action));

        input.BeginFrame();
        input.SetKey(key, true);
        b.Poll(input);
        Assert.False(b.WasPressed(action));

        input.BeginFrame();
        input.SetKey(key, false);
        b.Poll(input);
        Assert.True(b.WasReleased(action));
        Assert.False(b.IsDown(action));
    }

    [Fact]
    public void Pad_buttons_drive_actions_and_unknown_actions_read_as_up()
    {
        var b = InputBindings.Defaults();
        var input = new InputState();
        input.BeginFrame();
        input.SetPadButton(PadButton.B, true);
        b.Poll(input);
        Assert.True(b.IsDown(InputBindings.Brake));
        Assert.False(b.IsDown("NoSuchAction"));
        Assert.False(b.WasPressed("NoSuchAction"));
    }

    [Fact]
    public void Custom_bindings_survive_a_round_trip_through_json()
    {
        var b = InputBindings.Defaults();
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
    public void A_bad_string_falls_back_to_the_defaults_with_a_warning(string json)
    {
        var warnings = new List<string>();
        Action<LogLevel, string> sink = Log.Sink;
        Log.Sink = (level, text) => { if (level == LogLevel.Warning) warnings.Add(text); };
        try
        {
            InputBindings b = InputBindings.FromJson(json);
            Assert.Equal(InputBindings.Defaults().KeysOf(InputBindings.Brake), b.KeysOf(InputBindings.Brake));
            Assert.Equal(json.Length == 0 ? 0 : 1, warnings.Count);
        }
        finally { Log.Sink = sink; }
    }

    [Fact]
    public void A_file_missing_newer_actions_keeps_their_defaults()
    {
        InputBindings b = InputBindings.FromJson("{\"Version\":1,\"Actions\":{\"Brake\":{\"Keys\":[\"B\"]}}}");
        Assert.Equal([Key.B], b.KeysOf(InputBindings.Brake));
        Assert.Equal(InputBindings.Defaults().KeysOf(InputBindings.Nitro), b.KeysOf(InputBindings.Nitro));
    }

    [Fact]
    public void Reserved_keys_are_refused_and_clashes_can_be_found()
    {
        var b = InputBindings.Defaults();
        b.Bind(InputBindings.Horn, Key.F12);
        Assert.DoesNotContain(Key.F12, b.KeysOf(InputBindings.Horn));
        List<string> usingEscape = b.ActionsUsing(Key.Escape);
        Assert.Contains(InputBindings.Pause, usingEscape);
        Assert.Contains(InputBindings.Back, usingEscape);
    }

    [Fact]
    public void Release_all_forgets_held_actions()
    {
        var b = InputBindings.Defaults();
        var input = new InputState();
        input.BeginFrame();
        input.SetKey(Key.Space, true);
        b.Poll(input);
        b.ReleaseAll();
        Assert.False(b.IsDown(InputBindings.Brake));
        input.BeginFrame();
        input.ReleaseAll();
        b.Poll(input);
        Assert.False(b.WasReleased(InputBindings.Brake));
    }
}
