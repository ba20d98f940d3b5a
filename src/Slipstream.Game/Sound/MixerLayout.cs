using Slipstream.Engine.Audio;

namespace Slipstream.Game.Sound;

/// <summary>
/// The driving scene's mixer levels, by the names the game sets them with (decibels):
/// "master" over everything; "all_other" over the music ("bg_music"), the engines ("accel") and the event sounds
/// ("sfx"); "police_music" beside it, so a pursuit can push everything else down and keep its own music up.
/// </summary>
public static class MixerLayout
{
    public const string Master = "master";
    public const string AllOther = "all_other";
    public const string Music = "bg_music";
    public const string Engine = "accel";
    public const string Effects = "sfx";
    public const string PoliceMusic = "police_music";

    /// <summary>Adds the groups the first time; later calls (another driving run) find them in place.</summary>
    public static void Ensure(AudioMixer mixer)
    {
        AudioMixerGroup allOther = mixer.FindGroup(AllOther) ?? mixer.AddGroup(AllOther);
        if (mixer.FindGroup(Music) is null) mixer.AddGroup(Music, allOther);
        if (mixer.FindGroup(Engine) is null) mixer.AddGroup(Engine, allOther);
        if (mixer.FindGroup(Effects) is null) mixer.AddGroup(Effects, allOther);
        if (mixer.FindGroup(PoliceMusic) is null) mixer.AddGroup(PoliceMusic);
    }

    public static AudioMixerGroup Group(AudioMixer mixer, string name)
    {
        Ensure(mixer);
        return mixer.FindGroup(name)!;
    }
}
