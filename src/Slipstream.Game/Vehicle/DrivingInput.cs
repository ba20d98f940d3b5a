using Slipstream.Engine.Storage;
using Slipstream.Engine.Audio;
using Slipstream.Engine.Hosting;
using Slipstream.Engine.Input;
using Slipstream.Engine.Maths;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Time;
using Slipstream.Engine.UI;
using Slipstream.Game.Cameras;
using Slipstream.Game.Core;
using Slipstream.Game.Session;
using Slipstream.Game.Sound;
using Slipstream.Game.Fitting;
using Slipstream.Game.Modes;

namespace Slipstream.Game.Vehicle;

/// <summary>
/// Turns the driving controls into the shared inputs the car's controller and the game read: gas, brake, steering,
/// the nitrous level and the nitrous, horn and wheelie flags. Three schemes ("Controls"): 0 buttons, 1 tilt,
/// 2 swipe; the car always accelerates by itself. On the desktop the buttons are also pressed by the bound keys and
/// pad buttons (<see cref="InputBindings"/>).
/// </summary>
public sealed class DrivingInput : Component
{
    public enum AccelerationMode { Auto, Manual }
    public enum InputSource { Keyboard, TouchButtons }

    /// <summary>The driving actions the bound keys and pad buttons press.</summary>
    [Flags]
    public enum KeyActions
    {
        None = 0,
        SteerLeft = 1,
        SteerRight = 2,
        Brake = 4,
        Nitrous = 8,
        Pause = 16,
        All = SteerLeft | SteerRight | Brake | Nitrous | Pause,
    }

    /// <summary>Nitrous drain per second once the control-button lesson is done, and during it.</summary>
    public const float NitrousDrainRate = 0.16f;
    public const float NitrousDrainRateLesson = 0.06f;
    /// <summary>The brake does nothing at or below this speed (km/h).</summary>
    public const float BrakeDeadSpeed = 25f;
    public const float StartNitrous = 0.4f;

    public static DrivingInput? Current { get; private set; }
    public static bool GasHeld { get; set; }
    public static bool LeftHeld { get; set; }
    public static bool RightHeld { get; set; }
    public static bool HornHeld { get; set; }
    public static bool NitrousOn { get; set; }
    public static bool CarReadsKeys { get; set; }
    public static bool NeedsGas { get; set; }
    public static bool SwipeScheme { get; set; }
    public static float Gas { get; set; }
    public static float Brake { get; set; }
    public static float Steering { get; set; }
    public static float Nitrous { get; set; }
    public static bool Braking { get; set; }

    /// <summary>Nitrous is burning: switched on with some left.</summary>
    public static bool NitrousBurning => NitrousOn && Nitrous > 0f;

    static DrivingInput() => ResetStatics();

    internal static void ResetStatics()
    {
        Current = null;
        GasHeld = LeftHeld = RightHeld = HornHeld = NitrousOn = false;
        CarReadsKeys = true;
        NeedsGas = SwipeScheme = Braking = false;
        Gas = Brake = Steering = Nitrous = 0f;
    }

    public int DriveMode { get; set; }
    public int Scheme { get; set; }
    public AccelerationMode Acceleration { get; set; } = AccelerationMode.Auto;
    private InputSource _source = InputSource.TouchButtons;
    private float _steerStrength = 2f;
    /// <summary>Gauge level of the nitrous button (what its filled image shows).</summary>
    public float NitrousGaugeLevel { get; private set; }
    /// <summary>The filled image that shows that level, when the controls have one.</summary>
    public UiImage? NitrousGauge { get; set; }
    public SceneObject? NitrousButton { get; set; }
    public SceneObject? HornButton { get; set; }
    public SceneObject? GasButton { get; set; }
    public SceneObject? BrakeButton { get; set; }
    public SceneObject? RightButton { get; set; }
    public SceneObject? RightArrow { get; set; }
    public SceneObject? LeftButton { get; set; }
    public SceneObject? LeftArrow { get; set; }
    public SceneObject? BrakeButton2 { get; set; }
    public SceneObject? SwipePanel { get; set; }
    public bool BrakeHeld { get; set; }
    public float ScrapeSteerMin { get; set; } = -1f;
    public float ScrapeSteerMax { get; set; } = 1f;
    public float TiltFactor { get; private set; }
    public SceneObject? PauseButton { get; set; }

    /// <summary>Whether the keyboard presses the on-screen buttons (desktop).</summary>
    private bool _keysPressButtons = true;

    /// <summary>
    /// The actions the keys may press (the guided lesson opens them one at a time). Letting go always passes, so
    /// nothing stays held when an action is closed.
    /// </summary>
    public KeyActions KeysAllowed { get; set; } = KeyActions.All;

    public AudioSource? NitrousSound { get; set; }

    protected override void OnCreated()
    {
        if (!Current.IsAlive()) Current = this;
        if (!Profile.HasKey(ProfileKeys.AccType)) Profile.SetInt(ProfileKeys.AccType, 1);
        if (!Profile.HasKey(ProfileKeys.HorizonTilt)) Profile.SetInt(ProfileKeys.HorizonTilt, 1);
        if (!Profile.HasKey(ProfileKeys.DriveMode)) Profile.SetInt(ProfileKeys.DriveMode, 0);
        if (!Profile.HasKey(ProfileKeys.TiltSensitivity)) Profile.SetFloat(ProfileKeys.TiltSensitivity, 0.8f);
        if (!Profile.HasKey(ProfileKeys.Volume)) Profile.SetFloat(ProfileKeys.Volume, 1f);
        if (!Profile.HasKey(ProfileKeys.MusicVolume)) Profile.SetFloat(ProfileKeys.MusicVolume, 1f);
        Scheme = Profile.GetInt(ProfileKeys.Controls);
        Acceleration = AccelerationMode.Auto;
        DriveMode = Profile.GetInt(ProfileKeys.DriveMode);
        TiltFactor = Profile.GetFloat(ProfileKeys.TiltSensitivity) + 1f;
        AudioListener.Volume = Profile.GetFloat(ProfileKeys.Volume);
    }

    protected override void OnDestroyed()
    {
        if (Current == this) Current = null;
    }

    protected override void OnFirstFrame()
    {
        Gas = 0f; Brake = 0f; Steering = 0f;
        Nitrous = StartNitrous;
        CarReadsKeys = true;
        LeftHeld = RightHeld = HornHeld = NitrousOn = NeedsGas = false;
        BrakeHeld = false;
        GameState.FinishPresentation = false;
        if (PauseButton is not null && Profile.GetInt(ProfileKeys.GameplayTutorial) != 1) PauseButton.SetActive(false);
        Services.Analytics.Send(Profile.GetInt(ProfileKeys.AdsOn) == 1 ? "Gameplay " + GameVersion.Tag : "Tutorial " + GameVersion.Tag);
        if (Profile.GetInt(ProfileKeys.GameMode) == GameModes.Racing) Nitrous = 0f;
        ShowSchemeControls();
        GameState.TiltSensitivity = Profile.GetFloat(ProfileKeys.TiltSensitivity);
        // A steer or brake key already held when the controls come up (a race's start) acts at once, as if pressed now.
        InputBindings keys = Controls.Bindings;
        if ((KeysAllowed & KeyActions.SteerLeft) != 0 && keys.IsDown(InputBindings.SteerLeft)) LeftPress();
        if ((KeysAllowed & KeyActions.SteerRight) != 0 && keys.IsDown(InputBindings.SteerRight)) RightPress();
        if ((KeysAllowed & KeyActions.Brake) != 0 && keys.IsDown(InputBindings.Brake)) BrakePress();
    }

    protected override void OnFrame()
    {
        if (_keysPressButtons) PollKeys(Controls.Bindings);

        // 1. Nitrous button visibility.
        if ((Nitrous <= 0f || Scheme == 2) && Shown(NitrousButton))
        {
            NitrousButton!.SetActive(false);
            NitrousOn = false;
            StopNitrousSound();
        }
        else if (NitrousButton is not null && !NitrousButton.ActiveSelf && Nitrous > 0f && Scheme != 2)
        {
            NitrousButton.SetActive(true);
        }

        // 2. Scheme and tilt multiplier are re-read every frame.
        Scheme = Profile.GetInt(ProfileKeys.Controls);
        TiltFactor = GameState.TiltAllowed == 1 && !GameState.FinishPresentation ? GameState.TiltSensitivity + 1f : 0f;

        if (!SessionController.ControlsLive) return;

        if (_source == InputSource.TouchButtons)
        {
            CarReadsKeys = false;
            float v = GameState.Speed;
            if (Acceleration == AccelerationMode.Auto)
            {
                if (!BrakeHeld) { Gas = 1f; Brake = 0f; }
                else if (v > BrakeDeadSpeed) { Brake = 1f; Gas = 0f; }
                else Brake = 0f;
            }
            else
            {
                Gas = GasHeld || NitrousOn || NeedsGas ? 1f : 0f;
                if (!BrakeHeld) Brake = 0f;
                else if (v > BrakeDeadSpeed) { Brake = 1f; Gas = 0f; }
                else { Brake = 0f; Gas = 0f; }
            }

            Braking = Brake > 0f;
            if (Brake > 0f) ChallengeMode.Braked = true;

            switch (Scheme)
            {
                case 2:
                    Acceleration = AccelerationMode.Auto;
                    SwipeScheme = true;
                    SteerFromArrows();
                    break;
                case 1:
                    Acceleration = AccelerationMode.Auto;
                    SwipeScheme = false;
                    TiltSteer(Controls.State.Tilt);
                    break;
                case 0:
                    SwipeScheme = false;
                    SteerFromArrows();
                    Acceleration = AccelerationMode.Auto;
                    NitrousButton?.SetActive(Nitrous > 0f);
                    break;
            }
        }

        if (Shown(NitrousButton))
        {
            NitrousGaugeLevel = Nitrous;
            if (NitrousGauge is not null) NitrousGauge.FillAmount = Nitrous;
        }

        if (!SessionController.RunStarted) return;

        if (NitrousOn && Nitrous > 0f)
        {
            float rate = Profile.GetInt(ProfileKeys.ButtonTutorial) == 1 ? NitrousDrainRate : NitrousDrainRateLesson;
            Nitrous = Math.Max(0f, Nitrous - Clock.FrameTime * rate);
        }

        if (NitrousOn && Nitrous > 0f)
        {
            if (NitrousSound is not null && !NitrousSound.IsPlaying && !GameState.FinishPresentation) NitrousSound.Play();
        }
        else StopNitrousSound();
    }

    private void TiltSteer(float x)
    {
        if (ReviveOffer.TiltSteering && SessionController.RunStarted && !SessionController.RunOver && x != 0f)
        {
            float k = DrivingCamera.Viewpoint == 2 ? 1.5f : 3f;
            Steering = MathX.Lerp(Steering, x * TiltFactor * k, Clock.FrameTime * 50f);
            Steering = GameState.Scraping ? Math.Clamp(Steering, ScrapeSteerMin, ScrapeSteerMax) : Math.Clamp(Steering, -1f, 1f);
        }
        else Steering = 0f;
    }

    /// <summary>Steering from the held arrows (or swipe sides); both or neither held steers straight.</summary>
    public void SteerFromArrows()
    {
        if (LeftHeld != RightHeld)
        {
            float target = (LeftHeld ? -0.5f : 0.5f) * _steerStrength;
            Steering = MathX.Lerp(Steering, target, Clock.FrameTime * 50f);
            return;
        }
        // With no steer key down (or both), a pad's left stick steers as far as it is pushed (past its dead zone).
        float stick = LeftHeld ? 0f : Controls.State.Axis(PadAxis.LeftX);
        Steering = stick == 0f ? 0f : MathX.Lerp(Steering, stick * 0.5f * _steerStrength, Clock.FrameTime * 50f);
    }

    /// <summary>Shows the controls of the current scheme.</summary>
    public void ShowSchemeControls()
    {
        switch (Scheme)
        {
            // The arrows steer, with one brake and one nitrous at the right; tilting frees the left for the brake.
            case 0: ShowControls(true, false, true, false, true); break;
            case 1: ShowControls(false, true, true, false, false); break;
            case 2: ShowControls(false, false, false, true, false); break;
        }
    }

    private void ShowControls(bool brake, bool brake02, bool nosB, bool swipe, bool arrows)
    {
        BrakeButton?.SetActive(brake);
        BrakeButton2?.SetActive(brake02);
        NitrousButton?.SetActive(nosB);
        SwipePanel?.SetActive(swipe);
        LeftArrow?.SetActive(arrows);
        RightArrow?.SetActive(arrows);
    }

    public static void ResetInputs()
    {
        NitrousOn = false;
        Steering = 0f;
        Gas = 0f;
        Brake = 0f;
    }

    public void GasPress() => GasHeld = true;
    public void GasRelease() => GasHeld = false;

    public void BrakePress()
    {
        BrakeHeld = true;
        AudioManager.Play(static a => a.Brake);
        CarModifier? m = PlayerCarModifier();
        m?.ApplyBrakeLights();
    }

    public void BrakeRelease()
    {
        BrakeHeld = false;
        PlayerCarModifier()?.ReleaseBrakeLights();
    }

    public void LeftPress() => LeftHeld = true;
    public void LeftRelease() => LeftHeld = false;
    public void RightPress() => RightHeld = true;
    public void RightRelease() => RightHeld = false;
    public void HornPress() => HornHeld = true;
    public void HornRelease() => HornHeld = false;

    public void NitrousPress()
    {
        NitrousOn = true;
        if (GameState.Speed > GameState.TopSpeed && CarModifier.Current.IsAlive())
            CarModifier.Current.NitrousCeiling = GameState.Speed + 30f;
    }

    /// <summary>Nothing: once started, nitrous burns until the level is empty.</summary>
    public void NitrousRelease() { }

    public void WheeliePress(int dir)
    {
        if (PlayerCar.Current.IsAlive()) PlayerCar.Current.WheelieDirection = dir;
        StartRoutine(SetWheeling());
    }

    private static IEnumerator<Wait> SetWheeling()
    {
        yield return Wait.RealSeconds(0f);
        GameState.Wheelie = true;
    }

    public void WheelieRelease(int dir) => GameState.Wheelie = false;

    public void PauseButtonPressed()
    {
        if (Profile.GetInt(ProfileKeys.GameplayTutorial) == 1)
        {
            Clock.TimeScale = 0f;
            Object.SetActive(false);
        }
        else Clock.TimeScale = 0.2f;
        Hud.PauseMenu.PauseRequested = true;
    }

    /// <summary>Restarts the pulse of the nitrous button (a near miss topped the level up).</summary>
    public void PulseNitrousButtons() => NitrousPulses++;

    /// <summary>How many times the nitrous button was pulsed (its animation comes with the interface).</summary>
    public int NitrousPulses { get; private set; }

    public void RefreshNitrousColour()
    {
        if (PlayerCar.Current.IsAlive()) PlayerCar.Current.RefreshNitrousColour();
    }

    public void StopNitrousSound()
    {
        if (NitrousSound is not null && NitrousSound.IsPlaying) NitrousSound.Stop();
    }

    private static CarModifier? PlayerCarModifier()
        => PlayerCar.Current.IsAlive() ? PlayerCar.Current.Modifier : CarModifier.Current;

    private static bool Shown(SceneObject? o) => o is not null && o.ActiveSelf;

    // The player's bound keys and pad buttons press the on-screen buttons (defaults: arrows or A/D steer, Up/W gas,
    // Down/S/Space brake, N/Shift nitrous, H horn, P/Escape pause).
    private void PollKeys(InputBindings b)
    {
        if (Pressed(b, InputBindings.SteerLeft, KeyActions.SteerLeft)) LeftPress(); else if (b.WasReleased(InputBindings.SteerLeft)) LeftRelease();
        if (Pressed(b, InputBindings.SteerRight, KeyActions.SteerRight)) RightPress(); else if (b.WasReleased(InputBindings.SteerRight)) RightRelease();
        if (Pressed(b, InputBindings.Brake, KeyActions.Brake)) BrakePress(); else if (b.WasReleased(InputBindings.Brake)) BrakeRelease();
        if (b.WasPressed(InputBindings.Horn)) HornPress(); else if (b.WasReleased(InputBindings.Horn)) HornRelease();
        if (b.WasPressed(InputBindings.Accelerate)) GasPress(); else if (b.WasReleased(InputBindings.Accelerate)) GasRelease();
        if (Pressed(b, InputBindings.Nitro, KeyActions.Nitrous)) NitrousPress();
        if (Pressed(b, InputBindings.Pause, KeyActions.Pause) && Clock.TimeScale > 0f) PauseButtonPressed();
    }

    private bool Pressed(InputBindings b, string action, KeyActions gate) => (KeysAllowed & gate) != 0 && b.WasPressed(action);
}
