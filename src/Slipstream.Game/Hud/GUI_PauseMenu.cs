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
using Slipstream.Game.Vehicle;

namespace Slipstream.Game.Hud;

/// <summary>
/// The driving scene's pause menu: stops the run (time scale 0), fades the driving controls, mutes the engine and
/// lowers the music, and offers Resume, Restart, Main Menu and a page of quick settings. Its panels animate on real
/// time, so they move while the run stands still.
/// </summary>
public sealed class GUI_PauseMenu : Component
{
    public const float MusicDuckDecibels = -20f;
    public const float MutedDecibels = -80f;
    public const string AccelParameter = "accel";
    public const string MusicParameter = "bg_music";

    public static GUI_PauseMenu? instance { get; set; }
    /// <summary>Set by the input manager's own pause path (key or button); the menu takes it up on its next frame.</summary>
    public static bool pause_ { get; set; }
    /// <summary>True while this menu has the run paused.</summary>
    public static bool gamePaused { get; set; }
    /// <summary>The police chase controller's music hook (level dB, playing, siren dB), when one is in the scene.</summary>
    public static Action<float, bool, float>? set_music_values_on_pause_resume { get; private set; }

    public SceneObject? qualityChnage { get; set; }
    public SceneObject? optionsPanel { get; set; }
    private SceneObject? sounds;
    public SceneObject? race_trackers { get; private set; }
    public SceneObject? mainControls { get; set; }
    public SceneObject? pauseMenu { get; set; }
    public Toggle?[] horizon_toggle { get; set; } = [];
    public Toggle?[] acc_toggle { get; set; } = [];
    public Toggle?[] drive_mode_toggle { get; set; } = [];
    public Toggle?[] controls_toggle { get; set; } = [];
    public Toggle?[] music_toggle { get; set; } = [];
    public Toggle?[] graphics_toggle { get; set; } = [];
    public Toggle?[] rear_cam_toggle { get; set; } = [];
    public MyInputManager? inputs { get; set; }
    public GameplayHandler? gameplayHandler { get; set; }
    /// <summary>The mixer whose "accel" and "bg_music" levels the menu sets; the runtime's mixer when unset.</summary>
    public AudioMixer? accel { get; private set; }
    /// <summary>Shows short notices (the main menu is not in this build).</summary>
    public HudNotice? notice { get; set; }
    /// <summary>The first button focused when the pause page opens with the keyboard or a pad.</summary>
    public UiControl? firstFocus { get; set; }

    public bool once { get; private set; }
    public bool slider { get; private set; }

    /// <summary>Interstitials and large banners asked for (the ad service is not in this build).</summary>
    public int InterstitialsShown { get; private set; }
    public int BannersShown { get; private set; }
    public int MusicTrack { get; private set; }

    protected override void OnCreated()
    {
        if (!instance.IsAlive()) instance = this;
        if (!Profile.HasKey(ProfileKeys.HorizonTilt)) Profile.SetInt(ProfileKeys.HorizonTilt, 1);
    }

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    protected override void OnEnabled() => RefreshToggles();

    protected override void OnDisabled() => StopAllRoutines();

    /// <summary>Shows the stored choices on the toggles without running their handlers.</summary>
    public void RefreshToggles()
    {
        // A missing key shows the value the game runs with (controls 0, track 1, low quality, no rear camera).
        SetOn(controls_toggle, Profile.GetInt(ProfileKeys.Controls));
        SetOn(music_toggle, Profile.HasKey(ProfileKeys.AllMusic) ? Profile.GetInt(ProfileKeys.AllMusic) - 1 : 0);
        SetOn(graphics_toggle, Profile.GetInt(ProfileKeys.Quality));
        SetOn(rear_cam_toggle, Profile.GetInt(ProfileKeys.RearCam));
        if (!Profile.HasKey(ProfileKeys.HorizonTilt)) Profile.SetInt(ProfileKeys.HorizonTilt, 1);
        SetOn(horizon_toggle, Profile.GetInt(ProfileKeys.HorizonTilt));
        SetOn(acc_toggle, inputs.IsAlive() ? (int)inputs.thisAcceleration : Profile.GetInt(ProfileKeys.AccType));
        SetOn(drive_mode_toggle, Profile.GetInt(ProfileKeys.DriveMode));
        if (Constants.GameMode == GameModes.Racing) race_trackers?.SetActive(false);
    }

    /// <summary>A stored value out of range (a stale or edited profile) leaves the toggles as they are.</summary>
    private static void SetOn(Toggle?[] toggles, int index)
    {
        if (index < 0 || index >= toggles.Length || toggles[index] is not { } t) return;
        t.SetSilently(true);
    }

    protected override void OnFirstFrame()
    {
        once = true;
        slider = false;
        if (Profile.HasKey(ProfileKeys.Quality)) Set_Graphics(Profile.GetInt(ProfileKeys.Quality));
        else Profile.SetInt(ProfileKeys.Quality, 0);
    }

    protected override void OnFrame()
    {
        if (!pause_) return;
        pause_ = false;
        if (!gamePaused && Profile.GetInt(ProfileKeys.GameplayTutorial) == 1 && !GameplayHandler.gameOver) PauseGameButton();
    }

    private AudioMixer Mixer => accel ?? Runtime.Current.Audio.Mixer;

    private void SetLevel(string parameter, float decibels)
    {
        Mixer.SetLevel(parameter, decibels);
        if (gameplayHandler.IsAlive())
        {
            if (parameter == AccelParameter) gameplayHandler.mixerAccel = decibels;
            else gameplayHandler.mixerBgMusic = decibels;
        }
    }

    public void PauseGameButton()
    {
        gamePaused = true;
        Constants.pause_ad_count++;
        sounds ??= Scene.FindWithTag("sounds");
        if (Constants.pause_ad_count == 2)
        {
            InterstitialsShown++;
            Log.Info("ads: pause interstitial (no ad service in this build)");
            Constants.pause_ad_count = 0;
        }
        else BannersShown++;
        if (Constants.police_mode && set_music_values_on_pause_resume is { } police) police(MusicDuckDecibels, false, MutedDecibels);
        else if (!Constants.police_mode) SetLevel(MusicParameter, MusicDuckDecibels);
        SetLevel(AccelParameter, MutedDecibels);
        Clock.TimeScale = 0f;
        Log.Info("analytics: gameplay_pause_btn");
        SetControls(0f, false);
        RefreshToggles();
        ShowPage(pauseMenu);
        sounds?.SetActive(false);
        UiNavigation.PushBackHandler(this, BackPressed);
    }

    private bool BackPressed()
    {
        if (!gamePaused) return false;
        if (optionsPanel is not null && optionsPanel.ActiveSelf) OptionsBackButton();
        else ResumeGameButton();
        return true;
    }

    public void ResumeGameButton()
    {
        gamePaused = false;
        AudioListener.Paused = false;
        SetControls(1f, true);
        pauseMenu?.SetActive(false);
        optionsPanel?.SetActive(false);
        SetLevel(AccelParameter, 0f);
        if (Constants.police_mode && set_music_values_on_pause_resume is { } police) police(0f, true, 0f);
        else if (!Constants.police_mode) SetLevel(MusicParameter, 0f);
        Clock.TimeScale = 1f;
        sounds?.SetActive(true);
        if (inputs.IsAlive()) inputs.set_controls();
        if (Constants.GameMode == GameModes.Racing) race_trackers?.SetActive(true);
        UiNavigation.RemoveBackHandler(BackPressed);
        Log.Info("analytics: pause_panel_resume_btn");
    }

    public void RestartGameButton()
    {
        gamePaused = false;
        UiNavigation.RemoveBackHandler(BackPressed);
        int fuel = Profile.GetInt(ProfileKeys.Fuel);
        if (gameplayHandler.IsAlive()) gameplayHandler.RestartGame();
        SetLevel(AccelParameter, 0f);
        SetLevel(MusicParameter, 0f);
        Log.Info("analytics: pause_panel_restart_btn");
        // An empty tank opens the fuel panel instead of reloading: the run stays paused under it.
        if (fuel <= 0) gamePaused = true;
    }

    public void MainMenuButton()
    {
        Constants.menu = true;
        gamePaused = false;
        UiNavigation.RemoveBackHandler(BackPressed);
        Log.Info("analytics: pause_panel_main_menu_btn");
        HudNotice.GoToMainMenu(gameplayHandler, notice);
    }

    public void OptionsButton()
    {
        ShowPage(optionsPanel);
        pauseMenu?.SetActive(false);
        Log.Info("analytics: pause_panel_settings_btn");
    }

    public void OptionsBackButton()
    {
        optionsPanel?.SetActive(false);
        ShowPage(pauseMenu);
        Log.Info("analytics: pause_panel_settings_back_btn");
    }

    public void set_controls(int control_no)
    {
        if (AnyOn(controls_toggle))
        {
            Profile.SetInt(ProfileKeys.Controls, control_no);
            if (inputs.IsAlive()) inputs.thisController = control_no;
        }
        Log.Info("analytics: pause_panel_set_controls_btn");
    }

    public void set_acceleration(int accel_no)
    {
        Profile.SetInt(ProfileKeys.AccType, accel_no);
        if (inputs.IsAlive()) inputs.thisAcceleration = (MyInputManager.AccelrationType)accel_no;
    }

    public void set_driving_mode(int drivemode_no)
    {
        Profile.SetInt(ProfileKeys.DriveMode, drivemode_no);
        if (inputs.IsAlive()) inputs.thisDriveMode = drivemode_no;
    }

    public void Play_music(int music_no)
    {
        Profile.SetInt(ProfileKeys.AllMusic, music_no);
        MusicTrack = music_no;
        AudioListener.Paused = false;
        Log.Info("music" + music_no.ToString(CultureInfo.InvariantCulture));
        Log.Info("analytics: pause_panel_set_music_btn");
    }

    public void set_horizontal(int horizontal_value)
    {
        Profile.SetInt(ProfileKeys.HorizonTilt, horizontal_value);
        Log.Info("analytics: pause_panel_horizontal_tilt_btn");
    }

    public void set_Rear_cam(int rear_cam_value) => Profile.SetInt(ProfileKeys.RearCam, rear_cam_value);

    public void Set_Graphics(int graphic_no)
    {
        if (Object.ActiveInHierarchy) StartRoutine(StoreQuality(graphic_no));
        else Profile.SetInt(ProfileKeys.Quality, graphic_no);
        Log.Info("analytics: pause_panel_set_graphics_btn");
    }

    private IEnumerator<Wait> StoreQuality(int graphic_no)
    {
        qualityChnage?.SetActive(true);
        yield return Wait.RealSeconds(0.25f);
        Profile.SetInt(ProfileKeys.Quality, graphic_no);
        yield return Wait.RealSeconds(1.75f);
        qualityChnage?.SetActive(false);
    }

    private static bool AnyOn(Toggle?[] toggles)
    {
        foreach (Toggle? t in toggles)
            if (t is not null && t.IsOn) return true;
        return false;
    }

    private void SetControls(float alpha, bool interactable)
    {
        if (mainControls is null) return;
        if (interactable && !mainControls.ActiveSelf && !GameplayHandler.gameOver) mainControls.SetActive(true);
        if (mainControls.GetComponent<CanvasGroup>() is { } group)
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
        UiControl? focus = page == pauseMenu ? firstFocus : page.GetComponentInChildren<Button>();
        if (focus is not null && UiNavigation.FocusVisible) UiNavigation.Focus(focus);
    }
}
