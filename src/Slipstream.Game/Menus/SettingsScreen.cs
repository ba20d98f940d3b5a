using System.Numerics;
using Slipstream.Engine.Hosting;
using Slipstream.Engine.Input;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Scenes;
using Slipstream.Engine.Storage;
using Slipstream.Engine.Time;
using Slipstream.Engine.Tweens;
using Slipstream.Engine.UI;
using Slipstream.Game.Core;
using Slipstream.Game.Hud;
using Slipstream.Game.Services;
using Slipstream.Game.Vehicle;
using Slipstream.Game.Content;

namespace Slipstream.Game.Menus;

/// <summary>
/// The settings screen, one for the main menu and the pause menu: tabs of rows for the driving controls, the camera
/// and the HUD, the display, the sound and the key and pad bindings. Every change applies at once and is saved at once
/// (a slider when the drag ends); in a run it sits over the paused run and goes back to the pause page. It also brings
/// the stored settings into effect when its scene starts.
/// </summary>
public sealed class SettingsScreen : Component
{
    public const string PanelName = "Settings_panel";
    /// <summary>How long a rebinding waits for a key or button before giving up.</summary>
    public const float CaptureSeconds = 8f;
    public const float NoticeSeconds = 2f;

    private readonly List<Action> _refreshers = new();
    private readonly List<(Slider Slider, Action<float> Commit)> _sliders = new();
    private readonly List<Slider> _pending = new();
    private Capture? _capture;
    private bool _settling;
    private Button? _settleFocus;
    private double _noteUntil;
    private double _qualityNoticeUntil;

    /// <summary>In the driving scene (opened from the pause menu) rather than the main menu.</summary>
    public bool InRun { get; set; }

    /// <summary>The modal layer that is the screen ("Settings_panel"), its card, and the card's group that locks it while a rebinding waits.</summary>
    public SceneObject? Panel { get; set; }
    public UiRect? Card { get; set; }
    public CanvasGroup? Rows { get; set; }
    public Toggle?[] Tabs { get; set; } = [];
    public SceneObject?[] Pages { get; set; } = [];
    /// <summary>The line along the bottom: what a rebinding waits for, why one was refused.</summary>
    public Label? Note { get; set; }
    public SceneObject? QualityNotice { get; set; }

    public bool IsOpen => Panel is not null && Panel.ActiveSelf;

    /// <summary>The tab on show.</summary>
    public int Tab { get; private set; }

    /// <summary>The rebinding waiting for a key or button, if any.</summary>
    public bool Capturing => _capture is not null;

    protected override void OnFirstFrame() => PlayerSettings.ApplyStored();

    /// <summary>Opens the settings of the scene (the top bar's and main menu's Settings, the pause menu's Options); false when it has none.</summary>
    public static bool OpenInScene()
    {
        SettingsScreen? screen = Scene.FindFirst<SettingsScreen>();
        if (screen is null) return false;
        screen.Open();
        return true;
    }

    public void Open()
    {
        if (Panel is null || IsOpen) return;
        FillInMissing();
        if (!InRun) Analytics.Send(QualityEvents[PlayerSettings.Quality.Value]);
        Refresh();
        Panel.SetActive(true);
        ShowTab(Tab);
        SetNote("");
        if (Card is not null)
        {
            Animate.KillAll(Card.Object);
            Animate.Scale(Card, 1f, MenuDialog.PopSeconds).From(new Vector2(0.92f)).WithEase(Ease.OutBack).UseRealTime();
        }
        if (Tabs.Length > Tab && Tabs[Tab] is { } first) UiNavigation.Focus(first, showRing: UiNavigation.FocusVisible);
    }

    public void Close()
    {
        if (Panel is null || !IsOpen) return;
        if (_capture is not null) _capture.SlotButton.Style = _capture.SlotStyle;
        _capture = null;
        _settling = false;
        if (Rows is not null) Rows.Interactable = true;
        CommitPending();
        Panel.SetActive(false);
        if (InRun && PauseMenu.Current.IsAlive()) PauseMenu.Current.OptionsBackButton();
    }

    /// <summary>Back: a waiting rebinding swallows it (Escape may be the key being bound); otherwise the screen closes.</summary>
    internal bool BackPressed()
    {
        if (_capture is not null || _settling) return true;
        Close();
        return true;
    }

    public void ShowTab(int tab)
    {
        Tab = Math.Clamp(tab, 0, Math.Max(0, Pages.Length - 1));
        for (int i = 0; i < Pages.Length; i++) Pages[i]?.SetActive(i == Tab);
        if (Tab < Tabs.Length) Tabs[Tab]?.SetSilently(true);
    }

    /// <summary>Shows every row's stored value without running any handler.</summary>
    public void Refresh()
    {
        foreach (Action refresh in _refreshers) refresh();
    }

    internal void AddRefresh(Action refresh) => _refreshers.Add(refresh);

    /// <summary>
    /// A slider whose every move applies at once (<paramref name="live"/>) and whose value is saved when the player
    /// lets go of it, or at each step of the arrow keys.
    /// </summary>
    internal void Track(Slider slider, Action<float> live, Action<float> commit)
    {
        _sliders.Add((slider, commit));
        slider.Changed += value =>
        {
            live(value);
            if (slider.IsPressed)
            {
                if (!_pending.Contains(slider)) _pending.Add(slider);
            }
            else commit(value);
        };
    }

    private void CommitPending()
    {
        for (int i = _pending.Count - 1; i >= 0; i--) Commit(_pending[i]);
        _pending.Clear();
    }

    private void Commit(Slider slider)
    {
        foreach ((Slider s, Action<float> commit) in _sliders)
            if (s == slider) commit(s.Value);
    }

    protected override void OnFrame()
    {
        if (!IsOpen) return;
        for (int i = _pending.Count - 1; i >= 0; i--)
        {
            if (_pending[i].IsPressed) continue;
            Commit(_pending[i]);
            _pending.RemoveAt(i);
        }
        InputState input = Controls.State;
        if (_capture is not null) Listen(input);
        else if (_settling) Settle(input);
        else if (input.WasPressed(Key.PageDown) || input.WasPressed(PadButton.RightShoulder)) ShowTabAndFocus(Tab + 1);
        else if (input.WasPressed(Key.PageUp) || input.WasPressed(PadButton.LeftShoulder)) ShowTabAndFocus(Tab - 1);
        double now = Clock.RealTime;
        if (_noteUntil > 0 && now >= _noteUntil) SetNote("");
        if (_qualityNoticeUntil > 0 && now >= _qualityNoticeUntil)
        {
            _qualityNoticeUntil = 0;
            QualityNotice?.SetActive(false);
        }
    }

    private void ShowTabAndFocus(int tab)
    {
        if (Pages.Length == 0) return;
        ShowTab((tab + Pages.Length) % Pages.Length);
        if (Tabs[Tab] is { } t) UiNavigation.Focus(t);
    }

    internal void SetNote(string text, bool warning = false, float seconds = 0f)
    {
        if (Note is null) return;
        Note.Text = text;
        Note.Color = warning ? UiTheme.Danger.Scaled(1.2f) : UiTheme.TextDim;
        _noteUntil = seconds > 0f ? Clock.RealTime + seconds : 0;
    }

    // ---- the rules' fill-ins and handlers -------------------------------------------------------------------------

    private static readonly string[] QualityEvents =
        ["setting_main_menu_low_quality_btn", "setting_main_menu_medium_quality_btn", "setting_main_menu_high_quality_btn"];
    private static readonly string[] DifficultyEvents =
        ["setting_main_menu_low_difficulty_btn", "setting_main_menu_medium_difficulty_btn", "setting_main_menu_hard_difficulty_btn"];

    /// <summary>
    /// Keys still missing get the value this screen starts from: in the menu the switches, the tilt, the difficulty,
    /// the quality and the controls; in a run the two volumes (the menu shows them without storing them).
    /// </summary>
    private void FillInMissing()
    {
        if (InRun)
        {
            FillIn(PlayerSettings.Volume, 1f);
            FillIn(PlayerSettings.MusicVolume, 1f);
            return;
        }
        foreach (IntSetting s in (ReadOnlySpan<IntSetting>)[PlayerSettings.AccType, PlayerSettings.HorizonTilt, PlayerSettings.DriveMode,
                     PlayerSettings.Difficulty, PlayerSettings.Quality, PlayerSettings.Controls])
            if (!Profile.HasKey(s.Key)) PlayerSettings.Write(s, s.Default);
        FillIn(PlayerSettings.TiltSensitivity, PlayerSettings.TiltSensitivity.Default);
    }

    private static void FillIn(FloatSetting s, float value)
    {
        if (!Profile.HasKey(s.Key)) PlayerSettings.Write(s, value);
    }

    public void SetControls(int scheme)
    {
        PlayerSettings.Write(PlayerSettings.Controls, scheme);
        if (DrivingInput.Current.IsAlive()) DrivingInput.Current.Scheme = PlayerSettings.Controls.Value;
        if (InRun) Analytics.Send("pause_panel_set_controls_btn");
        else if (scheme != PlayerSettings.Swipe) Analytics.Send("setting_main_menu_buttons_control");
    }

    public void SetAcceleration(int mode)
    {
        PlayerSettings.Write(PlayerSettings.AccType, mode);
        if (DrivingInput.Current.IsAlive()) DrivingInput.Current.Acceleration = (DrivingInput.AccelerationMode)PlayerSettings.AccType.Value;
    }

    public void SetDriveMode(int mode)
    {
        PlayerSettings.Write(PlayerSettings.DriveMode, mode);
        if (DrivingInput.Current.IsAlive()) DrivingInput.Current.DriveMode = PlayerSettings.DriveMode.Value;
    }

    public void SetHorizon(int level)
    {
        PlayerSettings.Write(PlayerSettings.HorizonTilt, level);
        if (InRun) Analytics.Send("pause_panel_horizontal_tilt_btn");
        else Analytics.Send(level == 1 ? "setting_main_menu_horizontal_tilt_btn_on" : "setting_main_menu_horizontal_tilt_btn_off");
    }

    public void SetDifficulty(int level)
    {
        PlayerSettings.Write(PlayerSettings.Difficulty, level);
        if (!InRun) Analytics.Send(DifficultyEvents[PlayerSettings.Difficulty.Value]);
    }

    public void SetQuality(int level)
    {
        PlayerSettings.Write(PlayerSettings.Quality, level);
        QualityPresets.Apply(PlayerSettings.Quality.Value);
        QualityNotice?.SetActive(true);
        _qualityNoticeUntil = Clock.RealTime + NoticeSeconds;
        Analytics.Send(InRun ? "pause_panel_set_graphics_btn" : QualityEvents[PlayerSettings.Quality.Value]);
    }

    public void SetTrack(int track)
    {
        PlayerSettings.PlayTrack(track);
        Analytics.Send("pause_panel_set_music_btn");
    }

    public void SetMinimalHud(bool minimal)
    {
        PlayerSettings.Write(PlayerSettings.MinimalHud, minimal ? 1 : 0);
        PlayerSettings.ApplyMinimalHud(minimal);
    }

    public void SetTiltSensitivity(float value, bool save)
    {
        GameState.TiltSensitivity = value;
        if (save) PlayerSettings.Write(PlayerSettings.TiltSensitivity, value);
    }

    // ---- rebinding -------------------------------------------------------------------------------------------------

    private sealed record Capture(string Action, int Slot, bool Pad, Button SlotButton, UiStyle SlotStyle, double Until);

    /// <summary>The waiting slot stays lit while the rest of the screen is locked.</summary>
    private static readonly UiStyle Waiting = new()
    {
        Normal = UiTheme.Accent, Hover = UiTheme.Accent, Pressed = UiTheme.Accent, Disabled = UiTheme.AccentDark,
    };

    /// <summary>Starts waiting for the key (or pad button) that goes into a slot of an action.</summary>
    public void BeginRebind(string action, int slot, bool pad, Button slotButton, Label caption)
    {
        if (_capture is not null || _settling) return;
        _capture = new Capture(action, slot, pad, slotButton, slotButton.Style, Clock.RealTime + CaptureSeconds);
        slotButton.Style = Waiting;
        if (Rows is not null) Rows.Interactable = false;
        caption.Text = pad ? GameText.Get("settings.rebind.press_button") : GameText.Get("settings.rebind.press_key");
        SetNote(pad ? GameText.Format("settings.rebind.note_button", SettingsBindings.Caption(action))
            : GameText.Format("settings.rebind.note_key", SettingsBindings.Caption(action)));
    }

    private void Listen(InputState input)
    {
        Capture c = _capture!;
        if (Clock.RealTime >= c.Until || input.WasPressed(MouseButton.Left) || input.WasPressed(MouseButton.Right))
        {
            EndCapture(GameText.Get("settings.rebind.nothing_changed"));
            return;
        }
        InputBindings bindings = Engine.Input.Controls.Bindings;
        if (c.Pad)
        {
            if (input.AnyKeyPressed) { EndCapture(GameText.Get("settings.rebind.nothing_changed")); return; }
            for (PadButton b = 0; b < PadButton.Count; b++)
            {
                if (!input.WasPressed(b)) continue;
                if (SettingsBindings.Refusal(bindings, c.Action, c.Slot, b) is { } why) { SetNote(why, warning: true); return; }
                SettingsBindings.Bind(bindings, c.Action, c.Slot, b);
                Bound(GameText.Format("settings.rebind.bound", SettingsBindings.Caption(c.Action), SettingsKeyNames.Of(b)));
                return;
            }
            return;
        }
        for (PadButton b = 0; b < PadButton.Count; b++)
            if (input.WasPressed(b)) { EndCapture(GameText.Get("settings.rebind.nothing_changed")); return; }
        for (Key k = Key.None + 1; k < Key.Count; k++)
        {
            if (!input.WasPressed(k)) continue;
            if (SettingsBindings.Refusal(bindings, c.Action, c.Slot, k) is { } why) { SetNote(why, warning: true); return; }
            SettingsBindings.Bind(bindings, c.Action, c.Slot, k);
            Bound(GameText.Format("settings.rebind.bound", SettingsBindings.Caption(c.Action), SettingsKeyNames.Of(k)));
            return;
        }
    }

    private void Bound(string note)
    {
        Application.Platform.SaveBindings(Engine.Input.Controls.Bindings);
        EndCapture(note);
    }

    /// <summary>Stops waiting; the screen stays locked until every key and button is up, so the key just bound does nothing else.</summary>
    private void EndCapture(string note)
    {
        if (_capture is null) return;
        Button slot = _capture.SlotButton;
        slot.Style = _capture.SlotStyle;
        _capture = null;
        _settling = true;
        Refresh();
        SetNote(note, seconds: note.Length > 0 ? 4f : 0f);
        _settleFocus = slot;
    }

    private void Settle(InputState input)
    {
        for (Key k = Key.None + 1; k < Key.Count; k++) if (input.IsDown(k)) return;
        for (PadButton b = 0; b < PadButton.Count; b++) if (input.IsDown(b)) return;
        if (input.IsDown(MouseButton.Left)) return;
        _settling = false;
        if (Rows is not null) Rows.Interactable = true;
        if (_settleFocus is not null) UiNavigation.Focus(_settleFocus, showRing: UiNavigation.FocusVisible);
        _settleFocus = null;
    }

    /// <summary>Every action back to the keys and buttons it came with.</summary>
    public void ResetBindings()
    {
        Engine.Input.Controls.Bindings = InputBindings.Defaults();
        Application.Platform.SaveBindings(Engine.Input.Controls.Bindings);
        Refresh();
        SetNote(GameText.Get("settings.rebind.reset_done"), seconds: 4f);
    }
}
