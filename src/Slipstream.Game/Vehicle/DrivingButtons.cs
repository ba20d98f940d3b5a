using System.Numerics;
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
    private sealed class Entry(Button button, string action, CanvasGroup group, Label hint)
    {
        public Button Button { get; } = button;
        public string Action { get; } = action;
        public CanvasGroup Group { get; } = group;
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
        Label hint = UiFactory.Label(button.Object, "KeyHint", "", new Vector2(1f, 0f), new Vector2(-8f, 4f), new Vector2(90f, 24f),
            UiTheme.SmallSize, TextAlign.Right, UiTheme.Gold);
        hint.Rect.Pivot = new Vector2(1f, 0f);
        _entries.Add(new Entry(button, action, group, hint));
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
            int written = Signature(bindings, e.Action, _padDrives);
            if (written == e.Written) continue;
            e.Written = written;
            e.Hint.Text = ControlNames.For(bindings, e.Action, _padDrives, firstOnly: true);
        }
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
