using Slipstream.Engine.Hosting;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Time;

namespace Slipstream.Engine.Audio;

/// <summary>
/// Plays a clip (non-spatial). Its level is <see cref="Volume"/> times its mixer group's gain times the listener volume.
/// Playback runs in real time at <see cref="Pitch"/>, whatever the game's time scale. A source that stops being live
/// (its object hidden or destroyed, or the component disabled) stops; <see cref="PlayOnEnable"/> starts it again when
/// it comes back. <see cref="PlayOnce"/> fires clips over the main sound without interrupting it.
/// </summary>
public sealed class AudioSource : Component
{
    /// <summary>One-shots a source keeps at once; a new one replaces the oldest.</summary>
    public const int MaxOneShots = 8;

    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private float _lowPassCutoff = 22000f;

    internal bool Playing;
    internal bool PausedSelf;
    internal double PlayPosition;
    internal int Generation;
    internal double StartOffset;
    internal long StartFrame = -1;
    internal readonly OneShot[] Shots = new OneShot[MaxOneShots];
    internal int ShotCount;

    /// <summary>The clip <see cref="Play"/> plays. Changing it stops the current playback.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            Playing = false;
            PlayPosition = 0;
            _clip = value;
        }
    }

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Playback speed, 1 = as recorded; 0..4. Changing it every frame is smooth (no clicks).</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsFinite(value) ? Math.Clamp(value, 0f, 4f) : 1f;
    }

    public bool Loop { get; set; }

    /// <summary>Start playing whenever the source becomes live.</summary>
    public bool PlayOnEnable { get; set; }

    /// <summary>The mixer group it plays through; null goes straight to the output, bypassing every group.</summary>
    public AudioMixerGroup? MixerGroup { get; set; }

    /// <summary>Keeps playing while the listener is paused.</summary>
    public bool IgnoreListenerPause { get; set; }

    /// <summary>Not scaled by the listener volume.</summary>
    public bool IgnoreListenerVolume { get; set; }

    /// <summary>Passes the sound through a low-pass filter at <see cref="LowPassCutoff"/>.</summary>
    public bool LowPass { get; set; }

    /// <summary>Cut-off of the low-pass in hertz, 10..22000.</summary>
    public float LowPassCutoff
    {
        get => _lowPassCutoff;
        set => _lowPassCutoff = float.IsFinite(value) ? Math.Clamp(value, 10f, 22000f) : 22000f;
    }

    /// <summary>True while the clip or a one-shot is sounding and the source is not paused. Listener pause holds it without stopping it.</summary>
    public bool IsPlaying => Live && !PausedSelf && ((Playing && _clip is not null) || ShotCount > 0);

    /// <summary>True after <see cref="Pause"/> until <see cref="Resume"/>, <see cref="Play"/> or <see cref="Stop"/>.</summary>
    public bool IsPaused => PausedSelf;

    /// <summary>Seconds into the clip. Setting it jumps there.</summary>
    public float Time
    {
        get => (float)PlayPosition;
        set
        {
            if (_clip is null || !float.IsFinite(value)) return;
            PlayPosition = Math.Clamp(value, 0f, _clip.Length);
            StartOffset = PlayPosition;
            StartFrame = Clock.FrameCount;
            Generation++;
        }
    }

    /// <summary>Starts the clip from the beginning (restarts it when playing).</summary>
    public void Play()
    {
        if (_clip is null) return;
        if (!Live)
        {
            Log.Debug($"Audio: {this} is not active and cannot play.");
            return;
        }
        Playing = true;
        PausedSelf = false;
        PlayPosition = 0;
        StartOffset = 0;
        StartFrame = Clock.FrameCount;
        Generation++;
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever the source is playing, at <paramref name="volumeScale"/> of its volume.</summary>
    public void PlayOnce(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!Live)
        {
            Log.Debug($"Audio: {this} is not active and cannot play '{clip.Name}'.");
            return;
        }
        int slot = ShotCount;
        if (slot == MaxOneShots)
        {
            slot = 0;
            for (int i = 1; i < ShotCount; i++)
                if (Shots[i].Id < Shots[slot].Id) slot = i;
        }
        else ShotCount++;
        Shots[slot] = new OneShot
        {
            Clip = clip,
            VolumeScale = float.IsFinite(volumeScale) ? Math.Max(0f, volumeScale) : 1f,
            Position = 0,
            Id = Runtime.Current.Audio.NextShotId(),
            StartFrame = Clock.FrameCount,
        };
    }

    /// <summary>Stops the clip and every one-shot.</summary>
    public void Stop()
    {
        Playing = false;
        PausedSelf = false;
        PlayPosition = 0;
        for (int i = 0; i < ShotCount; i++) Shots[i] = default;
        ShotCount = 0;
    }

    /// <summary>Holds playback where it is.</summary>
    public void Pause()
    {
        if (Playing || ShotCount > 0) PausedSelf = true;
    }

    /// <summary>Continues after <see cref="Pause"/>.</summary>
    public void Resume() => PausedSelf = false;

    protected internal override void OnEnabled()
    {
        Runtime.Current.Audio.Register(this);
        if (PlayOnEnable) Play();
    }

    protected internal override void OnDisabled()
    {
        Stop();
        Runtime.Current.Audio.Unregister(this);
    }

    /// <summary>Moves playback on by <paramref name="seconds"/> of real time; what started this frame waits for the next.</summary>
    internal void Advance(float seconds, long frame, bool listenerPaused)
    {
        if (PausedSelf || (listenerPaused && !IgnoreListenerPause)) return;
        if (Playing && _clip is not null && StartFrame != frame)
        {
            PlayPosition += seconds * _pitch;
            double end = _clip.LoopEnd / (double)AudioClip.SampleRate;
            if (Loop)
            {
                if (PlayPosition >= end)
                {
                    double start = _clip.LoopStart / (double)AudioClip.SampleRate;
                    PlayPosition = start + (PlayPosition - end) % (end - start);
                }
            }
            else if (PlayPosition >= _clip.Length)
            {
                Playing = false;
                PlayPosition = 0;
            }
        }
        for (int i = ShotCount - 1; i >= 0; i--)
        {
            ref OneShot shot = ref Shots[i];
            if (shot.StartFrame == frame) continue;
            shot.Position += seconds * _pitch;
            if (shot.Position < shot.Clip.Length) continue;
            Shots[i] = Shots[ShotCount - 1];
            Shots[ShotCount - 1] = default;
            ShotCount--;
        }
    }
}
