/*
 * Holds the background colours a control shows in its different states, with factory methods that
 * return a new, separately editable instance on each call.
 */
using Slipstream.Engine.Rendering;

namespace Slipstream.Engine.UI;

/// <summary>The four looks of a control's background.</summary>
public sealed class UiStyle
{
    public Color Normal { get; set; } = UiTheme.Accent;
    public Color Hover { get; set; } = UiTheme.AccentLight;
    public Color Pressed { get; set; } = UiTheme.AccentDark;
    public Color Disabled { get; set; } = UiTheme.DisabledFill;

    /// <summary>
    /// Relies on the property initialisers above, so changing those defaults changes this look too.
    /// </summary>
    public static UiStyle Accent() => new();

    public static UiStyle Quiet() => new()
    {
        Normal = UiTheme.PanelLight, Hover = UiTheme.PanelLighter, Pressed = UiTheme.Panel, Disabled = UiTheme.DisabledFill,
    };

    public static UiStyle Danger() => new()
    {
        Normal = UiTheme.Danger, Hover = UiTheme.Danger.Scaled(1.15f), Pressed = UiTheme.Danger.Scaled(0.8f), Disabled = UiTheme.DisabledFill,
    };
}
