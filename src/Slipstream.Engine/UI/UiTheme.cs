/*
 * Fixed colours and sizes for the interface, with no state that changes; the colours are static
 * readonly because a method call makes them, which a const cannot hold.
 */
using Slipstream.Engine.Rendering;

namespace Slipstream.Engine.UI;

/// <summary>The interface palette and sizes every screen shares.</summary>
public static class UiTheme
{
    /// <summary>
    /// The three panel shades get both lighter and more opaque: alpha bytes 204, 230 and 240 are
    /// about 0.80, 0.90 and 0.94.
    /// </summary>
    public static readonly Color Panel = Color.FromBytes(12, 14, 20, 204);
    public static readonly Color PanelLight = Color.FromBytes(34, 38, 50, 230);
    public static readonly Color PanelLighter = Color.FromBytes(52, 58, 74, 240);
    public static readonly Color Border = Color.FromBytes(255, 255, 255, 40);
    public static readonly Color Accent = Color.FromBytes(255, 140, 0);
    public static readonly Color AccentLight = Color.FromBytes(255, 168, 50);
    public static readonly Color AccentDark = Color.FromBytes(210, 110, 0);
    public static readonly Color Gold = Color.FromBytes(255, 196, 0);
    public static readonly Color Silver = Color.FromBytes(200, 210, 220);
    public static readonly Color Danger = Color.FromBytes(230, 60, 50);
    public static readonly Color Success = Color.FromBytes(70, 200, 90);
    public static readonly Color Text = Color.FromBytes(240, 242, 246);
    public static readonly Color TextDim = Color.FromBytes(160, 168, 184);
    public static readonly Color DisabledFill = Color.FromBytes(70, 74, 84, 200);
    public static readonly Color DisabledText = Color.FromBytes(130, 134, 144);
    public static readonly Color Track = Color.FromBytes(255, 255, 255, 36);
    public static readonly Color FocusRing = Color.FromBytes(255, 255, 255, 230);
    /// <summary>
    /// Black at 150 of 255 covers about 59 percent of what lies beneath.
    /// </summary>
    public static readonly Color Dimmer = Color.FromBytes(0, 0, 0, 150);

    /// <summary>
    /// Constants are copied into the assemblies that use them at compile time, so those must be
    /// rebuilt after a change here.
    /// </summary>
    public const float CornerRadius = 12f;
    public const float HeadingSize = 40f;
    public const float BodySize = 22f;
    public const float SmallSize = 16f;
}
