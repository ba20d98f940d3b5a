using Slipstream.Engine.Hosting;
using Slipstream.Engine.Input;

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
        Key.Escape => "ESC",
        Key.Backspace => "BACKSPACE",
        Key.PageUp => "PAGE UP",
        Key.PageDown => "PAGE DOWN",
        Key.LeftShift => "L SHIFT",
        Key.RightShift => "R SHIFT",
        Key.LeftControl => "L CTRL",
        Key.RightControl => "R CTRL",
        Key.LeftAlt => "L ALT",
        Key.RightAlt => "R ALT",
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
        PadButton.LeftStick => "L STICK",
        PadButton.RightStick => "R STICK",
        PadButton.DpadUp => "D-PAD UP",
        PadButton.DpadDown => "D-PAD DOWN",
        PadButton.DpadLeft => "D-PAD LEFT",
        PadButton.DpadRight => "D-PAD RIGHT",
        _ => button.ToString().ToUpperInvariant(),
    };
}
