/*
 * Builds the race screen's objects once, under the panel it is given, and hands the parts that
 * change later to the RaceList component it adds there. Build makes the highlight frame, the cards
 * and the details panel in turn; Card makes one card and returns the pieces RaceList switches on
 * and off. Profile-dependent texts start blank or at zero, and RaceList fills them: Refresh when
 * the panel opens, ShowRace as the focus moves. A click runs from a card's button to
 * RaceList.SelectRace, which starts the race through the launcher. RaceList skips a label that is
 * null, so one that is not assigned here stays at its starting text without any error.
 */
using System.Globalization;
using System.Numerics;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Rendering;
using Slipstream.Engine.UI;
using Slipstream.Game.Content;
using static Slipstream.Engine.UI.UiFactory;

namespace Slipstream.Game.Menus;

/// <summary>Lays out the race list: ten numbered race cards in two rows, the totals, and the focused race's details.</summary>
internal static class RaceListLayout
{
    private static readonly Vector2 CardSize = new(200, 112);
    private const float Gap = 18f;

    /// <summary>
    /// The catalogue that names the cards is also given to the list, so cards and details describe
    /// the same races. Names are written on the cards only here; Refresh does not renew them.
    /// </summary>
    public static RaceList Build(MenuPanel screen, EnvironmentSelection launcher, RaceCatalog catalog)
    {
        SceneObject root = screen.Object;
        RaceList list = root.AddComponent<RaceList>();
        list.Panel = screen;
        list.Launcher = launcher;
        list.Catalog = catalog;
        MenuLayout.ScreenHeading(root, GameText.Get("races.heading"), GameText.Get("races.heading_note"));

        // The frame is 12 larger than a card each way, and ShowRace puts it at the card's offset
        // minus 6, which leaves an even margin of 6. That sum holds only while frame and cards
        // share the parent, the Top anchor and the zero pivot.
        UiImage glow = Panel(root, "Selection", UiAnchor.Top, Vector2.Zero, CardSize + new Vector2(12, 12), Color.Clear, 18f);
        glow.Rect.Pivot = Vector2.Zero;
        glow.BorderColor = UiTheme.Accent;
        glow.BorderWidth = 3f;
        // The frame lies across the focused card, so it must not catch the pointer meant for that
        // card's button.
        glow.BlocksPointer = false;
        glow.Object.SetActive(false);
        list.Highlight = glow;

        var entries = new RaceList.Entry[RaceCatalog.RaceCount];
        // Half the width of a row, to the left of centre: five cards and four gaps take 5 * 200 +
        // 4 * 18 = 1072, so the first card starts at -536 and the fifth ends at 536.
        float left = -(CardSize.X * 2.5f + Gap * 2f);
        for (int i = 0; i < entries.Length; i++)
        {
            // Column is i % 5 and row is i / 5. Race 8 (i = 7) falls in column 2, row 1: x = -536
            // + 2 * 218 = -100, and y is 130 below the first row.
            var at = new Vector2(left + (i % 5) * (CardSize.X + Gap), MenuLayout.TopBarHeight + 116 + (i / 5) * (CardSize.Y + Gap));
            // The catalogue counts races from 1, the cards from 0. A race that cannot be read
            // gives null and leaves its card without a name, but still in its place.
            entries[i] = Card(root, i, catalog.Race(i + 1)?.Name ?? "", at);
            // The handler needs its own copy: a for loop has one i for all its turns, so every
            // card would otherwise pass the value left after the loop.
            int index = i;
            entries[i].Button.Clicked += () => list.SelectRace(index);
        }
        list.Entries = entries;
        // A first focus only; Refresh moves it to the next race to win.
        screen.Home = entries[0].Button;

        UiImage details = Panel(root, "Details", UiAnchor.Bottom, new Vector2(0, -48), new Vector2(1136, 196));
        // With the pivot at bottom centre, the offset of -48 keeps the panel's lower edge 48 above
        // the screen's.
        details.Rect.Pivot = new Vector2(0.5f, 1f);
        details.BlocksPointer = false;
        SceneObject d = details.Object;
        list.TitleLabel = Label(d, "Title", "", UiAnchor.TopLeft, new Vector2(28, 16), new Vector2(700, 36), 28f, TextAlign.Left, UiTheme.Accent);
        list.DescriptionLabel = Label(d, "Description", "", UiAnchor.TopLeft, new Vector2(28, 58), new Vector2(700, 60), UiTheme.BodySize - 2, TextAlign.Left);
        list.DescriptionLabel.Wrap = true;
        list.OpponentsLabel = Label(d, "Opponents", "", UiAnchor.TopLeft, new Vector2(28, 124), new Vector2(300, 26), UiTheme.SmallSize + 1, TextAlign.Left, UiTheme.TextDim);
        list.RacesCompletedLabel = Label(d, "RacesCompleted", "", UiAnchor.TopLeft, new Vector2(28, 154), new Vector2(500, 26), UiTheme.SmallSize + 1, TextAlign.Left, UiTheme.TextDim);

        // From here on the right-hand items take a pivot of (1, 0), so each x offset is the
        // distance of the item's right edge from the panel's right edge.
        Label(d, "RewardHeading", GameText.Get("races.first_win_pays"), UiAnchor.TopRight, new Vector2(-28, 16), new Vector2(340, 28), UiTheme.SmallSize + 1, TextAlign.Right, UiTheme.TextDim).Rect.Pivot = new Vector2(1f, 0f);
        Icon(d, "GoldIcon", UiIcon.Coin, UiAnchor.TopRight, new Vector2(-250, 52), 26, UiTheme.Gold).Rect.Pivot = new Vector2(1f, 0f);
        // The text's left edge is at -140 - 104 = -244, 6 right of the coin that ends at -250.
        // Silver keeps the same 6: -28 - 66 = -94 against -100. Widening a label moves its text
        // towards the coin.
        list.RewardGold = Label(d, "RewardGold", "0", UiAnchor.TopRight, new Vector2(-140, 50), new Vector2(104, 30), UiTheme.BodySize, TextAlign.Left, UiTheme.Gold);
        list.RewardGold.Rect.Pivot = new Vector2(1f, 0f);
        Icon(d, "SilverIcon", UiIcon.Coin, UiAnchor.TopRight, new Vector2(-100, 52), 26, UiTheme.Silver).Rect.Pivot = new Vector2(1f, 0f);
        list.RewardSilver = Label(d, "RewardSilver", "0", UiAnchor.TopRight, new Vector2(-28, 50), new Vector2(66, 30), UiTheme.BodySize, TextAlign.Left, UiTheme.Silver);
        list.RewardSilver.Rect.Pivot = new Vector2(1f, 0f);
        SceneObject stamp = MenuLayout.Tag(d, "RewardReceived", GameText.Get("races.received"), UiAnchor.TopRight, new Vector2(-28, 90), new Vector2(130, 28), UiTheme.Success.WithAlpha(0.85f), Color.FromBytes(8, 20, 10));
        // Hidden until ShowRace finds the shown race's reward marked as received in the profile.
        stamp.SetActive(false);
        list.ReceivedStamp = stamp;

        Label(d, "PlayedHeading", GameText.Get("races.played"), UiAnchor.TopRight, new Vector2(-150, 128), new Vector2(120, 22), UiTheme.SmallSize, TextAlign.Right, UiTheme.TextDim).Rect.Pivot = new Vector2(1f, 0f);
        list.TotalPlayed = Label(d, "Played", "0", UiAnchor.TopRight, new Vector2(-150, 150), new Vector2(120, 32), UiTheme.BodySize, TextAlign.Right);
        list.TotalPlayed.Rect.Pivot = new Vector2(1f, 0f);
        Label(d, "WonHeading", GameText.Get("races.won"), UiAnchor.TopRight, new Vector2(-28, 128), new Vector2(100, 22), UiTheme.SmallSize, TextAlign.Right, UiTheme.TextDim).Rect.Pivot = new Vector2(1f, 0f);
        list.TotalWon = Label(d, "Won", "0", UiAnchor.TopRight, new Vector2(-28, 150), new Vector2(100, 32), UiTheme.BodySize, TextAlign.Right);
        list.TotalWon.Rect.Pivot = new Vector2(1f, 0f);
        MenuLayout.KeyHint(root);
        return list;
    }

    /// <summary>
    /// Lock and won tag share the top right corner. The lock starts visible and the tag hidden, and
    /// Refresh sets both from the profile, so neither starting state says anything about the race.
    /// </summary>
    private static RaceList.Entry Card(SceneObject root, int index, string name, Vector2 at)
    {
        Button b = Button(root, "Race" + (index + 1), "", UiAnchor.Top, at, CardSize, UiStyle.Quiet());
        b.Rect.Pivot = Vector2.Zero;
        b.CornerRadius = 14f;
        SceneObject o = b.Object;
        Label(o, "Number", (index + 1).ToString(CultureInfo.InvariantCulture), UiAnchor.TopLeft, new Vector2(16, 8), new Vector2(80, 56), 48f, TextAlign.Left).Shadow = true;
        Label(o, "Name", name.ToUpperInvariant(), UiAnchor.BottomLeft, new Vector2(16, -14), new Vector2(176, 26), UiTheme.SmallSize + 1, TextAlign.Left, UiTheme.TextDim).Rect.Pivot = new Vector2(0f, 1f);
        SceneObject lockIcon = Icon(o, "Lock", UiIcon.Lock, UiAnchor.TopRight, new Vector2(-16, 16), 30, UiTheme.TextDim).Object;
        lockIcon.GetComponent<UiRect>()!.Pivot = new Vector2(1f, 0f);
        SceneObject wonTag = MenuLayout.Tag(o, "Won", GameText.Get("races.won"), UiAnchor.TopRight, new Vector2(-14, 16), new Vector2(86, 26), UiTheme.Success.WithAlpha(0.85f), Color.FromBytes(8, 20, 10));
        wonTag.SetActive(false);
        // The tag is already switched off here, hence the true, which lets the search reach a
        // label under an inactive object. Refresh overwrites that label with the number of wins.
        return new RaceList.Entry { Button = b, Lock = lockIcon, Won = wonTag, WonText = wonTag.GetComponentInChildren<Label>(true)! };
    }
}
