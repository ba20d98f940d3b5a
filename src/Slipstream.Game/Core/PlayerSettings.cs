using System.Globalization;
using Slipstream.Engine.Audio;
using Slipstream.Engine.Hosting;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Storage;
using Slipstream.Game.Sound;

namespace Slipstream.Game.Core;

/// <summary>A whole-number setting in the profile: its key, the value it reads as when missing or broken, and its range.</summary>
public sealed record IntSetting(string Key, int Default, int Min, int Max)
{
    /// <summary>The stored value, or <see cref="Default"/> when it is missing, of another kind or out of range.</summary>
    public int Value => PlayerSettings.IsUsable(this, out int v) ? v : Default;

    public bool IsOn => Value == 1;
}

/// <summary>A fractional setting in the profile (a slider's value).</summary>
public sealed record FloatSetting(string Key, float Default, float Min, float Max)
{
    public float Value => PlayerSettings.IsUsable(this, out float v) ? v : Default;
}

/// <summary>
/// The player's settings as the game keeps them in the profile (the keys are the rules' own; the desktop's rows are
/// the platform's, <see cref="Application.Platform"/>). Reading one gives its default when the stored value is missing,
/// of the wrong kind or out of range, so no stored value ever indexes past a list; <see cref="RepairStored"/> puts
/// such a value back to its default with a warning once per scene. The live effect of each setting lives here too:
/// a change made in a run reaches the car, the mixer, the camera and the dashboard at once.
/// </summary>
public static class PlayerSettings
{
    public const int Buttons = 0, Tilt = 1, Swipe = 2;
    public const int TrackCount = 3;

    public static readonly IntSetting Controls = new(ProfileKeys.Controls, Buttons, Buttons, Swipe);
    public static readonly FloatSetting TiltSensitivity = new(ProfileKeys.TiltSensitivity, 0.5f, 0f, float.MaxValue);
    public static readonly IntSetting AccType = new(ProfileKeys.AccType, 1, 0, 1);
    public static readonly IntSetting DriveMode = new(ProfileKeys.DriveMode, 1, 0, 1);
    public static readonly IntSetting HorizonTilt = new(ProfileKeys.HorizonTilt, 0, 0, 1);
    public static readonly IntSetting Difficulty = new(ProfileKeys.Difficulty, 0, 0, 2);
    public static readonly IntSetting Quality = new(ProfileKeys.Quality, IPlatformSettings.HighQuality, IPlatformSettings.LowQuality, IPlatformSettings.HighQuality);
    public static readonly FloatSetting Volume = new(ProfileKeys.Volume, 1f, 0f, 1f);
    /// <summary>The main menu's music slider starts at half when nothing is stored; a run stores full volume then.</summary>
    public static readonly FloatSetting MusicVolume = new(ProfileKeys.MusicVolume, 0.5f, 0f, 1f);
    public static readonly FloatSetting EffectsVolume = new(ProfileKeys.EffectsVolume, 1f, 0f, 1f);
    public static readonly IntSetting MusicTrack = new(ProfileKeys.AllMusic, 1, 1, TrackCount);
    public static readonly IntSetting SpeedUnits = new(ProfileKeys.SpeedUnits, 0, 0, 1);
    public static readonly IntSetting CameraShake = new(ProfileKeys.CameraShake, 1, 0, 1);
    public static readonly IntSetting ReducedMotion = new(ProfileKeys.ReducedMotion, 0, 0, 1);
    public static readonly IntSetting MinimalHud = new(ProfileKeys.MinimalHud, 0, 0, 1);
    public static readonly FloatSetting FieldOfView = new(ProfileKeys.FieldOfView, Cameras.DrivingCamera.NormalFieldOfView, 50f, 90f);

    private static readonly IntSetting[] WholeSettings =
        [Controls, AccType, DriveMode, HorizonTilt, Difficulty, Quality, MusicTrack, SpeedUnits, CameraShake, ReducedMotion, MinimalHud];
    private static readonly FloatSetting[] FractionSettings = [TiltSensitivity, Volume, MusicVolume, EffectsVolume, FieldOfView];

    /// <summary>Whether the camera may shake at all (shake on and motion not reduced).</summary>
    public static bool ShakeAllowed => CameraShake.IsOn && !ReducedMotion.IsOn;

    internal static bool IsUsable(IntSetting s, out int value)
    {
        value = Profile.GetInt(s.Key);
        return Profile.Current.KindOf(s.Key) == ProfileValueKind.Int && value >= s.Min && value <= s.Max;
    }

    internal static bool IsUsable(FloatSetting s, out float value)
    {
        value = Profile.GetFloat(s.Key);
        return Profile.Current.KindOf(s.Key) == ProfileValueKind.Float && float.IsFinite(value) && value >= s.Min && value <= s.Max;
    }

    /// <summary>Puts every stored setting the game cannot use back to its default, with one warning each; missing ones stay missing.</summary>
    public static void RepairStored()
    {
        foreach (IntSetting s in WholeSettings)
        {
            if (!Profile.HasKey(s.Key) || IsUsable(s, out _)) continue;
            Log.Warning($"Profile: \"{s.Key}\" holds {Shown(s.Key)}, which the game cannot use; it is set back to {s.Default.ToString(CultureInfo.InvariantCulture)}.");
            Profile.SetInt(s.Key, s.Default);
        }
        foreach (FloatSetting s in FractionSettings)
        {
            if (!Profile.HasKey(s.Key) || IsUsable(s, out _)) continue;
            Log.Warning($"Profile: \"{s.Key}\" holds {Shown(s.Key)}, which the game cannot use; it is set back to {s.Default.ToString(CultureInfo.InvariantCulture)}.");
            Profile.SetFloat(s.Key, s.Default);
        }
    }

    private static string Shown(string key) => Profile.Current.KindOf(key) switch
    {
        ProfileValueKind.Int => Profile.GetInt(key).ToString(CultureInfo.InvariantCulture),
        ProfileValueKind.Float => Profile.GetFloat(key).ToString(CultureInfo.InvariantCulture),
        _ => "text",
    };

    /// <summary>
    /// What a scene starts with: broken values put back, and the settings no other part of the game applies by itself
    /// brought into effect (quality, the effects level, the dashboard's detail).
    /// </summary>
    public static void ApplyStored()
    {
        RepairStored();
        QualityPresets.Apply(Quality.Value);
        ApplyEffectsVolume(EffectsVolume.Value);
        ApplyMinimalHud(MinimalHud.IsOn);
    }

    public static void Write(IntSetting s, int value) => Profile.SetInt(s.Key, Math.Clamp(value, s.Min, s.Max));

    public static void Write(FloatSetting s, float value)
    {
        if (float.IsFinite(value)) Profile.SetFloat(s.Key, Math.Clamp(value, s.Min, s.Max));
    }

    // ---- live effects ----------------------------------------------------------------------------------------------

    public static void ApplyVolume(float volume) => AudioListener.Volume = Math.Clamp(volume, 0f, 1f);

    /// <summary>The menu music and, in a run, the gameplay music play at this volume.</summary>
    public static void ApplyMusicVolume(float volume)
    {
        volume = Math.Clamp(volume, 0f, 1f);
        if (Menus.MenuMusic.Current is { } menu && menu.IsAlive() && menu.Source is { } menuSource) menuSource.Volume = volume;
        if (AudioManager.Current is { } manager && manager.IsAlive() && manager.Music is { } music) music.Volume = volume;
    }

    /// <summary>The event sounds' mixer level (coins, crashes, nitrous, brakes).</summary>
    public static void ApplyEffectsVolume(float volume)
        => AudioListener.Mixer.SetLevel(MixerLayout.Group(AudioListener.Mixer, MixerLayout.Effects).Parameter, AudioMixer.GainToDecibels(Math.Clamp(volume, 0f, 1f)));

    /// <summary>The driving camera's field of view (nothing outside a run: the camera reads it when it starts).</summary>
    public static void ApplyFieldOfView(float degrees)
    {
        if (Cameras.DrivingCamera.Current is { } camera && camera.IsAlive()) camera.UseFieldOfView(Math.Clamp(degrees, FieldOfView.Min, FieldOfView.Max));
    }

    /// <summary>The dashboard's panels a minimal HUD leaves out: the run's figures; score, health, speed and the warnings stay.</summary>
    public static readonly string[] HudDetails = ["Stats", "CloseCall"];

    /// <summary>Shows or hides the dashboard's detail panels (nothing outside a run).</summary>
    public static void ApplyMinimalHud(bool minimal)
    {
        Hud.Dashboard? dashboard = Hud.Dashboard.Current;
        if (!dashboard.IsAlive()) return;
        foreach (string name in HudDetails) dashboard.Transform.Find(name)?.Object.SetActive(!minimal);
    }

    /// <summary>Switches the run's music to track <paramref name="track"/> (1-based) and plays it.</summary>
    public static void PlayTrack(int track)
    {
        Write(MusicTrack, track);
        if (AudioManager.Current is not { } manager || !manager.IsAlive() || manager.Music is not { } music) return;
        int index = Math.Clamp(track, 1, TrackCount) - 1;
        if (index >= manager.Tracks.Length || manager.Tracks[index] is not { } clip) return;
        music.Clip = clip;
        music.Enabled = true;
        music.Play();
        AudioListener.Paused = false;
    }
}
