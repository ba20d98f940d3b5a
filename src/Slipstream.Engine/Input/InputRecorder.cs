/*
 * Wraps another backend and turns the differences between successive input states into text that
 * InputRecording.Parse can read. BeginFrame lets the inner backend fill the runtime's input,
 * compares it with the _last snapshot, writes a line for each difference and then refreshes the
 * snapshot. Start opens a line with its frame number, and Number and Escaped add arguments to it.
 * Start(GameHost) has to run before Dispose for an end line to appear, because the frame count
 * comes from the host kept there.
 */
using System.Globalization;
using Slipstream.Engine.Hosting;

namespace Slipstream.Engine.Input;

/// <summary>
/// Any backend whose input is written down as it is played: after the backend (and whatever wraps it) has filled the
/// input state, every change since the last frame becomes a line of an <see cref="InputRecording"/> (keys, pad buttons
/// and axes, pointer, wheel, tilt, typed and pasted text, window size, and the platform's focus and pause changes).
/// Closing it writes the "end" line. It owns <c>writer</c> and flushes it after every frame that wrote a line, so a
/// session that dies keeps what came before. Touches made other than by the mouse are not recorded.
/// </summary>
public sealed class InputRecorder : IBackend
{
    private static readonly string[] KeyNames = NamesOf<Key>();
    private static readonly string[] ButtonNames = NamesOf<PadButton>();
    private static readonly string[] AxisNames = NamesOf<PadAxis>();
    private static readonly string[] MouseNames = NamesOf<MouseButton>();

    private readonly IBackend _inner;
    private readonly TextWriter _writer;
    /// <summary>
    /// Begins as a fresh state, so the first frame records whatever already differs from that, such
    /// as the window size.
    /// </summary>
    private readonly InputState _last = new();
    /// <summary>
    /// Scratch space for one number at a time, written out before it is reused. A long needs at
    /// most 20 characters and a float fewer, so 32 always holds the result.
    /// </summary>
    private readonly char[] _number = new char[32];
    private GameHost? _host;
    private bool _wrote;
    private bool _disposed;

    /// <summary>Records into <paramref name="writer"/>, after a comment line for each line of <paramref name="note"/>.</summary>
    public InputRecorder(IBackend inner, TextWriter writer, string? note = null)
    {
        _inner = inner;
        _writer = writer;
        _writer.WriteLine("# Slipstream input recording: \"FRAME EVENT ...\" a line (docs/desktop-backend.md).");
        // Each line of the note needs its own '#', or the parser would take it for an event.
        if (note is not null)
            foreach (string line in note.Split('\n')) _writer.WriteLine("# " + line.TrimEnd('\r'));
        _writer.Flush();
    }

    public string Name => _inner.Name + "+record";

    public void Start(GameHost host)
    {
        _host = host;
        _inner.Start(host);
    }

    public bool BeginFrame(GameHost host, out float realSeconds)
    {
        Runtime runtime = host.Runtime;
        // Read before the inner backend runs, because that call may change both flags.
        bool focused = runtime.Focused, paused = runtime.ApplicationPaused;
        if (!_inner.BeginFrame(host, out realSeconds)) return false;

        // Recordings count frames from 1, so a host with Frames at 0 writes its first lines as
        // frame 1.
        long frame = host.Frames + 1;
        if (runtime.Focused != focused) Line(frame, runtime.Focused ? "focus gained" : "focus lost");
        if (runtime.ApplicationPaused != paused) Line(frame, runtime.ApplicationPaused ? "pause on" : "pause off");

        InputState now = runtime.Input;
        if (now.ScreenSize != _last.ScreenSize)
        {
            Start(frame, "screen ");
            Number(now.ScreenSize.X);
            _writer.Write(' ');
            Number(now.ScreenSize.Y);
            _writer.WriteLine();
        }
        // Only changes are written: Enter held from frame 120 to 125 gives "120 down Enter" and
        // "126 up Enter", with nothing between.
        for (int k = 1; k < (int)Key.Count; k++)
            if (now.IsDown((Key)k) != _last.IsDown((Key)k)) Line(frame, now.IsDown((Key)k) ? "down " : "up ", KeyNames[k]);
        if (now.PadConnected != _last.PadConnected) Line(frame, now.PadConnected ? "pad connected" : "pad disconnected");
        for (int b = 0; b < (int)PadButton.Count; b++)
            if (now.IsDown((PadButton)b) != _last.IsDown((PadButton)b)) Line(frame, now.IsDown((PadButton)b) ? "pad down " : "pad up ", ButtonNames[b]);
        for (int a = 0; a < (int)PadAxis.Count; a++)
        {
            float value = now.Axis((PadAxis)a);
            if (value == _last.Axis((PadAxis)a)) continue;
            Start(frame, "axis ");
            _writer.Write(AxisNames[a]);
            _writer.Write(' ');
            Number(value);
            _writer.WriteLine();
        }
        // Written before the buttons, because events of one frame apply in file order and a press
        // must land at the new position.
        if (now.MousePosition != _last.MousePosition)
        {
            Start(frame, "pointer move ");
            Number(now.MousePosition.X);
            _writer.Write(' ');
            Number(now.MousePosition.Y);
            _writer.WriteLine();
        }
        for (int m = 0; m < (int)MouseButton.Count; m++)
            if (now.IsDown((MouseButton)m) != _last.IsDown((MouseButton)m)) Line(frame, now.IsDown((MouseButton)m) ? "pointer down " : "pointer up ", MouseNames[m]);
        // Wheel, typed and pasted text belong to a single frame, so they are not compared with
        // _last: a wheel value of 1 in two successive frames gives two lines.
        if (now.MouseWheel != 0f)
        {
            Start(frame, "wheel ");
            Number(now.MouseWheel);
            _writer.WriteLine();
        }
        if (now.Tilt != _last.Tilt)
        {
            Start(frame, "tilt ");
            Number(now.Tilt);
            _writer.WriteLine();
        }
        if (now.TypedLength > 0)
        {
            Start(frame, "text \"");
            for (int i = 0; i < now.TypedLength; i++) Escaped(now.TypedAt(i));
            _writer.WriteLine('"');
        }
        if (now.Pasted is { } pasted)
        {
            Start(frame, "paste \"");
            foreach (char c in pasted) Escaped(c);
            _writer.WriteLine('"');
        }
        // Must follow every comparison above, or this frame's changes would go unseen.
        _last.CopyFrom(now);
        if (_wrote)
        {
            _writer.Flush();
            _wrote = false;
        }
        return true;
    }

    public void Present(GameHost host) => _inner.Present(host);

    public void Dispose()
    {
        if (_disposed) return;
        // Set before anything can throw, so a second call never adds another end line.
        _disposed = true;
        try
        {
            // Skipped when no frame was counted, since the parser refuses frame numbers below 1.
            if (_host is { Frames: > 0 } host) Line(host.Frames, "end");
            _writer.Dispose();
        }
        finally { _inner.Dispose(); }
    }

    /// <summary>
    /// Leaves the line open: the caller adds any arguments and must end it with WriteLine. Setting
    /// _wrote makes BeginFrame flush.
    /// </summary>
    private void Start(long frame, string what)
    {
        frame.TryFormat(_number, out int written, default, CultureInfo.InvariantCulture);
        _writer.Write(_number, 0, written);
        _writer.Write(' ');
        _writer.Write(what);
        _wrote = true;
    }

    private void Line(long frame, string what, string? name = null)
    {
        Start(frame, what);
        if (name is not null) _writer.Write(name);
        _writer.WriteLine();
    }

    /// <summary>
    /// The invariant culture keeps the decimal point that the parser expects, whatever the player's
    /// locale.
    /// </summary>
    private void Number(float value)
    {
        value.TryFormat(_number, out int written, default, CultureInfo.InvariantCulture);
        _writer.Write(_number, 0, written);
    }

    /// <summary>
    /// Quotes and backslashes are escaped so the parser finds the true closing quote, and newlines
    /// because an event must stay on one line.
    /// </summary>
    private void Escaped(char c)
    {
        switch (c)
        {
            case '\\': _writer.Write("\\\\"); break;
            case '"': _writer.Write("\\\""); break;
            case '\n': _writer.Write("\\n"); break;
            case '\t': _writer.Write("\\t"); break;
            case < ' ' or '\u007f':
                _writer.Write("\\u");
                ((int)c).TryFormat(_number, out int written, "x4", CultureInfo.InvariantCulture);
                _writer.Write(_number, 0, written);
                break;
            default: _writer.Write(c); break;
        }
    }

    /// <summary>
    /// Indexes names by numeric value, so the members of T must be numbered from 0 without gaps or
    /// duplicates. A member beyond the array's length would throw while the class is being
    /// initialized.
    /// </summary>
    private static string[] NamesOf<T>() where T : struct, Enum
    {
        T[] values = Enum.GetValues<T>();
        var names = new string[values.Length];
        foreach (T v in values) names[Convert.ToInt32(v, CultureInfo.InvariantCulture)] = v.ToString();
        return names;
    }
}
