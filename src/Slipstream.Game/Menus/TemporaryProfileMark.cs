using System.Numerics;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Storage;
using Slipstream.Engine.UI;
using Slipstream.Game.Content;

namespace Slipstream.Game.Menus;

/// <summary>
/// The small red mark under the menus' top bar and on the run's pause page while the game plays on a temporary
/// profile (another copy has the profile, the file is read-only or cannot be saved, or a profile made in memory):
/// nothing of this session is kept. A store never starts saving after it opened, so the mark is placed or not once.
/// </summary>
public static class TemporaryProfileMark
{
    public const string Name = "TemporaryProfile";
    private static readonly Vector2 Size = new(460, 30);

    /// <summary>Places the mark centred at the top of <paramref name="parent"/>, <paramref name="y"/> down; null while the profile saves.</summary>
    public static SceneObject? Place(SceneObject parent, float y)
    {
        if (Profile.Current.IsPersistent) return null;
        return MenuLayout.Tag(parent, Name, GameText.Get("profile.temporary_mark"), UiAnchor.Top, new Vector2(0, y), Size,
            UiTheme.Danger.WithAlpha(0.92f), UiTheme.Text);
    }
}
