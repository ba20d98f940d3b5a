using Slipstream.Engine.Audio;
using Slipstream.Engine.Hosting;
using Slipstream.Engine.Maths;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Scenes;
using Slipstream.Engine.Time;
using Slipstream.Game.Core;
using Slipstream.Game.Scenes;
using Slipstream.Engine.Storage;

namespace Slipstream.Game.Sound;

/// <summary>
/// The driving scene's sound desk: the named event sounds, the gameplay music, mixer fades, and pausing or stopping
/// the scene's long-running sources. A scene without it is silent but works (callers test <see cref="Current"/>).
/// </summary>
public sealed class AudioManager : Component
{
    /// <summary>Index of <see cref="GearShift"/> in <see cref="ClipStarts"/> (the slots follow the clips' order).</summary>
    public const int GearShiftSlot = 4;
    public const float BrakeVolume = 0.3f;

    public static AudioManager? Current { get; private set; }

    internal static void ResetStatics() => Current = null;

    public AudioSource? Voice { get; set; }
    public AudioClip? Coins { get; set; }
    public AudioClip? NitroPickup { get; set; }
    public AudioClip? NitroCharge { get; set; }
    public AudioClip? Brake { get; set; }
    public AudioClip? GearShift { get; set; }
    public AudioClip? Count { get; set; }
    public AudioClip? LevelUp { get; set; }
    public AudioClip? Flare { get; set; }
    public AudioClip? Firework { get; set; }
    public AudioClip? NearMiss { get; set; }
    public AudioClip? DoorHit { get; set; }
    public AudioClip? Crash { get; set; }
    public AudioClip? Bump { get; set; }
    public AudioClip? Skid { get; set; }
    public AudioClip? PoliceCameraFlash { get; set; }
    public AudioClip? Busted { get; set; }
    public AudioClip? BoostCoin { get; set; }
    public AudioMixer? Mixer { get; set; }
    public AudioClip?[] Tracks { get; set; } = [];
    public AudioSource? Music { get; set; }
    public int TrackIndex { get; private set; }
    public ClipStart[] ClipStarts { get; private set; } = [];
    public AudioSource?[] LongSources { get; set; } = [];

    private AudioClip?[] _slotClips = [];

    /// <summary>The named clips in their declaration order; slot i of <see cref="ClipStarts"/> belongs to clip i.</summary>
    public AudioClip?[] NamedClips =>
        [Coins, NitroPickup, NitroCharge, Brake, GearShift, Count, LevelUp, Flare, Firework, NearMiss,
         DoorHit, Crash, Bump, Skid, PoliceCameraFlash, Busted, BoostCoin];

    protected override void OnCreated()
    {
        if (!Current.IsAlive()) Current = this;
        _slotClips = NamedClips;
        if (ClipStarts.Length < _slotClips.Length)
        {
            var slots = new ClipStart[_slotClips.Length];
            for (int i = 0; i < slots.Length; i++) slots[i] = i < ClipStarts.Length ? ClipStarts[i] : new ClipStart();
            ClipStarts = slots;
        }
    }

    protected override void OnDestroyed()
    {
        if (Current == this) Current = null;
    }

    protected override void OnFirstFrame()
    {
        TakeEngineSounds();
        if (Scene.ActiveIndex == GameScenes.Driving) StartGameplayMusic();
    }

    /// <summary>Plays a clip once over the others: the brake at 0.3, every other clip at full volume.</summary>
    /// <summary>Plays one of the named event sounds when the scene has an audio manager; nothing otherwise.</summary>
    public static void Play(Func<AudioManager, AudioClip?> pick)
    {
        if (Current.IsAlive()) Current.PlayClip(pick(Current));
    }

    /// <summary>The named event sound called <paramref name="name"/> as callers spell it ("coins", "nos_pickup", ...), or null.</summary>
    public AudioClip? ClipNamed(string name) => name switch
    {
        "coins" => Coins, "nos_pickup" => NitroPickup, "nos_charge" => NitroCharge, "brake" => Brake,
        "gear_shift" => GearShift, "count" => Count, "level_up" => LevelUp, "flare" => Flare,
        "firework" => Firework, "nearmiss" => NearMiss, "car_doorhit" => DoorHit,
        "car_crash" => Crash, "carbump" => Bump, "skid" => Skid,
        "cameraflash_police" => PoliceCameraFlash, "busted_sound" => Busted, "coinsboost" => BoostCoin,
        _ => null,
    };

    public void PlayClip(AudioClip? clip)
    {
        if (clip is null || !Voice.IsAlive()) return;
        Voice.PlayOnce(clip, ReferenceEquals(clip, Brake) ? BrakeVolume : 1f);
        float now = (float)Clock.GameTime;
        for (int i = 0; i < _slotClips.Length && i < ClipStarts.Length; i++)
            if (ReferenceEquals(_slotClips[i], clip)) ClipStarts[i].Time = now;
    }

    /// <summary>True while less than the clip's length has passed since slot <paramref name="val"/> last started.</summary>
    public bool IsSounding(AudioClip? clip, int val)
    {
        if (clip is null || val < 0 || val >= ClipStarts.Length) return false;
        return (float)Clock.GameTime - ClipStarts[val].Time < clip.Length;
    }

    /// <summary>Chooses the gameplay music and starts it; the guided first run has none (the menu music carries on into it).</summary>
    public void StartGameplayMusic()
    {
        if (Profile.HasKey(ProfileKeys.Volume)) AudioListener.Volume = Profile.GetFloat(ProfileKeys.Volume);
        if (Profile.GetInt(ProfileKeys.OnceTutorial) != 1) return;

        int track = 1;
        if (Profile.HasKey(ProfileKeys.AllMusic))
        {
            track = GameRandom.Range(1, 4);
            TrackIndex = track;
        }
        Profile.SetInt(ProfileKeys.AllMusic, track);

        AudioClip? clip;
        if (Profile.GetInt(ProfileKeys.GameMode) == 4 && GameState.RaceIndex is >= 0 and <= 2)
        {
            Profile.SetInt(ProfileKeys.AllMusic, GameState.RaceIndex + 1);
            clip = Track(GameState.RaceIndex);
        }
        else
        {
            clip = Track(Profile.GetInt(ProfileKeys.AllMusic) - 1);
        }

        if (!Music.IsAlive()) return;
        if (clip is not null) Music.Clip = clip;
        if (!Profile.HasKey(ProfileKeys.MusicVolume)) Profile.SetFloat(ProfileKeys.MusicVolume, 1f);
        Music.Volume = Profile.GetFloat(ProfileKeys.MusicVolume);
        if (!Music.Enabled) Music.Enabled = true; // starts it: the music plays when switched on
        else if (!Music.IsPlaying) Music.Play();
    }

    private AudioClip? Track(int index) => index >= 0 && index < Tracks.Length ? Tracks[index] : null;

    /// <summary>Starts a fade of a mixer level on this manager (see <see cref="StartFade"/>).</summary>
    public Routine Fade(string param, float duration, float target)
        => StartRoutine(StartFade(Mixer ?? AudioListener.Mixer, param, duration, target));

    /// <summary>
    /// Fades a mixer level to <paramref name="target"/> (a linear gain, 0..1) over <paramref name="duration"/> seconds of
    /// game time, moving evenly in gain and writing decibels; a target of 0 ends at -80 dB, never below.
    /// </summary>
    public static IEnumerator<Wait> StartFade(AudioMixer mixer, string param, float duration, float target)
    {
        float elapsed = 0f;
        float from = mixer.GetLevel(param, out float db) ? db : AudioMixer.SilentDecibels;
        float g0 = MathF.Pow(10f, from / 20f);
        float g1 = Math.Clamp(target, 0.0001f, 1f);
        while (elapsed < duration)
        {
            elapsed += Clock.FrameTime;
            mixer.SetLevel(param, FadeDecibels(g0, g1, elapsed / duration));
            yield return Wait.NextFrame;
        }
    }

    /// <summary>The level in decibels a fade from gain <paramref name="g0"/> to <paramref name="g1"/> has at <paramref name="progress"/>.</summary>
    public static float FadeDecibels(float g0, float g1, float progress)
        => 20f * MathF.Log10(Math.Max(1e-4f, MathX.Lerp(g0, g1, progress)));

    /// <summary>Adds a long-running sound of the scene (one made after this manager, such as the train's).</summary>
    public void AddLongSource(AudioSource source)
    {
        if (Array.IndexOf(LongSources, source) < 0) LongSources = [.. LongSources, source];
    }

    /// <summary>Stops the scene's long-running sounds (a scene is loading).</summary>
    public void StopLongSources()
    {
        foreach (AudioSource? s in LongSources)
            if (s.IsAlive()) s.Stop();
    }

    /// <summary>Pauses or resumes the scene's long-running sounds with the application.</summary>
    public void PauseLongSources(bool pause)
    {
        foreach (AudioSource? s in LongSources)
        {
            if (!s.IsAlive()) continue;
            if (pause) s.Pause();
            else s.Resume();
        }
    }

    // The engine notes the camera carries are long-running sources too.
    private void TakeEngineSounds()
    {
        var sets = new List<EngineSoundSet>();
        Scene.FindAll(sets, includeInactive: true);
        if (sets.Count == 0) return;
        var all = new List<AudioSource?>(LongSources);
        foreach (EngineSoundSet set in sets)
            if (set.Source is { } s && !all.Contains(s)) all.Add(s);
        LongSources = [.. all];
    }
}
