using Slipstream.Engine.Rendering;
using Slipstream.Engine.UI;

namespace Slipstream.Game.Menus;

/// <summary>The avatar pictures a player can pick, by the index stored in "avatar".</summary>
public static class Avatars
{
    public static readonly (UiIcon Icon, Color Color)[] All =
    [
        (UiIcon.Car, UiTheme.Accent),
        (UiIcon.Star, UiTheme.Gold),
        (UiIcon.Trophy, Color.FromBytes(60, 150, 255)),
        (UiIcon.Car, UiTheme.Success),
        (UiIcon.Star, UiTheme.Danger),
        (UiIcon.Trophy, Color.FromBytes(170, 90, 230)),
    ];

    /// <summary>A stored index that is out of range (a hand-edited profile) shows the first picture.</summary>
    public static int Clamp(int index) => index >= 0 && index < All.Length ? index : 0;

    /// <summary>Paints <paramref name="image"/> as avatar <paramref name="index"/>: a coloured disc with its icon.</summary>
    public static void Paint(UiImage image, int index)
    {
        (UiIcon icon, Color color) = All[Clamp(index)];
        image.Color = color.Scaled(0.45f).WithAlpha(1f);
        image.BorderColor = color;
        image.BorderWidth = 2.5f;
        image.Icon = icon;
        image.IconColor = Color.Lerp(color, Color.White, 0.35f);
        image.IconScale = 0.6f;
    }
}
