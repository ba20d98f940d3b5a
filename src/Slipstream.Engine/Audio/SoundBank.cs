/*
 * Keeps one lazily built clip per name and hands it out through Find, Get and the named
 * properties. The static constructor pairs each name with the method that synthesises it, but a
 * maker does not run until its clip's Lazy value is first read, by a caller or by PrepareAll. The
 * makers of effects fill a buffer with tones and noise from Synth, filter it where needed,
 * normalise its peak and wrap it in an AudioClip; the music makers place their notes through a
 * LoopComposer instead. After construction the table is only read, so threads can look clips up
 * without a lock.
 */
namespace Slipstream.Engine.Audio;

/// <summary>
/// The game's sounds, synthesised on first use and cached for the life of the process. <see cref="PrepareInBackground"/>
/// builds them all at start-up without holding up the first frames; <see cref="PrepareAll"/> builds them and waits. Loops (engine, screech, siren, horn, music) repeat
/// seamlessly; every clip peaks below full scale.
/// </summary>
public static class SoundBank
{
    public const string EngineName = "engine";
    public const string TyreScreechName = "tyre_screech";
    public const string CrashName = "crash";
    public const string DoorHitName = "door_hit";
    public const string CoinName = "coin";
    public const string NearMissName = "near_miss";
    public const string NitrousName = "nitrous";
    public const string SirenName = "siren";
    public const string ClickName = "click";
    public const string ConfirmName = "confirm";
    public const string BackName = "back";
    public const string HornName = "horn";
    public const string BrakeName = "brake";
    public const string GearShiftName = "gear_shift";
    public const string BumpName = "bump";
    public const string CountName = "count";
    public const string LevelUpName = "level_up";
    public const string PickupName = "pickup";
    public const string BustedName = "busted";
    public const string CameraFlashName = "camera_flash";
    public const string FlareName = "flare";
    public const string FireworkName = "firework";
    public const string MusicMenuName = "music_menu";
    public const string MusicDriveName = "music_drive";
    public const string MusicChaseName = "music_chase";

    private static readonly Dictionary<string, Lazy<AudioClip>> Clips = new(StringComparer.OrdinalIgnoreCase);
    private static readonly string[] AllNames;

    static SoundBank()
    {
        Add(EngineName, MakeEngine);
        Add(TyreScreechName, MakeTyreScreech);
        Add(CrashName, MakeCrash);
        Add(DoorHitName, MakeDoorHit);
        Add(CoinName, MakeCoin);
        Add(NearMissName, MakeNearMiss);
        Add(NitrousName, MakeNitrous);
        Add(SirenName, MakeSiren);
        Add(ClickName, MakeClick);
        Add(ConfirmName, () => MakeTwoNotes(ConfirmName, 660f, 990f, 0.5f));
        Add(BackName, () => MakeTwoNotes(BackName, 660f, 440f, 0.45f));
        Add(HornName, MakeHorn);
        Add(BrakeName, MakeBrake);
        Add(GearShiftName, MakeGearShift);
        Add(BumpName, MakeBump);
        Add(CountName, MakeCount);
        Add(LevelUpName, () => MakeArpeggio(LevelUpName, [3, 7, 10, 15], 0.09f, 0.55f));
        Add(PickupName, () => MakeArpeggio(PickupName, [7, 12, 19], 0.05f, 0.5f));
        Add(BustedName, MakeBusted);
        Add(CameraFlashName, MakeCameraFlash);
        Add(FlareName, MakeFlare);
        Add(FireworkName, MakeFirework);
        Add(MusicMenuName, MakeMusicMenu);
        Add(MusicDriveName, MakeMusicDrive);
        Add(MusicChaseName, MakeMusicChase);
        // Taken after the last Add: a sound registered below this line would be found by name but
        // missed by Names and PrepareAll.
        AllNames = [.. Clips.Keys];
    }

    /// <summary>
    /// With ExecutionAndPublication one thread runs the maker and others asking for the same clip
    /// wait for its result, so a clip is built once. An exception from the maker is kept too and
    /// thrown again on later reads.
    /// </summary>
    private static void Add(string name, Func<AudioClip> make) => Clips[name] = new Lazy<AudioClip>(make, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Every clip name the bank knows.</summary>
    public static IReadOnlyList<string> Names => AllNames;

    /// <summary>The music loops, menu first.</summary>
    public static IReadOnlyList<string> MusicNames { get; } = [MusicMenuName, MusicDriveName, MusicChaseName];

    /// <summary>The clip called <paramref name="name"/> (any case), or null when there is none.</summary>
    public static AudioClip? Find(string name) => Clips.TryGetValue(name, out Lazy<AudioClip>? clip) ? clip.Value : null;

    /// <summary>The clip called <paramref name="name"/>; throws for an unknown name.</summary>
    public static AudioClip Get(string name)
        => Find(name) ?? throw new KeyNotFoundException($"There is no sound called '{name}'. Known: {string.Join(", ", AllNames)}.");

    /// <summary>
    /// Starts building every clip on the thread pool and returns at once; a clip asked for before it is ready is
    /// waited for (or built) by the caller. The game calls this at start-up so no frame pays for synthesis.
    /// </summary>
    public static Task PrepareInBackground() => Task.Run(PrepareAll);

    /// <summary>Builds every clip now, on several threads.</summary>
    public static void PrepareAll()
    {
        // The music loops are the bulk of the work: start them first so they do not finish last.
        IEnumerable<string> order = AllNames.OrderByDescending(n => MusicNames.Contains(n));
        // NoBuffering makes the workers take one name at a time in the given order; default
        // chunking could hand several long music loops to one worker. Reading Value is what builds
        // the clip, and ForEach returns when the last one is done.
        Parallel.ForEach(System.Collections.Concurrent.Partitioner.Create(order, System.Collections.Concurrent.EnumerablePartitionerOptions.NoBuffering),
            name => _ = Clips[name].Value);
    }

    /// <summary>
    /// A looping engine note at about 60 Hz from detuned saws and a square sub. Play it on a looping source and map the
    /// revs each frame to the source's <see cref="AudioSource.Pitch"/> (about 0.7 at idle to 2.5 at the limiter) and,
    /// with <see cref="AudioSource.LowPass"/> on, its cut-off (about 500 Hz at idle opening to 4000 Hz).
    /// </summary>
    public static AudioClip Engine => Get(EngineName);
    /// <summary>
    /// Like Get itself, these properties may synthesise the clip on the calling thread at the first
    /// read, or wait for a thread that is already building it.
    /// </summary>
    public static AudioClip TyreScreech => Get(TyreScreechName);
    public static AudioClip Crash => Get(CrashName);
    public static AudioClip DoorHit => Get(DoorHitName);
    public static AudioClip Coin => Get(CoinName);
    public static AudioClip NearMiss => Get(NearMissName);
    public static AudioClip Nitrous => Get(NitrousName);
    public static AudioClip Siren => Get(SirenName);
    public static AudioClip Click => Get(ClickName);
    public static AudioClip Confirm => Get(ConfirmName);
    public static AudioClip Back => Get(BackName);

    // Loops: every oscillator completes a whole number of cycles over the loop, and filters start settled.

    private static AudioClip MakeEngine()
    {
        // Two seconds let the 60.5 Hz saw make 121 whole cycles; one second would leave half a
        // cycle and a jump at the seam. Against the 60 Hz saw it beats once per loop.
        float[] b = Synth.Silence(2.0);
        // This envelope holds full level from the first sample to the last; an attack or release
        // would make the loop dip at its seam.
        Synth.Tone(b, Waveform.Saw, 60f, 60f, 0.5f, new Envelope(0, 0, 1, 0));
        Synth.Tone(b, Waveform.Saw, 60.5f, 60.5f, 0.4f, new Envelope(0, 0, 1, 0), 0.37);
        Synth.Tone(b, Waveform.Square, 30f, 30f, 0.35f, new Envelope(0, 0, 1, 0), 0.11);
        Synth.Tone(b, Waveform.Saw, 120f, 120f, 0.12f, new Envelope(0, 0, 1, 0), 0.71);
        // Brown noise and the filter carry state from one sample to the next, so both are told
        // that the buffer loops.
        Synth.Noise(b, NoiseColor.Brown, 0.25f, new Envelope(0, 0, 1, 0), 11, looped: true);
        Synth.LowPass(b, 3500f, passes: 2, looped: true);
        // Filters and added layers change the peak, so the level is set last; the gains above only
        // decide the balance between the layers.
        Synth.Normalize(b, 0.5f);
        return new AudioClip(EngineName, b);
    }

    private static AudioClip MakeTyreScreech()
    {
        float[] b = Synth.Silence(1.0);
        // White noise samples do not depend on their neighbours, so there is no continuity to lose
        // at the seam and no looped flag here; the filters that follow do need it.
        Synth.Noise(b, NoiseColor.White, 0.6f, new Envelope(0, 0, 1, 0), 23);
        Synth.HighPass(b, 1200f, passes: 2, looped: true);
        Synth.LowPass(b, 4200f, passes: 2, looped: true);
        // The tones come after the filters, which shape the noise alone. The 7 Hz wobble swings
        // this pitch between 1640 and 1760 Hz and completes 7 turns in the second, so it averages
        // out and the tone still makes 1700 whole cycles.
        Synth.Tone(b, Waveform.Triangle, t => 1700.0 + 60.0 * Math.Sin(2.0 * Math.PI * 7.0 * t), 0.35f, new Envelope(0, 0, 1, 0));
        Synth.Tone(b, Waveform.Sine, t => 2550.0 + 90.0 * Math.Sin(2.0 * Math.PI * 7.0 * t), 0.15f, new Envelope(0, 0, 1, 0));
        Synth.Normalize(b, 0.5f);
        return new AudioClip(TyreScreechName, b);
    }

    private static AudioClip MakeSiren()
    {
        float[] b = Synth.Silence(2.0);
        // Each half second holds whole cycles, 330 at 660 Hz and 440 at 880 Hz, so the phase is
        // back at its start at each switch and at the seam. Time 1.25 falls in the low tone, 1.75
        // in the high one.
        static double TwoTone(double t) => (t % 1.0) < 0.5 ? 660.0 : 880.0;
        Synth.Tone(b, Waveform.Square, TwoTone, 0.4f, new Envelope(0, 0, 1, 0));
        Synth.LowPass(b, 2400f, passes: 2, looped: true);
        // Added after the low-pass, which therefore softens only the square wave.
        Synth.Tone(b, Waveform.Sine, TwoTone, 0.3f, new Envelope(0, 0, 1, 0));
        Synth.Normalize(b, 0.45f);
        return new AudioClip(SirenName, b);
    }

    private static AudioClip MakeHorn()
    {
        float[] b = Synth.Silence(1.0);
        // Both 400 and 500 Hz fit the one-second buffer in whole cycles; a new pitch here must be
        // a whole number of hertz to keep the seam smooth.
        Synth.Tone(b, Waveform.Square, 400f, 400f, 0.4f, new Envelope(0, 0, 1, 0));
        Synth.Tone(b, Waveform.Square, 500f, 500f, 0.4f, new Envelope(0, 0, 1, 0), 0.25);
        Synth.LowPass(b, 1800f, passes: 2, looped: true);
        Synth.Normalize(b, 0.5f);
        return new AudioClip(HornName, b);
    }

    // One-shots.

    private static AudioClip MakeCrash()
    {
        float[] b = Synth.Silence(1.3);
        // The noise gets its own buffer so that the falling sweep darkens it without touching the
        // low thump and the clanks.
        Span<float> noise = new float[b.Length];
        Synth.Noise(noise, NoiseColor.White, 1f, Envelope.Hit(1.0f, 0.001f), 31);
        Synth.LowPassSweep(noise, 7000f, 500f, passes: 2);
        Synth.Mix(b, noise, 1.4f);
        Synth.Noise(b, NoiseColor.Brown, 0.8f, Envelope.Hit(0.5f, 0.002f), 37);
        // The slice is a little longer than attack plus decay, 0.431 seconds, so the thump has
        // died away before it is cut off.
        Synth.Tone(b.AsSpan(0, Synth.Samples(0.45)), Waveform.Sine, 110f, 34f, 0.9f, Envelope.Hit(0.43f, 0.001f));
        float[] clank = [523f, 737f, 1181f, 1563f];
        float[] when = [0.0f, 0.05f, 0.14f, 0.27f];
        for (int i = 0; i < clank.Length; i++)
        {
            // A slice that runs past the buffer throws, so a start time plus 0.35 must stay within
            // the 1.3 seconds; the last clank ends at 0.62.
            Span<float> s = b.AsSpan(Synth.Samples(when[i]), Synth.Samples(0.35));
            Synth.Tone(s, Waveform.Square, clank[i], clank[i] * 0.97f, 0.12f, Envelope.Hit(0.33f, 0.001f));
        }
        Synth.LowPass(b, 6000f);
        Synth.Normalize(b, 0.8f);
        return new AudioClip(CrashName, b);
    }

    private static AudioClip MakeDoorHit()
    {
        float[] b = Synth.Silence(0.32);
        Synth.Tone(b, Waveform.Sine, 140f, 55f, 0.9f, Envelope.Hit(0.25f, 0.001f));
        // The noise and the square are confined to the first tenth of a second, where they mark
        // the impact, while the low sine carries the rest.
        Span<float> tick = b.AsSpan(0, Synth.Samples(0.08));
        Synth.Noise(tick, NoiseColor.White, 0.5f, Envelope.Hit(0.06f, 0.0005f), 41);
        Synth.Tone(b.AsSpan(0, Synth.Samples(0.1)), Waveform.Square, 310f, 290f, 0.15f, Envelope.Hit(0.09f, 0.001f));
        Synth.LowPass(b, 2500f);
        Synth.Normalize(b, 0.7f);
        return new AudioClip(DoorHitName, b);
    }

    private static AudioClip MakeBump()
    {
        float[] b = Synth.Silence(0.25);
        Synth.Tone(b, Waveform.Sine, 100f, 45f, 1f, Envelope.Hit(0.2f, 0.001f));
        Synth.Noise(b.AsSpan(0, Synth.Samples(0.05)), NoiseColor.Brown, 0.6f, Envelope.Hit(0.04f, 0.001f), 43);
        // A cut-off this low leaves little but the thud, which makes the bump duller than the door
        // hit with its 2500 Hz.
        Synth.LowPass(b, 900f);
        Synth.Normalize(b, 0.7f);
        return new AudioClip(BumpName, b);
    }

    private static AudioClip MakeCoin()
    {
        float[] b = Synth.Silence(0.45);
        float first = Synth.Note(14), second = Synth.Note(19);
        Span<float> a = b.AsSpan(0, Synth.Samples(0.085));
        Synth.Tone(a, Waveform.Square, first, first, 0.25f, new Envelope(0.002f, 0.05f, 0.6f, 0.01f));
        Synth.Tone(a, Waveform.Sine, first, first, 0.4f, new Envelope(0.002f, 0.05f, 0.6f, 0.01f));
        // Starts 10 ms before the first note ends, which is the length of that note's release, so
        // one fades as the other comes in and there is no gap.
        Span<float> c = b.AsSpan(Synth.Samples(0.075));
        Synth.Tone(c, Waveform.Square, second, second, 0.25f, Envelope.Hit(0.36f, 0.002f));
        Synth.Tone(c, Waveform.Sine, second, second, 0.4f, Envelope.Hit(0.36f, 0.002f));
        Synth.LowPass(b, 6500f);
        Synth.Normalize(b, 0.6f);
        return new AudioClip(CoinName, b);
    }

    private static AudioClip MakeNearMiss()
    {
        float[] b = Synth.Silence(0.55);
        // The level climbs for 0.22 seconds, settles, and fades from 0.33 to the end at 0.55,
        // while the low-pass below opens from 350 to 5000 Hz over the whole sound.
        Synth.Noise(b, NoiseColor.White, 1f, new Envelope(0.22f, 0.1f, 0.6f, 0.22f), 53);
        Synth.LowPassSweep(b, 350f, 5000f, passes: 2);
        Synth.HighPass(b, 250f);
        Synth.Normalize(b, 0.6f);
        return new AudioClip(NearMissName, b);
    }

    private static AudioClip MakeNitrous()
    {
        float[] b = Synth.Silence(1.4);
        Synth.Noise(b, NoiseColor.White, 0.7f, new Envelope(0.03f, 0.3f, 0.6f, 0.5f), 59);
        Synth.HighPass(b, 2500f, passes: 2);
        // Kept apart until both are filtered: the high-pass at 2500 Hz would strip the body from
        // this rising saw, and the low-pass at 2000 Hz would dull the hiss.
        Span<float> tone = new float[b.Length];
        Synth.Tone(tone, Waveform.Saw, 180f, 720f, 0.5f, new Envelope(0.05f, 0f, 1f, 0.45f));
        Synth.LowPass(tone, 2000f, passes: 2);
        Synth.Mix(b, tone);
        Synth.Normalize(b, 0.7f);
        return new AudioClip(NitrousName, b);
    }

    private static AudioClip MakeBrake()
    {
        float[] b = Synth.Silence(0.6);
        Synth.Noise(b, NoiseColor.White, 0.5f, new Envelope(0.02f, 0.2f, 0.5f, 0.25f), 61);
        Synth.HighPass(b, 1500f, passes: 2);
        Synth.LowPass(b, 3500f);
        // Laid over the noise after its filters, this tone slides down slightly and fades together
        // with the noise over the last quarter second.
        Synth.Tone(b, Waveform.Triangle, 2300f, 2150f, 0.2f, new Envelope(0.03f, 0.2f, 0.5f, 0.25f));
        Synth.Normalize(b, 0.5f);
        return new AudioClip(BrakeName, b);
    }

    private static AudioClip MakeGearShift()
    {
        float[] b = Synth.Silence(0.16);
        Synth.Tone(b, Waveform.Sine, 220f, 90f, 0.8f, Envelope.Hit(0.12f, 0.001f));
        Synth.Noise(b.AsSpan(0, Synth.Samples(0.02)), NoiseColor.White, 0.3f, Envelope.Hit(0.015f, 0.0005f), 67);
        Synth.LowPass(b, 3000f);
        Synth.Normalize(b, 0.5f);
        return new AudioClip(GearShiftName, b);
    }

    private static AudioClip MakeClick()
    {
        float[] b = Synth.Silence(0.035);
        Synth.Tone(b, Waveform.Sine, 1800f, 1100f, 0.8f, Envelope.Hit(0.03f, 0.0005f));
        // The tick is high-passed in its own short buffer because the filter would also thin out
        // the sine in b.
        Span<float> tick = new float[Synth.Samples(0.006)];
        Synth.Noise(tick, NoiseColor.White, 0.3f, Envelope.Hit(0.005f, 0.0002f), 71);
        Synth.HighPass(tick, 3000f);
        Synth.Mix(b, tick);
        Synth.Normalize(b, 0.45f);
        return new AudioClip(ClickName, b);
    }

    private static AudioClip MakeTwoNotes(string name, float firstHz, float secondHz, float peak)
    {
        float[] b = Synth.Silence(0.2);
        // Ends at 70 ms with a 10 ms release, just as the second note enters at 60 ms. The caller
        // chooses the direction: 660 to 990 Hz rises for confirm, 660 to 440 Hz falls for back.
        Synth.Tone(b.AsSpan(0, Synth.Samples(0.07)), Waveform.Triangle, firstHz, firstHz, 0.8f, new Envelope(0.003f, 0.03f, 0.7f, 0.01f));
        Synth.Tone(b.AsSpan(Synth.Samples(0.06)), Waveform.Triangle, secondHz, secondHz, 0.8f, Envelope.Hit(0.13f, 0.003f));
        Synth.Normalize(b, peak);
        return new AudioClip(name, b);
    }

    private static AudioClip MakeCount()
    {
        float[] b = Synth.Silence(0.06);
        Synth.Tone(b, Waveform.Sine, 1320f, 1320f, 0.8f, Envelope.Hit(0.055f, 0.001f));
        Synth.Normalize(b, 0.4f);
        return new AudioClip(CountName, b);
    }

    private static AudioClip MakeArpeggio(string name, int[] semitones, float step, float peak)
    {
        // Leaves room for a step per note and 0.3 seconds more. Four notes 0.09 apart make 0.66
        // seconds, with the last sounding from 0.27 to 0.57.
        float[] b = Synth.Silence(step * semitones.Length + 0.3f);
        for (int i = 0; i < semitones.Length; i++)
        {
            float hz = Synth.Note(semitones[i]);
            bool last = i == semitones.Length - 1;
            // Notes before the last run for one and a half steps, so each rings half a step into
            // the next.
            Span<float> s = b.AsSpan(Synth.Samples(step * i), Synth.Samples(last ? 0.3 : step * 1.5));
            // The decay is as long as the slice, so a note fades over its whole length whatever
            // the step; the short release in Hit takes it to zero at the end.
            Synth.Tone(s, Waveform.Square, hz, hz, 0.3f, Envelope.Hit(s.Length / (float)Synth.Rate, 0.002f));
            Synth.Tone(s, Waveform.Triangle, hz, hz, 0.5f, Envelope.Hit(s.Length / (float)Synth.Rate, 0.002f));
        }
        Synth.LowPass(b, 5000f);
        Synth.Normalize(b, peak);
        return new AudioClip(name, b);
    }

    private static AudioClip MakeBusted()
    {
        float[] b = Synth.Silence(1.0);
        int[] notes = [-2, -5, -9];
        for (int i = 0; i < notes.Length; i++)
        {
            float hz = Synth.Note(notes[i]);
            bool last = i == notes.Length - 1;
            // Notes start 0.2 seconds apart and last 0.22, so they just overlap. The last begins
            // at 0.4 and reaches the end of the buffer, so lengthening it means lengthening b.
            Span<float> s = b.AsSpan(Synth.Samples(0.2 * i), Synth.Samples(last ? 0.6 : 0.22));
            // The last note sinks to 0.94 of its pitch, about a semitone, while the others hold
            // theirs.
            Synth.Tone(s, Waveform.Square, hz, last ? hz * 0.94f : hz, 0.4f, new Envelope(0.005f, 0.1f, 0.7f, 0.08f));
        }
        Synth.LowPass(b, 2200f, passes: 2);
        Synth.Normalize(b, 0.6f);
        return new AudioClip(BustedName, b);
    }

    private static AudioClip MakeCameraFlash()
    {
        float[] b = Synth.Silence(0.45);
        Synth.Noise(b.AsSpan(0, Synth.Samples(0.05)), NoiseColor.White, 0.8f, Envelope.Hit(0.045f, 0.0005f), 73);
        // Spans the whole buffer, so it goes on climbing alone after the 50 ms burst of noise and
        // fades from 0.15 seconds to the end.
        Synth.Tone(b, Waveform.Sine, 2500f, 4200f, 0.25f, new Envelope(0.01f, 0.1f, 0.4f, 0.3f));
        Synth.LowPass(b, 7000f);
        Synth.Normalize(b, 0.5f);
        return new AudioClip(CameraFlashName, b);
    }

    private static AudioClip MakeFlare()
    {
        float[] b = Synth.Silence(1.5);
        // The release takes 0.9 of the 1.5 seconds, so the hiss dies down slowly from 0.6 on.
        Synth.Noise(b, NoiseColor.White, 0.7f, new Envelope(0.05f, 0.4f, 0.5f, 0.9f), 79);
        Synth.HighPass(b, 1800f);
        Synth.LowPass(b, 6000f);
        Synth.Normalize(b, 0.5f);
        return new AudioClip(FlareName, b);
    }

    private static AudioClip MakeFirework()
    {
        float[] b = Synth.Silence(1.6);
        Span<float> whistle = b.AsSpan(0, Synth.Samples(0.6));
        Synth.Tone(whistle, Waveform.Sine, 900f, 2600f, 0.3f, new Envelope(0.02f, 0f, 1f, 0.05f));
        // The burst has its own buffer so that the closing sweep spares the whistle. Its one
        // second fills what is left after the 0.6 seconds of whistle.
        Span<float> burst = new float[Synth.Samples(1.0)];
        Synth.Noise(burst, NoiseColor.White, 1f, Envelope.Hit(0.95f, 0.001f), 83);
        Synth.LowPassSweep(burst, 5000f, 400f, passes: 2);
        // Added after the sweep, so the rumble under the first 0.3 seconds of the burst is not
        // filtered.
        Synth.Noise(burst[..Synth.Samples(0.3)], NoiseColor.Brown, 0.8f, Envelope.Hit(0.28f, 0.001f), 89);
        Synth.Mix(b.AsSpan(Synth.Samples(0.6)), burst);
        Synth.Normalize(b, 0.7f);
        return new AudioClip(FireworkName, b);
    }

    // Music: A minor / E minor progressions with drums, bass, pad and a lead.

    private static AudioClip MakeMusicMenu()
    {
        var c = new LoopComposer(105, 16);
        int[] roots = [-24, -28, -33, -26];
        // Entries go with those of roots, one chord per bar. The third has its root in the middle:
        // -9 lies two octaves above the bass note -33.
        int[][] chords = [[-12, -9, -5], [-16, -12, -9], [-14, -9, -5], [-14, -10, -7]];
        (double beat, double len, int note)[] melody =
            [(0, 1.5, 7), (1.5, 0.5, 5), (2, 2, 3), (4, 1, 0), (5, 1, 3), (6, 2, 5), (8, 1.5, 7), (9.5, 0.5, 10), (10, 2, 12), (12, 1, 10), (13, 1, 7), (14, 2, 5)];
        for (int bar = 0; bar < 4; bar++)
        {
            double b0 = bar * 4;
            c.Pad(b0, 4, chords[bar], 0.35f);
            for (int i = 0; i < 4; i++) c.Bass(b0 + i, 0.9, roots[bar], 0.45f, 450f);
            c.Kick(b0, 0.55f);
            c.Kick(b0 + 2.5, 0.35f);
            c.Snare(b0 + 1, 0.2f);
            c.Snare(b0 + 3, 0.2f);
            for (int i = 0; i < 8; i++) c.Hat(b0 + i * 0.5, i % 2 == 0 ? 0.12f : 0.07f);
        }
        // Melody beats count from the start of the loop, not of a bar, so it is laid down once,
        // outside the bar loop. The last note is written up to beat 16 and its tail wraps to the
        // start.
        foreach ((double beat, double len, int note) in melody) c.Lead(beat, len, note, 0.22f, Waveform.Triangle, 2600f);
        Synth.Normalize(c.Loop, 0.5f);
        return new AudioClip(MusicMenuName, c.Loop);
    }

    private static AudioClip MakeMusicDrive()
    {
        var c = new LoopComposer(120, 32);
        int[] roots = [-24, -28, -21, -26];
        int[][] chords = [[-12, -9, -5], [-16, -12, -9], [-14, -9, -5], [-14, -10, -7]];
        (double beat, double len, int note)[] riff =
            [(0, 0.5, 12), (0.5, 0.5, 10), (1, 1, 7), (2, 0.5, 5), (2.5, 0.5, 7), (3, 1, 3)];
        for (int bar = 0; bar < 8; bar++)
        {
            double b0 = bar * 4;
            // Eight bars run through the four chords twice.
            int chord = bar % 4;
            c.Pad(b0, 4, chords[chord], 0.22f);
            // The last half beat of the bar jumps up an octave, leading into the next bar.
            for (int i = 0; i < 8; i++) c.Bass(b0 + i * 0.5, 0.45, roots[chord] + (i == 7 ? 12 : 0), 0.5f, 800f);
            for (int i = 0; i < 4; i++) c.Kick(b0 + i, 0.7f);
            c.Snare(b0 + 1, 0.4f);
            c.Snare(b0 + 3, 0.4f);
            for (int i = 0; i < 8; i++) c.Hat(b0 + i * 0.5 + 0.25, 0.1f);
            // The riff joins for the second half only. It moves with the bass where the root
            // drops: -28 and -26 lie 4 and 2 below -24. Over the other two chords it stays as
            // written.
            if (bar >= 4)
                foreach ((double beat, double len, int note) in riff)
                    c.Lead(b0 + beat, len, note + (chord == 1 ? -4 : chord == 3 ? -2 : 0), 0.2f, Waveform.Square, 3000f);
        }
        Synth.Normalize(c.Loop, 0.5f);
        return new AudioClip(MusicDriveName, c.Loop);
    }

    private static AudioClip MakeMusicChase()
    {
        var c = new LoopComposer(140, 32);
        int[] roots = [-29, -33, -26, -31];
        int[][] chords = [[-17, -14, -10], [-21, -17, -14], [-14, -10, -7], [-19, -15, -12]];
        int[] arp = [7, 10, 14, 10, 12, 10, 7, 5];
        for (int bar = 0; bar < 8; bar++)
        {
            double b0 = bar * 4;
            int chord = bar % 4;
            c.Pad(b0, 4, chords[chord], 0.18f);
            // The fourth and eighth notes of the bar step up 7 semitones, a fifth above the root.
            for (int i = 0; i < 8; i++) c.Bass(b0 + i * 0.5, 0.4, roots[chord] + (i % 4 == 3 ? 7 : 0), 0.5f, 900f);
            c.Kick(b0, 0.75f);
            c.Kick(b0 + 1.5, 0.55f);
            c.Kick(b0 + 2, 0.7f);
            c.Snare(b0 + 1, 0.45f);
            c.Snare(b0 + 3, 0.45f);
            for (int i = 0; i < 16; i++) c.Hat(b0 + i * 0.25, i % 4 == 2 ? 0.11f : 0.06f, 0.03f);
            // The shifts are the distances of the roots from the first, -29: -33 is 4 lower, -26
            // is 3 higher and -31 is 2 lower. Changing roots means changing these too.
            int shift = chord switch { 1 => -4, 2 => 3, 3 => -2, _ => 0 };
            // The eight entries of arp fill the bar at one per half beat, so its length must match
            // this loop. The first two bars are quieter, which lets the lead build up.
            for (int i = 0; i < 8; i++) c.Lead(b0 + i * 0.5, 0.4, arp[i] + shift, bar < 2 ? 0.1f : 0.16f, Waveform.Saw, 2200f);
        }
        // Scales the composer's buffer in place, so it must come after the last layer has been
        // mixed in.
        Synth.Normalize(c.Loop, 0.5f);
        return new AudioClip(MusicChaseName, c.Loop);
    }
}
