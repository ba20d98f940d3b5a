using Slipstream.Engine.Hosting;

namespace Slipstream.Engine.Audio;

/// <summary>
/// The ears of the running game: one overall volume, one pause switch and the mixer every source plays through (see
/// <see cref="AudioSystem"/>).
/// </summary>
public static class AudioListener
{
    /// <summary>The mixer groups and their dB levels (music, effects, engine, interface under master).</summary>
    public static AudioMixer Mixer => Runtime.Current.Audio.Mixer;

    /// <summary>Overall volume 0..1; sources that ignore the listener volume are not scaled.</summary>
    public static float Volume
    {
        get => Runtime.Current.Audio.ListenerVolume;
        set => Runtime.Current.Audio.ListenerVolume = value;
    }

    /// <summary>While true every source holds still except those that ignore the listener pause.</summary>
    public static bool Paused
    {
        get => Runtime.Current.Audio.ListenerPaused;
        set => Runtime.Current.Audio.ListenerPaused = value;
    }
}
