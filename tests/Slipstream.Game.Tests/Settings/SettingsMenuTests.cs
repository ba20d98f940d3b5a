/*
 * Drives the settings screen from the main menu with simulated keys, pad buttons and mouse, and
 * checks each change in up to three places: the widget, the live engine state and the stored
 * profile. Every test opens its own GameRun through MenuScreens.Open and reaches the screen by
 * OpenByKeys. The lookups at the end of the class find a row by name under Current.Panel. Current,
 * Profile and Platform are reached statically, so they are read only while a run is open.
 */
using System.Numerics;
using Slipstream.Engine.Audio;
using Slipstream.Engine.Hosting;
using Slipstream.Engine.Input;
using Slipstream.Engine.Storage;
using Slipstream.Engine.UI;
using Slipstream.Game.Core;
using Slipstream.Game.Menus;
using Slipstream.Game.Tests.Menus;
using static Slipstream.Game.Tests.Settings.SettingsKeys;

namespace Slipstream.Game.Tests.Settings;

public sealed class SettingsMenuTests
{
    /// <summary>From the main menu by keys: Settings, then Enter.</summary>
    private static void OpenByKeys(GameRun run)
    {
        Walk(k => run.Tap(k), Key.Down, "Settings");
        run.Tap(Key.Enter);
        Assert.True(Current.IsOpen, "the settings did not open");
    }

    /// <summary>
    /// Runs three frames after the press, so that the screen has reacted by the time the caller
    /// reads its state or walks on.
    /// </summary>
    private static void Tap(GameRun run, Key key)
    {
        run.Press(key);
        run.Frames(3);
    }

    [Fact]
    public void EachKindOfRowChangesByKeysAppliesAtOnceAndIsThereWhenTheScreenOpensAgain()
    {
        using GameRun run = MenuScreens.Open();
        // The key must be absent beforehand, or the values read after opening could have come from
        // the profile and not from the screen.
        Assert.False(Profile.HasKey(ProfileKeys.Difficulty));
        OpenByKeys(run);
        // Opening fills in what is missing: easy, high quality, buttons; the volumes show without being stored.
        Assert.Equal((0, 2, 0), (Profile.GetInt(ProfileKeys.Difficulty), Profile.GetInt(ProfileKeys.Quality), Profile.GetInt(ProfileKeys.Controls)));
        Assert.False(Profile.HasKey(ProfileKeys.Volume) || Profile.HasKey(ProfileKeys.MusicVolume));
        // With nothing stored, the master volume shows as full and the music as half; the slider
        // steps further down count from this 1.
        Assert.Equal(1f, SliderIn("Volume").Value);
        Assert.Equal(0.5f, SliderIn("MusicVolume").Value);

        // A choice: hard difficulty, two to the right.
        Walk(k => Tap(run, k), Key.Down, "Difficulty/Choices");
        Tap(run, Key.Right);
        Tap(run, Key.Right);
        Assert.Equal(2, Profile.GetInt(ProfileKeys.Difficulty));

        // A switch: no camera shake (the next tab).
        Tap(run, Key.PageDown);
        Walk(k => Tap(run, k), Key.Down, "CameraShake/Switch");
        // Enter flips the switch. The stored 0 and PlayerSettings.ShakeAllowed must both follow
        // while the screen is still open.
        Tap(run, Key.Enter);
        Assert.Equal(0, Profile.GetInt(ProfileKeys.CameraShake));
        Assert.False(PlayerSettings.ShakeAllowed);

        // A platform choice: a borderless window.
        Tap(run, Key.PageDown);
        Walk(k => Tap(run, k), Key.Down, "WindowMode/Choices");
        Tap(run, Key.Right);
        // This choice is checked on the platform itself, not in the profile.
        Assert.Equal(WindowMode.Borderless, Platform.WindowMode);

        // A slider: three steps down the master volume, heard at once and stored at each step.
        Tap(run, Key.PageDown);
        Walk(k => Tap(run, k), Key.Down, "Volume/Slider");
        // Each step is 0.05, so three steps from 1 give 0.85. The checks allow for float rounding
        // by comparing three decimals.
        for (int i = 0; i < 3; i++) Tap(run, Key.Left);
        Assert.Equal(0.85f, AudioListener.Volume, 3);
        Assert.Equal(0.85f, Profile.GetFloat(ProfileKeys.Volume), 3);

        Tap(run, Key.Escape);
        // The frames let the closing finish and the focus return before either is read.
        run.Frames(MenuScreens.Settle);
        Assert.False(Current.IsOpen);
        Assert.Equal("Settings", FocusedAt()); // back on the main menu's Settings
        // The focus is already on Settings, so Enter alone opens the screen again. The checks that
        // follow read the widgets, to show that a reopened screen displays what was chosen.
        run.Tap(Key.Enter);
        Assert.True(Current.IsOpen);
        Assert.Equal(2, ChoiceIn("Difficulty").Value);
        Assert.False(MenuScreens.Named(Current.Panel!, "CameraShake").GetComponentInChildren<Toggle>(includeInactive: true)!.IsOn);
        Assert.Equal(1, ChoiceIn("WindowMode").Value);
        Assert.Equal(0.85f, SliderIn("Volume").Value, 3);
    }

    [Fact]
    public void RebindingMovesTheActionAndClashesAndTheDesktopsKeysAreRefusedWithAWarning()
    {
        using GameRun run = MenuScreens.Open();
        OpenByKeys(run);
        Tap(run, Key.PageUp); // round to the last tab
        // The way down may enter the row at any of its slots, so a second walk goes left to the
        // first key slot.
        Walk(k => Tap(run, k), Key.Down, "Nitro/");
        Walk(k => Tap(run, k), Key.Left, "Nitro/Key0");
        Tap(run, Key.Enter);
        Assert.True(Current.Capturing);

        Tap(run, Key.F12);
        // A refused key leaves the capture running, so another can be tried at once; the note says
        // which key was refused.
        Assert.True(Current.Capturing);
        Assert.Contains("F12", Current.Note!.Text);
        Tap(run, Key.H);
        Assert.True(Current.Capturing);
        Assert.Contains("H already drives Horn", Current.Note.Text);
        // M is free, so it takes the slot and ends the capture.
        Tap(run, Key.M);
        Assert.False(Current.Capturing);
        InputBindings bindings = Engine.Input.Controls.Bindings;
        // Only the chosen slot changes: M replaces the first key and both Shift keys keep their
        // places.
        Assert.Equal([Key.M, Key.LeftShift, Key.RightShift], bindings.KeysOf(InputBindings.Nitro));
        Assert.Equal([Key.H], bindings.KeysOf(InputBindings.Horn));
        // One save in all: the two refused keys must not have caused any.
        Assert.Equal(1, Platform.BindingsSaved);
        Assert.Equal("M", SlotText("Nitro", "Key0"));

        // The pad: Y is the horn's, so the pause takes the left shoulder instead.
        Walk(k => Tap(run, k), Key.Down, "Pause/");
        // Going to the first key slot gives the walk to the right a fixed start, with Pad0 ahead
        // of it whichever slot the focus came down on.
        Walk(k => Tap(run, k), Key.Left, "Pause/Key0");
        Walk(k => Tap(run, k), Key.Right, "Pause/Pad0");
        Tap(run, Key.Enter);
        run.Press(PadButton.Y);
        run.Frames(3);
        Assert.Contains("Y already drives Horn", Current.Note.Text);
        run.Press(PadButton.LeftShoulder);
        run.Frames(3);
        Assert.False(Current.Capturing);
        Assert.Equal([PadButton.LeftShoulder], bindings.ButtonsOf(InputBindings.Pause));

        // The moved key drives the action now, the old one nothing.
        run.Frames(10);
        run.Hold(Key.M);
        run.Frames(1);
        Assert.True(bindings.IsDown(InputBindings.Nitro));
        run.Release(Key.M);
        run.Hold(Key.N);
        run.Frames(1);
        Assert.False(bindings.IsDown(InputBindings.Nitro));
        run.Release(Key.N);
    }

    [Fact]
    public void ASliderDragIsHeardAllAlongAndStoredOnceWhenLetGo()
    {
        using GameRun run = MenuScreens.Open();
        OpenByKeys(run);
        // The volumes are on tab 3, the one that three PageDowns reach from the first tab.
        Current.ShowTab(3);
        run.Frames(2);
        Slider slider = SliderIn("Volume");
        UiRect r = slider.Rect;
        // At full volume the knob sits at the right end, its centre half the slider's height in
        // from the edge. A slider at x 100, 300 wide and 20 high, has it at x 390.
        Vector2 knob = new(r.ScreenPosition.X + r.ScreenSize.X - r.ScreenSize.Y * 0.5f, r.ScreenCenter.Y);
        Vector2 at = knob;
        bool down = true;
        // The lambda captures the variables at and down, not their values, so changing them below
        // moves or releases the mouse on the next frame.
        run.Script = (_, input) => input.SetMouse(at, down, false, false);
        run.Frames(2);
        var heard = new List<float>();
        for (int i = 0; i < 12; i++)
        {
            at.X -= 20f;
            run.Frames(1);
            heard.Add(AudioListener.Volume);
            // Checked after each of the 12 moves, so a store at any point of the drag fails the
            // test.
            Assert.False(Profile.HasKey(ProfileKeys.Volume), "the volume was stored while the slider was still held");
        }
        // The first reading is already below 1, so even the first move of 20 was heard.
        Assert.True(heard[^1] < heard[0] && heard[0] < 1f, "the volume did not follow the drag");
        down = false;
        run.Frames(2);
        // The comparison is exact: what is stored on release is the very value being heard, and
        // the release itself must not shift it.
        Assert.Equal(AudioListener.Volume, Profile.GetFloat(ProfileKeys.Volume));
        Assert.Equal(heard[^1], AudioListener.Volume);
    }

    [Fact]
    public void AClickOnATabAndOnASegmentChoosesThem()
    {
        using GameRun run = MenuScreens.Open();
        OpenByKeys(run);
        run.Tap(Current.Tabs[1]!);
        Assert.Equal(1, Current.Tab);
        SettingsChoice units = ChoiceIn("Units");
        UiRect r = units.Rect;
        // Three quarters of the way across is the middle of the second of two segments, well clear
        // of the border between them.
        run.Click(new Vector2(r.ScreenPosition.X + r.ScreenSize.X * 0.75f, r.ScreenCenter.Y)); // the right half: MPH
        run.Frames(3);
        Assert.Equal((1, 1), (units.Value, Profile.GetInt(ProfileKeys.SpeedUnits)));
        run.Tap(MenuScreens.ButtonNamed(Current.Panel!, "Done"));
        Assert.False(Current.IsOpen);
    }

    [Fact]
    public void BrokenStoredSettingsReadAsTheirDefaultsWithAWarningAndArePutRight()
    {
        var warnings = new List<string>();
        // The sink is static. It is replaced before the run opens, because the warnings come
        // during opening, and the finally puts it back so that later tests do not write into this
        // list.
        Action<LogLevel, string> sink = Log.Sink;
        Log.Sink = (level, text) => { if (level >= LogLevel.Warning) warnings.Add(text); };
        try
        {
            using GameRun run = MenuScreens.Open(() =>
            {
                // Veteran returns an action, hence the second pair of parentheses. It runs first
                // so that the broken values overwrite whatever it stores.
                MenuScreens.Veteran()();
                // The five values break in different ways: a number out of range, text where a
                // number belongs, NaN, a negative index and a volume above 1.
                Profile.SetInt(ProfileKeys.Controls, 7);
                Profile.SetString(ProfileKeys.Quality, "ultra");
                Profile.SetFloat(ProfileKeys.EffectsVolume, float.NaN);
                Profile.SetInt(ProfileKeys.SpeedUnits, -1);
                Profile.SetFloat(ProfileKeys.Volume, 3.5f);
            });
            // Each key must be warned about exactly once. The quotes in the match keep one key
            // from being found inside a longer one.
            foreach (string key in (string[])[ProfileKeys.Controls, ProfileKeys.Quality, ProfileKeys.EffectsVolume, ProfileKeys.SpeedUnits, ProfileKeys.Volume])
                Assert.Single(warnings, w => w.Contains($"\"{key}\"", StringComparison.Ordinal));
            // Read before the settings are opened, so the repair has to happen at start-up and not
            // in the screen.
            Assert.Equal((0, 2, 0), (Profile.GetInt(ProfileKeys.Controls), Profile.GetInt(ProfileKeys.Quality), Profile.GetInt(ProfileKeys.SpeedUnits)));
            Assert.Equal((1f, 1f), (Profile.GetFloat(ProfileKeys.EffectsVolume), Profile.GetFloat(ProfileKeys.Volume)));

            OpenByKeys(run);
            Assert.Equal((0, 2, 0), (ChoiceIn("Controls").Value, ChoiceIn("Quality").Value, ChoiceIn("Units").Value));
            Assert.Equal(1f, SliderIn("EffectsVolume").Value);
        }
        finally { Log.Sink = sink; }
    }

    /// <summary>
    /// Inactive children are included because rows are also read while another tab is showing.
    /// </summary>
    private static Slider SliderIn(string row) => MenuScreens.Named(Current.Panel!, row).GetComponentInChildren<Slider>(includeInactive: true)!;

    /// <summary>
    /// The row is found first and the slot inside it second, because slot names such as Key0 repeat
    /// from row to row.
    /// </summary>
    private static string SlotText(string row, string slot)
        => MenuScreens.Named(MenuScreens.Named(Current.Panel!, row), slot).GetComponentInChildren<Label>(includeInactive: true)!.Text;

    private static SettingsChoice ChoiceIn(string row) => MenuScreens.Named(Current.Panel!, row).GetComponentInChildren<SettingsChoice>(includeInactive: true)!;
}
