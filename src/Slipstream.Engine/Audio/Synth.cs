using System.Runtime.CompilerServices;

namespace Slipstream.Engine.Audio;

/// <summary>
/// A small synthesiser working on sample buffers at <see cref="AudioClip.SampleRate"/>: band-limited oscillators with
/// pitch sweeps, white and brown noise, envelopes, one-pole filters and mixing. Oscillators and noise add into the
/// buffer they are given, so a sound is built by layering calls over spans of one buffer.
/// </summary>
public static class Synth
{
    public const int Rate = AudioClip.SampleRate;

    /// <summary>Sample count of <paramref name="seconds"/>.</summary>
    public static int Samples(double seconds) => (int)Math.Round(Math.Max(0.0, seconds) * Rate);

    /// <summary>A silent buffer of <paramref name="seconds"/>.</summary>
    public static float[] Silence(double seconds) => new float[Samples(seconds)];

    /// <summary>Adds an oscillator whose pitch sweeps exponentially from <paramref name="startHz"/> to <paramref name="endHz"/> over the span.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Tone(Span<float> dst, Waveform wave, float startHz, float endHz, float amplitude, Envelope envelope, double phase = 0)
    {
        int n = dst.Length;
        if (n == 0) return;
        double logStart = Math.Log(Math.Max(1e-3, startHz));
        double logEnd = Math.Log(Math.Max(1e-3, endHz));
        bool sweep = startHz != endHz;
        float length = n / (float)Rate;
        // The envelope and the sweep change slowly: evaluate them per block of samples and glide in between.
        const int BlockSize = 32;
        float gain = amplitude * envelope.GainAt(0f, length);
        for (int b = 0; b < n; b += BlockSize)
        {
            int e = Math.Min(n, b + BlockSize);
            double hz = sweep ? Math.Exp(logStart + (logEnd - logStart) * (b + e) * 0.5 / n) : startHz;
            double dt = hz / Rate;
            float nextGain = amplitude * envelope.GainAt((e == n ? n - 1 : e) / (float)Rate, length);
            float step = (nextGain - gain) / (e - b);
            AddBlock(dst[b..e], wave, (float)phase, (float)dt, gain, step);
            phase += dt * (e - b);
            phase -= Math.Floor(phase);
            gain = nextGain;
        }
    }

    // One block at a fixed pitch, with the waveform chosen once outside the sample loop.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void AddBlock(Span<float> dst, Waveform wave, float p, float d, float gain, float step)
    {
        switch (wave)
        {
            case Waveform.Saw:
                for (int i = 0; i < dst.Length; i++)
                {
                    dst[i] += gain * (2f * p - 1f - (float)Blep(p, d));
                    gain += step;
                    p += d;
                    if (p >= 1f) p -= 1f;
                }
                break;
            case Waveform.Square:
                for (int i = 0; i < dst.Length; i++)
                {
                    float half = p + 0.5f;
                    if (half >= 1f) half -= 1f;
                    dst[i] += gain * ((p < 0.5f ? 1f : -1f) + (float)Blep(p, d) - (float)Blep(half, d));
                    gain += step;
                    p += d;
                    if (p >= 1f) p -= 1f;
                }
                break;
            case Waveform.Sine:
                for (int i = 0; i < dst.Length; i++)
                {
                    dst[i] += gain * MathF.Sin(2f * MathF.PI * p);
                    gain += step;
                    p += d;
                    if (p >= 1f) p -= 1f;
                }
                break;
            default:
                for (int i = 0; i < dst.Length; i++)
                {
                    dst[i] += gain * (1f - 4f * MathF.Abs(p - 0.5f));
                    gain += step;
                    p += d;
                    if (p >= 1f) p -= 1f;
                }
                break;
        }
    }

    /// <summary>Adds an oscillator whose pitch follows <paramref name="hzAt"/> (seconds into the span to hertz); the phase stays continuous.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Tone(Span<float> dst, Waveform wave, Func<double, double> hzAt, float amplitude, Envelope envelope, double phase = 0)
    {
        int n = dst.Length;
        float length = n / (float)Rate;
        for (int i = 0; i < n; i++)
        {
            double dt = Math.Max(0.0, hzAt(i / (double)Rate)) / Rate;
            dst[i] += amplitude * envelope.GainAt(i / (float)Rate, length) * Oscillator(wave, phase, dt);
            phase += dt;
            if (phase >= 1.0) phase -= Math.Floor(phase);
        }
    }

    /// <summary>One sample of <paramref name="wave"/> at <paramref name="phase"/> (0..1) with a phase step of <paramref name="dt"/> per sample.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Oscillator(Waveform wave, double phase, double dt)
    {
        switch (wave)
        {
            case Waveform.Sine:
                return MathF.Sin(2f * MathF.PI * (float)phase);
            case Waveform.Saw:
                return (float)(2.0 * phase - 1.0 - Blep(phase, dt));
            case Waveform.Square:
            {
                double v = phase < 0.5 ? 1.0 : -1.0;
                double half = phase + 0.5;
                if (half >= 1.0) half -= 1.0;
                return (float)(v + Blep(phase, dt) - Blep(half, dt));
            }
            default:
                return (float)(1.0 - 4.0 * Math.Abs(phase - 0.5));
        }
    }

    // Smooths the jump of a saw or square edge over one sample on each side so high notes do not alias.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static double Blep(double t, double dt)
    {
        if (dt <= 0) return 0;
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1.0;
        }
        if (t > 1.0 - dt)
        {
            t = (t - 1.0) / dt;
            return t * t + t + t + 1.0;
        }
        return 0;
    }

    /// <summary>
    /// Adds noise. With <paramref name="looped"/> the brown-noise integrator starts in the state it ends in, so a looping
    /// buffer has no step at its seam.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Noise(Span<float> dst, NoiseColor color, float amplitude, Envelope envelope, uint seed = 1, bool looped = false)
    {
        int n = dst.Length;
        if (n == 0) return;
        float length = n / (float)Rate;
        uint state = seed == 0 ? 0x9E3779B9u : seed;
        float brown = 0f;
        if (color == NoiseColor.Brown && looped)
        {
            uint warm = state;
            for (int i = 0; i < n; i++) brown = Leak(brown, White(ref warm));
        }
        for (int i = 0; i < n; i++)
        {
            float w = White(ref state);
            float v = w;
            if (color == NoiseColor.Brown)
            {
                brown = Leak(brown, w);
                v = brown * 3.5f;
            }
            dst[i] += amplitude * envelope.GainAt(i / (float)Rate, length) * v;
        }
    }

    private static float Leak(float brown, float white) => (brown + 0.02f * white) * 0.998f;

    private static float White(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state >> 8) * (2f / 16777216f) - 1f;
    }

    /// <summary>
    /// One-pole low-pass at <paramref name="hz"/>, applied <paramref name="passes"/> times (6 dB per octave each). With
    /// <paramref name="looped"/> the filter starts in the state it ends in, for buffers that loop.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void LowPass(Span<float> buf, float hz, int passes = 1, bool looped = false)
    {
        float a = Coefficient(hz);
        for (int p = 0; p < passes; p += 2)
        {
            if (p + 1 == passes)
            {
                float y = looped ? SettledState(buf, a) : 0f;
                for (int i = 0; i < buf.Length; i++)
                {
                    y += a * (buf[i] - y);
                    buf[i] = y;
                }
                break;
            }
            // Two poles in one sweep over the buffer.
            float y1 = 0f, y2 = 0f;
            if (looped) SettledStates(buf, a, out y1, out y2);
            for (int i = 0; i < buf.Length; i++)
            {
                y1 += a * (buf[i] - y1);
                y2 += a * (y1 - y2);
                buf[i] = y2;
            }
        }
    }

    /// <summary>One-pole low-pass whose cut-off sweeps exponentially from <paramref name="startHz"/> to <paramref name="endHz"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void LowPassSweep(Span<float> buf, float startHz, float endHz, int passes = 1)
    {
        int n = buf.Length;
        double logStart = Math.Log(Math.Max(1f, startHz));
        double logEnd = Math.Log(Math.Max(1f, endHz));
        for (int p = 0; p < passes; p++)
        {
            float y = 0f;
            for (int i = 0; i < n; i++)
            {
                float a = Coefficient((float)Math.Exp(logStart + (logEnd - logStart) * i / n));
                y += a * (buf[i] - y);
                buf[i] = y;
            }
        }
    }

    /// <summary>One-pole high-pass at <paramref name="hz"/> (the input minus its low-pass).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void HighPass(Span<float> buf, float hz, int passes = 1, bool looped = false)
    {
        float a = Coefficient(hz);
        for (int p = 0; p < passes; p++)
        {
            float y = looped ? SettledState(buf, a) : 0f;
            for (int i = 0; i < buf.Length; i++)
            {
                y += a * (buf[i] - y);
                buf[i] -= y;
            }
        }
    }

    /// <summary>The smoothing factor of a one-pole filter with cut-off <paramref name="hz"/>.</summary>
    public static float Coefficient(float hz)
        => (float)(1.0 - Math.Exp(-2.0 * Math.PI * Math.Clamp(hz, 1f, Rate * 0.49f) / Rate));

    // The state a one-pole filter reaches after running over the buffer once: the state it would carry into the next loop.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void SettledStates(ReadOnlySpan<float> buf, float a, out float y1, out float y2)
    {
        y1 = 0f;
        y2 = 0f;
        for (int round = 0; round < 2; round++)
            for (int i = 0; i < buf.Length; i++)
            {
                y1 += a * (buf[i] - y1);
                y2 += a * (y1 - y2);
            }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float SettledState(ReadOnlySpan<float> buf, float a)
    {
        float y = 0f;
        for (int round = 0; round < 2; round++)
            for (int i = 0; i < buf.Length; i++) y += a * (buf[i] - y);
        return y;
    }

    /// <summary>Adds <paramref name="src"/> times <paramref name="gain"/> into <paramref name="dst"/> from its start.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Mix(Span<float> dst, ReadOnlySpan<float> src, float gain = 1f)
    {
        int n = Math.Min(dst.Length, src.Length);
        for (int i = 0; i < n; i++) dst[i] += src[i] * gain;
    }

    /// <summary>Adds <paramref name="src"/> into a looping buffer at <paramref name="offset"/>; what runs past the end continues from the start.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void MixWrapped(Span<float> loop, ReadOnlySpan<float> src, int offset, float gain = 1f)
    {
        int n = loop.Length;
        if (n == 0) return;
        int at = ((offset % n) + n) % n;
        for (int i = 0; i < src.Length; i++)
        {
            loop[at] += src[i] * gain;
            if (++at == n) at = 0;
        }
    }

    /// <summary>Largest absolute sample.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Peak(ReadOnlySpan<float> buf)
    {
        float peak = 0f;
        foreach (float s in buf) peak = Math.Max(peak, Math.Abs(s));
        return peak;
    }

    /// <summary>Root-mean-square level.</summary>
    public static float Rms(ReadOnlySpan<float> buf)
    {
        if (buf.Length == 0) return 0f;
        double sum = 0;
        foreach (float s in buf) sum += s * (double)s;
        return (float)Math.Sqrt(sum / buf.Length);
    }

    /// <summary>Scales the buffer so its peak is <paramref name="peak"/> (silence stays silent).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Normalize(Span<float> buf, float peak)
    {
        float current = Peak(buf);
        if (current <= 1e-9f) return;
        float k = peak / current;
        for (int i = 0; i < buf.Length; i++) buf[i] *= k;
    }

    /// <summary>Hertz of a note <paramref name="semitones"/> from A4 (440 Hz).</summary>
    public static float Note(int semitones) => 440f * MathF.Pow(2f, semitones / 12f);
}
