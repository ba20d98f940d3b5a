/*
 * Tests the synthesiser's building blocks (oscillators, envelopes, filters, wrapped mixing) and
 * the finished clips of the sound bank. The block tests write into plain float arrays and measure
 * them by RMS, peak and sign changes. The bank tests run once per clip name, fetch the clip with
 * SoundBank.Get, and check its level, length and loop seam. Samples run at 44,100 a second, so
 * 4410 of them are a tenth of a second.
 */
using Slipstream.Engine.Audio;

namespace Slipstream.Engine.Tests.Audio;

public class SynthTests
{
    /// <summary>
    /// The names come from the bank itself, so a clip listed there is tested without a change here.
    /// </summary>
    public static TheoryData<string> ClipNames()
    {
        var data = new TheoryData<string>();
        foreach (string name in SoundBank.Names) data.Add(name);
        return data;
    }

    /// <summary>
    /// Music is taken from the bank's list, but the looping effects are named by hand: a new one
    /// has to be added here to have its seam checked.
    /// </summary>
    public static TheoryData<string> LoopNames() =>
        [.. SoundBank.MusicNames, SoundBank.EngineName, SoundBank.TyreScreechName, SoundBank.SirenName, SoundBank.HornName];

    [Theory]
    [MemberData(nameof(ClipNames))]
    public void EveryBankClipIsAudibleAndStaysBelowFullScale(string name)
    {
        AudioClip clip = SoundBank.Get(name);
        Assert.Equal(name, clip.Name);
        Assert.InRange(clip.Length, 0.02f, 16.01f);
        foreach (float s in clip.Samples) Assert.True(float.IsFinite(s) && Math.Abs(s) < 1f, $"{name}: sample {s}");
        float peak = Synth.Peak(clip.Samples);
        Assert.InRange(peak, 0.2f, 0.9f);
        Assert.True(Synth.Rms(clip.Samples) > 0.01f, $"{name} is nearly silent");
    }

    [Theory]
    [MemberData(nameof(LoopNames))]
    public void LoopsHaveNoStepAtTheirSeam(string name)
    {
        AudioClip clip = SoundBank.Get(name);
        ReadOnlySpan<float> s = clip.Samples;
        var steps = new float[s.Length - 1];
        for (int i = 1; i < s.Length; i++) steps[i - 1] = Math.Abs(s[i] - s[i - 1]);
        // Sorted so that a percentile can be read off: with 1000 steps, index 990 is the 99th. The
        // clip's own steep moments set the limit, so a noisy sound may have a larger seam than a
        // smooth one.
        Array.Sort(steps);
        float typical = steps[(int)(steps.Length * 0.99)];
        // LoopEnd is exclusive: playback goes from the sample at LoopEnd - 1 straight to the one
        // at LoopStart.
        float seam = Math.Abs(s[clip.LoopStart] - s[clip.LoopEnd - 1]);
        Assert.True(seam <= typical, $"{name}: seam step {seam} against a 99th-percentile step of {typical}");
        // The level over the last bar matches the first: nothing fades out or is cut off at the end of a loop.
        int window = clip.Frames / 8;
        float tail = Synth.Rms(s[^window..]), head = Synth.Rms(s[..window]);
        Assert.True(tail > head * 0.5f && head > tail * 0.5f, $"{name}: {tail} at the end against {head} at the start");
    }

    [Fact]
    public void NotesRunningPastTheEndOfALoopContinueFromItsStart()
    {
        float[] loop = new float[10];
        // Doubled, the values are 2, 4, 6, 8, 10: three fit at 7 to 9 and the last two wrap to 0
        // and 1. The next call starts at -1, which is index 9, and adds 1 there and at index 0,
        // making 7 and 9.
        Synth.MixWrapped(loop, [1f, 2f, 3f, 4f, 5f], 7, 2f);
        Synth.MixWrapped(loop, [1f, 1f], -1);
        Assert.Equal([9f, 10f, 0f, 0f, 0f, 0f, 0f, 2f, 4f, 7f], loop);
    }

    [Fact]
    public void MusicLoopsLastEightToSixteenSeconds()
    {
        Assert.True(SoundBank.MusicNames.Count >= 3);
        foreach (string name in SoundBank.MusicNames) Assert.InRange(SoundBank.Get(name).Length, 8f, 16.01f);
    }

    [Theory]
    [InlineData(Waveform.Sine, 440f)]
    [InlineData(Waveform.Square, 220f)]
    [InlineData(Waveform.Saw, 330f)]
    [InlineData(Waveform.Triangle, 1000f)]
    public void OscillatorsSoundAtTheirFrequency(Waveform wave, float hz)
    {
        float[] b = Synth.Silence(1.0);
        Synth.Tone(b, wave, hz, hz, 0.5f, Envelope.Flat);
        // The buffer lasts one second, so the number of cycles is the frequency in hertz.
        Assert.InRange(Crossings(b) / 2f, hz - 2f, hz + 2f);
        Assert.InRange(Synth.Peak(b), 0.45f, 0.56f);
    }

    [Fact]
    public void ASweepEndsAtItsEndPitchWithAContinuousPhase()
    {
        float[] b = Synth.Silence(1.0);
        Synth.Tone(b, Waveform.Sine, 200f, 800f, 0.5f, new Envelope(0, 0, 1, 0));
        // Cycles in a tenth of a second, divided by 0.1, give hertz: 42 sign changes are 21
        // cycles, or 210 Hz.
        float early = Crossings(b.AsSpan(0, 4410)) / 2f / 0.1f, late = Crossings(b.AsSpan(b.Length - 4410)) / 2f / 0.1f;
        Assert.InRange(early, 190f, 235f);
        Assert.InRange(late, 740f, 810f);
        // At 800 Hz and amplitude 0.5 a sine moves at most about 0.057 per sample, so a break in
        // the phase would exceed the bound.
        for (int i = 1; i < b.Length; i++) Assert.True(Math.Abs(b[i] - b[i - 1]) < 0.06f, $"jump at {i}");
    }

    [Theory]
    [InlineData(0.005f, 0.5f)]   // half-way up the attack
    [InlineData(0.06f, 0.75f)]   // half-way down the decay to 0.5
    [InlineData(0.5f, 0.5f)]     // sustain
    [InlineData(0.95f, 0.25f)]   // half-way through the release
    [InlineData(1.0f, 0f)]       // the note has ended
    public void EnvelopeFollowsAttackDecaySustainRelease(float t, float expected)
    {
        // Attack 0.01 s, decay 0.1 s, sustain level 0.5, release 0.1 s. For a note of 1 s the
        // release lies inside the note, from 0.9 s, so at 0.95 s half of the sustain level is
        // left: 0.25.
        var env = new Envelope(0.01f, 0.1f, 0.5f, 0.1f);
        Assert.Equal(expected, env.GainAt(t, 1f), 3);
    }

    [Fact]
    public void LowPassKeepsLowsAndRemovesHighsAndHighPassTheReverse()
    {
        // Returns the share of a sine's RMS that passes the filter. Only the second half of the
        // buffer is measured, to leave out the filter's settling at the start.
        float Through(float hz, Action<float[]> filter)
        {
            float[] b = Synth.Silence(0.5);
            Synth.Tone(b, Waveform.Sine, hz, hz, 0.5f, Envelope.Flat);
            float before = Synth.Rms(b.AsSpan(b.Length / 2));
            filter(b);
            return Synth.Rms(b.AsSpan(b.Length / 2)) / before;
        }
        Assert.True(Through(100f, b => Synth.LowPass(b, 800f, passes: 2)) > 0.95f);
        Assert.True(Through(8000f, b => Synth.LowPass(b, 500f, passes: 2)) < 0.01f);
        Assert.True(Through(100f, b => Synth.HighPass(b, 3000f)) < 0.05f);
        Assert.True(Through(8000f, b => Synth.HighPass(b, 300f)) > 0.95f);
    }

    [Fact]
    public void ClipsCleanBadSamplesAndRejectBadLoops()
    {
        var clip = new AudioClip("raw", [0.5f, 2f, -3f, float.NaN, float.PositiveInfinity]);
        // Finite values are clamped to the range -1 to 1, while NaN and infinity become 0, so
        // positive infinity does not turn into full scale.
        Assert.Equal([0.5f, 1f, -1f, 0f, 0f], clip.Samples.ToArray());
        Assert.Equal(0, clip.LoopStart);
        Assert.Equal(5, clip.LoopEnd);
        // Rejected because the loop starts after it ends; the next one ends beyond the ten
        // samples.
        Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("bad", new float[10], 6, 4));
        Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("bad", new float[10], 0, 11));
        Assert.Throws<ArgumentException>(() => new AudioClip("empty", []));
        Assert.Null(SoundBank.Find("no such sound"));
        // Lookup ignores case and returns the same instance, not a newly built clip.
        Assert.Same(SoundBank.Coin, SoundBank.Get("COIN"));
    }

    /// <summary>
    /// Counts sign changes, zero taken as positive; two make one cycle.
    /// </summary>
    private static int Crossings(ReadOnlySpan<float> b)
    {
        int n = 0;
        for (int i = 1; i < b.Length; i++)
            if ((b[i - 1] < 0f) != (b[i] < 0f)) n++;
        return n;
    }
}
