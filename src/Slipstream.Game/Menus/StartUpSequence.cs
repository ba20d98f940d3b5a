using System.Globalization;
using Slipstream.Engine.Audio;
using Slipstream.Engine.Hosting;
using Slipstream.Engine.Input;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Scenes;
using Slipstream.Engine.Storage;
using Slipstream.Engine.Time;
using Slipstream.Engine.UI;
using Slipstream.Game.Core;
using Slipstream.Game.Scenes;
using Slipstream.Game.Services;
using Slipstream.Game.Content;

namespace Slipstream.Game.Menus;

/// <summary>
/// What the start-up scene does: shows the splash (the player's lifetime figures, or a welcome on the very first
/// launch), notes the machine's memory, writes the start-up defaults and, after a few seconds that any key or click
/// cuts short, moves on to the main menu, or on the very first launch straight into the guided endless run.
/// </summary>
public sealed class StartUpSequence : Component
{
    public const float SplashSeconds = 4f;
    /// <summary>The gold and silver a new player starts with, granted until the first run from the menus.</summary>
    public const int FreeGold = 500;
    public const int FreeSilver = 5;
    public const int FullFuel = 10;
    public const float DefaultTiltSensitivity = 0.8f;
    /// <summary>How much of the splash bar the wait fills; the scene load fills the rest.</summary>
    private const float WaitShare = 0.85f;

    public SceneObject? FirstTimePanel;
    public SceneObject? StartPanel;
    public Label? DistanceLabel;
    public Label? OvertakesLabel;
    public Label? ScoreLabel;
    public UiImage? ProgressBar;

    /// <summary>The scene start-up moves on to, once chosen on the first frame.</summary>
    public int TargetScene { get; private set; } = -1;

    /// <summary>True on the very first launch: the guided run has never been finished.</summary>
    public bool FirstLaunch { get; private set; }

    /// <summary>The load of <see cref="TargetScene"/>, held back until the defaults are written.</summary>
    public LoadOperation? SceneLoad { get; private set; }

    /// <summary>True once a key, button or click cut the wait short.</summary>
    public bool Skipped { get; private set; }

    protected override void OnFirstFrame()
    {
        FirstLaunch = !Profile.HasKey(ProfileKeys.GameplayTutorial);
        FirstTimePanel?.SetActive(FirstLaunch);
        StartPanel?.SetActive(!FirstLaunch);
        if (!FirstLaunch) ShowStatistics();
        Profile.SetInt(ProfileKeys.Banner, 0);
        // The splash already plays at the player's own volume.
        AudioListener.Volume = Profile.GetFloat(ProfileKeys.Volume, 1f);

        int target = GameScenes.MainMenu;
        if (FirstLaunch)
        {
            GameState.GameMode = GameModes.Endless;
            target = GameScenes.Driving;
        }
        StartRoutine(MoveOn(target));
        Analytics.Send("Splash_onboard " + GameVersion.CapitalTag);
        GameState.LowMemory = SystemMemory.IsLow(SystemMemory.Megabytes);
    }

    private void ShowStatistics()
    {
        if (DistanceLabel is not null) DistanceLabel.Text = GameText.Format("stats.line.distance", Profile.GetFloat(ProfileKeys.StatsTotalDistance));
        if (OvertakesLabel is not null) OvertakesLabel.Text = GameText.Format("stats.line.overtakes", Wallet.Read(ProfileKeys.StatsTotalOvertakes));
        if (ScoreLabel is not null) ScoreLabel.Text = GameText.Format("stats.line.score", Profile.GetFloat(ProfileKeys.StatsTotalScore));
    }

    private IEnumerator<Wait> MoveOn(int scene)
    {
        if (Profile.GetInt(ProfileKeys.NewUpdate) != 1) FirstStartOfInstallation();
        TargetScene = scene;
        float waited = 0f;
        while (waited < SplashSeconds)
        {
            if (Notices.Current is { Showing: >= 0 }) { yield return Wait.NextFrame; continue; } // the splash waits for the player's answer
            if (SkipPressed(Controls.State))
            {
                Skipped = true;
                break;
            }
            ShowBar(WaitShare * waited / SplashSeconds);
            yield return Wait.NextFrame;
            waited += Clock.RealFrameTime;
        }
        ShowBar(WaitShare);
        if (!Scene.Exists(scene))
        {
            Log.Warning($"Start-up: there is no scene {scene} in this build to move on to.");
            yield break;
        }

        SceneLoad = Scene.LoadAsync(scene);
        SceneLoad.AllowActivation = false;
        WriteStartUpDefaults();
        Analytics.Send("welcomeuser_onboard " + GameVersion.CapitalTag);
        // The scene is prepared while held back; it comes in once ready.
        while (SceneLoad.Progress < 0.9f)
        {
            ShowBar(WaitShare + (1f - WaitShare) * SceneLoad.Progress / 0.9f);
            yield return Wait.NextFrame;
        }
        ShowBar(1f);
        SceneLoad.AllowActivation = true;
    }

    /// <summary>Once per installation: start from the first car.</summary>
    private static void FirstStartOfInstallation()
    {
        Profile.SetInt(ProfileKeys.SelectedCar, 0);
        Profile.SetInt(ProfileKeys.NewUpdate, 1);
    }

    /// <summary>
    /// The start-up defaults. The tank is filled on every launch. The player's own settings (acceleration type,
    /// quality, volume, tilt) and the awards count are written only when missing, or when a hand-edited value cannot
    /// be read or is out of range, so a relaunch never undoes what the player chose or earned. Until the first run
    /// from the menus a new player holds the starting gold and silver.
    /// </summary>
    public static void WriteStartUpDefaults()
    {
        foreach (Default setting in Defaults) FillIn(setting);
        if (Profile.GetInt(ProfileKeys.OnceTutorial) != 1)
        {
            Profile.SetInt(ProfileKeys.Currency, FreeGold);
            Profile.SetInt(ProfileKeys.AwardPoints, FreeSilver);
        }
        Profile.SetInt(ProfileKeys.Fuel, FullFuel);
    }

    /// <summary>A value start-up fills in, with the range a readable one lies in.</summary>
    private readonly record struct Default(string Key, ProfileValueKind Kind, float Value, float Min, float Max);

    private static readonly Default[] Defaults =
    [
        new(ProfileKeys.AccType, ProfileValueKind.Int, 1, 0, 1),
        // The desktop starts at the high preset; the quality rows of the settings step it down on a slow machine.
        new(ProfileKeys.Quality, ProfileValueKind.Int, PlayerSettings.Quality.Default, IPlatformSettings.LowQuality, IPlatformSettings.HighQuality),
        new(ProfileKeys.Volume, ProfileValueKind.Float, 1f, 0f, 1f),
        new(ProfileKeys.AwardsCompleted, ProfileValueKind.Int, 0, 0, 30),
        new(ProfileKeys.TiltSensitivity, ProfileValueKind.Float, DefaultTiltSensitivity, 0f, float.MaxValue),
        new(ProfileKeys.HorizonTilt, ProfileValueKind.Int, 1, float.MinValue, float.MaxValue),
    ];

    private static void FillIn(Default d)
    {
        ProfileValueKind? kind = Profile.Current.KindOf(d.Key);
        if (kind == d.Kind)
        {
            float value = d.Kind == ProfileValueKind.Int ? Profile.GetInt(d.Key) : Profile.GetFloat(d.Key);
            if (float.IsFinite(value) && value >= d.Min && value <= d.Max) return;
            Log.Warning($"Profile: \"{d.Key}\" holds {value.ToString(CultureInfo.InvariantCulture)}, outside what the game uses; it is set back to {d.Value.ToString(CultureInfo.InvariantCulture)}.");
        }
        else if (kind is not null)
            Log.Warning($"Profile: \"{d.Key}\" holds text or a number of the wrong kind; it is set back to {d.Value.ToString(CultureInfo.InvariantCulture)}.");
        if (d.Kind == ProfileValueKind.Int) Profile.SetInt(d.Key, (int)d.Value);
        else Profile.SetFloat(d.Key, d.Value);
    }

    private void ShowBar(float fill)
    {
        if (ProgressBar is not null) ProgressBar.FillAmount = fill;
    }

    /// <summary>Any key (the F-keys of the window aside), pad button or mouse click this frame.</summary>
    private static bool SkipPressed(InputState input)
    {
        for (Key k = Key.A; k < Key.Count; k++)
            if (k is not (>= Key.F1 and <= Key.F12) && input.WasPressed(k)) return true;
        for (PadButton b = PadButton.A; b < PadButton.Count; b++)
            if (input.WasPressed(b)) return true;
        return input.WasPressed(MouseButton.Left) || input.WasPressed(MouseButton.Right);
    }
}
