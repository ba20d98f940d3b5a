using System.Globalization;
using System.Text;

namespace Slipstream.Engine.Input;

/// <summary>What one line of an input recording does.</summary>
public enum InputEventKind
{
    KeyDown, KeyUp, PadDown, PadUp, PadConnected, PadDisconnected, Axis, PointerMove, PointerDown, PointerUp, Wheel,
    Tilt, Text, Paste, Screen, FocusLost, FocusGained, PauseOn, PauseOff,
}

/// <summary>
/// One event of an input recording: at the start of <see cref="Frame"/> (counted from 1), <see cref="Kind"/> happens
/// with <see cref="Code"/> (a <see cref="Key"/>, <see cref="PadButton"/>, <see cref="PadAxis"/> or
/// <see cref="MouseButton"/>), the numbers <see cref="X"/> and <see cref="Y"/>, or <see cref="Text"/>.
/// </summary>
public readonly record struct InputEvent(long Frame, InputEventKind Kind, int Code = 0, float X = 0f, float Y = 0f, string? Text = null);

/// <summary>A line of an input recording that cannot be read, with its 1-based line number.</summary>
public sealed class InputRecordingException(int line, string reason) : FormatException($"line {line}: {reason}")
{
    public int Line { get; } = line;
    public string Reason { get; } = reason;
}

/// <summary>
/// A session's keys, pad, pointer, focus and pause as text, one event a line, written by <see cref="InputRecorder"/>
/// and played by <see cref="InputReplay"/>; a person can write one by hand. The format (docs/desktop-backend.md):
/// <code>
/// # comments and blank lines are ignored
/// 120 down Enter              key down (names of the Key list)
/// 126 up Enter
/// 130 pad down A              pad button (PadButton names); also "pad up A", "pad connected", "pad disconnected"
/// 140 axis LeftX -0.5         stick or trigger travel (PadAxis names), -1..1
/// 300 pointer move 640 360    the pointer (the mouse, finger 0) to window pixel x, y (y down)
/// 300 pointer down            a button goes down: Left (the default), Right or Middle; "pointer down Left 640 360" moves first
/// 306 pointer up
/// 310 wheel 1                 wheel turned this frame
/// 320 tilt 0.25               accelerometer x, -1..1
/// 330 text "Ann"              typed this frame (\" \\ \n \t \uXXXX escapes)
/// 331 paste "Ann"             pasted this frame
/// 1 screen 1280 720           window size in pixels
/// 400 focus lost              the window lost focus (also "focus gained"); "pause on", "pause off": the platform's pause
/// 7200 end                    the session ended after this frame
/// </code>
/// Lines are in frame order; several may share a frame and apply in file order.
/// </summary>
public sealed class InputRecording
{
    private static readonly string[] EventNames = ["down", "up", "pad", "axis", "pointer", "wheel", "tilt", "text", "paste", "screen", "focus", "pause", "end"];

    private InputRecording(List<InputEvent> events, long? endFrame)
    {
        Events = events;
        EndFrame = endFrame;
    }

    /// <summary>The events in the order they apply.</summary>
    public IReadOnlyList<InputEvent> Events { get; }

    /// <summary>The last frame of the session (its "end" line), or null when the file has none.</summary>
    public long? EndFrame { get; }

    /// <summary>Reads a recording from a file; IO errors pass through, a bad line throws <see cref="InputRecordingException"/>.</summary>
    public static InputRecording Load(string path) => Parse(File.ReadAllText(path, Encoding.UTF8));

    /// <summary>Reads a recording; throws <see cref="InputRecordingException"/> naming the first bad line.</summary>
    public static InputRecording Parse(string text)
    {
        var events = new List<InputEvent>();
        long? end = null;
        long lastFrame = 0;
        string[] lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            int lineNumber = i + 1;
            List<string> words = Split(lines[i], lineNumber);
            if (words.Count == 0) continue;
            if (end is not null) throw new InputRecordingException(lineNumber, $"nothing may follow the 'end' line (frame {end}).");
            if (!long.TryParse(words[0], NumberStyles.None, CultureInfo.InvariantCulture, out long frame) || frame < 1)
                throw new InputRecordingException(lineNumber, $"a line starts with its frame number (1 or more), not '{words[0]}'.");
            if (frame < lastFrame)
                throw new InputRecordingException(lineNumber, $"frame {frame} comes after frame {lastFrame}; lines must be in frame order.");
            lastFrame = frame;
            if (words.Count < 2) throw new InputRecordingException(lineNumber, $"frame {frame} names no event (one of: {string.Join(", ", EventNames)}).");
            var line = new Line(words, lineNumber, frame);
            switch (words[1])
            {
                case "down": events.Add(new(frame, InputEventKind.KeyDown, line.Key(2))); line.End(3); break;
                case "up": events.Add(new(frame, InputEventKind.KeyUp, line.Key(2))); line.End(3); break;
                case "pad": events.Add(line.Pad()); break;
                case "axis":
                    events.Add(new(frame, InputEventKind.Axis, line.Axis(2), line.Number(3, -1f, 1f)));
                    line.End(4);
                    break;
                case "pointer": line.Pointer(events); break;
                case "wheel": events.Add(new(frame, InputEventKind.Wheel, X: line.Number(2, -1000f, 1000f))); line.End(3); break;
                case "tilt": events.Add(new(frame, InputEventKind.Tilt, X: line.Number(2, -1f, 1f))); line.End(3); break;
                case "text": events.Add(new(frame, InputEventKind.Text, Text: line.Quoted(2))); line.End(3); break;
                case "paste": events.Add(new(frame, InputEventKind.Paste, Text: line.Quoted(2))); line.End(3); break;
                case "screen":
                    events.Add(new(frame, InputEventKind.Screen, X: line.Number(2, 1f, 16384f), Y: line.Number(3, 1f, 16384f)));
                    line.End(4);
                    break;
                case "focus":
                    events.Add(new(frame, line.Choice(2, "lost", "gained") == 0 ? InputEventKind.FocusLost : InputEventKind.FocusGained));
                    line.End(3);
                    break;
                case "pause":
                    events.Add(new(frame, line.Choice(2, "on", "off") == 0 ? InputEventKind.PauseOn : InputEventKind.PauseOff));
                    line.End(3);
                    break;
                case "end": end = frame; line.End(2); break;
                default:
                    throw new InputRecordingException(lineNumber, $"'{words[1]}' is not an event (one of: {string.Join(", ", EventNames)}).");
            }
        }
        return new InputRecording(events, end);
    }

    /// <summary>The words of a line, a quoted string kept as one word (with its quotes), a comment (# outside quotes) cut.</summary>
    private static List<string> Split(string line, int lineNumber)
    {
        var words = new List<string>();
        int i = 0;
        while (i < line.Length)
        {
            char c = line[i];
            if (c == '#') break;
            if (char.IsWhiteSpace(c)) { i++; continue; }
            int start = i;
            if (c == '"')
            {
                i++;
                while (i < line.Length && line[i] != '"') i += line[i] == '\\' ? 2 : 1;
                if (i >= line.Length) throw new InputRecordingException(lineNumber, "a quoted text has no closing quote.");
                i++;
            }
            else
                while (i < line.Length && !char.IsWhiteSpace(line[i]) && line[i] != '#') i++;
            words.Add(line[start..i]);
        }
        return words;
    }

    /// <summary>One line being read: its words and the checks of each argument.</summary>
    private readonly struct Line(List<string> words, int number, long frame)
    {
        private string Event => words[1];

        public int Key(int at)
        {
            string name = Word(at, "a key name, as in '120 down Enter'");
            if (TryName(name, out Key key) && key is not (Input.Key.None or Input.Key.Count)) return (int)key;
            throw Fail($"'{name}' is not a key (keys have the names of the engine's Key list, such as Enter, Space, A, Digit1, Left, F5).");
        }

        public InputEvent Pad()
        {
            string what = Word(2, "'down', 'up', 'connected' or 'disconnected'");
            switch (what)
            {
                case "connected": End(3); return new(frame, InputEventKind.PadConnected);
                case "disconnected": End(3); return new(frame, InputEventKind.PadDisconnected);
                case "down" or "up":
                    string name = Word(3, "a pad button, as in '130 pad down A'");
                    if (!TryName(name, out PadButton button) || button == PadButton.Count)
                        throw Fail($"'{name}' is not a pad button (A, B, X, Y, LeftShoulder, RightShoulder, Back, Start, LeftStick, RightStick, DpadUp, DpadDown, DpadLeft, DpadRight, LeftTrigger, RightTrigger).");
                    End(4);
                    return new(frame, what == "down" ? InputEventKind.PadDown : InputEventKind.PadUp, (int)button);
                default:
                    throw Fail($"'pad' is followed by 'down', 'up', 'connected' or 'disconnected', not '{what}'.");
            }
        }

        public int Axis(int at)
        {
            string name = Word(at, "a pad axis, as in '140 axis LeftX -0.5'");
            if (TryName(name, out PadAxis axis) && axis != PadAxis.Count) return (int)axis;
            throw Fail($"'{name}' is not a pad axis (LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger).");
        }

        public void Pointer(List<InputEvent> events)
        {
            string what = Word(2, "'move', 'down' or 'up'");
            if (what == "move")
            {
                events.Add(new(frame, InputEventKind.PointerMove, X: Number(3, -16384f, 16384f), Y: Number(4, -16384f, 16384f)));
                End(5);
                return;
            }
            if (what is not ("down" or "up")) throw Fail($"'pointer' is followed by 'move', 'down' or 'up', not '{what}'.");
            int at = 3;
            var button = MouseButton.Left;
            if (at < words.Count && !IsNumber(words[at]))
            {
                if (!TryName(words[at], out button) || button == MouseButton.Count)
                    throw Fail($"'{words[at]}' is not a pointer button (Left, Right or Middle).");
                at++;
            }
            if (at < words.Count)
            {
                events.Add(new(frame, InputEventKind.PointerMove, X: Number(at, -16384f, 16384f), Y: Number(at + 1, -16384f, 16384f)));
                at += 2;
            }
            End(at);
            events.Add(new(frame, what == "down" ? InputEventKind.PointerDown : InputEventKind.PointerUp, (int)button));
        }

        public float Number(int at, float min, float max)
        {
            string word = Word(at, $"a number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}");
            if (!float.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out float value) || !float.IsFinite(value))
                throw Fail($"'{word}' is not a number.");
            if (value < min || value > max)
                throw Fail($"{word} is out of range for '{Event}' ({min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}).");
            return value;
        }

        public string Quoted(int at)
        {
            string word = Word(at, "a text in double quotes, as in '330 text \"Ann\"'");
            if (word.Length < 2 || word[0] != '"') throw Fail($"the text of '{Event}' goes in double quotes, as in '{frame} {Event} \"Ann\"'.");
            var text = new StringBuilder(word.Length);
            for (int i = 1; i < word.Length - 1; i++)
            {
                char c = word[i];
                if (c != '\\') { text.Append(c); continue; }
                char next = word[++i];
                switch (next)
                {
                    case '\\' or '"': text.Append(next); break;
                    case 'n': text.Append('\n'); break;
                    case 't': text.Append('\t'); break;
                    case 'u':
                        if (i + 4 > word.Length - 2 || !ushort.TryParse(word.AsSpan(i + 1, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ushort code))
                            throw Fail("'\\u' is followed by four hex digits, as in '\\u00e9'.");
                        text.Append((char)code);
                        i += 4;
                        break;
                    default: throw Fail($"'\\{next}' is not an escape (\\\" \\\\ \\n \\t \\uXXXX).");
                }
            }
            return text.ToString();
        }

        public int Choice(int at, string first, string second)
        {
            string word = Word(at, $"'{first}' or '{second}'");
            if (word == first) return 0;
            if (word == second) return 1;
            throw Fail($"'{Event}' is followed by '{first}' or '{second}', not '{word}'.");
        }

        /// <summary>Refuses words after the last argument.</summary>
        public void End(int count)
        {
            if (words.Count > count) throw Fail($"'{words[count]}' is one word too many for '{Event}'.");
        }

        private string Word(int at, string wanted)
            => at < words.Count ? words[at] : throw Fail($"'{Event}' needs {wanted}.");

        private InputRecordingException Fail(string reason) => new(number, reason);

        private static bool IsNumber(string word) => word.Length > 0 && (char.IsDigit(word[0]) || word[0] is '-' or '+' or '.');

        /// <summary>A member of <typeparamref name="T"/> spelt exactly as its name (no numbers, no lists, any case refused).</summary>
        private static bool TryName<T>(string word, out T value) where T : struct, Enum
            => Enum.TryParse(word, ignoreCase: false, out value) && Enum.IsDefined(value) && value.ToString() == word;
    }
}
