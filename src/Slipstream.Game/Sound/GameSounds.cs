using Slipstream.Engine.Audio;

namespace Slipstream.Game.Sound;

/// <summary>
/// The driving scene's sounds: the engine's own bank for most events, plus the game's coin-boost whoosh and two more
/// driving tracks, built once on first use (about 0.1 s of work: call <see cref="PrepareInBackground"/> at start-up so
/// the driving scene never waits for them).
/// </summary>
public static class GameSounds
{
    public const string CoinsBoostName = "coins_boost";
    public const string HighwayName = "music_highway";
    public const string NightRunName = "music_night_run";
    public const string TrainRumbleName = "train_rumble";

    private static readonly Lazy<AudioClip> CoinsBoostClip = new(MakeCoinsBoost, LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<AudioClip> HighwayClip = new(MakeHighway, LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<AudioClip> NightRunClip = new(MakeNightRun, LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<AudioClip> TrainRumbleClip = new(MakeTrainRumble, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Builds the game's clips on a worker thread; a scene that asks for one before it is done waits for it.</summary>
    public static Task PrepareInBackground() => Task.Run(() =>
    {
        _ = CoinsBoostClip.Value;
        _ = HighwayClip.Value;
        _ = NightRunClip.Value;
        _ = TrainRumbleClip.Value;
    });

    /// <summary>A rising three-note chime over a short whoosh: the bonus-coin boost kicking in.</summary>
    public static AudioClip CoinsBoost => CoinsBoostClip.Value;

    /// <summary>The freight train going by: a low rumble with the wheels clacking over the rail joints, looped.</summary>
    public static AudioClip TrainRumble => TrainRumbleClip.Value;

    /// <summary>The gameplay tracks in order: track n of the "allmusic" setting is element n - 1.</summary>
    public static AudioClip[] GameplayMusic() => [SoundBank.Get(SoundBank.MusicDriveName), HighwayClip.Value, NightRunClip.Value];

    private static AudioClip MakeCoinsBoost()
    {
        float[] b = Synth.Silence(0.7);
        Span<float> whoosh = b.AsSpan(0, Synth.Samples(0.6));
        Synth.Noise(whoosh, NoiseColor.White, 0.35f, new Envelope(0.15f, 0.1f, 0.6f, 0.3f), seed: 23);
        Synth.LowPassSweep(whoosh, 400f, 4000f);
        int[] notes = [12, 16, 19];
        for (int i = 0; i < notes.Length; i++)
        {
            Span<float> n = b.AsSpan(Synth.Samples(0.07 * i), Synth.Samples(0.25));
            float hz = Synth.Note(notes[i]);
            Synth.Tone(n, Waveform.Square, hz, hz * 1.02f, 0.18f, Envelope.Hit(0.22f));
            Synth.Tone(n, Waveform.Sine, hz, hz * 1.02f, 0.3f, Envelope.Hit(0.22f));
        }
        Synth.Normalize(b, 0.7f);
        return new AudioClip(CoinsBoostName, b);
    }

    private static AudioClip MakeTrainRumble()
    {
        float[] b = Synth.Silence(2.0);
        Synth.Noise(b, NoiseColor.Brown, 0.8f, new Envelope(0f, 0f, 1f, 0f), seed: 31, looped: true);
        Synth.LowPass(b, 180f, passes: 2, looped: true);
        // Two bogies over a joint every second: clack-clack, clack-clack.
        float[] clack = Synth.Silence(0.08);
        Synth.Noise(clack, NoiseColor.White, 0.5f, Envelope.Hit(0.06f, 0.001f), seed: 37);
        Synth.LowPass(clack, 1400f);
        Synth.Tone(clack, Waveform.Triangle, 160f, 110f, 0.5f, Envelope.Hit(0.05f, 0.001f));
        foreach (double at in (double[])[0.0, 0.16, 1.0, 1.16])
            Synth.MixWrapped(b, clack, Synth.Samples(at), 0.6f);
        Synth.Normalize(b, 0.6f);
        return new AudioClip(TrainRumbleName, b);
    }

    // Open-road cruising: 112 bpm, major, a bright lead in the second half.
    private static AudioClip MakeHighway()
    {
        var m = new MusicLoop(112, 32);
        int[] roots = [-24, -19, -15, -17];
        int[][] chords = [[-12, -8, -5], [-7, -3, 0], [-3, 0, 4], [-5, -1, 2]];
        (double beat, double len, int note)[] melody = [(0, 1, 16), (1, 0.5, 14), (1.5, 0.5, 12), (2, 1.5, 11), (3.5, 0.5, 12)];
        for (int bar = 0; bar < 8; bar++)
        {
            double b0 = bar * 4;
            int c = bar % 4;
            m.Chord(b0, 4, chords[c], 0.16f);
            for (int i = 0; i < 4; i++) m.Bass(b0 + i, 0.9, roots[c], 0.45f);
            m.Kick(b0, 0.7f);
            m.Kick(b0 + 2, 0.7f);
            m.Snare(b0 + 1, 0.35f);
            m.Snare(b0 + 3, 0.35f);
            for (int i = 0; i < 8; i++) m.Hat(b0 + i * 0.5, i % 2 == 0 ? 0.12f : 0.07f);
            if (bar >= 4)
                foreach ((double beat, double len, int note) in melody)
                    m.Lead(b0 + beat, len, note + chords[c][0] + 12, 0.16f, Waveform.Triangle);
        }
        return m.Build(HighwayName);
    }

    // After dark: 128 bpm, minor, driving eighth-note bass and an arpeggio.
    private static AudioClip MakeNightRun()
    {
        var m = new MusicLoop(128, 32);
        int[] roots = [-27, -31, -24, -29];
        int[][] chords = [[-15, -12, -8], [-19, -15, -12], [-12, -8, -5], [-17, -13, -10]];
        int[] arp = [0, 3, 7, 12, 7, 3, 0, 3];
        for (int bar = 0; bar < 8; bar++)
        {
            double b0 = bar * 4;
            int c = bar % 4;
            m.Chord(b0, 4, chords[c], 0.13f);
            for (int i = 0; i < 8; i++) m.Bass(b0 + i * 0.5, 0.45, roots[c] + (i == 6 ? 12 : 0), 0.45f);
            for (int i = 0; i < 4; i++) m.Kick(b0 + i, 0.65f);
            m.Snare(b0 + 1, 0.4f);
            m.Snare(b0 + 3, 0.4f);
            for (int i = 0; i < 16; i++) m.Hat(b0 + i * 0.25, i % 4 == 2 ? 0.1f : 0.05f);
            if (bar % 2 == 1)
                for (int i = 0; i < 8; i++) m.Lead(b0 + i * 0.5, 0.4, chords[c][0] + 24 + arp[i], 0.1f, Waveform.Square);
        }
        return m.Build(NightRunName);
    }
}
