/*
 * Pins down the text format that InputRecording.Parse reads: one entry per line, led by a frame
 * number, with comments and blank lines skipped. One test compares a hand-written recording with
 * the exact list of InputEvent values it should become. The other feeds in one faulty entry at a
 * time and checks the line number, reason and message of the InputRecordingException.
 */
using Slipstream.Engine.Input;

namespace Slipstream.Engine.Tests.Input;

public sealed class InputRecordingTests
{
    [Fact]
    public void AHandWrittenFileReadsAsItsEventsInOrder()
    {
        const string file = """
            # a walk through the menu

            1 screen 1920 1080
            120 down Enter          # accept
            126 up Enter
            130 pad connected
            130 pad down A
            140 axis LeftTrigger 0.75
            300 pointer move 640.5 -2
            300 pointer down
            306 pointer up Right 10 20
            310 wheel -1
            320 tilt 0.25
            330 text "A \"B\" # \\ \u00e9\n"
            331 paste "x"
            400 focus lost
            400 pause on
            401 focus gained
            401 pause off
            402 pad disconnected
            500 end
            """;
        InputRecording r = InputRecording.Parse(file);

        // Eighteen event lines become nineteen events, because "pointer up Right 10 20" splits
        // into a move to (10, 20) and then the release, both on frame 306. "pointer down" without
        // a button name means Left. In the Text entry the C# compiler decodes the escapes, so it
        // holds the characters the parser must arrive at.
        InputEvent[] expected =
        [
            new(1, InputEventKind.Screen, X: 1920, Y: 1080),
            new(120, InputEventKind.KeyDown, (int)Key.Enter),
            new(126, InputEventKind.KeyUp, (int)Key.Enter),
            new(130, InputEventKind.PadConnected),
            new(130, InputEventKind.PadDown, (int)PadButton.A),
            new(140, InputEventKind.Axis, (int)PadAxis.LeftTrigger, 0.75f),
            new(300, InputEventKind.PointerMove, X: 640.5f, Y: -2f),
            new(300, InputEventKind.PointerDown, (int)MouseButton.Left),
            new(306, InputEventKind.PointerMove, X: 10, Y: 20),
            new(306, InputEventKind.PointerUp, (int)MouseButton.Right),
            new(310, InputEventKind.Wheel, X: -1),
            new(320, InputEventKind.Tilt, X: 0.25f),
            new(330, InputEventKind.Text, Text: "A \"B\" # \\ \u00e9\n"),
            new(331, InputEventKind.Paste, Text: "x"),
            new(400, InputEventKind.FocusLost),
            new(400, InputEventKind.PauseOn),
            new(401, InputEventKind.FocusGained),
            new(401, InputEventKind.PauseOff),
            new(402, InputEventKind.PadDisconnected),
        ];
        Assert.Equal(expected, r.Events);
        // The "end" line only sets EndFrame and adds no event to the list.
        Assert.Equal(500, r.EndFrame);
        Assert.Null(InputRecording.Parse("5 down Up\r\n6 up Up\r\n").EndFrame); // no end line, Windows line ends
    }

    // Each bad line follows "10 down Up" and a comment, so it is line 3 unless it says otherwise.
    [Theory]
    [InlineData("20 down Entr", "'Entr' is not a key")]
    [InlineData("20 down None", "'None' is not a key")]
    [InlineData("20 down 12", "'12' is not a key")]
    [InlineData("20 down A,B", "'A,B' is not a key")]
    [InlineData("20 down enter", "'enter' is not a key")]
    [InlineData("20 down", "'down' needs a key name")]
    [InlineData("20 down Up Down", "'Down' is one word too many for 'down'")]
    [InlineData("x down Up", "starts with its frame number (1 or more), not 'x'")]
    [InlineData("-3 down Up", "starts with its frame number")]
    [InlineData("5 up Up", "frame 5 comes after frame 10")]
    [InlineData("20", "frame 20 names no event")]
    [InlineData("20 jump", "'jump' is not an event")]
    [InlineData("20 pad down Q", "'Q' is not a pad button")]
    [InlineData("20 pad sideways", "'pad' is followed by 'down', 'up', 'connected' or 'disconnected', not 'sideways'")]
    [InlineData("20 axis Throttle 0.5", "'Throttle' is not a pad axis")]
    [InlineData("20 axis LeftX 2", "2 is out of range for 'axis' (-1 to 1)")]
    [InlineData("20 axis LeftX fast", "'fast' is not a number")]
    [InlineData("20 axis LeftX NaN", "'NaN' is not a number")]
    [InlineData("20 pointer move 10", "'pointer' needs a number")]
    [InlineData("20 pointer down Thumb", "'Thumb' is not a pointer button")]
    [InlineData("20 pointer drag", "not 'drag'")]
    [InlineData("20 text Ann", "goes in double quotes")]
    [InlineData("20 text \"Ann", "no closing quote")]
    [InlineData("20 text \"A\\qB\"", "'\\q' is not an escape")]
    [InlineData("20 text \"\\u12\"", "four hex digits")]
    [InlineData("20 screen 0 720", "0 is out of range for 'screen'")]
    [InlineData("20 focus away", "'focus' is followed by 'lost' or 'gained', not 'away'")]
    [InlineData("20 end now", "'now' is one word too many for 'end'")]
    [InlineData("20 end\n21 down Up", "nothing may follow the 'end' line", 4)]
    public void ABadLineIsRefusedWithItsNumberAndReason(string bad, string reason, int line = 3)
    {
        var e = Assert.Throws<InputRecordingException>(() => InputRecording.Parse("10 down Up\n# then\n" + bad + "\n"));
        Assert.Equal(line, e.Line);
        // The rows hold only a fragment of the reason, so this looks for it inside the full text.
        Assert.Contains(reason, e.Reason);
        Assert.StartsWith($"line {line}: ", e.Message);
    }
}
