/*
 * Builds a music loop in one float buffer sized from tempo and beat count. Each instrument method
 * hands Put a start beat, a cache key and a render callback; Put renders only on a cache miss,
 * then mixes the sound into Buffer. The parts add up there, so they can be written in any order,
 * but Build must come last because it normalizes the finished sum.
 */
using Slipstream.Engine.Audio;

namespace Slipstream.Game.Sound;

/// <summary>
/// Writes drums and notes on a beat grid into a looping buffer; whatever rings past the end comes back in at the
/// start, so the loop repeats without a seam. Each distinct note is rendered once and then mixed in.
/// </summary>
public sealed class MusicLoop
{
    /// <summary>
    /// Gain is not in the key because it is applied only while mixing, so loud and soft hits share
    /// one rendering.
    /// </summary>
    private readonly Dictionary<(int kind, int note, int samples), float[]> _cache = new();

    public MusicLoop(int beatsPerMinute, int beats)
    {
        SamplesPerBeat = 60.0 * Synth.Rate / beatsPerMinute;
        Buffer = new float[(int)Math.Round(SamplesPerBeat * beats)];
    }

    public float[] Buffer { get; }
    public double SamplesPerBeat { get; }

    /// <summary>
    /// Beats past the end wrap: in a 16-beat loop, beat 17 lands on beat 1. A negative beat would
    /// give a negative index, since % keeps the sign.
    /// </summary>
    private int At(double beat) => (int)Math.Round(beat * SamplesPerBeat) % Buffer.Length;

    private void Put(double beat, int kind, int note, int samples, float gain, Action<Span<float>> render)
    {
        if (!_cache.TryGetValue((kind, note, samples), out float[]? sound))
        {
            sound = new float[samples];
            render(sound);
            _cache[(kind, note, samples)] = sound;
        }
        Synth.MixWrapped(Buffer, sound, At(beat), gain);
    }

    public void Kick(double beat, float gain) => Put(beat, 0, 0, Synth.Samples(0.3), gain, o =>
        Synth.Tone(o, Waveform.Sine, 140f, 45f, 1f, Envelope.Hit(0.28f, 0.001f)));

    public void Snare(double beat, float gain) => Put(beat, 1, 0, Synth.Samples(0.2), gain, o =>
    {
        Synth.Noise(o, NoiseColor.White, 0.7f, Envelope.Hit(0.16f, 0.001f), seed: 7);
        // Runs before the tone is added, so the filter thins the noise but not the 220 to 160 Hz
        // body.
        Synth.HighPass(o, 900f);
        Synth.Tone(o, Waveform.Triangle, 220f, 160f, 0.4f, Envelope.Hit(0.09f, 0.001f));
    });

    public void Hat(double beat, float gain) => Put(beat, 2, 0, Synth.Samples(0.05), gain, o =>
    {
        Synth.Noise(o, NoiseColor.White, 0.6f, Envelope.Hit(0.04f, 0.0005f), seed: 11);
        Synth.HighPass(o, 6000f, passes: 2);
    });

    public void Bass(double beat, double beats, int semitone, float gain) => Put(beat, 3, semitone, Length(beats), gain, o =>
    {
        float hz = Synth.Note(semitone);
        Synth.Tone(o, Waveform.Saw, hz, hz, 0.6f, new Envelope(0.004f, 0.08f, 0.6f, 0.03f));
        Synth.Tone(o, Waveform.Sine, hz * 0.5f, hz * 0.5f, 0.4f, new Envelope(0.004f, 0.1f, 0.7f, 0.03f));
        Synth.LowPass(o, 700f, passes: 2);
    });

    /// <summary>
    /// The waveform goes into the kind so that the same note in two waveforms is cached twice; a
    /// waveform value of 5 would collide with the chord's 9.
    /// </summary>
    public void Lead(double beat, double beats, int semitone, float gain, Waveform wave) => Put(beat, 4 + (int)wave, semitone, Length(beats), gain, o =>
    {
        float hz = Synth.Note(semitone);
        Synth.Tone(o, wave, hz, hz, 0.5f, new Envelope(0.01f, 0.1f, 0.55f, 0.06f));
        Synth.Tone(o, wave, hz * 1.004f, hz * 1.004f, 0.25f, new Envelope(0.01f, 0.1f, 0.55f, 0.06f), phase: 0.3);
        Synth.LowPass(o, 3000f);
    });

    public void Chord(double beat, double beats, ReadOnlySpan<int> semitones, float gain)
    {
        foreach (int s in semitones)
            Put(beat, 9, s, Length(beats), gain, o =>
            {
                float hz = Synth.Note(s);
                Synth.Tone(o, Waveform.Triangle, hz, hz, 0.4f, new Envelope(0.25f, 0.3f, 0.7f, 0.4f));
                Synth.Tone(o, Waveform.Saw, hz * 1.006f, hz * 1.006f, 0.12f, new Envelope(0.3f, 0.3f, 0.6f, 0.4f));
                Synth.LowPass(o, 1500f);
            });
    }

    /// <summary>
    /// Caps a note at 2.5 seconds: at 120 beats per minute, 4 beats give 2 seconds, while 6 beats
    /// would give 3 and are cut.
    /// </summary>
    private int Length(double beats) => Math.Min((int)Math.Round(beats * SamplesPerBeat), Synth.Samples(2.5));

    public AudioClip Build(string name, float peak = 0.5f)
    {
        Synth.Normalize(Buffer, peak);
        return new AudioClip(name, Buffer);
    }
}
