/*
 * Works as a small sequencer: a caller creates one with a tempo and a length, places drums and
 * notes by beat, then takes the mix from Loop. Each instrument method describes its sound in a
 * callback, Rendered runs that callback when no equal sound is cached, and Synth.MixWrapped adds
 * the result at the sample given by At. Gain is applied at that last step, so one cached sound
 * serves loud and soft hits alike.
 */
namespace Slipstream.Engine.Audio;

/// <summary>
/// Writes notes and drum hits on a beat grid into a looping buffer (notes up to 2.5 s). Anything that rings past the end of the loop is
/// added back at its start, so the loop repeats without a seam.
/// </summary>
internal sealed class LoopComposer
{
    private const int LongestNote = AudioClip.SampleRate * 5 / 2;
    private readonly Dictionary<(int Kind, int Note, int Samples, int Detail), float[]> _rendered = new();

    public LoopComposer(int beatsPerMinute, int beats)
    {
        // At 120 beats per minute a beat is half a second, so 32 beats make a loop of 16 seconds.
        SamplesPerBeat = 60.0 * Synth.Rate / beatsPerMinute;
        Loop = new float[(int)Math.Round(SamplesPerBeat * beats)];
    }

    public float[] Loop { get; }
    public double SamplesPerBeat { get; }

    // Notes repeat a lot in a loop: each distinct one is rendered once and then only mixed in.
    private float[] Rendered(int kind, int note, int samples, int detail, Action<Span<float>> render)
    {
        // The key must hold whatever changes the sound, since a hit returns the stored buffer
        // without running render. A new setting in an instrument has to reach samples or detail,
        // or notes with different settings would share one sound.
        if (!_rendered.TryGetValue((kind, note, samples, detail), out float[]? sound))
        {
            sound = new float[Math.Min(samples, LongestNote)];
            render(sound);
            _rendered[(kind, note, samples, detail)] = sound;
        }
        return sound;
    }

    private int At(double beat) => (int)Math.Round(beat * SamplesPerBeat);

    public void Kick(double beat, float gain)
    {
        float[] s = Rendered(0, 0, Synth.Samples(0.32), 0, o =>
        {
            Synth.Tone(o, Waveform.Sine, 150f, 42f, 1f, Envelope.Hit(0.3f, 0.001f));
            Synth.Tone(o[..Synth.Samples(0.012)], Waveform.Triangle, 900f, 300f, 0.25f, Envelope.Hit(0.012f, 0.0005f));
        });
        Synth.MixWrapped(Loop, s, At(beat), gain);
    }

    public void Snare(double beat, float gain)
    {
        int variant = (int)(beat * 2) % 3;
        float[] s = Rendered(1, 0, Synth.Samples(0.22), variant, o =>
        {
            Synth.Noise(o, NoiseColor.White, 0.8f, Envelope.Hit(0.18f, 0.001f), (uint)variant * 977 + 3);
            Synth.HighPass(o, 900f);
            Synth.LowPass(o, 7000f);
            Synth.Tone(o, Waveform.Triangle, 220f, 170f, 0.5f, Envelope.Hit(0.09f, 0.001f));
        });
        Synth.MixWrapped(Loop, s, At(beat), gain);
    }

    public void Hat(double beat, float gain, float decay = 0.045f)
    {
        // Picks one of five noise takes, so neighbouring hats differ while the cache stays small:
        // beats 0, 0.5, 1, 1.5 and 2 get 0, 2, 4, 1 and 3.
        int variant = (int)(beat * 4) % 5;
        float[] s = Rendered(2, 0, Synth.Samples(decay + 0.01), variant, o =>
        {
            Synth.Noise(o, NoiseColor.White, 1f, Envelope.Hit(decay, 0.0005f), (uint)variant * 1931 + 7);
            Synth.HighPass(o, 6000f, passes: 2);
        });
        Synth.MixWrapped(Loop, s, At(beat), gain);
    }

    /// <summary>A plucked saw bass note, darkened by a low-pass.</summary>
    public void Bass(double beat, double beats, int semitone, float gain, float cutoff = 700f)
    {
        double seconds = beats * SamplesPerBeat / Synth.Rate;
        float[] s = Rendered(3, semitone, Synth.Samples(seconds), (int)cutoff, o =>
        {
            float hz = Synth.Note(semitone);
            Synth.Tone(o, Waveform.Saw, hz, hz, 0.7f, new Envelope(0.004f, (float)seconds * 0.8f, 0.45f, 0.03f));
            Synth.Tone(o, Waveform.Sine, hz * 0.5f, hz * 0.5f, 0.5f, new Envelope(0.004f, 0f, 1f, 0.03f));
            Synth.LowPass(o, cutoff, passes: 2);
        });
        Synth.MixWrapped(Loop, s, At(beat), gain);
    }

    /// <summary>A lead note: two slightly detuned oscillators softened by a low-pass.</summary>
    public void Lead(double beat, double beats, int semitone, float gain, Waveform wave = Waveform.Square, float cutoff = 3200f)
    {
        // The extra 0.12 seconds match the release in env, so the note fades after its written
        // length: half a second of beats gives 0.62 seconds, fading from 0.5. The 2.4 limit stays
        // under LongestNote.
        double seconds = Math.Min(2.4, beats * SamplesPerBeat / Synth.Rate + 0.12);
        // Detail packs cutoff and wave into one number, which tells the pairs apart as long as
        // wave's value is below 8.
        float[] s = Rendered(4, semitone, Synth.Samples(seconds), (int)cutoff * 8 + (int)wave, o =>
        {
            float hz = Synth.Note(semitone);
            var env = new Envelope(0.01f, 0.15f, 0.6f, 0.12f);
            Synth.Tone(o, wave, hz, hz, 0.5f, env);
            Synth.Tone(o, wave, hz * 1.004f, hz * 1.004f, 0.35f, env, 0.3);
            Synth.LowPass(o, cutoff, passes: 2);
        });
        Synth.MixWrapped(Loop, s, At(beat), gain);
    }

    /// <summary>A soft held chord of detuned saws through a low-pass.</summary>
    public void Pad(double beat, double beats, ReadOnlySpan<int> semitones, float gain)
    {
        // Running a quarter second past the written length lets the release overlap the next
        // chord's attack. Four beats at 120 per minute give 2.25 seconds, with the fade starting
        // at 1.9 and the next chord at 2.
        double seconds = Math.Min(2.4, beats * SamplesPerBeat / Synth.Rate + 0.25);
        var env = new Envelope(0.25f, 0.3f, 0.8f, 0.35f);
        foreach (int n in semitones)
        {
            float[] s = Rendered(5, n, Synth.Samples(seconds), 0, o =>
            {
                float hz = Synth.Note(n);
                Synth.Tone(o, Waveform.Saw, hz * 0.997f, hz * 0.997f, 0.25f, env);
                Synth.Tone(o, Waveform.Saw, hz * 1.003f, hz * 1.003f, 0.25f, env, 0.5);
                Synth.LowPass(o, 1400f, passes: 2);
            });
            Synth.MixWrapped(Loop, s, At(beat), gain);
        }
    }
}
