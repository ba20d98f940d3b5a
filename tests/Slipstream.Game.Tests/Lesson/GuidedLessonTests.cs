/*
 * Plays the guided lesson in a running game and checks what the player sees, how the clock slows,
 * what is logged and what the profile holds afterwards. Many tests begin with Launch, which stops
 * at the first lesson in settled slow motion; those that need an earlier moment start the scene
 * themselves. From there they press, hold or script input and wait on a condition with a frame
 * limit, so a stuck lesson fails instead of hanging. The lesson, clock, profile and log sink are
 * reached through static members, so a test that plays opens its own GameRun, and Logged puts the
 * log sink back.
 */
using Slipstream.Engine.Hosting;
using Slipstream.Engine.Input;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Scenes;
using Slipstream.Engine.Storage;
using Slipstream.Engine.Time;
using Slipstream.Engine.UI;
using Slipstream.Game.Cameras;
using Slipstream.Game.Core;
using Slipstream.Game.Hud;
using Slipstream.Game.Menus;
using Slipstream.Game.Scenes;
using Slipstream.Game.Session;
using Slipstream.Game.Sound;
using Slipstream.Game.Tests.Menus;
using Slipstream.Game.Vehicle;
using Step = Slipstream.Game.Session.GuidedLesson.Step;

namespace Slipstream.Game.Tests.Lesson;

/// <summary>The guided first run as a new player meets it: launched on a fresh profile, taken by keys alone.</summary>
public sealed class GuidedLessonTests
{
    /// <summary>
    /// Looked up afresh at each use and throws when there is no lesson, so a wait that may run
    /// before or after the driving scene has to test GuidedLesson.Current.IsAlive() first.
    /// </summary>
    private static GuidedLesson Lesson => GuidedLesson.Current ?? throw new InvalidOperationException("no lesson");
    private static LessonOverlay Overlay => Lesson.Overlay ?? throw new InvalidOperationException("no overlay");
    /// <summary>
    /// Grows to the right: the car is expected at 0.4 to 2.8 in its own lane and at 4.4 to 6.6 in
    /// the right lane, which makes 3.5 a line between the two.
    /// </summary>
    private static float CarX => PlayerCar.Current!.Transform.Position.X;

    /// <summary>A launch on a fresh profile, run until the first lesson asks and the slow motion has settled.</summary>
    private static GameRun Launch(Action? profile = null)
    {
        var run = GameRun.Scene(profile: profile);
        Assert.True(run.UntilFrames(() => run.ActiveScene == GameScenes.Driving && GuidedLesson.Current.IsAlive() && Lesson.Asking, 1500), "the first lesson did not ask");
        // Asking comes first and the clock eases down after it, so without this second wait a test
        // would start at an unpredictable time scale.
        Assert.True(run.UntilFrames(() => Clock.TimeScale <= GuidedLesson.SlowMotionScale, 120), $"no slow motion (time scale {Clock.TimeScale})");
        return run;
    }

    /// <summary>
    /// Both conditions are needed: a step becomes the current one as soon as the step before it is
    /// passed, while the car still has to drive on until the game asks for it.
    /// </summary>
    private static void AskedFor(GameRun run, Step step)
        => Assert.True(run.UntilFrames(() => Lesson.Lesson == step && Lesson.Asking, 1200), $"{step} was not asked for (at {Lesson.Lesson})");

    /// <summary>Holds a steer key until the car is over the line, then lets go; the car drifts on into the lane.</summary>
    private static void SteerAcross(GameRun run, Key key, Func<float, bool> over)
    {
        run.Hold(key);
        Assert.True(run.UntilFrames(() => over(CarX), 300), $"the car did not steer across (x {CarX})");
        // Let go at the line, not in the middle of the lane; callers that check the lane wait for
        // the next lesson first, which gives the car time to settle.
        run.Release(key);
    }

    /// <summary>
    /// Picks the analytics lines that contain the word, case-sensitively. A test can call it while
    /// the game is still running, to count events so far.
    /// </summary>
    private static List<string> Events(List<string> log, string word)
    {
        // Locks the same list object as the sink in Logged, so a line arriving meanwhile cannot
        // change the list under the query; ToList finishes the reading before the lock is
        // released.
        lock (log) return log.Where(l => l.StartsWith("analytics: ", StringComparison.Ordinal) && l.Contains(word, StringComparison.Ordinal)).ToList();
    }

    /// <summary>Runs <paramref name="body"/> with the log lines collected (it may read them as they come).</summary>
    private static List<string> Logged(Action<List<string>> body)
    {
        var lines = new List<string>();
        // The sink is shared by the whole process, so the old one is kept and put back in the
        // finally block even when an assertion in the body throws.
        Action<LogLevel, string> sink = Log.Sink;
        Log.Sink = (_, text) => { lock (lines) lines.Add(text); };
        try { body(lines); }
        finally { Log.Sink = sink; }
        return lines;
    }

    [Fact]
    public void AFreshLaunchTakesEveryLessonByKeysAndEndsInTheMainMenuWithTheLessonDone()
    {
        List<string> log = Logged(_ =>
        {
            using GameRun run = Launch();
            // The order below is fixed by the lesson: each input is given only once its step is
            // asked for, since a control does nothing before its lesson.
            Assert.Equal(Step.Right, Lesson.Lesson);
            Assert.True(Overlay.Prompt!.ActiveSelf);
            Assert.Equal("Press → or D to move right", Overlay.PromptBody!.Text);
            Assert.False(PlayerCar.Current!.Wreck!.Enabled); // no wreck during the lesson

            SteerAcross(run, Key.Right, x => x > 3.5f);
            AskedFor(run, Step.Left);
            Assert.InRange(CarX, 4.4f, 6.6f); // in the right lane
            SteerAcross(run, Key.Left, x => x < 3.5f);
            AskedFor(run, Step.Brake);
            Assert.InRange(CarX, 0.4f, 2.8f); // back in its own lane
            // Braking has to be held for a while. Whether 1.2 seconds was enough shows in the next
            // wait, which needs the boost step to come up.
            run.Hold(Key.Down);
            run.Seconds(1.2f);
            run.Release(Key.Down);
            AskedFor(run, Step.Boost);
            Assert.NotNull(Lesson.Traffic!.RoadWorks); // the right lane is closed ahead
            run.Press(Key.N);
            Assert.True(run.UntilFrames(() => Lesson.Congratulating, 300), "no congratulation");
            Assert.True(Overlay.Congratulation!.ActiveSelf);
            Assert.True(run.UntilFrames(() => Lesson.IsOver, 240), "the congratulation did not end the lesson");
            // Checked before the scene changes, while the lesson object can still be read: its end
            // must have restored normal speed and switched on the regular traffic.
            Assert.True(GameState.ReturnToModeMenu);
            Assert.True(Lesson.RegularTraffic!.ActiveSelf, "the highway's traffic was not switched on");
            Assert.Equal(1f, Clock.TimeScale);
            Assert.True(run.UntilFrames(() => run.ActiveScene == GameScenes.MainMenu, 600), "the main menu did not come");
            run.Frames(2); // the menu's first frame records the lesson as done
            Assert.Equal(1, Profile.GetInt(ProfileKeys.GameplayTutorial));
        });
        string[] expected =
        [
            "analytics: controlsdone v128", "analytics: tutorial_gameplay_started V128", "analytics: rightbtn_onboard_beforepress V128",
            "analytics: right_onboard V128", "analytics: left_onboard V128", "analytics: brake_onboard V128",
            "analytics: nos_onboard V128", "analytics: tutorial_complete_onboard V128",
        ];
        // Keeps the logged lines that are among the expected ones, in the order they came and with
        // repeats, so a missing, doubled or misplaced event fails while unrelated log lines are
        // ignored. The match is exact, down to the small v in the first entry.
        Assert.Equal(expected, log.Where(l => expected.Contains(l)).ToArray());
    }

    [Fact]
    public void TheSlowMotionEasesInAndOutWithThePhysicsStepFollowingTheTimeScale()
    {
        // Does not use Launch, which returns after the slow motion has settled and would miss the
        // easing measured here.
        using var run = GameRun.Scene();
        Assert.True(run.UntilFrames(() => run.ActiveScene == GameScenes.Driving && GuidedLesson.Current.IsAlive() && Lesson.Asking, 1500));
        var scales = new List<float>();
        for (int i = 0; i < 60; i++)
        {
            run.Frames(1);
            scales.Add(Clock.TimeScale);
            // The step must shrink with the clock on every frame: at a time scale of 0.5 it is
            // half the default.
            Assert.Equal(Clock.DefaultPhysicsStep * Clock.TimeScale, Clock.PhysicsStep, 6);
        }
        Assert.Equal(GuidedLesson.SlowMotionScale, scales[^1], 4);
        for (int i = 1; i < scales.Count; i++)
        {
            Assert.True(scales[i] <= scales[i - 1], $"frame {i}: the time scale rose ({scales[i - 1]} -> {scales[i]})");
            // Together with the check for more than ten distinct values, this tells an easing from
            // a jump: a fall straight from 1 to 0.5 would break the 0.2 limit.
            Assert.True(scales[i - 1] - scales[i] < 0.2f, $"frame {i}: the time scale jumped ({scales[i - 1]} -> {scales[i]})");
        }
        Assert.True(scales.Distinct().Count() > 10, "the slow motion came in a few steps, not smoothly");
        Assert.True(Overlay.Dimmer!.Color.A > LessonOverlay.DeepestDim * 0.9f, "the screen did not dim");

        run.Hold(Key.Right); // the asked control brings the speed back
        scales.Clear();
        // The condition also records the time scale each time it is tested, which gives the
        // samples for the checks on the way up.
        Assert.True(run.UntilFrames(() => { scales.Add(Clock.TimeScale); return Clock.TimeScale == 1f; }, 60), "the speed did not come back");
        for (int i = 1; i < scales.Count; i++) Assert.True(scales[i] >= scales[i - 1]);
        Assert.True(scales.Count > 10, "the speed came back in a jump");
        Assert.Equal(Clock.DefaultPhysicsStep, Clock.PhysicsStep);
        Assert.False(Overlay.Prompt!.ActiveSelf);
    }

    [Theory]
    [InlineData("key")]
    [InlineData("pad")]
    [InlineData("mouse")]
    public void ALessonIsPassedByItsKeyItsPadButtonOrItsOnScreenButton(string how)
    {
        using GameRun run = Launch();
        Button arrow = Overlay.Buttons[0][(int)Step.Right]!.Button;
        Assert.True(arrow.Object.ActiveInHierarchy, "the lesson's button is not shown");
        // The script lambda captures this variable, not its value, so setting it to false further
        // down lifts the mouse button in later frames.
        bool mouseDown = true;
        switch (how)
        {
            case "key": run.Hold(Key.D); break;
            case "pad": run.Hold(PadButton.DpadRight); break;
            case "mouse": run.Script = (_, input) => input.SetMouse(arrow.Rect.ScreenCenter, mouseDown, false, false); break;
        }
        // Passing is seen by the step moving on to Left, whether or not that step is being asked
        // for yet.
        Assert.True(run.UntilFrames(() => Lesson.Lesson == Step.Left, 240), $"the lesson was not passed by the {how} (x {CarX})");
        // Whichever case ran, everything is let go before the lane check, so the car must come to
        // rest in the right lane by itself.
        run.Release(Key.D);
        run.Release(PadButton.DpadRight);
        mouseDown = false;
        run.Frames(60);
        Assert.InRange(CarX, 4.4f, 6.6f);
    }

    [Fact]
    public void InTheTiltSchemeTiltingTakesTheSteeringLessons()
    {
        float tilt = 0f;
        using GameRun run = Launch(profile: () => Profile.SetInt(ProfileKeys.Controls, 1));
        // The script reads the captured tilt whenever it runs, so assigning the variable is enough
        // to tilt the device. Positive is right and negative is left.
        run.Script = (_, input) => input.Tilt = tilt;
        Assert.Equal("Tilt right: move the mouse or the left stick to the right", Overlay.PromptBody!.Text);
        Assert.Null(Overlay.Buttons[1][(int)Step.Right]); // no steering buttons: the car steers by its tilt
        tilt = 0.8f;
        Assert.True(run.UntilFrames(() => Lesson.Lesson == Step.Left, 240), $"tilting right did not pass the lesson (x {CarX})");
        // Levelled until the left lesson asks, so the next step is passed by a new tilt and not by
        // one carried over.
        tilt = 0f;
        AskedFor(run, Step.Left);
        tilt = -0.8f;
        Assert.True(run.UntilFrames(() => Lesson.Lesson == Step.Brake, 240), $"tilting left did not pass the lesson (x {CarX})");
    }

    [Fact]
    public void BeforeItsLessonAKeyDrivesNothing()
    {
        using var run = GameRun.Scene();
        // Waits for the start of the run rather than for the first question, because the keys have
        // to be tried in the stretch before it.
        Assert.True(run.UntilFrames(() => run.ActiveScene == GameScenes.Driving && SessionController.RunStarted, 900));
        run.Hold(Key.Left);
        run.Hold(Key.N);
        run.Hold(Key.Down);
        run.Seconds(0.8f);
        Assert.False(Lesson.Asking); // still driving up to the first lesson's car
        // Still at the centre of its starting lane, to two decimals, after the left key was held
        // for 0.8 seconds.
        Assert.Equal(Game.World.HighwayLayout.LaneX[2], CarX, 2);
        Assert.False(DrivingInput.NitrousOn);
        Assert.False(DrivingInput.Braking);
        run.Release(Key.Down);
        run.Release(Key.N);
        run.Release(Key.Left);
        AskedFor(run, Step.Right);
        run.Frames(30);
        run.Hold(Key.Left); // the first lesson asks for right; left is not taught yet
        run.Frames(30);
        Assert.Equal(Game.World.HighwayLayout.LaneX[2], CarX, 2);
        // The wrong key must neither move the car nor use up the question.
        Assert.True(Lesson.Asking);
    }

    [Fact]
    public void ATapThatCannotChangeLanesCountsAgainAfterASecondAndASecondTapWithinItStartsNothing()
    {
        Logged(log =>
        {
            using GameRun run = Launch();
            run.Press(Key.Right); // one frame: far too short to get across
            run.Frames(2);
            Assert.Single(Events(log, "right_onboard"));
            run.Seconds(0.5f);
            // About half a second after the first tap, so the count stays at one. The wait for
            // slow motion and the 0.6 seconds after it bring the total past 1.1 seconds, and the
            // third tap is counted.
            run.Press(Key.Right); // within the second: the speed comes back, nothing else
            run.Frames(2);
            Assert.Single(Events(log, "right_onboard"));
            Assert.True(run.UntilFrames(() => Clock.TimeScale <= GuidedLesson.SlowMotionScale, 120), "the lesson did not wait again");
            run.Seconds(0.6f);
            run.Press(Key.Right); // a second on: it counts afresh
            run.Frames(2);
            Assert.Equal(2, Events(log, "right_onboard").Count);
            Assert.Equal(Step.Right, Lesson.Lesson);
            // Guards the premise: had the taps carried the car across, the second event would not
            // show a repeated attempt.
            Assert.True(CarX < GuidedLesson.RightDoneX, $"the car got across (x {CarX})");
        });
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.P)]
    public void ThePauseKeyOffersToSkipAndNoResumesTheLessonWhereItStood(Key pause)
    {
        Logged(log =>
        {
            using GameRun run = Launch();
            run.Press(pause);
            run.Frames(2);
            // Read once the question is up, so that the exact comparison further down shows the
            // car has not moved at all.
            float z = PlayerCar.Current!.Transform.Position.Z;
            Assert.True(Lesson.SkipOffered, "no skip question");
            Assert.True(Overlay.SkipQuestion!.ActiveSelf);
            Assert.Equal(0f, Clock.TimeScale);
            Assert.Same(Overlay.KeepLearningButton, UiNavigation.Focused); // the safe answer is the one in focus

            run.Hold(Key.Right); // while the question is up the game stands still and the lesson's key does nothing
            run.Frames(20);
            run.Release(Key.Right);
            run.Frames(2);
            Assert.Empty(Events(log, "right_onboard"));
            Assert.Equal(z, PlayerCar.Current!.Transform.Position.Z);

            // Pressing the pause key again answers No. The clock must return to slow motion, not
            // to full speed, because the lesson is still asking.
            run.Press(pause);
            run.Frames(2);
            Assert.False(Lesson.SkipOffered);
            Assert.False(Overlay.SkipQuestion.ActiveSelf);
            Assert.Equal(GuidedLesson.SlowMotionScale, Clock.TimeScale, 4);
            Assert.Equal(Step.Right, Lesson.Lesson);
            Assert.True(Lesson.Asking);
            SteerAcross(run, Key.Right, x => x > 3.5f); // and the lesson goes on
            AskedFor(run, Step.Left);
        });
    }

    [Fact]
    public void EscThenYesSkipsTheLessonToTheMainMenuAndItCountsAsDone()
    {
        List<string> log = Logged(_ =>
        {
            using GameRun run = Launch();
            run.Press(Key.Escape);
            run.Frames(2);
            run.Press(Key.Left); // from No to Yes
            run.Frames(2);
            run.Press(Key.Enter);
            Assert.True(run.UntilFrames(() => Lesson.IsOver, 10), "Yes did not end the lesson");
            Assert.Equal(1f, Clock.TimeScale);
            Assert.True(run.UntilFrames(() => run.ActiveScene == GameScenes.MainMenu, 600), "the main menu did not come");
            run.Frames(2);
            Assert.Equal(1, Profile.GetInt(ProfileKeys.GameplayTutorial));
        });
        // Skipping logs the same completion event as finishing, once, though no lesson was taken.
        Assert.Single(Events(log, "tutorial_complete_onboard V128"));
        Assert.Empty(Events(log, "right_onboard"));
    }

    [Theory]
    [InlineData(0, new[] { Step.Right, Step.Left, Step.Brake, Step.Boost })] // on-screen buttons
    [InlineData(2, new[] { Step.Right, Step.Left, Step.Brake })]             // swipe: no nitrous button, so the brake is the last lesson
    public void TheAutopilotTakesEveryLessonOfTheSchemeAndEndsInTheMainMenu(int scheme, Step[] lessons)
    {
        List<string> log = Logged(_ =>
        {
            // The scheme is written to the profile for the launch, and the autopilot is attached
            // before the first question, so no step is missed by the recording below.
            using var run = GameRun.Scene(profile: () => Profile.SetInt(ProfileKeys.Controls, scheme));
            run.Script = new Autopilot().Drive;
            Assert.True(run.UntilFrames(() => run.ActiveScene == GameScenes.Driving && GuidedLesson.Current.IsAlive(), 900));
            var asked = new List<Step>();
            Assert.True(run.UntilFrames(() =>
            {
                // Adds a step only when it differs from the last one added, so Right asked over a
                // hundred frames gives one entry. The alive test comes first because Lesson throws
                // once there is no lesson, as may happen on the way to the menu.
                if (GuidedLesson.Current.IsAlive() && Lesson.Asking && (asked.Count == 0 || asked[^1] != Lesson.Lesson)) asked.Add(Lesson.Lesson);
                return run.ActiveScene == GameScenes.MainMenu;
            }, 4000), "the autopilot did not reach the main menu");
            Assert.Equal(lessons, asked);
            run.Frames(2);
            Assert.Equal(1, Profile.GetInt(ProfileKeys.GameplayTutorial));
        });
        Assert.Equal(lessons.Contains(Step.Boost) ? 1 : 0, Events(log, "nos_onboard").Count);
        Assert.Single(Events(log, "tutorial_complete_onboard"));
    }

    /// <summary>
    /// The names are joined by commas with "or" before the last, and the flag chooses between the
    /// keyboard and the pad bindings of the same action.
    /// </summary>
    [Theory]
    [InlineData(InputBindings.SteerRight, false, "→ or D")]
    [InlineData(InputBindings.SteerLeft, false, "← or A")]
    [InlineData(InputBindings.Brake, false, "↓, S or Space")]
    [InlineData(InputBindings.Nitro, false, "N or Shift")] // both Shift keys read as one
    [InlineData(InputBindings.Pause, false, "P or Esc")]
    [InlineData(InputBindings.SteerRight, true, "d-pad →")]
    [InlineData(InputBindings.Brake, true, "LT or B")]
    [InlineData(InputBindings.Nitro, true, "X")]
    public void TheDefaultBindingsReadAsPlayersNameTheirKeysAndPadButtons(string action, bool pad, string expected)
        => Assert.Equal(expected, ControlNames.For(InputBindings.Defaults(), action, pad));

    [Fact]
    public void ThePromptNamesThePlayersOwnKeysAndThePadButtonsWhileAPadIsInUse()
    {
        using var run = GameRun.Scene();
        InputBindings own = InputBindings.Defaults();
        // The default keys go first, leaving L and the right shoulder button as the names the
        // prompt can show.
        own.Unbind(InputBindings.SteerRight);
        own.Bind(InputBindings.SteerRight, Key.L).Bind(InputBindings.SteerRight, PadButton.RightShoulder);
        run.Host.Runtime.Bindings = own; // as read from the player's controls.json
        Assert.True(run.UntilFrames(() => run.ActiveScene == GameScenes.Driving && GuidedLesson.Current.IsAlive() && Lesson.Asking, 1500));
        Assert.Equal("Press L to move right", Overlay.PromptBody!.Text);
        LessonOverlay.LessonButton right = Overlay.Buttons[0][(int)Step.Right]!;
        Assert.Equal("L", right.Keys.Text);

        // Captured by the script, so clearing it later unplugs the pad while the game runs.
        bool padOn = true;
        run.Script = (_, input) => input.PadConnected = padOn;
        run.Press(PadButton.Y); // the horn: any pad button shows the pad is in use
        run.Frames(3);
        Assert.True(Overlay.PadInUse);
        Assert.Equal("Press RB to move right", Overlay.PromptBody.Text);
        Assert.Equal("RB", right.Keys.Text);
        Assert.Equal("Start", Overlay.SkipKeys!.Text);

        // The pad is still connected here: the prompt follows the device used last, not the one
        // plugged in.
        run.Press(Key.H); // back on the keyboard
        run.Frames(2);
        Assert.Equal("Press L to move right", Overlay.PromptBody.Text);
        padOn = false;
        run.Frames(2);
        Assert.False(Overlay.PadInUse);
    }

    [Fact]
    public void TheGuidedRunDrivesTheDesertByDayDryWithTheMenuMusicWhateverTheDeveloperOptionsAsked()
    {
        List<string> log = Logged(_ =>
        {
            using GameRun run = Launch(profile: () =>
            {
                // Set through the launch hook so that the lesson meets these values when it starts
                // and has to replace them: 3 becomes 1 and the rain goes off.
                GameState.Environment = 3; // --env 3 --rain
                GameState.IsRaining = true;
            });
            Assert.Equal(1, GameState.Environment);
            Assert.False(GameState.IsRaining);
            // Every reader of the environment on its first frame saw the desert by day, dry.
            Assert.Equal(0.67f, Scene.Render.FogColor.R, 2);
            Assert.Equal(500f, Scene.Render.FogEnd);
            Assert.False(PlayerCar.Current!.FrontLights!.ActiveSelf);
            Assert.Equal(0.65f, DrivingCamera.Current!.Grade!.Gamma);
            Assert.False(DrivingCamera.Current.Rain!.ActiveSelf);
            // The menu music carries on; the driving music stays silent under it.
            Assert.True(MenuMusic.Current!.IsOn);
            Assert.False(AudioManager.Current!.Music!.IsPlaying);
        });
        // The message names the environment that was set aside, so it must be written from the old
        // value, and exactly once.
        Assert.Single(log, l => l == "The guided first run drives the desert by day, dry: environment 3 and the rain are set aside.");
    }
}
