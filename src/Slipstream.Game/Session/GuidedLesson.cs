using Slipstream.Engine.Audio;
using Slipstream.Engine.Hosting;
using Slipstream.Engine.Input;
using Slipstream.Engine.Maths;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Storage;
using Slipstream.Engine.Time;
using Slipstream.Game.Core;
using Slipstream.Game.Hud;
using Slipstream.Game.Services;
using Slipstream.Game.Vehicle;
using Slipstream.Game.World.Traffic;

namespace Slipstream.Game.Session;

/// <summary>
/// The guided first run: four driving lessons, in order move right, move left, brake and boost. Each time the player
/// closes in on the lesson's car the game eases into slow motion, dims, and shows the control to use; using it
/// brings the game back to speed. A lane lesson is passed once the car is across the line; letting go before that
/// brings the slow motion back, and after a second the press counts afresh. After the last lesson a congratulation
/// shows for 3 s and the main menu follows. The pause key offers to skip the lesson, which then counts as done.
/// </summary>
public sealed class GuidedLesson : Component
{
    public enum Step { Right, Left, Brake, Boost, Finished }

    public const float SlowMotionScale = 0.05f;
    /// <summary>How quickly the time scale eases towards its target: at most this times the frame time per frame.</summary>
    public const float EaseRate = 10f;
    /// <summary>Real seconds after a press before it counts afresh (lane lessons) or the brake lesson moves on.</summary>
    public const float PressSeconds = 1f;
    public const float BoostSeconds = 3f;
    public const float CongratulationSeconds = 3f;
    /// <summary>In slow motion the sound fades with the time scale, down to this share of the player's volume.</summary>
    public const float QuietestVolume = 0.3f;
    /// <summary>A tilt past this steers as a held arrow would (the tilt scheme's lane lessons).</summary>
    public const float TiltSteering = 0.3f;
    /// <summary>Sideways movement per physics step below which a car that was let go has stopped drifting across.</summary>
    public const float SettledDrift = 0.01f;

    // The player starts in the lane at x 1.75; the right lane is at 5.25, the line between them at 3.5. The move
    // right is made once the car is just over the line, the move back once it is a metre back over it.
    public const float RightDoneX = 3.7f;
    public const float LeftDoneX = 2.5f;

    /// <summary>The lessons of each control scheme ("Controls": 0 buttons, 1 tilt, 2 swipe); swipe has no nitrous button.</summary>
    private static readonly Step[][] SchemeSteps =
    [
        [Step.Right, Step.Left, Step.Brake, Step.Boost],
        [Step.Right, Step.Left, Step.Brake, Step.Boost],
        [Step.Right, Step.Left, Step.Brake],
    ];

    /// <summary>Each lesson's car and the distances ahead of the player (car z - player z) between which it asks.</summary>
    private static readonly (int Car, float Near, float Far)[] Triggers = [(2, 11f, 14f), (3, 15f, 18f), (LessonTraffic.BrakingCar, 18f, 21f), (8, 7f, 10f)];

    public static GuidedLesson? Current { get; internal set; }

    internal static void ResetStatics() => Current = null;

    public SessionController? Session { get; set; }
    public DrivingInput? Input { get; set; }
    public LessonTraffic? Traffic { get; set; }
    public LessonOverlay? Overlay { get; set; }
    /// <summary>The highway's own traffic, switched on as the lesson ends.</summary>
    public SceneObject? RegularTraffic { get; set; }

    /// <summary>The lesson being taught, or <see cref="Step.Finished"/>.</summary>
    public Step Lesson { get; private set; }
    /// <summary>From the lesson's slow motion until it is passed: its control shows and the game waits for it.</summary>
    public bool Asking { get; private set; }
    /// <summary>The skip question is up (the game stands still).</summary>
    public bool SkipOffered { get; private set; }
    public bool Congratulating { get; private set; }
    public int Scheme { get; private set; }
    public bool IsOver => Lesson == Step.Finished;

    private Step[] _steps = SchemeSteps[0];
    private int _index;
    private bool _slowMotion;
    private bool _held;
    private bool _leftPressed;
    private Routine? _pressRoutine;
    private PlayerCar? _car;
    private float _volume = 1f;
    private float _lastDistance = float.NaN;
    private float _scaleBeforeSkip = 1f;
    private long _skipChangedFrame = -1;
    private DrivingInput.KeyActions _taught;

    protected override void OnCreated()
    {
        if (!Current.IsAlive()) Current = this;
        // Before any first frame: the lesson's own traffic and the input manager run, the usual buttons stay hidden
        // and no key drives the car until its lesson.
        Traffic?.Object.SetActive(true);
        Session?.ControlsPanel?.SetActive(true);
        Session?.ControlsChildPanel?.SetActive(false);
        if (Input is not null) Input.KeysAllowed = DrivingInput.KeyActions.None;
    }

    protected override void OnDestroyed()
    {
        if (Current == this) Current = null;
    }

    protected override void OnFirstFrame()
    {
        if (!Profile.HasKey(ProfileKeys.Controls)) Profile.SetInt(ProfileKeys.Controls, 0);
        int scheme = Profile.GetInt(ProfileKeys.Controls);
        if (scheme is < 0 or > 2)
        {
            Log.Warning($"Lesson: the stored control scheme {scheme} is not one the game has; the lesson teaches the on-screen buttons.");
            scheme = 0;
        }
        Scheme = scheme;
        _steps = SchemeSteps[scheme];
        Analytics.Send("controlsdone v128");
        SessionController.ControlsLive = true;
        Clock.TimeScale = 1f;
        _index = 0;
        Lesson = _steps[0];
        Asking = false;
        _volume = Profile.HasKey(ProfileKeys.Volume) ? Profile.GetFloat(ProfileKeys.Volume) : 1f;
        if (Profile.GetInt(ProfileKeys.Banner) == 0 && AdManager.Current.IsAlive())
        {
            AdManager.Current.ShowBanner(AdFormat.SmallBanner);
            Profile.SetInt(ProfileKeys.Banner, 1);
        }
        Analytics.Send("tutorial_gameplay_started V128");
        Overlay?.Begin(Scheme);
        OpenKeys();
    }

    protected override void OnFrame()
    {
        if (IsOver) return;
        if (!_car.IsAlive() && !TakeCar()) return;
        EaseTimeScale();
        float scale = Clock.TimeScale;
        AudioListener.Volume = _volume * Math.Max(QuietestVolume, scale);
        Overlay?.SetDim(1f - scale);

        InputBindings bindings = Controls.Bindings;
        if (SkipOffered)
        {
            if (bindings.WasPressed(InputBindings.Pause)) KeepLearning();
            return;
        }
        if (bindings.WasPressed(InputBindings.Pause))
        {
            OfferSkip(byKey: true);
            return;
        }
        if (Congratulating) return;
        WatchAction();
        CheckLaneChange();
        CheckTrigger();
    }

    private bool TakeCar()
    {
        _car = PlayerCar.Current;
        if (!_car.IsAlive()) return false;
        // No wreck during the lesson: it cannot be failed by crashing.
        if (_car.Wreck is not null) _car.Wreck.Enabled = false;
        if (Traffic is not null) Traffic.Player = _car.Body;
        return true;
    }

    /// <summary>Eases the time scale towards the slow motion's target; the physics step follows it. Still while paused.</summary>
    private void EaseTimeScale()
    {
        float scale = Clock.TimeScale;
        float target = _slowMotion ? SlowMotionScale : 1f;
        if (scale == 0f || scale == target) return;
        SetTimeScale(MathX.MoveTowards(scale, target, Clock.FrameTime * EaseRate));
    }

    private static void SetTimeScale(float scale)
    {
        Clock.TimeScale = scale;
        if (scale > 0f && scale < 1f) Clock.PhysicsStep = Clock.DefaultPhysicsStep * scale;
    }

    // ---- the lesson's control ----------------------------------------------------------------------------------

    private bool ActionHeld(Step step) => step switch
    {
        Step.Right => DrivingInput.RightHeld || (Scheme == 1 && DrivingInput.Steering > TiltSteering),
        Step.Left => DrivingInput.LeftHeld || (Scheme == 1 && DrivingInput.Steering < -TiltSteering),
        Step.Brake => Input is not null && Input.BrakeHeld,
        Step.Boost => DrivingInput.NitrousOn,
        _ => false,
    };

    private static DrivingInput.KeyActions KeysOf(Step step) => step switch
    {
        Step.Right => DrivingInput.KeyActions.SteerRight,
        Step.Left => DrivingInput.KeyActions.SteerLeft,
        Step.Brake => DrivingInput.KeyActions.Brake,
        Step.Boost => DrivingInput.KeyActions.Nitrous,
        _ => DrivingInput.KeyActions.None,
    };

    /// <summary>
    /// The keys of the lessons taught so far stay live, and the asked lesson's; the pause key is the lesson's own. In
    /// the tilt scheme tilting steers once steering is open.
    /// </summary>
    private void OpenKeys()
    {
        DrivingInput.KeyActions open = _taught | (Asking ? KeysOf(Lesson) : DrivingInput.KeyActions.None);
        if (Input is not null) Input.KeysAllowed = open;
        if (Scheme == 1) GameState.TiltAllowed = (open & (DrivingInput.KeyActions.SteerLeft | DrivingInput.KeyActions.SteerRight)) != 0 ? 1 : 0;
    }

    private void WatchAction()
    {
        bool held = ActionHeld(Lesson);
        if (Asking && held && !_held) Press();
        _held = held;
        // Let go and come to rest short of the line: the game slows again and waits.
        if (Asking && !held && !_slowMotion && (Lesson is Step.Right or Step.Left) && MathF.Abs(PlayerCar.SideMovement) < SettledDrift)
        {
            _slowMotion = true;
            Overlay?.ShowPrompt();
        }
    }

    private void Press()
    {
        _slowMotion = false;
        Overlay?.HidePrompt();
        // One press at a time: a second press within its second brings the speed back but starts nothing new.
        if (_pressRoutine is not null && _pressRoutine.IsRunning) return;
        Step step = Lesson;
        _pressRoutine = StartRoutine(PressRoutine(step));
        switch (step)
        {
            case Step.Right: Analytics.Send("right_onboard V128"); break;
            case Step.Left:
                Analytics.Send("left_onboard V128");
                if (!_leftPressed)
                {
                    _leftPressed = true;
                    Traffic?.Place(6, 8);
                }
                break;
            case Step.Brake: Analytics.Send("brake_onboard V128"); break;
            case Step.Boost: Analytics.Send("nos_onboard V128"); break;
        }
    }

    private IEnumerator<Wait> PressRoutine(Step step)
    {
        for (IEnumerator<Wait> wait = RealSeconds(PressSeconds); wait.MoveNext();) yield return wait.Current;
        if (IsOver) yield break;
        switch (step)
        {
            case Step.Right or Step.Left:
                // Still short of the line (a passed lane lesson stops this routine): the control may be pressed again.
                _pressRoutine = null;
                yield break;
            case Step.Brake:
                Traffic?.StartBraking();
                Traffic?.PlaceRoadWorks();
                EndLesson(step);
                break;
            case Step.Boost:
                EndLesson(step);
                for (IEnumerator<Wait> wait = RealSeconds(BoostSeconds); wait.MoveNext();) yield return wait.Current;
                break;
        }
        _pressRoutine = null;
        if (step == _steps[^1] && !IsOver) StartRoutine(Congratulate());
    }

    /// <summary>Waits real seconds, not counting the time the skip question is up.</summary>
    private IEnumerator<Wait> RealSeconds(float seconds)
    {
        for (float t = 0f; t < seconds;)
        {
            yield return Wait.NextFrame;
            if (!SkipOffered) t += Clock.RealFrameTime;
        }
    }

    private void CheckLaneChange()
    {
        float x = _car!.Transform.Position.X;
        if ((Lesson == Step.Right && x >= RightDoneX) || (Lesson == Step.Left && x < LeftDoneX))
        {
            if (_pressRoutine is not null) StopRoutine(_pressRoutine);
            _pressRoutine = null;
            EndLesson(Lesson);
        }
    }

    private void CheckTrigger()
    {
        if (Asking || IsOver || Traffic?.Car(Triggers[(int)Lesson].Car) is not { } car) return;
        (_, float near, float far) = Triggers[(int)Lesson];
        float d = car.Transform.Position.Z - _car!.Transform.Position.Z;
        // Inside the window, or through it in one frame (a fast car on a slow frame).
        bool ask = (d > near && d < far) || (_lastDistance >= far && d <= near);
        _lastDistance = d;
        if (ask) Ask();
    }

    private void Ask()
    {
        Asking = true;
        _slowMotion = true;
        Overlay?.Ask(Lesson, _index + 1, _steps.Length);
        Traffic?.HoldPlace();
        switch (Lesson)
        {
            case Step.Right: Analytics.Send("rightbtn_onboard_beforepress V128"); break;
            case Step.Left: Traffic?.BringBackOncoming(); break;
            case Step.Brake: Traffic?.StartCutIn(); break;
        }
        _held = ActionHeld(Lesson);
        OpenKeys();
    }

    /// <summary>A lesson is passed: its control is learned, the cars ahead slow down and the next lesson begins.</summary>
    private void EndLesson(Step step)
    {
        Overlay?.Learned(step);
        _taught |= KeysOf(step);
        if (step == Step.Right) Traffic?.Place(3, 6);
        if (step == Step.Brake) Traffic?.Place(8, 10);
        _slowMotion = false;
        Asking = false;
        Traffic?.Cruise();
        if (_index + 1 < _steps.Length)
        {
            _index++;
            Lesson = _steps[_index];
            _lastDistance = float.NaN;
            _held = ActionHeld(Lesson);
        }
        OpenKeys();
    }

    private IEnumerator<Wait> Congratulate()
    {
        Congratulating = true;
        Overlay?.Congratulate();
        for (IEnumerator<Wait> wait = RealSeconds(CongratulationSeconds); wait.MoveNext();) yield return wait.Current;
        Complete();
    }

    // ---- skipping ----------------------------------------------------------------------------------------------

    /// <summary>Stops the game and asks whether to skip the lesson (the pause key, or the skip button).</summary>
    public void OfferSkip(bool byKey)
    {
        if (IsOver || SkipOffered || Clock.FrameCount == _skipChangedFrame) return;
        SkipOffered = true;
        _skipChangedFrame = Clock.FrameCount;
        _scaleBeforeSkip = Clock.TimeScale;
        Clock.TimeScale = 0f;
        if (Input is not null) Input.KeysAllowed = DrivingInput.KeyActions.None;
        Overlay?.OfferSkip(byKey);
    }

    /// <summary>No: back to the lesson where it stood.</summary>
    public void KeepLearning()
    {
        // The key that opened the question may also be the back key, seen later in the same frame.
        if (!SkipOffered || Clock.FrameCount == _skipChangedFrame) return;
        SkipOffered = false;
        _skipChangedFrame = Clock.FrameCount;
        SetTimeScale(_scaleBeforeSkip);
        Overlay?.CloseSkip();
        _held = ActionHeld(Lesson);
        OpenKeys();
    }

    /// <summary>Yes: the lesson ends as if finished.</summary>
    public void Skip()
    {
        if (!SkipOffered) return;
        SkipOffered = false;
        Overlay?.CloseSkip();
        Log.Info("Lesson: skipped; it counts as done.");
        Complete();
    }

    private void Complete()
    {
        if (IsOver) return;
        Lesson = Step.Finished;
        Asking = false;
        Congratulating = false;
        _slowMotion = false;
        _pressRoutine = null;
        Clock.TimeScale = 1f;
        AudioListener.Volume = _volume;
        Overlay?.Finish();
        // Everything but the pause key, which belongs to the lesson until the menu comes.
        if (Input is not null) Input.KeysAllowed = DrivingInput.KeyActions.All & ~DrivingInput.KeyActions.Pause;
        GameState.ReturnToModeMenu = true;
        RegularTraffic?.SetActive(true);
        if (Session.IsAlive()) Session.MainMenu();
        Analytics.Send("tutorial_complete_onboard V128");
    }
}
