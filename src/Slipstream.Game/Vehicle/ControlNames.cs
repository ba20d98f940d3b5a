using Slipstream.Engine.Input;
using Slipstream.Game.Content;

namespace Slipstream.Game.Vehicle;

/// <summary>
/// The names players read for their own keys and pad buttons: "→ or D", "↓, S or Space", "d-pad →". The two Shift
/// (Ctrl, Alt) keys bound together read as one.
/// </summary>
public static class ControlNames
{
    public static string Of(Key key) => key switch
    {
        Key.Left => "←",
        Key.Right => "→",
        Key.Up => "↑",
        Key.Down => "↓",
        Key.Space => GameText.Get("controls.key.space"),
        Key.Enter => GameText.Get("controls.key.enter"),
        Key.Tab => GameText.Get("controls.key.tab"),
        Key.Escape => GameText.Get("controls.key.escape"),
        Key.Backspace => GameText.Get("controls.key.backspace"),
        Key.Delete => GameText.Get("controls.key.delete"),
        Key.PageUp => GameText.Get("controls.key.page_up"),
        Key.PageDown => GameText.Get("controls.key.page_down"),
        Key.LeftShift => GameText.Get("controls.key.left_shift"),
        Key.RightShift => GameText.Get("controls.key.right_shift"),
        Key.LeftControl => GameText.Get("controls.key.left_control"),
        Key.RightControl => GameText.Get("controls.key.right_control"),
        Key.LeftAlt => GameText.Get("controls.key.left_alt"),
        Key.RightAlt => GameText.Get("controls.key.right_alt"),
        Key.Minus => "-",
        Key.Equals => "=",
        Key.Comma => ",",
        Key.Period => ".",
        Key.Slash => "/",
        >= Key.Digit0 and <= Key.Digit9 => ((char)('0' + (key - Key.Digit0))).ToString(),
        _ => key.ToString(),
    };

    public static string Of(PadButton button) => button switch
    {
        PadButton.LeftShoulder => "LB",
        PadButton.RightShoulder => "RB",
        PadButton.LeftTrigger => "LT",
        PadButton.RightTrigger => "RT",
        PadButton.LeftStick => "L3",
        PadButton.RightStick => "R3",
        PadButton.DpadUp => GameText.Get("controls.pad.dpad_up"),
        PadButton.DpadDown => GameText.Get("controls.pad.dpad_down"),
        PadButton.DpadLeft => GameText.Get("controls.pad.dpad_left"),
        PadButton.DpadRight => GameText.Get("controls.pad.dpad_right"),
        _ => button.ToString(),
    };

    /// <summary>
    /// What to press for an action: its keys, or its pad buttons when <paramref name="pad"/> is set (a pad without a
    /// binding for it falls back to the keys). Empty when nothing is bound; with <paramref name="firstOnly"/> just the
    /// first name (a caption on a button).
    /// </summary>
    public static string For(InputBindings bindings, string action, bool pad, bool firstOnly = false)
    {
        var names = new List<string>(4);
        if (pad)
            foreach (PadButton b in bindings.ButtonsOf(action)) Add(names, Of(b));
        if (names.Count == 0)
        {
            IReadOnlyList<Key> keys = bindings.KeysOf(action);
            foreach (Key k in keys)
            {
                string? pair = Pair(k);
                if (pair is not null && keys.Contains(Partner(k))) Add(names, pair);
                else Add(names, Of(k));
            }
        }
        if (firstOnly && names.Count > 1) names.RemoveRange(1, names.Count - 1);
        return Join(names);
    }

    /// <summary>"A", "A or B", "A, B or C".</summary>
    public static string Join(IReadOnlyList<string> names)
    {
        if (names.Count == 0) return "";
        string text = names[0];
        for (int i = 1; i < names.Count - 1; i++) text = GameText.Format("controls.list", text, names[i]);
        return names.Count == 1 ? text : GameText.Format("controls.or", text, names[^1]);
    }

    private static void Add(List<string> names, string name)
    {
        if (!names.Contains(name)) names.Add(name);
    }

    private static string? Pair(Key key) => key switch
    {
        Key.LeftShift or Key.RightShift => GameText.Get("controls.key.shift"),
        Key.LeftControl or Key.RightControl => GameText.Get("controls.key.control"),
        Key.LeftAlt or Key.RightAlt => GameText.Get("controls.key.alt"),
        _ => null,
    };

    private static Key Partner(Key key) => key switch
    {
        Key.LeftShift => Key.RightShift,
        Key.RightShift => Key.LeftShift,
        Key.LeftControl => Key.RightControl,
        Key.RightControl => Key.LeftControl,
        Key.LeftAlt => Key.RightAlt,
        Key.RightAlt => Key.LeftAlt,
        _ => Key.None,
    };
}
