/*
 * Presses arrive through the small Press and Release methods, from on-screen buttons or from
 * PollKeys, and only set flags or start side effects. OnFrame then turns those flags, the car's
 * speed and the scheme saved in the profile into the static gas, brake, steering and nitrous
 * values. OnCreated must run first, because it fills in missing profile settings before reading
 * them, and OnFirstFrame then clears the static state and shows the controls of the scheme. Gas,
 * brake and steering wait for GameplayHandler.cameraStart, while nitrous drain and its sound wait
 * for gameStarted as well.
 */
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
public sealed class MyInputManager : Component
{
    public enum AccelrationType { Auto, Manual }
    public enum Controls { Keyboard, TouchButtons }

    /// <summary>Nitrous drain per second once the control-button lesson is done, and during it.</summary>
    public const float NosDrainRate = 0.16f;
    /// <summary>
    /// From the 0.4 start level this lasts about 6.7 seconds, against 2.5 seconds at NosDrainRate.
    /// </summary>
    public const float NosDrainRateLesson = 0.06f;
    /// <summary>The brake does nothing at or below this speed (km/h).</summary>
    public const float BrakeDeadSpeed = 25f;
    public const float StartNosLevel = 0.4f;

    public static MyInputManager? instance { get; set; }
    public static bool gasBool { get; set; }
    public static bool leftBool { get; set; }
    public static bool rightBool { get; set; }
    public static bool horn { get; set; }
    public static bool nos { get; set; }
    /// <summary>
    /// True from OnFirstFrame until the first OnFrame after the camera start, which sets it to
    /// false.
    /// </summary>
    public static bool keyboard { get; set; } = true;
    public static bool gasinputCheck { get; set; }
    public static bool steeringControls { get; set; }
    public static float gasInput { get; set; }
    public static float brakeInput { get; set; }
    public static float steerInput { get; set; }
    public static float nosInput { get; set; }
    public static bool brakeButtonbool { get; set; }

    public int thisDriveMode { get; set; }
    public int thisController { get; set; }
    public AccelrationType thisAcceleration { get; set; } = AccelrationType.Auto;
    private Controls thisControls = Controls.TouchButtons;
    private float steeringHelper = 2f;
    /// <summary>Gauge levels of the two nitrous buttons (what their filled images show).</summary>
    public float nosFillbar { get; private set; }
    public float nosfillbar_2 { get; private set; }
    /// <summary>The filled images that show those levels, when the controls have them.</summary>
    public UiImage? nosGauge { get; set; }
    public UiImage? nosGauge2 { get; set; }
    public SceneObject? pause_menu { get; private set; }
    public SceneObject? nosButton { get; set; }
    public SceneObject? nosbutton_02 { get; set; }
    public SceneObject? hornButton { get; set; }
    public SceneObject? gasButton { get; set; }
    public SceneObject? brakeButton { get; set; }
    public SceneObject? rightButton { get; set; }
    public SceneObject? right_arrow { get; set; }
    public SceneObject? leftButton { get; set; }
    public SceneObject? left_arrow { get; set; }
    public SceneObject? brakeButton02 { get; set; }
    public SceneObject? swipepanel { get; set; }
    /// <summary>
    /// Held state of the brake button. Whether the car really brakes is decided in OnFrame, which
    /// also checks the speed.
    /// </summary>
    public bool brakeBool { get; set; }
    /// <summary>
    /// Steering range that TiltSteer applies while Constants.side_collision is set. Keep min_clamp
    /// at or below max_clamp, because Math.Clamp throws when they cross.
    /// </summary>
    public float min_clamp { get; set; } = -1f;
    public float max_clamp { get; set; } = 1f;
    public float tiltSensitivity { get; private set; }
    public SceneObject? pause_ { get; set; }

    /// <summary>Whether the keyboard presses the on-screen buttons (desktop).</summary>
    private bool keysPressButtons = true;

    public AudioSource? nosSound { get; set; }

    protected override void OnCreated()
    {
        // The first live manager keeps the static slot; a second one does not replace it.
        if (!instance.IsAlive()) instance = this;
        // Defaults are written only for missing keys, so saved choices survive, and they must be
        // in place before the reads below.
        if (!Profile.HasKey(ProfileKeys.AccType)) Profile.SetInt(ProfileKeys.AccType, 1);
        if (!Profile.HasKey(ProfileKeys.HorizonTilt)) Profile.SetInt(ProfileKeys.HorizonTilt, 1);
        if (!Profile.HasKey(ProfileKeys.DriveMode)) Profile.SetInt(ProfileKeys.DriveMode, 0);
        if (!Profile.HasKey(ProfileKeys.TiltSensitivity)) Profile.SetFloat(ProfileKeys.TiltSensitivity, 0.8f);
        if (!Profile.HasKey(ProfileKeys.Volume)) Profile.SetFloat(ProfileKeys.Volume, 1f);
        if (!Profile.HasKey(ProfileKeys.MusicVolume)) Profile.SetFloat(ProfileKeys.MusicVolume, 1f);
        thisController = Profile.GetInt(ProfileKeys.Controls);
        thisAcceleration = AccelrationType.Auto;
        thisDriveMode = Profile.GetInt(ProfileKeys.DriveMode);
        // A stored 0.8 becomes a multiplier of 1.8. OnFrame works it out again each frame from
        // Constants.tilt_sensitivity.
        tiltSensitivity = Profile.GetFloat(ProfileKeys.TiltSensitivity) + 1f;
        AudioListener.Volume = Profile.GetFloat(ProfileKeys.Volume);
    }

    protected override void OnDestroyed()
    {
        // Only the registered manager clears the slot, so destroying a second one leaves the live
        // one reachable.
        if (instance == this) instance = null;
    }

    protected override void OnFirstFrame()
    {
        // Static values outlive the scene, so without this reset a new run could begin with an
        // arrow, the horn or nitrous still held from the last one.
        gasInput = 0f; brakeInput = 0f; steerInput = 0f;
        nosInput = StartNosLevel;
        keyboard = true;
        leftBool = rightBool = horn = nos = gasinputCheck = false;
        brakeBool = false;
        Constants.camera_rot = false;
        if (pause_ is not null && Profile.GetInt(ProfileKeys.GameplayTutorial) != 1) pause_.SetActive(false);
        Log.Info(Profile.GetInt(ProfileKeys.AdsOn) == 1 ? "analytics: Gameplay v128" : "analytics: Tutorial v128");
        // Racing starts with an empty tank. This has to follow the StartNosLevel assignment, which
        // would otherwise overwrite it.
        if (Profile.GetInt(ProfileKeys.GameMode) == GameModes.Racing) nosInput = 0f;
        set_controls();
        // OnFrame takes the tilt sensitivity from this copy and not from the profile, so it has to
        // be loaded before the first frame runs.
        Constants.tilt_sensitivity = Profile.GetFloat(ProfileKeys.TiltSensitivity);
    }

    protected override void OnFrame()
    {
        // Keys are polled first so that a press already counts in this frame's steering and brake
        // values.
        if (keysPressButtons) PollKeys(Runtime.Current.Bindings);

        // 1. Nitrous button visibility.
        if ((nosInput <= 0f || thisController == 2) && Shown(nosButton))
        {
            // An empty tank ends the burn here, one frame after the drain below reaches 0, and the
            // button goes with it.
            nosButton!.SetActive(false);
            nos = false;
            StopNosSound();
        }
        else if (nosButton is not null && !nosButton.ActiveSelf && nosInput > 0f && thisController != 2)
        {
            // Brings the button back once the level rises above 0 again; under tilt no later step
            // does this.
            nosButton.SetActive(true);
        }

        // 2. Scheme and tilt multiplier are re-read every frame.
        thisController = Profile.GetInt(ProfileKeys.Controls);
        // With tilt switched off or the camera rotating the multiplier is 0, so TiltSteer eases
        // towards straight ahead whatever the device's angle.
        tiltSensitivity = Constants.tilt == 1 && !Constants.camera_rot ? Constants.tilt_sensitivity + 1f : 0f;

        if (!GameplayHandler.cameraStart) return;

        if (thisControls == Controls.TouchButtons)
        {
            keyboard = false;
            float v = Constants.speed;
            if (thisAcceleration == AccelrationType.Auto)
            {
                // Braking above 25 km/h cuts the gas. At or below 25 only the brake is dropped and
                // gasInput keeps its last value: braking down from 60 leaves it at 0 until
                // release, while pressing the brake at 20 leaves it at 1.
                if (!brakeBool) { gasInput = 1f; brakeInput = 0f; }
                else if (v > BrakeDeadSpeed) { brakeInput = 1f; gasInput = 0f; }
                else brakeInput = 0f;
            }
            else
            {
                // Used when other code has set thisAcceleration to Manual. Schemes 0 to 2 put Auto
                // back in the switch below, so it then lasts one frame.
                gasInput = gasBool || nos || gasinputCheck ? 1f : 0f;
                if (!brakeBool) brakeInput = 0f;
                else if (v > BrakeDeadSpeed) { brakeInput = 1f; gasInput = 0f; }
                else { brakeInput = 0f; gasInput = 0f; }
            }

            // Reports real braking, not the button: it is false while the brake is held at 20
            // km/h.
            brakeButtonbool = brakeInput > 0f;
            if (brakeInput > 0f) Mode_Challenges.brakes = true;

            switch (thisController)
            {
                case 2:
                    thisAcceleration = AccelrationType.Auto;
                    steeringControls = true;
                    Left_right();
                    break;
                case 1:
                    thisAcceleration = AccelrationType.Auto;
                    steeringControls = false;
                    TiltSteer(Runtime.Current.Input.Tilt);
                    break;
                case 0:
                    steeringControls = false;
                    Left_right();
                    thisAcceleration = AccelrationType.Auto;
                    // Both buttons follow the level every frame here, and the second gauge is
                    // updated in this scheme alone.
                    nosButton?.SetActive(nosInput > 0f);
                    nosbutton_02?.SetActive(nosInput > 0f);
                    if (Shown(nosbutton_02))
                    {
                        nosfillbar_2 = nosInput;
                        if (nosGauge2 is not null) nosGauge2.FillAmount = nosInput;
                    }
                    break;
            }
        }

        // Comes after the switch so that it sees the visibility set this frame. The drain is
        // further down, so the gauge shows the level from before this frame's burn.
        if (Shown(nosButton))
        {
            nosFillbar = nosInput;
            if (nosGauge is not null) nosGauge.FillAmount = nosInput;
        }

        if (!GameplayHandler.gameStarted) return;

        if (nos && nosInput > 0f)
        {
            float rate = Profile.GetInt(ProfileKeys.ButtonTutorial) == 1 ? NosDrainRate : NosDrainRateLesson;
            // The floor at 0 catches the last step: 0.002 left, minus 0.02 s at 0.16 (0.0032),
            // gives 0 and not a negative level.
            nosInput = Math.Max(0f, nosInput - Clock.FrameTime * rate);
        }

        // Tested again because the drain may just have emptied the tank, which stops the sound in
        // the same frame. A rotating camera keeps the sound from starting but does not stop one
        // already playing.
        if (nos && nosInput > 0f)
        {
            if (nosSound is not null && !nosSound.IsPlaying && !Constants.camera_rot) nosSound.Play();
        }
        else StopNosSound();
    }

    private void TiltSteer(float x)
    {
        // A reading of exactly 0, or a game not running, centres the steering at once without
        // easing.
        if (General.tilt && GameplayHandler.gameStarted && !GameplayHandler.gameOver && x != 0f)
        {
            float k = SmoothFollow.cameraCounter == 2 ? 1.5f : 3f;
            // With a multiplier of 1.8, a tilt of 0.1 aims for 0.54, or 0.27 when cameraCounter is
            // 2 and k is halved. The result is clamped afterwards because larger tilts pass 1.
            steerInput = MathX.Lerp(steerInput, x * tiltSensitivity * k, Clock.FrameTime * 50f);
            steerInput = Constants.side_collision ? Math.Clamp(steerInput, min_clamp, max_clamp) : Math.Clamp(steerInput, -1f, 1f);
        }
        else steerInput = 0f;
    }

    /// <summary>Steering from the held arrows (or swipe sides); both or neither held steers straight.</summary>
    public void Left_right()
    {
        if (leftBool != rightBool)
        {
            // The helper of 2 turns 0.5 into full lock, -1 or 1. At 60 frames per second each
            // frame closes about 83% of the gap: 0.83, then 0.97. Letting go snaps back to 0.
            float target = (leftBool ? -0.5f : 0.5f) * steeringHelper;
            steerInput = MathX.Lerp(steerInput, target, Clock.FrameTime * 50f);
        }
        else steerInput = 0f;
    }

    /// <summary>Shows the controls of the current scheme.</summary>
    public void set_controls()
    {
        // Uses thisController as last read, and OnFrame does not call this. After a scheme change
        // during a run, call it once OnFrame has picked up the new number. Other numbers leave the
        // controls as they are.
        switch (thisController)
        {
            case 0: Show(true, true, true, true, false, true); break;
            case 1: Show(false, true, true, false, false, false); break;
            case 2: Show(false, false, false, false, true, false); break;
        }
    }

    /// <summary>
    /// Shows the nitrous buttons without looking at the level; OnFrame hides them again if the tank
    /// is empty.
    /// </summary>
    private void Show(bool brake, bool brake02, bool nosB, bool nos02, bool swipe, bool arrows)
    {
        brakeButton?.SetActive(brake);
        brakeButton02?.SetActive(brake02);
        nosButton?.SetActive(nosB);
        nosbutton_02?.SetActive(nos02);
        swipepanel?.SetActive(swipe);
        left_arrow?.SetActive(arrows);
        right_arrow?.SetActive(arrows);
    }

    /// <summary>
    /// Clears the resulting values but not the nitrous level or the held arrows and brake, so a
    /// control still held takes effect again at the next OnFrame.
    /// </summary>
    public static void ResetInputs()
    {
        nos = false;
        steerInput = 0f;
        gasInput = 0f;
        brakeInput = 0f;
    }

    public void GasPress() => gasBool = true;
    public void GassRelease() => gasBool = false;

    /// <summary>
    /// The sound and the modifier call answer the press at any speed, whereas brakeInput waits for
    /// the speed test in OnFrame.
    /// </summary>
    public void BrakePress()
    {
        brakeBool = true;
        audiomanager.Play(static a => a.brake);
        CarModifier? m = PlayerCarModifier();
        m?.sety_brake_on();
    }

    public void BrakeRelease()
    {
        brakeBool = false;
        PlayerCarModifier()?.set_brake_off();
    }

    public void LeftPress() => leftBool = true;
    public void LeftRelease() => leftBool = false;
    public void RightPress() => rightBool = true;
    public void RightRelease() => rightBool = false;
    public void HornPress() => horn = true;
    public void HornRelease() => horn = false;

    public void NosPress()
    {
        nos = true;
        // Above the maximum speed the third level is moved 30 past the current speed: at 250 with
        // a maximum of 240 it becomes 280.
        if (Constants.speed > Constants.maximumspeed && CarModifier.instance.IsAlive())
            CarModifier.instance.SpeedLevel03 = Constants.speed + 30f;
    }

    /// <summary>Nothing: once started, nitrous burns until the level is empty.</summary>
    public void NosRelease() { }

    public void wheelie_press(int dir)
    {
        // The direction is stored before the routine starts, so it is in place when
        // Constants.wheeling turns true.
        if (PlayerHandler.instance.IsAlive()) PlayerHandler.instance.direction_fo_wheellie = dir;
        StartRoutine(SetWheeling());
    }

    private static IEnumerator<Wait> SetWheeling()
    {
        yield return Wait.RealSeconds(0f);
        Constants.wheeling = true;
    }

    /// <summary>
    /// Releasing either direction ends the wheelie; dir is not read.
    /// </summary>
    public void wheelie_relese(int dir) => Constants.wheeling = false;

    public void PauseGameButton()
    {
        // Once the gameplay tutorial is done, time stops and this component's own object is
        // switched off. Before that, time only slows to a fifth.
        if (Profile.GetInt(ProfileKeys.GameplayTutorial) == 1)
        {
            Clock.TimeScale = 0f;
            Object.SetActive(false);
            pause_menu?.SetActive(true);
        }
        else Clock.TimeScale = 0.2f;
        Hud.GUI_PauseMenu.pause_ = true;
    }

    /// <summary>Restarts the pulse of both nitrous buttons (a near miss topped the level up).</summary>
    public void Nos_btn_anim() => NosPulses++;

    /// <summary>How many times the nitrous buttons were pulsed (their animation comes with the interface).</summary>
    public int NosPulses { get; private set; }

    public void call_change_color()
    {
        if (PlayerHandler.instance.IsAlive()) PlayerHandler.instance.change_color();
    }

    public void StopNosSound()
    {
        if (nosSound is not null && nosSound.IsPlaying) nosSound.Stop();
    }

    /// <summary>
    /// The shared modifier is used only when no player handler is alive. A live handler without a
    /// modifier gives null, so callers must allow for it.
    /// </summary>
    private static CarModifier? PlayerCarModifier()
        => PlayerHandler.instance.IsAlive() ? PlayerHandler.instance.thisModifier : CarModifier.instance;

    /// <summary>
    /// Reads the object's own switch, so a button under a hidden parent still counts as shown.
    /// </summary>
    private static bool Shown(SceneObject? o) => o is not null && o.ActiveSelf;

    // The player's bound keys and pad buttons press the on-screen buttons (defaults: arrows or A/D steer, Up/W gas,
    // Down/S/Space brake, N/Shift nitrous, H horn, P/Escape pause).
    private void PollKeys(InputBindings b)
    {
        // Only the frames where a key goes down or up touch the flags, so an idle keyboard does
        // not cancel an on-screen button being held.
        if (b.WasPressed(InputBindings.SteerLeft)) LeftPress(); else if (b.WasReleased(InputBindings.SteerLeft)) LeftRelease();
        if (b.WasPressed(InputBindings.SteerRight)) RightPress(); else if (b.WasReleased(InputBindings.SteerRight)) RightRelease();
        if (b.WasPressed(InputBindings.Brake)) BrakePress(); else if (b.WasReleased(InputBindings.Brake)) BrakeRelease();
        if (b.WasPressed(InputBindings.Horn)) HornPress(); else if (b.WasReleased(InputBindings.Horn)) HornRelease();
        if (b.WasPressed(InputBindings.Accelerate)) GasPress(); else if (b.WasReleased(InputBindings.Accelerate)) GassRelease();
        if (b.WasPressed(InputBindings.Nitro)) NosPress();
        // Ignored while time is stopped, so the key cannot pause twice; at the tutorial's slowed
        // 0.2 it still works.
        if (b.WasPressed(InputBindings.Pause) && Clock.TimeScale > 0f) PauseGameButton();
    }
}
