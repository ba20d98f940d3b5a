using Slipstream.Engine.Audio;
using Slipstream.Engine.Hosting;
using Slipstream.Engine.Maths;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Scenes;
using Slipstream.Engine.Time;
using Slipstream.Game.Cameras;
using Slipstream.Game.Core;
using Slipstream.Game.Scenes;
using Slipstream.Engine.Storage;

namespace Slipstream.Game.Sound;

/// <summary>
/// The driving scene's sound desk: the named event sounds, the gameplay music, mixer fades, and pausing or stopping
/// the scene's long-running sources. A scene without it is silent but works (callers test <see cref="instance"/>).
/// </summary>
#pragma warning disable CS8981 // the game names this class in lower case
public sealed class audiomanager : Component
{
    /// <summary>Index of <see cref="gear_shift"/> in <see cref="clips_start_time"/> (the slots follow the clips' order).</summary>
    public const int GearShiftSlot = 4;
    public const float BrakeVolume = 0.3f;

    public static audiomanager? instance { get; set; }

    public AudioSource? my_audio { get; set; }
    public AudioClip? coins { get; set; }
    public AudioClip? nos_pickup { get; set; }
    public AudioClip? nos_charge { get; set; }
    public AudioClip? brake { get; set; }
    public AudioClip? gear_shift { get; set; }
    public AudioClip? count { get; set; }
    public AudioClip? level_up { get; set; }
    public AudioClip? flare { get; set; }
    public AudioClip? firework { get; set; }
    public AudioClip? nearmiss { get; set; }
    public AudioClip? car_doorhit { get; set; }
    public AudioClip? car_crash { get; set; }
    public AudioClip? carbump { get; set; }
    public AudioClip? skid { get; set; }
    public AudioClip? cameraflash_police { get; set; }
    public AudioClip? busted_sound { get; set; }
    public AudioClip? coinsboost { get; set; }
    public AudioMixer? my_mixer { get; set; }
    public AudioClip?[] all_music { get; set; } = [];
    public AudioSource? music_source { get; set; }
    public int rand { get; private set; }
    public start_time[] clips_start_time { get; private set; } = [];
    public AudioSource?[] audios_to_disable { get; set; } = [];

    private AudioClip?[] _slotClips = [];

    /// <summary>The named clips in their declaration order; slot i of <see cref="clips_start_time"/> belongs to clip i.</summary>
    public AudioClip?[] NamedClips =>
        [coins, nos_pickup, nos_charge, brake, gear_shift, count, level_up, flare, firework, nearmiss,
         car_doorhit, car_crash, carbump, skid, cameraflash_police, busted_sound, coinsboost];

    protected override void OnCreated()
    {
        if (!instance.IsAlive()) instance = this;
        _slotClips = NamedClips;
        if (clips_start_time.Length < _slotClips.Length)
        {
            var slots = new start_time[_slotClips.Length];
            for (int i = 0; i < slots.Length; i++) slots[i] = i < clips_start_time.Length ? clips_start_time[i] : new start_time();
            clips_start_time = slots;
        }
    }

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    protected override void OnFirstFrame()
    {
        TakeEngineSounds();
        if (Scene.ActiveIndex == GameScenes.Driving) set_gameplay_music();
    }

    /// <summary>Plays a clip once over the others: the brake at 0.3, every other clip at full volume.</summary>
    /// <summary>Plays one of the named event sounds when the scene has an audio manager; nothing otherwise.</summary>
    public static void Play(Func<audiomanager, AudioClip?> pick)
    {
        if (instance.IsAlive()) instance.play_audio(pick(instance));
    }

    /// <summary>The named event sound called <paramref name="name"/> (a field name of this class), or null.</summary>
    public AudioClip? ClipNamed(string name) => name switch
    {
        "coins" => coins, "nos_pickup" => nos_pickup, "nos_charge" => nos_charge, "brake" => brake,
        "gear_shift" => gear_shift, "count" => count, "level_up" => level_up, "flare" => flare,
        "firework" => firework, "nearmiss" => nearmiss, "car_doorhit" => car_doorhit,
        "car_crash" => car_crash, "carbump" => carbump, "skid" => skid,
        "cameraflash_police" => cameraflash_police, "busted_sound" => busted_sound, "coinsboost" => coinsboost,
        _ => null,
    };

    public void play_audio(AudioClip? clip)
    {
        if (clip is null || !my_audio.IsAlive()) return;
        my_audio.PlayOnce(clip, ReferenceEquals(clip, brake) ? BrakeVolume : 1f);
        float now = (float)Clock.GameTime;
        for (int i = 0; i < _slotClips.Length && i < clips_start_time.Length; i++)
            if (ReferenceEquals(_slotClips[i], clip)) clips_start_time[i].startTime = now;
    }

    /// <summary>True while less than the clip's length has passed since slot <paramref name="val"/> last started.</summary>
    public bool isPlaying(AudioClip? clip, int val)
    {
        if (clip is null || val < 0 || val >= clips_start_time.Length) return false;
        return (float)Clock.GameTime - clips_start_time[val].startTime < clip.Length;
    }

    /// <summary>Chooses the gameplay music and starts it.</summary>
    public void set_gameplay_music()
    {
        if (Profile.HasKey(ProfileKeys.Volume)) AudioListener.Volume = Profile.GetFloat(ProfileKeys.Volume);
        if (Profile.GetInt(ProfileKeys.OnceTutorial) == 1)
        {
            int track = 1;
            if (Profile.HasKey(ProfileKeys.AllMusic))
            {
                track = GameRandom.Range(1, 4);
                rand = track;
            }
            Profile.SetInt(ProfileKeys.AllMusic, track);

            AudioClip? clip;
            if (Profile.GetInt(ProfileKeys.GameMode) == 4 && Constants.cur_race_no is >= 0 and <= 2)
            {
                Profile.SetInt(ProfileKeys.AllMusic, Constants.cur_race_no + 1);
                clip = Track(Constants.cur_race_no);
            }
            else
            {
                clip = Track(Profile.GetInt(ProfileKeys.AllMusic) - 1);
            }

            if (music_source.IsAlive())
            {
                if (clip is not null) music_source.Clip = clip;
                if (!Profile.HasKey(ProfileKeys.MusicVolume)) Profile.SetFloat(ProfileKeys.MusicVolume, 1f);
                music_source.Volume = Profile.GetFloat(ProfileKeys.MusicVolume);
            }
        }
        if (!music_source.IsAlive()) return;
        if (!music_source.Enabled) music_source.Enabled = true; // starts it: the music plays when switched on
        else if (!music_source.IsPlaying) music_source.Play();
    }

    private AudioClip? Track(int index) => index >= 0 && index < all_music.Length ? all_music[index] : null;

    /// <summary>Starts a fade of a mixer level on this manager (see <see cref="StartFade"/>).</summary>
    public Routine Fade(string param, float duration, float target)
        => StartRoutine(StartFade(my_mixer ?? Runtime.Current.Audio.Mixer, param, duration, target));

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

    /// <summary>Stops the scene's long-running sounds (a scene is loading).</summary>
    public void disable_sounds_when_loadig()
    {
        foreach (AudioSource? s in audios_to_disable)
            if (s.IsAlive()) s.Stop();
    }

    /// <summary>Pauses or resumes the scene's long-running sounds with the application.</summary>
    public void pause_audios(bool pause)
    {
        foreach (AudioSource? s in audios_to_disable)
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
        var all = new List<AudioSource?>(audios_to_disable);
        foreach (EngineSoundSet set in sets)
            if (set.source is { } s && !all.Contains(s)) all.Add(s);
        audios_to_disable = [.. all];
    }
}
