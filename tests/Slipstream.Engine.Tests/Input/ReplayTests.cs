/*
 * Checks that a recorded session replays identically. Play feeds pseudo-random input to a TestHost
 * whose backend is wrapped in an InputRecorder, and the text that comes out is parsed and fed to a
 * second host through an InputReplay. In both runs a FrameEnded handler turns the frame's input
 * into one line with Describe, and the two lists of lines must match. Anything Describe leaves out
 * is not compared.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Slipstream.Engine.Hosting;
using Slipstream.Engine.Input;
using Slipstream.Engine.Maths;
using Slipstream.Engine.Tests.Core;

namespace Slipstream.Engine.Tests.Input;

public sealed class ReplayTests
{
    private const int Frames = 900;

    /// <summary>
    /// A session of busy input (keys, pad, axes, a mouse moved and clicked on some frames only, wheel, typed and pasted
    /// text with quotes and escapes, tilt, a resize, focus and pause changes) is recorded, then replayed in a new host:
    /// every frame's input state, actions and focus read the same.
    /// </summary>
    [Fact]
    public void AReplayedRecordingGivesTheRecordedInputFrameByFrame()
    {
        var written = new StringWriter();
        var recorded = new List<string>();
        TestHost? recording = null;
        // The fixed seed makes Play produce the same session on each run, so a failure can be
        // repeated.
        var rng = new RandomSource(11);
        using (recording = new TestHost(wrap: backend => new InputRecorder(backend, written, "test session")))
        {
            recording.Backend.Script = (frame, input) => Play(recording.Host, frame, input, rng);
            recording.Host.FrameEnded += host => recorded.Add(Describe(host));
            recording.Frames(Frames);
        }
        // Read after the host is disposed, by which time the closing "end" line must have been
        // written.
        string text = written.ToString();
        Assert.StartsWith("# Slipstream input recording", text);
        Assert.Contains("# test session", text);
        Assert.EndsWith($"{Frames} end\n", text);

        var replayed = new List<string>();
        using (var replay = new TestHost(wrap: backend => new InputReplay(backend, InputRecording.Parse(text))))
        {
            // Q is held on each frame here, so if the platform's input leaked through, it would
            // show up in Describe and break the comparison.
            replay.Backend.Script = (_, input) => input.SetKey(Key.Q, true); // the platform's own keys do not get through
            replay.Host.FrameEnded += host => replayed.Add(Describe(host));
            // Asks for 1800 frames, but the "end" line must stop the run at 900.
            replay.Frames(Frames * 2); // the recording's end stops the run
            Assert.Equal(Frames, replay.Host.Frames);
        }
        // Comparing the counts first keeps the loop below from indexing past the end of the
        // replayed list.
        Assert.Equal(recorded.Count, replayed.Count);
        for (int i = 0; i < recorded.Count; i++) Assert.Equal(recorded[i], replayed[i]);
    }

    private static void Play(GameHost host, long frame, InputState input, RandomSource rng)
    {
        if (frame == 200) input.ScreenSize = new Vector2(1920, 1080);
        if (frame == 400) { host.NotifyFocus(false); host.NotifyPause(true); }
        if (frame == 430) { host.NotifyFocus(true); host.NotifyPause(false); }
        if (rng.Value < 0.08f) input.SetKey((Key)rng.Range(1, (int)Key.Count), rng.Value < 0.5f);
        if (rng.Value < 0.05f) input.SetPadButton((PadButton)rng.Range(0, (int)PadButton.Count), rng.Value < 0.5f);
        if (rng.Value < 0.05f) input.SetAxis((PadAxis)rng.Range(0, (int)PadAxis.Count), rng.Range(-1f, 1f));
        if (rng.Value < 0.01f) input.PadConnected = !input.PadConnected;
        // Nothing is sent on every third frame, so the recording must also cope with frames
        // without mouse input. The first button flag is true for frames 0 to 29 of each 90, but
        // frame 30 is skipped, so its release is sent only on frame 31.
        if (frame % 3 != 0) input.SetMouse(new Vector2(rng.Range(0, 1280), rng.Range(0, 720)), frame % 90 < 30, frame % 200 > 190, false);
        if (rng.Value < 0.03f) input.AddWheel(rng.Range(-2f, 2f));
        if (rng.Value < 0.03f) input.Tilt = rng.Range(-1f, 1f);
        // Quotes, #, backslash, newline and control characters would upset a line-based format if
        // they were written unescaped.
        if (frame % 97 == 0) foreach (char c in "Ann \"Q\" # \\ \u00e9\n\t\u0001") input.AddTypedChar(c);
        if (frame == 555) input.Pasted = "pasted \"text\"";
    }

    /// <summary>Everything game code can read of the input in a frame, as one line.</summary>
    private static string Describe(GameHost host)
    {
        Runtime r = host.Runtime;
        InputState s = r.Input;
        // Invariant culture keeps the text independent of the machine, and the R format writes
        // floats so that they round-trip, which exposes even a tiny loss in the recording.
        var d = new StringBuilder().Append(CultureInfo.InvariantCulture, $"{host.Frames} focus={r.Focused} paused={r.ApplicationPaused} screen={s.ScreenSize} pad={s.PadConnected} tilt={s.Tilt:R}");
        // Idle keys are left out to keep lines short. A key let go this frame still appears, as
        // "Space:False/False", so releases are compared too.
        for (var k = Key.None + 1; k < Key.Count; k++)
            if (s.IsDown(k) || s.WasReleased(k)) d.Append(CultureInfo.InvariantCulture, $" {k}:{s.IsDown(k)}/{s.WasPressed(k)}");
        for (var b = PadButton.A; b < PadButton.Count; b++)
            if (s.IsDown(b) || s.WasReleased(b)) d.Append(CultureInfo.InvariantCulture, $" pad{b}:{s.IsDown(b)}/{s.WasPressed(b)}");
        for (var a = PadAxis.LeftX; a < PadAxis.Count; a++) d.Append(CultureInfo.InvariantCulture, $" {a}={s.Axis(a):R}");
        for (var m = MouseButton.Left; m < MouseButton.Count; m++) d.Append(CultureInfo.InvariantCulture, $" mouse{m}:{s.IsDown(m)}/{s.WasPressed(m)}/{s.WasReleased(m)}");
        d.Append(CultureInfo.InvariantCulture, $" at={s.MousePosition} delta={s.MouseDelta} wheel={s.MouseWheel:R} typed=[{s.TypedText}] pasted=[{s.Pasted}]");
        foreach (Pointer p in s.Pointers) d.Append(CultureInfo.InvariantCulture, $" finger{p.FingerId}:{p.Phase}@{p.Position}+{p.Delta}");
        foreach (string action in r.Bindings.Actions) if (r.Bindings.IsDown(action)) d.Append(' ').Append(action);
        return d.ToString();
    }
}
