/*
 * Builds the mode selection screen from code and returns the ModeSelection component that runs it.
 * Build walks the mode table, places a card for each row in a grid three wide, wires its click to
 * a method of ModeSelection and files the card under its mode number. It then creates three
 * dialogs under a separate parent and stores on the component the dialogs, labels and handlers it
 * works with. The component has to exist first, because cards and buttons are bound to its methods
 * as they are made.
 */
using System.Numerics;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Rendering;
using Slipstream.Engine.UI;
using Slipstream.Game.Core;
using static Slipstream.Engine.UI.UiFactory;
using Slipstream.Game.Content;

namespace Slipstream.Game.Menus;

/// <summary>Lays out the mode selection: six cards in two rows, and its unlock, not-enough and free-mode dialogs.</summary>
internal static class ModeSelectionLayout
{
    private static readonly Vector2 CardSize = new(360, 200);
    private const float Gap = 24f;

    /// <summary>
    /// Row order is layout: indexes 0 to 2 fill the top row and 3 to 5 the bottom one, and the
    /// first row's card gets the screen's home focus. The table is rebuilt on each call, so its
    /// texts are looked up when the screen is built.
    /// </summary>
    private static (int Mode, UiIcon Icon, Color Tint, string Text)[] Modes() =>
    [
        (GameModes.Endless, UiIcon.Car, UiTheme.Accent, GameText.Get("mode_selection.about.endless")),
        (GameModes.Challenges, UiIcon.Star, UiTheme.Gold, GameText.Get("mode_selection.about.challenges")),
        (GameModes.PoliceChase, UiIcon.Car, UiTheme.Danger, GameText.Get("mode_selection.about.police_chase")),
        (GameModes.Racing, UiIcon.Trophy, Color.FromBytes(60, 150, 255), GameText.Get("mode_selection.about.racing")),
        (GameModes.TimeTrial, UiIcon.ArrowRight, UiTheme.Success, GameText.Get("mode_selection.about.time_trial")),
        (GameModes.FreeMode, UiIcon.ArrowUp, Color.FromBytes(170, 90, 230), GameText.Get("mode_selection.about.free_mode")),
    ];

    /// <summary>
    /// The cards go under the screen's own object, while the dialogs go under the dialogs object
    /// passed in.
    /// </summary>
    public static ModeSelection Build(MenuPanel screen, SceneObject dialogs)
    {
        SceneObject root = screen.Object;
        ModeSelection m = root.AddComponent<ModeSelection>();
        m.Panel = screen;
        MenuLayout.ScreenHeading(root, GameText.Get("mode_selection.title"), GameText.Get("mode_selection.note"));

        // Half the width of three cards and two gaps, so the grid is centred on the top anchor:
        // 360 * 1.5 + 24 = 564, which puts the left edges at -564, -180 and 204 and the last right
        // edge at 564.
        float left = -(CardSize.X * 1.5f + Gap);
        (int Mode, UiIcon Icon, Color Tint, string Text)[] modes = Modes();
        for (int i = 0; i < modes.Length; i++)
        {
            (int mode, UiIcon icon, Color tint, string text) = modes[i];
            // The remainder picks the column and the quotient the row. Index 4 gives column 1, row
            // 1: x = -564 + 384 = -180 and y = the top bar + 124 + 224.
            var at = new Vector2(left + (i % 3) * (CardSize.X + Gap), MenuLayout.TopBarHeight + 124 + (i / 3) * (CardSize.Y + Gap));
            MenuCard card = Card(root, mode, icon, tint, text, at);
            card.Button.Clicked += Handler(m, mode);
            m.Cards[mode] = card;
            if (i == 0) screen.Home = card.Button;
        }
        MenuLayout.KeyHint(root);

        m.ConfirmDialog = MenuLayout.Dialog(dialogs, "ModeConfirmPanel", new Vector2(480, 280), GameText.Get("unlock.title"), out SceneObject confirm);
        m.ConfirmTitle = m.ConfirmDialog.Heading;
        MenuLayout.Text(confirm, "Note", GameText.Get("mode_selection.unlock.note"), 80, 26);
        MenuLayout.PriceRow(confirm, "Price", UiAnchor.Top, new Vector2(0, 128), 28f, out Label gold, out Label silver, new Vector2(0.5f, 0f));
        // Kept on the component because this dialog serves whichever mode is being unlocked, so
        // its price is not known yet.
        m.ConfirmGold = gold;
        m.ConfirmSilver = silver;
        MenuLayout.DialogButton(confirm, "Cancel", GameText.Get("common.cancel"), -100, UiStyle.Quiet(), m.CancelButton);
        m.ConfirmDialog.Modal.FirstFocus = MenuLayout.DialogButton(confirm, "Unlock", GameText.Get("unlock.unlock"), 100, UiStyle.Accent(), m.ConfirmButton);

        m.ResourcesDialog = MenuLayout.Dialog(dialogs, "ModeResourcesPanel", new Vector2(480, 260), GameText.Get("common.not_enough_coins"), out SceneObject lacking, UiTheme.Danger.WithAlpha(0.7f));
        m.ResourcesText = MenuLayout.Text(lacking, "Need", "", 84, 60);
        // The focus starts on Cancel here, whereas the other two dialogs start on their buying
        // button.
        m.ResourcesDialog.Modal.FirstFocus = MenuLayout.DialogButton(lacking, "Cancel", GameText.Get("common.cancel"), -100, UiStyle.Quiet(), m.CancelResources);
        MenuLayout.DialogButton(lacking, "GetMore", GameText.Get("common.get_more"), 100, UiStyle.Accent(), m.Resources);

        m.FreeModeDialog = MenuLayout.Dialog(dialogs, "FreeModePanel", new Vector2(500, 300), GameText.Get("mode_selection.free_mode.title"), out SceneObject free);
        MenuLayout.Text(free, "Note", GameText.Get("mode_selection.free_mode.note"), 80, 56, 440);
        MenuLayout.PriceRow(free, "Price", UiAnchor.Top, new Vector2(0, 146), 28f, out Label freeGold, out Label freeSilver, new Vector2(0.5f, 0f));
        // The free run has one price, so it is written once now and the two labels are not kept.
        MenuCard.ShowPrice(freeGold, freeSilver, m.Prices.FreeRun);
        // Binds to the dialog object itself, so FreeModeDialog must already be assigned.
        MenuLayout.DialogButton(free, "Close", GameText.Get("common.close"), -100, UiStyle.Quiet(), m.FreeModeDialog.Hide);
        m.FreeModeDialog.Modal.FirstFocus = MenuLayout.DialogButton(free, "Buy", GameText.Get("mode_selection.free_mode.buy"), 100, UiStyle.Accent(), m.BuyFreeRun);
        return m;
    }

    /// <summary>
    /// Any number without an arm of its own falls through to free mode, so a new mode needs an arm
    /// here as well as a row in the table.
    /// </summary>
    private static Action Handler(ModeSelection m, int mode) => mode switch
    {
        GameModes.Endless => m.SelectEndless,
        GameModes.Challenges => m.SelectChallenges,
        GameModes.PoliceChase => m.SelectPoliceChase,
        GameModes.Racing => m.SelectRacing,
        GameModes.TimeTrial => m.SelectTimeTrial,
        _ => m.SelectFreeMode,
    };

    /// <summary>
    /// Makes one card as a button with an empty caption and lays the icon, title, description and
    /// tags on top of it. Lock, PriceTag and both price labels stay null for endless and
    /// challenges, so users of the card must allow for that.
    /// </summary>
    private static MenuCard Card(SceneObject root, int mode, UiIcon icon, Color tint, string text, Vector2 at)
    {
        Button b = Button(root, ModeSelection.ObjectName(mode), "", UiAnchor.Top, at, CardSize, UiStyle.Quiet());
        // A top-left pivot makes the position mean the card's corner, which the grid sums in Build
        // rely on.
        b.Rect.Pivot = new Vector2(0f, 0f);
        b.CornerRadius = 16f;
        SceneObject o = b.Object;
        UiImage tile = Panel(o, "IconTile", UiAnchor.TopLeft, new Vector2(20, 20), new Vector2(58, 58), tint.Scaled(0.35f).WithAlpha(1f), 12f);
        tile.BorderColor = tint;
        tile.BorderWidth = 1.5f;
        // Lets the pointer through to the card's button, so a click on the icon still opens the
        // mode.
        tile.BlocksPointer = false;
        Icon(tile.Object, "Icon", icon, UiAnchor.Center, Vector2.Zero, 38, tint);
        Label title = Label(o, "Title", ModeSelection.Title(mode), UiAnchor.TopLeft, new Vector2(94, 30), new Vector2(220, 36), 28f, TextAlign.Left);
        title.Shadow = true;
        Label about = Label(o, "About", text, UiAnchor.TopLeft, new Vector2(20, 92), new Vector2(320, 54), UiTheme.SmallSize + 1, TextAlign.Left, UiTheme.TextDim);
        about.Wrap = true;
        // The text box ends at 92 + 54 = 146 of the card's 200, leaving the bottom strip for the
        // open tag or the price.
        about.VerticalAlign = VerticalAlign.Top;
        SceneObject open = MenuLayout.Tag(o, "Open", GameText.Get("mode_selection.open"), UiAnchor.BottomLeft, new Vector2(20, -16), new Vector2(78, 26), UiTheme.Success.WithAlpha(0.85f), Color.FromBytes(8, 20, 10));
        SceneObject? priceTag = null, lockIcon = null;
        Label? gold = null, silver = null;
        if (mode is not (GameModes.Endless or GameModes.Challenges))
        {
            // Sits in the same corner as the open tag, so the two are meant to be shown one at a
            // time.
            priceTag = MenuLayout.PriceRow(o, "Price", UiAnchor.BottomLeft, new Vector2(20, -18), UiTheme.BodySize, out Label g, out Label s);
            gold = g;
            silver = s;
            lockIcon = Icon(o, "Lock", UiIcon.Lock, UiAnchor.TopRight, new Vector2(-18, 18), 30, UiTheme.TextDim).Object;
        }
        return new MenuCard { Button = b, Lock = lockIcon, PriceTag = priceTag, GoldPrice = gold, SilverPrice = silver, Unlocked = open };
    }
}
