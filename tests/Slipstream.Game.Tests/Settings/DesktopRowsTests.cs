/*
 * Plays through the stick sensitivity, field of view, camera view and pad handling with real key,
 * mouse and pad input, checking the profile, the platform and the driving camera along the way.
 * Small helpers wait for a state, tap a key or steer over a lane, and FreshToTheMainMenu chains
 * them from a new profile to the main menu. From there Walk moves the focus to a named control and
 * Enter opens it. The steps depend on each other: each one starts from the screen and focus the
 * last one left. Input goes in by Press and Hold, or by run.Script, which feeds the pad or mouse
 * state frame by frame.
 */
using System.Numerics;
using Slipstream.Engine.Input;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Rendering;
using Slipstream.Engine.Storage;
using Slipstream.Engine.Time;
using Slipstream.Engine.UI;
using Slipstream.Game.Cameras;
using Slipstream.Game.Core;
using Slipstream.Game.Hud;
using Slipstream.Game.Scenes;
using Slipstream.Game.Session;
using Slipstream.Game.Vehicle;
using Slipstream.Game.Tests.Menus;
using static Slipstream.Game.Tests.Settings.SettingsKeys;
using Step = Slipstream.Game.Session.GuidedLesson.Step;

namespace Slipstream.Game.Tests.Settings;

/// <summary>The stick's sensitivity, the field of view, the camera views and a pad that comes and goes, as a player meets them.</summary>
public sealed class DesktopRowsTests
{
    /// <summary>
    /// Count is left out, so Pad.Feed never sets it as if it were a button.
    /// </summary>
    private static readonly PadButton[] AllButtons = Enum.GetValues<PadButton>().Where(b => b != PadButton.Count).ToArray();

    /// <summary>A pad the test plugs in and pulls out: while it is out every button reads up, as the desktop reads it.</summary>
    private sealed class Pad
    {
        public bool Connected { get; set; }

        /// <summary>
        /// A button held through run.Hold stays held in the run while the pad is out, so the
        /// buttons are forced up here on each frame and not just once when the pad goes.
        /// </summary>
        public void Feed(InputState input)
        {
            input.PadConnected = Connected;
            if (!Connected) foreach (PadButton b in AllButtons) input.SetPadButton(b, false);
        }
    }

    /// <summary>
    /// The wait is the first argument and so runs before the message is built, which means the
    /// scene named is the one where the run got stuck.
    /// </summary>
    private static void Reach(GameRun run, string where, Func<bool> done, int maxFrames)
        => Assert.True(run.UntilFrames(done, maxFrames), $"stopped before {where}, in scene {run.ActiveScene}");

    /// <summary>
    /// The settle frames let the screen react before the next tap. Steps that open or close a menu
    /// pass the longer-named MenuScreens.Settle instead of the default 3.
    /// </summary>
    private static void Tap(GameRun run, Key key, int settle = 3)
    {
        run.Press(key);
        run.Frames(settle);
    }

    /// <summary>
    /// The key stays down until the car's X meets the condition, so the test does not depend on how
    /// fast the car changes lanes.
    /// </summary>
    private static void SteerAcross(GameRun run, Key key, Func<float, bool> over)
    {
        run.Hold(key);
        Reach(run, "the other lane", () => over(PlayerCar.Current!.Transform.Position.X), 300);
        run.Release(key);
    }

    /// <summary>
    /// Checks the step as well as Asking, since Asking alone could still be true for the lesson
    /// before.
    /// </summary>
    private static void AskedFor(GameRun run, Step step)
        => Reach(run, $"the {step} lesson", () => GuidedLesson.Current is { } l && l.Lesson == step && l.Asking, 1200);

    /// <summary>A new player through the guided run and the first menu visit to the main menu, by keys.</summary>
    private static GameRun FreshToTheMainMenu()
    {
        // Ownership passes to the caller, which disposes the run.
        GameRun run = GameRun.Scene();
        Reach(run, "the first lesson", () => run.ActiveScene == GameScenes.Driving && GuidedLesson.Current is { Asking: true }, 1500);
        // X = 3.5 is the line between the two lanes used here: the car must pass it to the right,
        // then come back over it to the left.
        SteerAcross(run, Key.Right, x => x > 3.5f);
        AskedFor(run, Step.Left);
        SteerAcross(run, Key.Left, x => x < 3.5f);
        AskedFor(run, Step.Brake);
        // The brake is held over many frames where the boost needs one press; the wait for the
        // boost lesson proves that the hold was long enough.
        run.Hold(Key.Down);
        run.Frames(72);
        run.Release(Key.Down);
        AskedFor(run, Step.Boost);
        run.Press(Key.N);
        Reach(run, "the main menu after the lesson", () => run.ActiveScene == GameScenes.MainMenu, 1500);
        Reach(run, "the name prompt", () => MenuScreens.Top.NameStep is { IsShown: true }, 600);
        Tap(run, Key.Enter, MenuScreens.Settle);
        Reach(run, "the avatar step", () => MenuScreens.Top.AvatarStep is { IsShown: true }, 120);
        Tap(run, Key.Enter, MenuScreens.Settle);
        Reach(run, "the welcome", () => MenuScreens.Top.Welcome!.Dialog is { IsShown: true }, 120);
        Tap(run, Key.Enter, MenuScreens.Settle);
        // Waits for the focus and not just for the card, because Enter acts on the focused
        // control.
        Reach(run, "the sponsor card", () => UiNavigation.Focused is { Object.Name: "Close" }, 600);
        Tap(run, Key.Enter, MenuScreens.Settle);
        Reach(run, "the main menu", () => MenuScreens.Main.IsOpen && UiNavigation.Focused is { Object.Name: "Play" }, 120);
        return run;
    }

    [Fact]
    public void AFreshPlayersStickSensitivityAndFieldOfViewSetByKeysDriveTheRunAndAPulledPadPausesItWithNothingHeld()
    {
        using GameRun run = FreshToTheMainMenu();
        var pad = new Pad();
        // Installed only now, so the guided run above was played without this pad script. From
        // here on the pad counts as unplugged until Connected is set.
        run.Script = (_, input) => pad.Feed(input);

        Walk(k => Tap(run, k, MenuScreens.Settle), Key.Down, "Settings");
        Tap(run, Key.Enter, MenuScreens.Settle);
        Assert.True(Current.IsOpen);
        Walk(k => Tap(run, k), Key.Down, "StickSensitivity/Slider");
        for (int i = 0; i < 3; i++) Tap(run, Key.Right);
        // Read from the platform, which shows that the slider's value went beyond the screen.
        Assert.Equal(1.3f, Platform.StickSensitivity, 3);
        // The field of view is on another page of the settings, so the page is turned before
        // walking down to it.
        Tap(run, Key.PageDown);
        Walk(k => Tap(run, k), Key.Down, "FieldOfView/Slider");
        for (int i = 0; i < 5; i++) Tap(run, Key.Right);
        Assert.Equal(70f, Profile.GetFloat(ProfileKeys.FieldOfView), 3);

        // A pad that comes and goes in the menus changes nothing there: no pause, the screen stays where it was.
        pad.Connected = true;
        run.Frames(3);
        pad.Connected = false;
        run.Frames(3);
        Assert.True(Current.IsOpen);
        // The focus must survive too, or a pad coming loose would move a keyboard player off the
        // row.
        Assert.Equal("FieldOfView/Slider", FocusedAt());
        Tap(run, Key.Escape, MenuScreens.Settle);
        Assert.False(Current.IsOpen);

        // After a restart of the screen both show what was set.
        Tap(run, Key.Enter, MenuScreens.Settle);
        // Enter has opened the screen again, so these values come from what was kept and not from
        // the sliders used before.
        Assert.Equal(1.3f, SliderIn("StickSensitivity").Value, 3);
        Assert.Equal(70f, SliderIn("FieldOfView").Value, 3);
        Tap(run, Key.Escape, MenuScreens.Settle);

        // Play, Endless, the desert, Race.
        Walk(k => Tap(run, k, MenuScreens.Settle), Key.Up, "Play");
        Tap(run, Key.Enter, MenuScreens.Settle);
        Reach(run, "the mode selection", () => MenuScreens.ModePanel.IsOpen, 120);
        Tap(run, Key.Enter, MenuScreens.Settle);
        Reach(run, "the environment selection", () => MenuScreens.PlacePanel.IsOpen, 120);
        Tap(run, Key.Enter, MenuScreens.Settle);
        Tap(run, Key.Enter, MenuScreens.Settle);
        // Waits for the Camera as well as for DrivingCamera.Current, because the checks below read
        // through both.
        Reach(run, "the start of the run", () => run.ActiveScene == GameScenes.Driving && DrivingCamera.Current is { Camera: not null }, 900);
        run.Frames(2);
        Assert.Equal(70f, DrivingCamera.Current!.Camera!.FieldOfView, 1); // the fly-in already sees as the player set it
        Reach(run, "the endless run", () => SessionController.RunStarted, 900);
        Assert.Equal(70f, DrivingCamera.Current!.BaseFieldOfView); // the coins' widenings go on top of it
        Assert.Equal(1.3f, Platform.StickSensitivity, 3);

        // Plugged in mid-run, the pad steers and fires the nitrous at once.
        pad.Connected = true;
        // Both holds last until the releases at the end of the test, so after the pad is pulled
        // only its disconnected state keeps them from counting.
        run.Hold(PadButton.DpadLeft);
        run.Hold(PadButton.X);
        run.Frames(6);
        // Left is negative steering. The limit of -0.5 asks for a clear turn without requiring
        // full lock.
        Assert.True(DrivingInput.LeftHeld && DrivingInput.NitrousOn && DrivingInput.Steering < -0.5f,
            $"the new pad did not drive: left {DrivingInput.LeftHeld}, nitrous {DrivingInput.NitrousOn}, steering {DrivingInput.Steering}");

        // Pulled out with both still down: the run pauses under the pause page and nothing is left held.
        pad.Connected = false;
        run.Frames(2);
        Assert.True(PauseMenu.IsPaused, "the run did not pause when the pad went");
        Assert.True(PauseMenu.Current!.PausePage!.ActiveSelf);
        Assert.Equal(0f, Clock.TimeScale);
        Assert.False(DrivingInput.LeftHeld || DrivingInput.NitrousOn, "the pulled pad still holds steering or nitrous");
        Assert.Equal(0f, DrivingInput.Steering);

        // Resumed by keys, the car goes straight on: the lost pad's last input is never played again.
        Walk(k => Tap(run, k), Key.Up, "Resume");
        Tap(run, Key.Enter);
        Assert.False(PauseMenu.IsPaused);
        // Thirty frames give a stale input time to show up, with both buttons still held on the
        // test's side.
        run.Frames(30);
        Assert.Equal(0f, DrivingInput.Steering);
        Assert.False(DrivingInput.NitrousOn || DrivingInput.LeftHeld);
        run.Release(PadButton.DpadLeft);
        run.Release(PadButton.X);
    }

    [Fact]
    public void TheFieldOfViewIsSeenAtOnceOverThePausedRunWhileDraggedStoredOnceWhenLetGoAndKeptThroughARestart()
    {
        using GameRun run = GameRun.Driving(profile: () => Profile.SetInt(ProfileKeys.Fuel, 5));
        run.Start();
        // Lets the run get going before the pause, so that the camera is at its normal angle.
        run.Seconds(1f);
        Tap(run, Key.Escape);
        Walk(k => Tap(run, k), Key.Down, "Options");
        Tap(run, Key.Enter);
        Current.ShowTab(1);
        run.Frames(2);
        Camera camera = DrivingCamera.Current!.Camera!;
        Assert.Equal(DrivingCamera.NormalFieldOfView, camera.FieldOfView, 1);

        // The knob is as wide as the slider is high, so its centre travels the width less the
        // height, starting half a height in. On a range of 50 to 90, 60 is a quarter of the way:
        // 10 / 40 = 0.25.
        UiRect r = SliderIn("FieldOfView").Rect;
        float travel = r.ScreenSize.X - r.ScreenSize.Y;
        Vector2 at = new(r.ScreenPosition.X + r.ScreenSize.Y * 0.5f + travel * 0.25f, r.ScreenCenter.Y); // the knob at 60 of 50..90
        bool down = true;
        // The script reads the variables at and down on each frame, so changing them below moves
        // or releases the mouse. The first two frames press on the knob where it already is.
        run.Script = (_, input) => input.SetMouse(at, down, false, false);
        run.Frames(2);
        var seen = new List<float>();
        for (int i = 0; i < 10; i++)
        {
            // A step of 0.025 of the travel is 1 degree (40 x 0.025), so ten steps lead from 60 to
            // about 70, the middle of the range accepted below.
            at.X += travel * 0.025f;
            run.Frames(1);
            seen.Add(camera.FieldOfView);
            Assert.False(Profile.HasKey(ProfileKeys.FieldOfView), "the field of view was stored while the slider was still held");
        }
        // The first step must already widen the view, although the run is paused.
        Assert.True(seen[^1] > seen[0] && seen[0] > DrivingCamera.NormalFieldOfView, $"the paused view did not follow the drag: {string.Join(", ", seen)}");
        down = false;
        run.Frames(2);
        float stored = Profile.GetFloat(ProfileKeys.FieldOfView);
        // What is stored on release must be what the player last saw.
        Assert.Equal(seen[^1], stored, 3);
        Assert.InRange(stored, 66f, 74f);

        // Back to the pause page, Restart: the new run starts with the stored view.
        Tap(run, Key.Escape);
        // Kept for comparison: RunStarted is static and could still be true from the run being
        // left, so the wait also asks for a different controller.
        SessionController first = SessionController.Current!;
        Walk(k => Tap(run, k), Key.Down, "Restart");
        Tap(run, Key.Enter);
        Reach(run, "the restarted run", () => SessionController.Current is { } s && s != first && SessionController.RunStarted, 900);
        Assert.Equal(stored, DrivingCamera.Current!.Camera!.FieldOfView, 1);
    }

    [Fact]
    public void TheViewKeyStepsChaseBonnetAndLaneViewsAndOnlyTheChaseViewWidensOnNitrous()
    {
        using GameRun run = GameRun.Driving(profile: () => Profile.SetFloat(ProfileKeys.FieldOfView, 50f));
        run.Start();
        run.Seconds(1f);
        Camera camera = DrivingCamera.Current!.Camera!;
        // 50 is the low end of the slider, which leaves a widening plenty of room to show.
        Assert.Equal(50f, camera.FieldOfView, 1);

        Tap(run, Key.C);
        Assert.Equal(1, DrivingCamera.Viewpoint);
        run.Seconds(1f);
        // The bonnet view: just over the car's roof line, ahead of its middle, looking down the road.
        Vector3 local = Vector3.Transform(camera.Transform.Position - run.Player.Transform.Position, Quaternion.Inverse(run.Player.Transform.Rotation));
        // The inverse rotation turns the offset into the car's own axes, Y up and Z ahead, so the
        // limits hold whichever way the car points.
        Assert.True(local.Y is > 1f and < 1.6f && local.Z is > 0.5f and < 2.5f && MathF.Abs(local.X) < 0.3f, $"the close view sits at {local} from the car");
        Tap(run, Key.N);
        run.Seconds(1f);
        // A second after the nitrous key, the close view must still have the player's 50 degrees.
        Assert.Equal(50f, camera.FieldOfView, 1);

        Tap(run, Key.C);
        Assert.Equal(2, DrivingCamera.Viewpoint);
        // The third press wraps round from 2 to 0, the chase view.
        Tap(run, Key.C);
        Assert.Equal(0, DrivingCamera.Viewpoint);
        run.Seconds(0.8f);
        // Makes sure that the nitrous from the earlier press is still burning; without it the
        // widening checked next would have no cause.
        Assert.True(DrivingInput.NitrousBurning);
        Assert.True(camera.FieldOfView > 58f, $"the chase view did not widen from the player's 50 degrees on nitrous: {camera.FieldOfView}");
    }

    /// <summary>
    /// Inactive objects are included because the two rows are on different pages, and only one page
    /// shows at a time.
    /// </summary>
    private static Slider SliderIn(string row) => MenuScreens.Named(Current.Panel!, row).GetComponentInChildren<Slider>(includeInactive: true)!;
}
