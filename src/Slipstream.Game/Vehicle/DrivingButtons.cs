using System.Numerics;
using Slipstream.Engine.Hosting;
using Slipstream.Engine.Input;
using Slipstream.Engine.Objects;
using Slipstream.Engine.UI;

namespace Slipstream.Game.Vehicle;

/// <summary>
/// The on-screen driving buttons on the desktop: hidden while the player drives by keyboard or pad, shown once a button
/// is pressed with the pointer, hidden again at the next driving key or pad button. A hidden button still takes a
/// press, so the first click drives too. Each button names, in its corner, the key that presses it (the pad button
/// while a pad drives), and follows the bindings when the player changes them in the settings.
/// </summary>
public sealed class DrivingButtons : Component
{
    private const float CapHeight = 28f, CapFontSize = 18f;

    private sealed class Entry(Button button, string action, CanvasGroup group, UiImage cap, Label hint)
    {
        public Button Button { get; } = button;
        public string Action { get; } = action;
        public CanvasGroup Group { get; } = group;
        public UiImage Cap { get; } = cap;
        public Label Hint { get; } = hint;
        /// <summary>The bindings and device the hint was written for (a new hint only when they change).</summary>
        public int Written { get; set; } = -1;
    }

    private readonly List<Entry> _entries = new();
    private bool _padDrives;

    /// <summary>Whether the buttons are shown (the pointer drove last).</summary>
    public bool PointerDrives { get; private set; }

    /// <summary>The key hint in a button's corner, for the button of <paramref name="button"/>.</summary>
    public Label? HintOf(Button button)
    {
        foreach (Entry e in _entries)
            if (e.Button == button) return e.Hint;
        return null;
    }

    /// <summary>Puts a driving button under this view: <paramref name="action"/> is the binding that presses it.</summary>
    public void Add(Button button, string action)
    {
        CanvasGroup group = button.Object.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        // A key cap over the button's top right corner, clear of its icon and caption.
        UiImage cap = UiFactory.Panel(button.Object, "KeyCap", new Vector2(1f, 0f), new Vector2(8f, -10f), new Vector2(CapHeight, CapHeight), UiTheme.PanelLighter, 6f);
        cap.BorderColor = UiTheme.Gold.WithAlpha(0.8f);
        cap.BorderWidth = 1.5f;
        cap.BlocksPointer = false;
        Label hint = UiFactory.Caption(cap.Object, "", CapFontSize);
        hint.Color = UiTheme.Gold;
        var entry = new Entry(button, action, group, cap, hint);
        _entries.Add(entry);
        // Written now, with the run, so the controls coming up mid-run make no new text.
        WriteHint(entry, Controls.Bindings);
        button.PointerPressed += ShowButtons;
    }

    private void ShowButtons() => PointerDrives = true;

    protected override void OnFrame()
    {
        InputBindings bindings = Controls.Bindings;
        InputState state = Controls.State;
        for (int i = 0; i < _entries.Count; i++)
        {
            string action = _entries[i].Action;
            IReadOnlyList<Key> keys = bindings.KeysOf(action);
            for (int k = 0; k < keys.Count; k++)
                if (state.WasPressed(keys[k])) { PointerDrives = false; _padDrives = false; }
            IReadOnlyList<PadButton> buttons = bindings.ButtonsOf(action);
            for (int b = 0; b < buttons.Count; b++)
                if (state.WasPressed(buttons[b])) { PointerDrives = false; _padDrives = true; }
        }
        float alpha = PointerDrives ? 1f : 0f;
        for (int i = 0; i < _entries.Count; i++)
        {
            Entry e = _entries[i];
            if (e.Group.Alpha != alpha) e.Group.Alpha = alpha;
            WriteHint(e, bindings);
        }
    }

    /// <summary>Names the keys (or pad buttons) of the entry's action in its cap, when they or the device changed.</summary>
    private void WriteHint(Entry e, InputBindings bindings)
    {
        int written = Signature(bindings, e.Action, _padDrives);
        if (written == e.Written) return;
        e.Written = written;
        string name = ControlNames.For(bindings, e.Action, _padDrives, firstOnly: true);
        e.Hint.Text = name;
        // The cap fits its name: a square for one letter, wider for "Space" or "d-pad ↓"; none when nothing is bound.
        float width = Runtime.Current.TextMeasurer.Measure(name, CapFontSize).X + 14f;
        e.Cap.Rect.Size = new Vector2(MathF.Max(CapHeight, width), CapHeight);
        if (e.Cap.Object.ActiveSelf != name.Length > 0) e.Cap.Object.SetActive(name.Length > 0);
    }

    /// <summary>A number that changes when the action's keys or pad buttons, or the device named, change.</summary>
    private static int Signature(InputBindings bindings, string action, bool pad)
    {
        var hash = new HashCode();
        hash.Add(pad);
        IReadOnlyList<Key> keys = bindings.KeysOf(action);
        for (int k = 0; k < keys.Count; k++) hash.Add((int)keys[k]);
        hash.Add(-1);
        IReadOnlyList<PadButton> buttons = bindings.ButtonsOf(action);
        for (int b = 0; b < buttons.Count; b++) hash.Add((int)buttons[b]);
        return hash.ToHashCode();
    }
}
