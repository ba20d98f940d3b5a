/*
 * Builds the exchanges dialog in code and hands its live controls to an ExchangesPanel, which runs
 * it from then on. Build makes the card, the tabs, one page per tab, the balances and Close, with
 * small helpers for the repeated pieces. Captions, locks and amounts are only placeholders here:
 * the panel's Refresh fills them from the profile when it opens and on each frame while shown. The
 * two classes agree by position, so tabs, pages and links must keep the order the panel indexes
 * them by.
 */
using System.Numerics;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Rendering;
using Slipstream.Engine.UI;
using Slipstream.Game.Content;
using static Slipstream.Engine.UI.UiFactory;

namespace Slipstream.Game.Menus;

/// <summary>
/// Lays out the exchanges: three tabs (fuel, free coins, links), a page of large choices under each, and the player's
/// gold, silver and fuel along the bottom beside Close.
/// </summary>
internal static class ExchangesLayout
{
    public const string Name = "PurchasePanel";
    private static readonly Vector2 CardSize = new(1000, 560);
    /// <summary>
    /// Two wide choices sit at x = -215 and 215, leaving a gap of 430 - 400 = 30. Three narrow ones
    /// sit 310 apart and span 620 + 290 = 910, inside the 940 width of a page.
    /// </summary>
    private static readonly Vector2 WideChoice = new(400, 196);
    private static readonly Vector2 NarrowChoice = new(290, 196);

    public static ExchangesPanel Build(SceneObject parent, TopBar top, ExchangeRates rates)
    {
        MenuDialog dialog = MenuLayout.Dialog(parent, Name, CardSize, GameText.Get("common.get_more"), out SceneObject card);
        ExchangesPanel panel = dialog.Object.AddComponent<ExchangesPanel>();
        panel.Dialog = dialog;
        panel.TopBar = top;
        // The titles below are written once from these rates, and the panel charges and pays from
        // the same object, so both must come from one source to agree.
        panel.Rates = rates;

        ToggleGroup tabs = card.AddComponent<ToggleGroup>();
        // These only name the scene objects ("FREE COINS" gives "TabFREECOINS"); the player reads
        // the captions. Both arrays follow ExchangeTab, because TabChosen casts the active
        // toggle's index to that enum.
        string[] names = ["FUEL", "FREE COINS", "LINKS"];
        string[] captions = [GameText.Get("exchanges.tab.fuel"), GameText.Get("exchanges.tab.free_coins"), GameText.Get("exchanges.tab.links")];
        for (int i = 0; i < names.Length; i++)
        {
            Toggle tab = Toggle(card, "Tab" + names[i].Replace(" ", "", StringComparison.Ordinal), captions[i], ToggleLook.Choice, UiAnchor.Top,
                new Vector2((i - 1) * 236f, 82), new Vector2(220, 48), tabs);
            tab.CornerRadius = 24f;
        }
        // The argument is ignored because TabChosen reads the active index from panel.Tabs.
        tabs.Changed += _ => panel.TabChosen();
        panel.Tabs = tabs;

        SceneObject fuel = Page(card, "FuelPage");
        // The panel uses the same text as a prefix before the fuel figure, so the trailing space
        // is trimmed only while no figure follows.
        panel.TankText = Line(fuel, "Tank", GameText.Get("exchanges.your_tank").TrimEnd(), 0, UiTheme.BodySize, UiTheme.Text);
        // The title gives the full FuelUnits, but AddFuel stops at a full tank, so a nearly full
        // one receives less.
        panel.BuyFuel = Choice(fuel, "BuyFuel", new Vector2(-215, 44), WideChoice, UiIcon.FuelCan, UiTheme.Danger, GameText.Format("exchanges.fuel_units", rates.FuelUnits), panel.BuyFuelButton);
        PriceTag(panel.BuyFuel.Button.Object, rates.FuelPrice);
        panel.FuelVideo = Choice(fuel, "FuelVideo", new Vector2(215, 44), WideChoice, UiIcon.FuelCan, UiTheme.Danger, GameText.Format("exchanges.fuel_units", rates.FuelUnits),
            () => panel.WatchVideo(VideoExchange.Fuel), UiIcon.Play);
        Line(fuel, "Note", GameText.Get("exchanges.fuel.note"), 262, UiTheme.SmallSize + 2, UiTheme.TextDim);

        SceneObject videos = Page(card, "VideosPage");
        Line(videos, "Lead", GameText.Get("exchanges.videos.lead"), 0, UiTheme.BodySize, UiTheme.Text);
        panel.SilverVideo = Choice(videos, "SilverVideo", new Vector2(-215, 44), WideChoice, UiIcon.Coin, UiTheme.Silver,
            GameText.Format("exchanges.video_silver", rates.VideoSilver), () => panel.WatchVideo(VideoExchange.Silver), UiIcon.Play);
        panel.GoldVideo = Choice(videos, "GoldVideo", new Vector2(215, 44), WideChoice, UiIcon.Coin, UiTheme.Gold,
            GameText.Format("exchanges.video_gold", rates.VideoGold), () => panel.WatchVideo(VideoExchange.Gold), UiIcon.Play);
        Line(videos, "Note", GameText.Format("exchanges.videos.note", rates.GoldVideos),
            262, UiTheme.SmallSize + 2, UiTheme.TextDim);

        SceneObject links = Page(card, "LinksPage");
        Line(links, "Lead", GameText.Get("exchanges.links.lead"), 0, UiTheme.BodySize, UiTheme.Text);
        (string Title, UiIcon Icon, Price Reward)[] visits =
        [
            (GameText.Get("exchanges.links.channel"), UiIcon.Play, rates.Channel),
            (GameText.Get("exchanges.links.page"), UiIcon.Star, rates.Page),
            (GameText.Get("credits.follow_us"), UiIcon.ArrowRight, rates.Feed),
        ];
        // Same order as the panel's Visits, since one index picks the button, the address, the
        // click key and the reward.
        var social = new ExchangeOption?[visits.Length];
        for (int i = 0; i < visits.Length; i++)
        {
            // The lambda needs its own copy: a for loop's variable is shared by its closures, so
            // all three buttons would call OpenLink(3), which returns at once as out of range.
            int link = i;
            social[i] = Choice(links, "Link" + i, new Vector2((i - 1) * 310f, 44), NarrowChoice, visits[i].Icon, UiTheme.Accent, visits[i].Title,
                () => panel.OpenLink(link), reward: TopBar.Describe(visits[i].Reward));
        }
        panel.Social = social;
        Line(links, "Note", GameText.Get("exchanges.links.note"), 262, UiTheme.SmallSize + 2, UiTheme.TextDim);
        // ShowTab activates the page whose index equals the ExchangeTab value and hides the
        // others.
        panel.Pages = [fuel, videos, links];

        Balances(card, panel);
        MenuLayout.DialogButton(card, "Close", GameText.Get("common.close"), CardSize.X * 0.5f - 120f, UiStyle.Quiet(), panel.Close);
        return panel;
    }


    private static SceneObject Page(SceneObject card, string name)
    {
        SceneObject page = Node(card, name, UiAnchor.Top, new Vector2(0, 152), new Vector2(CardSize.X - 60, 300));
        // The pages share one position, so each starts hidden until ShowTab picks one; otherwise
        // they would be drawn over each other.
        page.SetActive(false);
        return page;
    }

    private static Label Line(SceneObject page, string name, string text, float y, float size, Color color)
        => Label(page, name, text, UiAnchor.Top, new Vector2(0, y), new Vector2(CardSize.X - 80, 30), size, TextAlign.Center, color);

    /// <summary>A large choice: its icon (with a play badge for a video), the title, a caption and a lock at the corner.</summary>
    private static ExchangeOption Choice(SceneObject page, string name, Vector2 at, Vector2 size, UiIcon icon, Color tint, string title, Action click,
        UiIcon badge = UiIcon.None, string reward = "")
    {
        // The button's own text stays empty because the title is a separate label below the icon.
        Button b = Button(page, name, "", UiAnchor.Top, at, size, UiStyle.Quiet());
        b.CornerRadius = 16f;
        b.Clicked += click;
        SceneObject o = b.Object;
        Icon(o, "Icon", icon, UiAnchor.Top, new Vector2(0, 18), 58, tint);
        if (badge != UiIcon.None)
        {
            UiImage dot = Panel(o, "Badge", UiAnchor.Top, new Vector2(28, 52), new Vector2(30, 30), UiTheme.Accent, 15f);
            // Lets a click on the badge reach the button beneath it.
            dot.BlocksPointer = false;
            dot.Icon = badge;
            dot.IconColor = Color.FromBytes(20, 14, 6);
        }
        Label(o, "Title", title, UiAnchor.Top, new Vector2(0, 88), new Vector2(size.X - 20, 40), 30f, TextAlign.Center).Shadow = true;
        // Empty until SetOpen writes why the choice is locked or how it is paid for.
        Label caption = Label(o, "Caption", "", UiAnchor.Bottom, new Vector2(0, -16), new Vector2(size.X - 20, 26), UiTheme.SmallSize + 2, TextAlign.Center, UiTheme.TextDim);
        SceneObject lockIcon = Icon(o, "Lock", UiIcon.Lock, UiAnchor.TopRight, new Vector2(-14, 14), 30, UiTheme.TextDim).Object;
        lockIcon.SetActive(false);
        // With no reward text this stays null and Refresh skips it. The label shares its place
        // with PriceTag's row, so a choice should have one or the other.
        SceneObject? pays = reward.Length == 0 ? null
            : Label(o, "Reward", reward, UiAnchor.Bottom, new Vector2(0, -44), new Vector2(size.X - 20, 26), UiTheme.SmallSize + 2, TextAlign.Center, UiTheme.Gold).Object;
        return new ExchangeOption { Button = b, Caption = caption, Lock = lockIcon, Reward = pays };
    }

    /// <summary>The gold price of the fuel purchase, over its caption line.</summary>
    private static void PriceTag(SceneObject choice, int gold)
    {
        string text = GameText.Number(gold);
        // Roughly centred: the coin and the figures, at about 13 px a figure.
        float width = 34f + 13f * text.Length;
        SceneObject row = Node(choice, "Price", UiAnchor.Bottom, new Vector2(0, -44), new Vector2(width, 28));
        Icon(row, "Coin", UiIcon.Coin, UiAnchor.Left, Vector2.Zero, 28, UiTheme.Gold);
        Label(row, "Gold", text, UiAnchor.Left, new Vector2(34, 0), new Vector2(width - 30f, 28), UiTheme.BodySize, TextAlign.Left, UiTheme.Gold);
    }

    /// <summary>What the player holds, along the bottom left of the card.</summary>
    private static void Balances(SceneObject card, ExchangesPanel panel)
    {
        // The last amount starts at 392 and ends at 392 + 34 + 110 = 536, within the row's 560.
        SceneObject row = Node(card, "Balances", UiAnchor.BottomLeft, new Vector2(32, -38), new Vector2(560, 32));
        Label(row, "Lead", GameText.Get("exchanges.you_have"), UiAnchor.Left, Vector2.Zero, new Vector2(110, 32), UiTheme.SmallSize + 1, TextAlign.Left, UiTheme.TextDim);
        panel.GoldBalance = Amount(row, "Gold", 112, UiIcon.Coin, UiTheme.Gold);
        panel.SilverBalance = Amount(row, "Silver", 262, UiIcon.Coin, UiTheme.Silver);
        panel.FuelBalance = Amount(row, "Fuel", 392, UiIcon.FuelCan, UiTheme.Danger);
    }

    private static Label Amount(SceneObject row, string name, float x, UiIcon icon, Color tint)
    {
        Icon(row, name + "Icon", icon, UiAnchor.Left, new Vector2(x, 0), 28, tint);
        // The "0" is replaced on the first Refresh, as the panel's last-shown values start at
        // int.MinValue and so differ from any normal balance.
        return Label(row, name, "0", UiAnchor.Left, new Vector2(x + 34, 0), new Vector2(110, 32), UiTheme.BodySize, TextAlign.Left);
    }
}
