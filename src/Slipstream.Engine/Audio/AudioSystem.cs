using Slipstream.Engine.Hosting;
using Slipstream.Engine.Time;

namespace Slipstream.Engine.Audio;

/// <summary>
/// The sound state of a runtime: the live sources, the mixer and the listener. Ticked every frame, it moves playback on
/// by the real frame time (so a game without sound output still sees sources start and finish on time) and runs mixer
/// fades. An output backend turns this state into sound through an <see cref="AudioRenderer"/>.
/// </summary>
public sealed class AudioSystem : IEngineSystem
{
    private readonly List<AudioSource> _sources = new();
    private float _listenerVolume = 1f;
    private int _nextShotId;

    public AudioSystem() => Mixer = AudioMixer.CreateDefault();

    public AudioMixer Mixer { get; }

    /// <summary>Live sources, in the order they became live.</summary>
    public IReadOnlyList<AudioSource> Sources => _sources;

    /// <summary>0..1.</summary>
    public float ListenerVolume
    {
        get => _listenerVolume;
        set => _listenerVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    public bool ListenerPaused { get; set; }

    public void Tick()
    {
        Mixer.Tick();
        float seconds = Clock.RealFrameTime;
        long frame = Clock.FrameCount;
        for (int i = 0; i < _sources.Count; i++) _sources[i].Advance(seconds, frame, ListenerPaused);
    }

    internal void Register(AudioSource source)
    {
        if (!_sources.Contains(source)) _sources.Add(source);
    }

    internal void Unregister(AudioSource source) => _sources.Remove(source);

    internal int NextShotId() => ++_nextShotId;
}
