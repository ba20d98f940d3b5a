/*
 * Builds the settings screen as a tree of scene objects and ties its controls to the stored
 * settings, while SettingsScreen carries the behaviour. Build makes the layer, card, tabs and
 * pages, then a single Rows instance fills the pages through small row helpers. A value row takes
 * a getter and one or two handlers: the getter runs inside a callback registered with
 * screen.AddRefresh, and the handlers run when the player changes the control. Choices, switches
 * and key slots therefore show nothing stored until those callbacks have run. Tabs and pages are
 * matched by index alone, so their orders must agree.
 */
using System.Globalization;
using System.Numerics;
using Slipstream.Engine.Hosting;
using Slipstream.Engine.Input;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Rendering;
using Slipstream.Engine.UI;
using Slipstream.Game.Core;
using Slipstream.Game.Content;
using static Slipstream.Engine.UI.UiFactory;

namespace Slipstream.Game.Menus;

/// <summary>
/// Lays out the settings screen: a card on its own dimming layer with a row of tabs, one scrolling page of rows per
/// tab, a note line and Done. Rows are a caption on the left and, on the right, a choice of buttons, a switch, a
/// slider with its value, or the key and pad slots of an action.
/// </summary>
public static class SettingsLayout
{
    private static readonly Vector2 CardSize = new(1120, 650);
    /// <summary>
    /// Card units shared by the rows. The control column runs from 330 to 910, leaving room for a
    /// slider's value label at 930 to 1030, and a page ends at 128 + 440 = 568 of the card's 650,
    /// above the note line.
    /// </summary>
    private const float Left = 36f, PageTop = 128f, PageHeight = 440f, RowHeight = 46f, ControlX = 330f, ControlWidth = 580f;
    /// <summary>
    /// Builds a new array with fresh text lookups on each access. The order is the tab index that
    /// Build uses for screen.Pages and passes to ShowTab.
    /// </summary>
    private static string[] TabNames => [GameText.Get("settings.tab.gameplay"), GameText.Get("settings.tab.camera"), GameText.Get("settings.tab.display"), GameText.Get("settings.tab.sound"), GameText.Get("settings.tab.controls")];
    /// <summary>
    /// The position in this array is the segment's value in the frame cap row, so captions and
    /// values stay in step. 0 stands for no cap and gets a caption of its own.
    /// </summary>
    private static readonly int[] FrameCaps = [30, 60, 120, 144, 240, 0];

    /// <summary>The screen, hidden, under <paramref name="parent"/>; <paramref name="inRun"/> for the driving scene's (adds the music track).</summary>
    public static SettingsScreen Build(SceneObject parent, bool inRun)
    {
        // The host is left active and carries the SettingsScreen component; only the layer below
        // it is switched off at the end.
        SceneObject host = Filling(parent, "Settings");
        SettingsScreen screen = host.AddComponent<SettingsScreen>();
        // Set before Rows is built, and passed to Rows separately, because the rows themselves
        // differ between the two scenes.
        screen.InRun = inRun;

        SceneObject layer = Filling(host, SettingsScreen.PanelName);
        UiModal modal = layer.AddComponent<UiModal>();
        modal.OnBack = screen.BackPressed;
        screen.Panel = layer;

        UiImage card = Panel(layer, "Card", UiAnchor.Center, Vector2.Zero, CardSize, UiTheme.Panel.WithAlpha(0.96f), 16);
        // With the centre anchor and a zero offset, a pivot of one half puts the card's middle,
        // not a corner, on the middle of the layer.
        card.Rect.Pivot = new Vector2(0.5f);
        card.BorderColor = UiTheme.Accent.WithAlpha(0.6f);
        card.BorderWidth = 1.5f;
        screen.Card = card.Rect;
        // The group sits on the card, so it covers the tabs and Done as well as the rows, but not
        // the layer behind them.
        screen.Rows = card.Object.AddComponent<CanvasGroup>();
        SceneObject c = card.Object;

        Icon(c, "Icon", UiIcon.Gear, UiAnchor.TopLeft, new Vector2(Left, 20), 38, UiTheme.Accent);
        Label(c, "Heading", GameText.Get("settings.title"), UiAnchor.TopLeft, new Vector2(Left + 50, 18), new Vector2(400, 44), 34f, TextAlign.Left).Shadow = true;
        // Done sits at the top, so the arrows run off the last row of a page onto nothing rather than onto it.
        Button done = Button(c, "Done", GameText.Get("settings.done"), UiAnchor.TopRight, new Vector2(-Left, 14), new Vector2(180, 50), UiStyle.Accent(), UiIcon.Check);
        // A right-hand pivot makes the offset of -Left measure from the button's right edge,
        // leaving a margin of 36 inside the card.
        done.Rect.Pivot = new Vector2(1f, 0f);
        done.Clicked += screen.Close;
        Label hint = Label(c, "Hint", GameText.Get("settings.key_hint"), UiAnchor.BottomRight, new Vector2(-Left, -30),
            new Vector2(420, 24), UiTheme.SmallSize, TextAlign.Right, UiTheme.TextDim);
        hint.Rect.Pivot = new Vector2(1f, 1f);

        SceneObject tabs = Node(c, "Tabs", UiAnchor.TopLeft, new Vector2(Left, 72), new Vector2(CardSize.X - 2 * Left, 44));
        ToggleGroup group = tabs.AddComponent<ToggleGroup>();
        // Shares the row's width among the tabs after taking out gaps of 10. With five tabs: (1120
        // - 72 - 40) / 5 = 201.6, so the last one starts at 846.4 and ends at 1048, the full
        // width.
        float tabWidth = (CardSize.X - 2 * Left - 10f * (TabNames.Length - 1)) / TabNames.Length;
        screen.Tabs = new Toggle?[TabNames.Length];
        screen.Pages = new SceneObject?[TabNames.Length];
        for (int i = 0; i < TabNames.Length; i++)
        {
            // A copy for each pass, since the lambda below captures the variable itself. Capturing
            // i would leave every tab asking for the index after the last one.
            int tab = i;
            Toggle t = Toggle(tabs, "Tab" + i, TabNames[i], ToggleLook.Choice, UiAnchor.TopLeft, new Vector2(i * (tabWidth + 10f), 0), new Vector2(tabWidth, 44), group);
            // A toggle also reports being switched off, so only the one turning on selects a page.
            t.Changed += on => { if (on) screen.ShowTab(tab); };
            screen.Tabs[i] = t;
        }
        Panel(c, "Rule", UiAnchor.TopLeft, new Vector2(Left, PageTop - 6), new Vector2(CardSize.X - 2 * Left, 2), UiTheme.Border, 1).BlocksPointer = false;

        // One Rows instance serves all the pages, so they share the screen and the inRun choice.
        // The indices below must follow the order of TabNames.
        var rows = new Rows(screen, inRun);
        screen.Pages[0] = rows.Gameplay(Page(c, "GameplayPage"));
        screen.Pages[1] = rows.CameraAndHud(Page(c, "CameraPage"));
        screen.Pages[2] = rows.Display(Page(c, "DisplayPage"));
        screen.Pages[3] = rows.Sound(Page(c, "SoundPage"));
        screen.Pages[4] = rows.Bindings(Page(c, "ControlsPage"));

        Label note = Label(c, "Note", "", UiAnchor.BottomLeft, new Vector2(Left, -24), new Vector2(600, 44), UiTheme.SmallSize + 2, TextAlign.Left, UiTheme.TextDim);
        // The bottom pivot makes the offset of -24 lift the label's lower edge above the card's,
        // so the box of 44 has room for wrapped text.
        note.Rect.Pivot = new Vector2(0f, 1f);
        note.Wrap = true;
        screen.Note = note;
        UiImage changed = Panel(c, "QualityChanged", UiAnchor.Bottom, new Vector2(130, -26), new Vector2(230, 40), UiTheme.Success.WithAlpha(0.9f), 20);
        changed.Rect.Pivot = new Vector2(0.5f, 1f);
        changed.BlocksPointer = false;
        Caption(changed.Object, GameText.Get("settings.quality_changed"), UiTheme.SmallSize + 2);
        // Starts hidden; the screen receives the object through QualityNotice so it can be shown
        // later.
        changed.Object.SetActive(false);
        screen.QualityNotice = changed.Object;
        // Has to come after the tab loop, which fills the slot read here.
        modal.FirstFocus = screen.Tabs[0];

        // Switched off last, once the whole tree has been built and handed to the screen. The
        // refresh callbacks are only registered by now, not run by this method.
        layer.SetActive(false);
        return screen;
    }

    /// <summary>A page: a scroll list filling the space between the tabs and the note line; rows go into the content returned.</summary>
    private static SceneObject Page(SceneObject card, string name)
    {
        ScrollList list = Scroll(card, name, UiAnchor.TopLeft, new Vector2(Left, PageTop), new Vector2(CardSize.X - 2 * Left + 14, PageHeight), out SceneObject content, 8f);
        // All pages occupy the same rectangle, so each starts inactive and one has to be activated
        // before any rows can be seen.
        list.Object.SetActive(false);
        return content;
    }

    /// <summary>The rows of each tab, built against the screen's handlers and the stored values.</summary>
    private sealed class Rows(SettingsScreen screen, bool inRun)
    {
        /// <summary>
        /// Looked up on each use, so the getters and handlers below read the platform current at
        /// the time they run.
        /// </summary>
        private static IPlatformSettings Platform => Application.Platform;

        /// <summary>
        /// Fills the first tab. Game settings go through the screen's handlers, while mouse, stick
        /// and rumble settings are written straight to the platform.
        /// </summary>
        public SceneObject Gameplay(SceneObject page)
        {
            Choice(page, "Controls", GameText.Get("settings.steering"), [GameText.Get("settings.steering.buttons"), GameText.Get("settings.steering.tilt"), GameText.Get("settings.steering.swipe")], () => PlayerSettings.Controls.Value, screen.SetControls);
            // Moving the slider applies the value without saving, and the commit handler sends it
            // again with save set, so a drag does not save at each step.
            Slider(page, "TiltSensitivity", GameText.Get("settings.tilt_sensitivity"), 0f, 1f, () => PlayerSettings.TiltSensitivity.Value,
                v => screen.SetTiltSensitivity(v, save: false), v => screen.SetTiltSensitivity(v, save: true), Percent);
            Switch(page, "MouseTilt", GameText.Get("settings.mouse_tilt"), () => Platform.MouseTilt, on => Platform.MouseTilt = on,
                GameText.Get("settings.mouse_tilt.detail"));
            // The live handler does nothing, so the platform keeps its old dead zone until the
            // commit. The percentage still follows the slider, because the Slider helper updates
            // it itself.
            Slider(page, "StickDeadZone", GameText.Get("settings.stick_dead_zone"), 0f, IPlatformSettings.MaxStickDeadZone, () => Platform.StickDeadZone,
                _ => { }, v => Platform.StickDeadZone = v, Percent);
            Slider(page, "StickSensitivity", GameText.Get("settings.stick_sensitivity"), IPlatformSettings.MinStickSensitivity, IPlatformSettings.MaxStickSensitivity,
                () => Platform.StickSensitivity, _ => { }, v => Platform.StickSensitivity = v, Percent, step: 0.1f);
            Switch(page, "Rumble", GameText.Get("settings.rumble"), () => Platform.Rumble, on => Platform.Rumble = on, GameText.Get("settings.rumble.detail"));
            Choice(page, "Acceleration", GameText.Get("settings.acceleration"), [GameText.Get("settings.acceleration.auto"), GameText.Get("settings.acceleration.manual")], () => PlayerSettings.AccType.Value, screen.SetAcceleration);
            Choice(page, "DriveMode", GameText.Get("settings.drive_mode"), [GameText.Get("settings.drive_mode.normal"), GameText.Get("settings.drive_mode.sport")], () => PlayerSettings.DriveMode.Value, screen.SetDriveMode);
            // Only the caption changes during a run, to say that the choice counts from the next
            // one; the getter and handler are the same.
            Choice(page, "Difficulty", inRun ? GameText.Get("settings.difficulty_next_run") : GameText.Get("settings.difficulty"), [GameText.Get("settings.difficulty.easy"), GameText.Get("settings.difficulty.medium"), GameText.Get("settings.difficulty.hard")], () => PlayerSettings.Difficulty.Value, screen.SetDifficulty);
            return Parent(page);
        }

        /// <summary>
        /// Fills the second tab. On/off player settings are stored as numbers, so their handlers
        /// write 1 for on and 0 for off.
        /// </summary>
        public SceneObject CameraAndHud(SceneObject page)
        {
            Choice(page, "Horizon", GameText.Get("settings.horizon"), [GameText.Get("settings.horizon.roll"), GameText.Get("settings.horizon.level")], () => PlayerSettings.HorizonTilt.Value, screen.SetHorizon);
            Switch(page, "CameraShake", GameText.Get("settings.camera_shake"), () => PlayerSettings.CameraShake.IsOn, on => PlayerSettings.Write(PlayerSettings.CameraShake, on ? 1 : 0));
            Switch(page, "ReducedMotion", GameText.Get("settings.reduced_motion"), () => PlayerSettings.ReducedMotion.IsOn,
                on => PlayerSettings.Write(PlayerSettings.ReducedMotion, on ? 1 : 0), GameText.Get("settings.reduced_motion.detail"));
            Switch(page, "MinimalHud", GameText.Get("settings.minimal_hud"), () => PlayerSettings.MinimalHud.IsOn, screen.SetMinimalHud,
                GameText.Get("settings.minimal_hud.detail"));
            // Applies the angle while the slider moves, so the player can judge it, and writes the
            // setting only on commit. The arrows move it by 2 rather than by a twentieth of the
            // range.
            Slider(page, "FieldOfView", GameText.Get("settings.field_of_view"), PlayerSettings.FieldOfView.Min, PlayerSettings.FieldOfView.Max,
                () => PlayerSettings.FieldOfView.Value, PlayerSettings.ApplyFieldOfView, v => PlayerSettings.Write(PlayerSettings.FieldOfView, v), Degrees, step: 2f);
            Choice(page, "Units", GameText.Get("settings.units"), [GameText.Get("settings.units.kmh"), GameText.Get("settings.units.mph")], () => PlayerSettings.SpeedUnits.Value, v => PlayerSettings.Write(PlayerSettings.SpeedUnits, v));
            Switch(page, "PauseOnFocusLoss", GameText.Get("settings.pause_on_focus_loss"), () => Platform.PauseOnFocusLoss, on => Platform.PauseOnFocusLoss = on,
                GameText.Get("settings.pause_on_focus_loss.detail"));
            return Parent(page);
        }

        /// <summary>
        /// Fills the third tab. Several rows here store something other than the segment number, so
        /// each converts in both directions between its value and an index.
        /// </summary>
        public SceneObject Display(SceneObject page)
        {
            Choice(page, "Quality", GameText.Get("settings.quality"), [GameText.Get("settings.quality.low"), GameText.Get("settings.quality.medium"), GameText.Get("settings.quality.high")], () => PlayerSettings.Quality.Value, screen.SetQuality);
            Choice(page, "WindowMode", GameText.Get("settings.window"), [GameText.Get("settings.window.windowed"), GameText.Get("settings.window.borderless"), GameText.Get("settings.window.full_screen")], () => (int)Platform.WindowMode, m =>
            {
                Platform.WindowMode = (WindowMode)m;
                // Runs the refresh callbacks again, because the window size row below is enabled
                // or disabled according to the mode just set.
                screen.Refresh();
            });
            // Read once while building. Captions, getter and handler share this list, so a
            // segment's index means the same size in all of them.
            IReadOnlyList<WindowSize> sizes = Platform.WindowSizes;
            var sizeNames = new string[sizes.Count];
            for (int i = 0; i < sizes.Count; i++) sizeNames[i] = sizes[i].ToString();
            // If the current size is not in the list, IndexOf gives -1 and SettingsChoice lights
            // no segment. The handler receives only valid indices, because Choose rejects others.
            SettingsChoice size = Choice(page, "WindowSize", GameText.Get("settings.window_size"), sizeNames, () => IndexOf(sizes, Platform.WindowSize), i => Platform.WindowSize = sizes[i]);
            // A second callback for the same row: a size can be picked only in windowed mode, and
            // the row must follow the mode on each refresh.
            screen.AddRefresh(() => size.Interactable = Platform.WindowMode == WindowMode.Windowed);
            Switch(page, "VSync", GameText.Get("settings.vsync"), () => Platform.VSync, on => Platform.VSync = on);
            var capNames = new string[FrameCaps.Length];
            for (int i = 0; i < FrameCaps.Length; i++) capNames[i] = FrameCaps[i] == 0 ? GameText.Get("settings.frame_cap.none") : FrameCaps[i].ToString(CultureInfo.InvariantCulture);
            // Maps the cap to its position and back: 144 lights segment 3, and choosing segment 3
            // writes 144. A cap outside the list gives -1 and lights nothing.
            Choice(page, "FrameCap", GameText.Get("settings.frame_cap"), capNames, () => Array.IndexOf(FrameCaps, Platform.FrameRateCap), i => Platform.FrameRateCap = FrameCaps[i]);
            Switch(page, "FrameRate", GameText.Get("settings.frame_times"), () => Platform.ShowFrameRate, on => Platform.ShowFrameRate = on);
            return Parent(page);
        }

        /// <summary>
        /// Fills the fourth tab. Volume sliders are heard while they move through the Apply
        /// handlers, and are stored through Write on commit.
        /// </summary>
        public SceneObject Sound(SceneObject page)
        {
            Slider(page, "Volume", GameText.Get("settings.volume"), 0f, 1f, () => Shown(PlayerSettings.Volume, 1f), PlayerSettings.ApplyVolume,
                v => PlayerSettings.Write(PlayerSettings.Volume, v), Percent);
            Slider(page, "EffectsVolume", GameText.Get("settings.effects_volume"), 0f, 1f, () => PlayerSettings.EffectsVolume.Value, PlayerSettings.ApplyEffectsVolume,
                v => PlayerSettings.Write(PlayerSettings.EffectsVolume, v), Percent);
            // With nothing stored, the slider shows full volume during a run and the setting's
            // default elsewhere, so the fallback depends on which scene built the screen.
            Slider(page, "MusicVolume", GameText.Get("settings.music_volume"), 0f, 1f, () => Shown(PlayerSettings.MusicVolume, inRun ? 1f : PlayerSettings.MusicVolume.Default),
                PlayerSettings.ApplyMusicVolume, v => PlayerSettings.Write(PlayerSettings.MusicVolume, v), Percent);
            // Tracks are numbered from 1 and segments from 0: stored track 2 lights segment 1, and
            // choosing segment 1 calls SetTrack(2).
            if (inRun) Choice(page, "MusicTrack", GameText.Get("settings.music"), [GameText.Get("settings.music.track1"), GameText.Get("settings.music.track2"), GameText.Get("settings.music.track3")], () => PlayerSettings.MusicTrack.Value - 1, i => screen.SetTrack(i + 1));
            Switch(page, "MuteOnFocusLoss", GameText.Get("settings.mute_on_focus_loss"), () => Platform.MuteOnFocusLoss, on => Platform.MuteOnFocusLoss = on,
                GameText.Get("settings.mute_on_focus_loss.detail"));
            return Parent(page);
        }

        /// <summary>
        /// Fills the last tab: a heading row, a row per rebindable action, then the reset button.
        /// </summary>
        public SceneObject Bindings(SceneObject page)
        {
            SceneObject head = Row(page, "BindingsHeading", "");
            // The headings must follow the slot order used in Binding: the key slots first, then
            // the pad slots. Four headings match only while SettingsBindings.Slots is 2.
            string[] columns = [GameText.Get("settings.bindings.key"), GameText.Get("settings.bindings.other_keys"), GameText.Get("settings.bindings.pad"), GameText.Get("settings.bindings.other_buttons")];
            for (int i = 0; i < columns.Length; i++)
                Label(head, "Column" + i, columns[i], UiAnchor.Left, new Vector2(ControlX + i * SlotStep, 6), new Vector2(SlotWidth, 30), UiTheme.SmallSize, TextAlign.Center, UiTheme.TextDim);
            foreach ((string action, string caption) in SettingsBindings.Actions) Binding(page, action, caption);
            SceneObject reset = Row(page, "ResetBindings", GameText.Get("settings.bindings.reset_caption"));
            // Spans the slot columns exactly: 4 * 176 - 10 = 694, the same as three steps of 176
            // plus a slot of 166.
            Button b = Button(reset, "Reset", GameText.Get("settings.bindings.reset"), UiAnchor.Left, new Vector2(ControlX, 0), new Vector2(4 * SlotStep - 10, 40), UiStyle.Quiet());
            b.Clicked += screen.ResetBindings;
            return Parent(page);
        }

        /// <summary>
        /// The step exceeds the width by 10, which is the gap between slots. The fourth slot ends
        /// at 330 + 3 * 176 + 166 = 1024.
        /// </summary>
        private const float SlotWidth = 166f, SlotStep = 176f;

        /// <summary>
        /// Builds one action's row of four slot buttons. Each button starts a rebind when clicked
        /// and has its own refresh callback to name what is bound.
        /// </summary>
        private void Binding(SceneObject page, string action, string caption)
        {
            SceneObject row = Row(page, action, caption);
            for (int i = 0; i < 4; i++)
            {
                // Splits the running index into device and slot: with two slots per device, i = 3
                // is pad slot 1. Both variables are declared inside the loop, so each button's
                // lambdas keep their own values.
                bool pad = i >= SettingsBindings.Slots;
                int slot = i % SettingsBindings.Slots;
                Button b = Button(row, (pad ? "Pad" : "Key") + slot, "", UiAnchor.Left, new Vector2(ControlX + i * SlotStep, 0), new Vector2(SlotWidth, 40), UiStyle.Quiet(), fontSize: UiTheme.SmallSize + 1);
                // Inactive children are searched too, as the label starts with empty text. It must
                // exist, since the refresh callback writes to it without a check.
                Label label = b.GetComponentInChildren<Label>(includeInactive: true)!;
                b.Clicked += () => screen.BeginRebind(action, slot, pad, b, label);
                screen.AddRefresh(() =>
                {
                    // Fetched on each refresh rather than kept, so the slot shows the bindings in
                    // force after a rebind or a reset.
                    InputBindings bindings = Controls.Bindings;
                    label.Text = pad ? Names(SettingsBindings.ButtonsIn(bindings, action, slot), SettingsKeyNames.Of)
                        : Names(SettingsBindings.KeysIn(bindings, action, slot), SettingsKeyNames.Of);
                });
            }
        }

        /// <summary>
        /// Turns a slot's bindings into one caption. An empty slot gets the "none" text, and
        /// several entries are joined, so LB and RB read "LB / RB".
        /// </summary>
        private static string Names<T>(IReadOnlyList<T> items, Func<T, string> name)
        {
            if (items.Count == 0) return GameText.Get("settings.bindings.none");
            var parts = new string[items.Count];
            for (int i = 0; i < items.Count; i++) parts[i] = name(items[i]);
            return string.Join(" / ", parts);
        }

        /// <summary>
        /// Rows are added to a page's content, but the screen needs the object around it to show or
        /// hide the page. The content must therefore already have a parent.
        /// </summary>
        private static SceneObject Parent(SceneObject content) => content.Parent!;

        /// <summary>
        /// Makes an empty row with an optional caption at its left. No position is worked out here,
        /// so stacking the rows is left to the page's content; controls are placed by their offset
        /// from the row's left edge.
        /// </summary>
        private static SceneObject Row(SceneObject page, string name, string caption)
        {
            SceneObject row = Node(page, name, UiAnchor.TopLeft, Vector2.Zero, new Vector2(0, RowHeight));
            if (caption.Length > 0)
                Label(row, "Caption", caption, UiAnchor.Left, new Vector2(8, 0), new Vector2(ControlX - 20, RowHeight), UiTheme.BodySize - 3, TextAlign.Left, UiTheme.Text);
            return row;
        }

        /// <summary>A row of choices: one control (the arrows walk rows in order), a segment and caption per choice.</summary>
        private SettingsChoice Choice(SceneObject page, string name, string caption, string[] choices, Func<int> stored, Action<int> chosen)
        {
            // The control is given only a segment count; the captions are separate labels laid
            // over its strip, so the widths computed here must agree with SettingsChoice.
            SceneObject row = Row(page, name, caption);
            SceneObject holder = Node(row, "Choices", UiAnchor.Left, new Vector2(ControlX, 0), new Vector2(ControlWidth, 40));
            SettingsChoice choice = holder.AddComponent<SettingsChoice>();
            choice.Count = choices.Length;
            // The same sum as SettingsChoice.SegmentWidth, before pixel scaling. Three choices
            // give (580 - 16) / 3 = 188, with labels at 0, 196 and 392; if the two differed,
            // captions would drift off their segments.
            float width = (ControlWidth - SettingsChoice.Gap * (choices.Length - 1)) / choices.Length;
            // More than three segments get smaller text: the six frame caps leave only (580 - 40)
            // / 6 = 90 each.
            float font = choices.Length > 3 ? UiTheme.SmallSize : UiTheme.BodySize - 3;
            for (int i = 0; i < choices.Length; i++)
            {
                Label(holder, "Choice" + i, choices[i], UiAnchor.Left, new Vector2(i * (width + SettingsChoice.Gap), 0), new Vector2(width, 40), font, TextAlign.Center);
            }
            choice.Changed += chosen;
            // Silent, so showing a stored value does not raise Changed and write it back. Count is
            // set above because SetSilently checks the value against it.
            screen.AddRefresh(() => choice.SetSilently(stored()));
            return choice;
        }

        /// <summary>An on/off row: the switch's rect spans the control column, so the row is one stop for the focus.</summary>
        private void Switch(SceneObject page, string name, string caption, Func<bool> stored, Action<bool> chosen, string detail = "")
        {
            SceneObject row = Row(page, name, caption);
            Toggle t = Toggle(row, "Switch", "", ToggleLook.Switch, UiAnchor.Left, new Vector2(ControlX, 0), new Vector2(ControlWidth, 36));
            // The toggle is made with an empty caption, and its label is reused for the on/off
            // word, which stays blank until the first refresh or change.
            Label state = t.GetComponentInChildren<Label>(includeInactive: true)!;
            state.Color = UiTheme.TextDim;
            state.FontSize = UiTheme.BodySize - 3;
            if (detail.Length > 0)
                Label(t.Object, "Detail", detail, UiAnchor.Left, new Vector2(160, 0), new Vector2(ControlWidth - 160, 36), UiTheme.SmallSize, TextAlign.Left, UiTheme.TextDim);
            // Updates the word before calling the handler, so the row already reads correctly if
            // the handler goes on to refresh the screen.
            t.Changed += on =>
            {
                state.Text = on ? GameText.Get("settings.on") : GameText.Get("settings.off");
                chosen(on);
            };
            // Sets the word itself as well as the toggle, rather than relying on the Changed
            // handler, which would also call chosen and store the value again.
            screen.AddRefresh(() =>
            {
                bool on = stored();
                t.SetSilently(on);
                state.Text = on ? GameText.Get("settings.on") : GameText.Get("settings.off");
            });
        }

        /// <summary>
        /// Builds a slider row with two handlers: live receives values as the slider moves, and
        /// commit receives the one to keep. A step of 0 means that none was chosen.
        /// </summary>
        private void Slider(SceneObject page, string name, string caption, float min, float max, Func<float> stored, Action<float> live, Action<float> commit, Func<float, string> format, float step = 0f)
        {
            SceneObject row = Row(page, name, caption);
            // Qualified with UiFactory because this class's own Slider method hides the statically
            // imported one.
            Slider slider = UiFactory.Slider(row, "Slider", UiAnchor.Left, new Vector2(ControlX, 0), new Vector2(ControlWidth, 30), min, max, stored());
            // Without a step of its own, a slider crosses its range in 20 key presses: 0 to 1
            // moves by 0.05.
            slider.KeyStep = step > 0f ? step : (max - min) / 20f;
            Label value = Label(row, "Value", format(slider.Value), UiAnchor.Left, new Vector2(ControlX + ControlWidth + 20, 0), new Vector2(100, 36), UiTheme.BodySize - 3, TextAlign.Left, UiTheme.TextDim);
            screen.Track(slider, v =>
            {
                value.Text = format(v);
                live(v);
            }, commit);
            screen.AddRefresh(() =>
            {
                slider.SetValueSilently(stored());
                // Formats the slider's own value rather than the stored one, so the text matches
                // what the slider actually holds after being set.
                value.Text = format(slider.Value);
            });
        }

        /// <summary>
        /// Shows a fraction as a whole percentage: 0.256 reads as 26. MathF.Round sends exact
        /// halves to the even number, so 0.125 reads as 12.
        /// </summary>
        private static string Percent(float v) => GameText.Format("settings.percent", MathF.Round(v * 100f));

        private static string Degrees(float v) => GameText.Format("settings.degrees", MathF.Round(v));

        /// <summary>A volume as the screen shows it: the stored one, or the slider's starting value when none is stored.</summary>
        private static float Shown(FloatSetting s, float whenMissing) => Engine.Storage.Profile.HasKey(s.Key) ? s.Value : whenMissing;

        /// <summary>
        /// Searches by equality and returns the first match. The -1 for no match is passed on to
        /// SettingsChoice, where it means that no segment is lit.
        /// </summary>
        private static int IndexOf(IReadOnlyList<WindowSize> sizes, WindowSize size)
        {
            for (int i = 0; i < sizes.Count; i++) if (sizes[i] == size) return i;
            return -1;
        }
    }
}
