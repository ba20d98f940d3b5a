using Slipstream.Engine.Hosting;
using Slipstream.Engine.Input;
using Slipstream.Game.Content;

namespace Slipstream.Game.Menus;

/// <summary>
/// Keys and pad buttons as the settings screen names them: a key that prints a character is named by what the
/// player's keyboard layout prints there (the platform knows; a Q key on a French keyboard reads "A"), every other key
/// and every pad button by a short word of its own.
/// </summary>
public static class SettingsKeyNames
{
    public static string Of(Key key) => Application.Platform.KeyName(key) ?? Plain(key);

    /// <summary>The name without the layout: the US keyboard's character, or the key's word.</summary>
    private static string Plain(Key key) => key switch
    {
        >= Key.A and <= Key.Z => ((char)('A' + (key - Key.A))).ToString(),
        >= Key.Digit0 and <= Key.Digit9 => ((char)('0' + (key - Key.Digit0))).ToString(),
        >= Key.F1 and <= Key.F12 => "F" + (1 + (key - Key.F1)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        Key.Escape => GameText.Get("keys.escape"),
        Key.Backspace => GameText.Get("keys.backspace"),
        Key.PageUp => GameText.Get("keys.page_up"),
        Key.PageDown => GameText.Get("keys.page_down"),
        Key.LeftShift => GameText.Get("keys.left_shift"),
        Key.RightShift => GameText.Get("keys.right_shift"),
        Key.LeftControl => GameText.Get("keys.left_control"),
        Key.RightControl => GameText.Get("keys.right_control"),
        Key.LeftAlt => GameText.Get("keys.left_alt"),
        Key.RightAlt => GameText.Get("keys.right_alt"),
        Key.Minus => "-",
        Key.Equals => "=",
        Key.Comma => ",",
        Key.Period => ".",
        Key.Slash => "/",
        _ => key.ToString().ToUpperInvariant(),
    };

    public static string Of(PadButton button) => button switch
    {
        PadButton.LeftShoulder => "LB",
        PadButton.RightShoulder => "RB",
        PadButton.LeftTrigger => "LT",
        PadButton.RightTrigger => "RT",
        PadButton.LeftStick => GameText.Get("keys.left_stick"),
        PadButton.RightStick => GameText.Get("keys.right_stick"),
        PadButton.DpadUp => GameText.Get("keys.dpad_up"),
        PadButton.DpadDown => GameText.Get("keys.dpad_down"),
        PadButton.DpadLeft => GameText.Get("keys.dpad_left"),
        PadButton.DpadRight => GameText.Get("keys.dpad_right"),
        _ => button.ToString().ToUpperInvariant(),
    };
}
