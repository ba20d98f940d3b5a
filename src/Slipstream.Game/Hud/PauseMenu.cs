using Slipstream.Engine.Storage;
using System.Globalization;
using Slipstream.Engine.Audio;
using Slipstream.Engine.Hosting;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Scenes;
using Slipstream.Engine.Time;
using Slipstream.Engine.Tweens;
using Slipstream.Engine.UI;
using Slipstream.Game.Core;
using Slipstream.Game.Menus;
using Slipstream.Game.Modes;
using Slipstream.Game.Services;
using Slipstream.Game.Session;
using Slipstream.Game.Vehicle;
using Slipstream.Game.World;

namespace Slipstream.Game.Hud;

/// <summary>
/// The driving scene's pause menu: stops the run (time scale 0), fades the driving controls, mutes the engine and
/// lowers the music, and offers Resume, Restart, Main Menu and a page of quick settings. Its panels animate on real
/// time, so they move while the run stands still.
/// </summary>
public sealed class PauseMenu : Component
{
    public const float MusicDuckDecibels = -20f;
    public const float MutedDecibels = -80f;
    public const string AccelParameter = "accel";
    public const string MusicParameter = "bg_music";

    public static PauseMenu? Current { get; private set; }
    /// <summary>Set by the input manager's own pause path (key or button); the menu takes it up on its next frame.</summary>
    public static bool PauseRequested { get; set; }
    /// <summary>True while this menu has the run paused.</summary>
    public static bool IsPaused { get; set; }

    internal static void ResetStatics()
    {
        Current = null;
        PauseRequested = IsPaused = false;
    }

    public SceneObject? QualityChange { get; set; }
    public SceneObject? OptionsPanel { get; set; }
    private SceneObject? _sounds;
    public SceneObject? DrivingControls { get; set; }
    public SceneObject? PausePage { get; set; }
    public Toggle?[] HorizonToggles { get; set; } = [];
    public Toggle?[] AccelerationToggles { get; set; } = [];
    public Toggle?[] DriveModeToggles { get; set; } = [];
    public Toggle?[] ControlsToggles { get; set; } = [];
    public Toggle?[] MusicToggles { get; set; } = [];
    public Toggle?[] GraphicsToggles { get; set; } = [];
    public Toggle?[] RearCameraToggles { get; set; } = [];
    public DrivingInput? Input { get; set; }
    public SessionController? Session { get; set; }
    /// <summary>Shows short notices (the main menu is not in this build).</summary>
    public HudNotice? Notice { get; set; }
    /// <summary>The first button focused when the pause page opens with the keyboard or a pad.</summary>
    public UiControl? FirstFocus { get; set; }

    public int MusicTrack { get; private set; }

    protected override void OnCreated()
    {
        if (!Current.IsAlive()) Current = this;
        if (!Profile.HasKey(ProfileKeys.HorizonTilt)) Profile.SetInt(ProfileKeys.HorizonTilt, 1);
    }

    protected override void OnDestroyed()
    {
        if (Current == this) Current = null;
    }

    protected override void OnEnabled() => RefreshToggles();

    protected override void OnDisabled() => StopAllRoutines();

    /// <summary>Shows the stored choices on the toggles without running their handlers.</summary>
    public void RefreshToggles()
    {
        // A missing key shows the value the game runs with (controls 0, track 1, low quality, no rear camera).
        SetOn(ControlsToggles, Profile.GetInt(ProfileKeys.Controls));
        SetOn(MusicToggles, Profile.HasKey(ProfileKeys.AllMusic) ? Profile.GetInt(ProfileKeys.AllMusic) - 1 : 0);
        SetOn(GraphicsToggles, Profile.GetInt(ProfileKeys.Quality));
        SetOn(RearCameraToggles, Profile.GetInt(ProfileKeys.RearCam));
        if (!Profile.HasKey(ProfileKeys.HorizonTilt)) Profile.SetInt(ProfileKeys.HorizonTilt, 1);
        SetOn(HorizonToggles, Profile.GetInt(ProfileKeys.HorizonTilt));
        SetOn(AccelerationToggles, Input.IsAlive() ? (int)Input.Acceleration : Profile.GetInt(ProfileKeys.AccType));
        SetOn(DriveModeToggles, Profile.GetInt(ProfileKeys.DriveMode));
    }

    /// <summary>A stored value out of range (a stale or edited profile) leaves the toggles as they are.</summary>
    private static void SetOn(Toggle?[] toggles, int index)
    {
        if (index < 0 || index >= toggles.Length || toggles[index] is not { } t) return;
        t.SetSilently(true);
    }

    protected override void OnFirstFrame()
    {
        if (PausePage is not null) TemporaryProfileMark.Place(PausePage, 93f);
        if (Profile.HasKey(ProfileKeys.Quality)) SetGraphics(Profile.GetInt(ProfileKeys.Quality));
        else Profile.SetInt(ProfileKeys.Quality, PlayerSettings.Quality.Default);
    }

    protected override void OnFrame()
    {
        if (Engine.Input.Controls.State.PadDisconnected) PadLost();
        if (!PauseRequested) return;
        PauseRequested = false;
        if (!IsPaused && Profile.GetInt(ProfileKeys.GameplayTutorial) == 1 && !SessionController.RunOver) PauseGameButton();
    }

    private void SetLevel(string parameter, float decibels)
    {
        AudioListener.Mixer.SetLevel(parameter, decibels);
        if (Session.IsAlive())
        {
            if (parameter == AccelParameter) Session.MixerAccel = decibels;
            else Session.MixerBgMusic = decibels;
        }
    }

    /// <summary>
    /// The window lost focus and the platform paused the application: the run stops under the pause page, as if the
    /// player had paused, and stays so until the player resumes. No advert comes with it (the player pressed nothing).
    /// </summary>
    protected override void OnPauseChanged(bool paused)
    {
        if (paused && !Application.Focused) PauseUnasked("focus loss");
    }

    /// <summary>
    /// The pad went away mid-run: whatever it held is let go (steering, brake, gas, a burning nitrous) so nothing
    /// carries on by itself, and the run stops under the pause page as on focus loss.
    /// </summary>
    private void PadLost()
    {
        DrivingInput.ResetInputs();
        DrivingInput.GasHeld = DrivingInput.LeftHeld = DrivingInput.RightHeld = DrivingInput.HornHeld = false;
        if (Input.IsAlive() && Input.BrakeHeld) Input.BrakeRelease();
        PauseUnasked("pad disconnect");
    }

    private void PauseUnasked(string why)
    {
        if (IsPaused || SessionController.RunOver) return;
        if (Profile.GetInt(ProfileKeys.GameplayTutorial) != 1) return; // the guided run has no pause menu
        Log.Info("pause menu: opened on " + why);
        Pause(byPlayer: false);
    }

    public void PauseGameButton() => Pause(byPlayer: true);

    private void Pause(bool byPlayer)
    {
        IsPaused = true;
        _sounds ??= Scene.FindWithTag(Tags.Sounds);
        if (Train.Current.IsAlive()) Train.Current.StopRumble();
        // During a pursuit the chase's own music keeps its level.
        if (!GameState.PolicePursuit) SetLevel(MusicParameter, MusicDuckDecibels);
        else PursuitController.Current?.Paused(true);
        SetLevel(AccelParameter, MutedDecibels);
        Clock.TimeScale = 0f;
        if (byPlayer)
        {
            // After the run has stopped, so an advert hands the stopped run back when it closes.
            if (AdManager.Current.IsAlive()) AdManager.Current.ShowPaced(AdOccasion.PauseButton);
            Analytics.Send("gameplay_pause_btn");
        }
        FadeDrivingControls(0f, false);
        RefreshToggles();
        ShowPage(PausePage);
        _sounds?.SetActive(false);
        UiNavigation.PushBackHandler(this, BackPressed);
    }

    private bool BackPressed()
    {
        if (!IsPaused) return false;
        if (OptionsPanel is not null && OptionsPanel.ActiveSelf) OptionsBackButton();
        else ResumeGameButton();
        return true;
    }

    public void ResumeGameButton()
    {
        IsPaused = false;
        AudioListener.Paused = false;
        FadeDrivingControls(1f, true);
        PausePage?.SetActive(false);
        OptionsPanel?.SetActive(false);
        SetLevel(AccelParameter, 0f);
        if (!GameState.PolicePursuit) SetLevel(MusicParameter, 0f);
        else PursuitController.Current?.Paused(false);
        Clock.TimeScale = 1f;
        _sounds?.SetActive(true);
        if (Input.IsAlive()) Input.ShowSchemeControls();
        UiNavigation.RemoveBackHandler(BackPressed);
        Analytics.Send("pause_panel_resume_btn");
    }

    public void RestartGameButton()
    {
        IsPaused = false;
        UiNavigation.RemoveBackHandler(BackPressed);
        int fuel = Profile.GetInt(ProfileKeys.Fuel);
        if (Session.IsAlive()) Session.RestartGame();
        SetLevel(AccelParameter, 0f);
        SetLevel(MusicParameter, 0f);
        Analytics.Send("pause_panel_restart_btn");
        // An empty tank opens the fuel panel instead of reloading: the run stays paused under it.
        if (fuel <= 0) IsPaused = true;
    }

    public void MainMenuButton()
    {
        GameState.ReturnToModeMenu = true;
        IsPaused = false;
        UiNavigation.RemoveBackHandler(BackPressed);
        Analytics.Send("pause_panel_main_menu_btn");
        HudNotice.GoToMainMenu(Session, Notice);
    }

    public void OptionsButton()
    {
        if (!Menus.SettingsScreen.OpenInScene()) ShowPage(OptionsPanel);
        PausePage?.SetActive(false);
        Analytics.Send("pause_panel_settings_btn");
    }

    public void OptionsBackButton()
    {
        OptionsPanel?.SetActive(false);
        ShowPage(PausePage);
        Analytics.Send("pause_panel_settings_back_btn");
    }

    public void SetControlScheme(int controlNo)
    {
        if (AnyOn(ControlsToggles))
        {
            Profile.SetInt(ProfileKeys.Controls, controlNo);
            if (Input.IsAlive()) Input.Scheme = controlNo;
        }
        Analytics.Send("pause_panel_set_controls_btn");
    }

    public void SetAcceleration(int accelNo)
    {
        Profile.SetInt(ProfileKeys.AccType, accelNo);
        if (Input.IsAlive()) Input.Acceleration = (DrivingInput.AccelerationMode)accelNo;
    }

    public void SetDriveMode(int drivemodeNo)
    {
        Profile.SetInt(ProfileKeys.DriveMode, drivemodeNo);
        if (Input.IsAlive()) Input.DriveMode = drivemodeNo;
    }

    public void SetMusic(int musicNo)
    {
        // Stores the choice and plays the track, as the in-run settings' music choice does.
        PlayerSettings.PlayTrack(musicNo);
        MusicTrack = musicNo;
        Log.Info("music" + musicNo.ToString(CultureInfo.InvariantCulture));
        Analytics.Send("pause_panel_set_music_btn");
    }

    public void SetHorizonTilt(int horizontalValue)
    {
        Profile.SetInt(ProfileKeys.HorizonTilt, horizontalValue);
        Analytics.Send("pause_panel_horizontal_tilt_btn");
    }

    public void SetRearCamera(int rearCamValue) => Profile.SetInt(ProfileKeys.RearCam, rearCamValue);

    public void SetGraphics(int graphicNo)
    {
        if (Object.ActiveInHierarchy) StartRoutine(StoreQuality(graphicNo));
        else Profile.SetInt(ProfileKeys.Quality, graphicNo);
        Analytics.Send("pause_panel_set_graphics_btn");
    }

    private IEnumerator<Wait> StoreQuality(int graphicNo)
    {
        QualityChange?.SetActive(true);
        yield return Wait.RealSeconds(0.25f);
        Profile.SetInt(ProfileKeys.Quality, graphicNo);
        yield return Wait.RealSeconds(1.75f);
        QualityChange?.SetActive(false);
    }

    private static bool AnyOn(Toggle?[] toggles)
    {
        foreach (Toggle? t in toggles)
            if (t is not null && t.IsOn) return true;
        return false;
    }

    private void FadeDrivingControls(float alpha, bool interactable)
    {
        if (DrivingControls is null) return;
        if (interactable && !DrivingControls.ActiveSelf && !SessionController.RunOver) DrivingControls.SetActive(true);
        if (DrivingControls.GetComponent<CanvasGroup>() is { } group)
        {
            group.Alpha = alpha;
            group.Interactable = interactable;
        }
    }

    /// <summary>Shows a page with a short real-time slide and fade, and focuses its first button for keys and pads.</summary>
    private void ShowPage(SceneObject? page)
    {
        if (page is null) return;
        page.SetActive(true);
        if (page.GetComponent<CanvasGroup>() is { } g) Animate.Fade(g, 1f, 0.25f).From(0f).WithEase(Ease.OutQuad).UseRealTime();
        if (page.GetComponent<UiRect>() is { } r) Animate.Scale(r, 1f, 0.28f).From(new System.Numerics.Vector2(0.9f)).WithEase(Ease.OutBack).UseRealTime();
        UiControl? focus = page == PausePage ? FirstFocus : page.GetComponentInChildren<Button>();
        if (focus is not null && UiNavigation.FocusVisible) UiNavigation.Focus(focus);
    }
}
