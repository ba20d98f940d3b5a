/*
 * Builds the main menu's widgets under the given panel and wires their clicks to the MainMenu
 * component it adds to the same object. Build runs once from top to bottom: title, button card,
 * side drawer, promotion slot, then the Play callout, which is handed back hidden. Behaviour lives
 * in MainMenu; the drawer and promotion helpers store on it the objects and positions that its
 * toggle and rotation work with later. Positions hang off an anchor, with x growing to the right
 * and y downwards.
 */
using System.Numerics;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Rendering;
using Slipstream.Engine.Tweens;
using Slipstream.Engine.UI;
using Slipstream.Game.Content;
using static Slipstream.Engine.UI.UiFactory;

namespace Slipstream.Game.Menus;

/// <summary>
/// Lays out the main menu: the title and the column of buttons on the left, the side drawer at the right edge, the
/// promotion slot at the bottom right and the pointer to Play the first visit shows.
/// </summary>
internal static class MainMenuLayout
{
    /// <summary>
    /// Read once, when the class is first used, from the same list that MainMenu.PromotionClick
    /// indexes to find a link. Title i must therefore keep the same position as game i, or a card
    /// would open another game's page.
    /// </summary>
    private static readonly string[] PromotionTitles = [.. Services.CrossPromotionGames.Shared.Button.Select(g => g.Title)];

    /// <summary>
    /// Sets only the panel, drawer and promotion properties of the menu. The garage, dialogs, top
    /// bar and mode selection stay null until the caller assigns them, and the buttons that need
    /// them do nothing visible before that.
    /// </summary>
    public static MainMenu Build(MenuPanel screen, out SceneObject playPointer)
    {
        SceneObject root = screen.Object;
        MainMenu menu = root.AddComponent<MainMenu>();
        menu.Panel = screen;

        Label title = Label(root, "Title", GameText.Get("game.title"), UiAnchor.TopLeft, new Vector2(44, MenuLayout.TopBarHeight + 22), new Vector2(420, 52), 46f, TextAlign.Left);
        title.Shadow = true;
        Label tagline = Label(root, "Tagline", GameText.Get("game.tagline"), UiAnchor.TopLeft, new Vector2(48, MenuLayout.TopBarHeight + 74), new Vector2(300, 24), UiTheme.BodySize - 4, TextAlign.Left, UiTheme.Accent);
        tagline.Shadow = true;

        UiImage card = Panel(root, "Buttons", UiAnchor.TopLeft, new Vector2(40, MenuLayout.TopBarHeight + 112), new Vector2(340, 500));
        SceneObject c = card.Object;
        var size = new Vector2(300, 56);
        // The running top edge of the next button, shared with Add below, so the order of the
        // calls is the order on screen. Play takes 20 to 90, Garage starts at 100, and Exit, the
        // seventh, ends at 486 inside the 500 high card; an eighth button would need a taller
        // card.
        float y = 20;
        Button Add(string name, string text, UiIcon icon, UiStyle style, Action click, float height = 56f, float fontSize = UiTheme.BodySize)
        {
            Button b = Button(c, name, text, UiAnchor.Top, new Vector2(0, y), new Vector2(size.X, height), style, icon, fontSize);
            b.Clicked += click;
            y += height + 10;
            return b;
        }
        Button play = Add("Play", GameText.Get("menu.main.play"), UiIcon.Play, UiStyle.Accent(), menu.FreeModeButton, 70f, 30f);
        Add("Garage", GameText.Get("menu.main.garage"), UiIcon.Car, UiStyle.Quiet(), menu.GarageButton);
        Add("DailyBonus", GameText.Get("menu.main.daily_bonus"), UiIcon.Star, UiStyle.Quiet(), menu.ShowDailyBonus);
        Add("Awards", GameText.Get("menu.main.awards"), UiIcon.Trophy, UiStyle.Quiet(), menu.ShowAchievements);
        Add("Settings", GameText.Get("menu.main.settings"), UiIcon.Gear, UiStyle.Quiet(), menu.SettingsButton);
        Add("About", GameText.Get("menu.main.about"), UiIcon.Check, UiStyle.Quiet(), menu.AboutUsButton);
        Add("Exit", GameText.Get("menu.main.exit"), UiIcon.ArrowLeft, UiStyle.Danger(), menu.ExitGameButton);
        screen.Home = play;
        // Swells between normal size and 4% larger without end, in real time, so a changed time
        // scale does not affect it.
        Animate.Scale(play.Rect, 1.04f, 0.8f).WithEase(Ease.InOutQuad).Repeat(-1, LoopMode.Yoyo).UseRealTime();

        Drawer(root, menu);
        Promotions(root, menu);
        MenuLayout.KeyHint(root);
        playPointer = PlayPointer(root);
        return menu;
    }

    /// <summary>A strip of smaller buttons that slides in from the right edge when its tab is pressed.</summary>
    private static void Drawer(SceneObject root, MainMenu menu)
    {
        const float width = 230f;
        var shownAt = new Vector2(-16, -30);
        // Pushed right by all but 4 of its 230 units, the drawer leaves only a sliver on screen.
        var hiddenAt = new Vector2(width - 4, -30);
        UiImage drawer = Panel(root, "SideDrawer", UiAnchor.Right, hiddenAt, new Vector2(width, 300));
        SceneObject d = drawer.Object;
        Label(d, "Heading", GameText.Get("menu.drawer.title"), UiAnchor.Top, new Vector2(0, 14), new Vector2(200, 28), UiTheme.BodySize - 2, TextAlign.Center, UiTheme.TextDim);
        (string Name, string Text, Action Click)[] items =
        [
            ("Share", GameText.Get("menu.drawer.share"), menu.ShareGameButton),
            ("Leaderboard", GameText.Get("menu.drawer.leaderboard"), menu.ShowLeaderboard),
            ("Store", GameText.Get("menu.drawer.store"), menu.StoreButton),
            ("AdBreak", GameText.Get("menu.drawer.sponsor_break"), menu.AdBreak),
        ];
        for (int i = 0; i < items.Length; i++)
        {
            // Rows start at 54, 112, 170 and 228; the last ends at 276 of the panel's 300.
            Button b = Button(d, items[i].Name, items[i].Text, UiAnchor.Top, new Vector2(0, 54 + i * 58), new Vector2(width - 30, 48), UiStyle.Quiet(), fontSize: UiTheme.BodySize - 3);
            b.Clicked += items[i].Click;
        }
        // Hangs outside the drawer's left edge, so it stays in reach while the drawer is in.
        Button tab = Button(d, "Tab", "", UiAnchor.Left, new Vector2(-46, 0), new Vector2(42, 96), UiStyle.Quiet(), UiIcon.ArrowLeft);
        tab.IconAt = 0.5f;
        tab.Clicked += menu.ToggleDrawer;
        menu.Drawer = drawer.Rect;
        menu.DrawerTab = tab;
        // MainMenu starts out regarding the drawer as in, so the panel has to be built at this
        // position with the tab's arrow pointing left; otherwise the first press would not appear
        // to slide it out.
        menu.DrawerIn = hiddenAt;
        menu.DrawerOut = shownAt;
    }

    /// <summary>Three promoted games and the rate-us card, one at a time in the same slot.</summary>
    private static void Promotions(SceneObject root, MainMenu menu)
    {
        SceneObject slot = Node(root, "Promotions", UiAnchor.BottomRight, new Vector2(-24, -44), new Vector2(300, 84));
        // One card per title plus rate us, which must come last: the rotation in MainMenu gives
        // the final entry double time, and PromotionClick matches the earlier entries to games by
        // index. With three titles, cards 0 to 2 are games and card 3 is rate us.
        var buttons = new SceneObject?[PromotionTitles.Length + 1];
        for (int i = 0; i < buttons.Length; i++)
        {
            bool rate = i == PromotionTitles.Length;
            Button b = Button(slot, rate ? "RateUs" : "Promotion" + (i + 1), "", UiAnchor.Center, Vector2.Zero, new Vector2(300, 84), UiStyle.Quiet());
            b.CornerRadius = 14f;
            b.Clicked += rate ? menu.RateUs : menu.PromotionClick;
            Icon(b.Object, "Icon", rate ? UiIcon.Star : UiIcon.Play, UiAnchor.Left, new Vector2(16, 0), 44, rate ? UiTheme.Gold : UiTheme.Accent);
            Label(b.Object, "Kicker", rate ? GameText.Get("menu.promotion.rate_kicker") : GameText.Get("menu.promotion.games_kicker"), UiAnchor.TopLeft, new Vector2(74, 14), new Vector2(210, 22), UiTheme.SmallSize, TextAlign.Left, UiTheme.TextDim);
            Label(b.Object, "Title", rate ? GameText.Get("menu.promotion.rate_title") : PromotionTitles[i], UiAnchor.TopLeft, new Vector2(74, 38), new Vector2(210, 30), UiTheme.BodySize, TextAlign.Left);
            // Just the first card starts active, matching where the rotation begins.
            // PromotionClick also relies on this, as it opens the link of whichever card is
            // active.
            b.Object.SetActive(i == 0);
            buttons[i] = b.Object;
        }
        menu.Promotions = buttons;
    }

    /// <summary>A callout beside Play, pulsing, that lets clicks through.</summary>
    private static SceneObject PlayPointer(SceneObject root)
    {
        UiImage callout = Panel(root, "PlayPointer", UiAnchor.TopLeft, new Vector2(402, MenuLayout.TopBarHeight + 118), new Vector2(330, 60), UiTheme.PanelLighter, 14f);
        callout.BorderColor = UiTheme.Accent;
        callout.BorderWidth = 2f;
        callout.BlocksPointer = false;
        Icon(callout.Object, "Arrow", UiIcon.ArrowLeft, UiAnchor.Left, new Vector2(10, 0), 34, UiTheme.Accent);
        Label text = Label(callout.Object, "Text", GameText.Get("menu.main.play_pointer"), UiAnchor.Left, new Vector2(52, 0), new Vector2(266, 52),
            UiTheme.SmallSize + 1, TextAlign.Left);
        text.Wrap = true;
        // Sways 12 units, from 402 to 414, so even at its nearest it stays 22 clear of the button
        // card, whose right edge is at 380.
        Animate.Move(callout.Rect, new Vector2(414, MenuLayout.TopBarHeight + 118), 0.6f).WithEase(Ease.InOutQuad).Repeat(-1, LoopMode.Yoyo).UseRealTime();
        callout.Object.SetActive(false);
        return callout.Object;
    }
}
