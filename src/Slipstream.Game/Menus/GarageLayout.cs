/*
 * Builds the garage's controls in code and wires them to one new Garage component: labels, bars
 * and buttons are stored in its fields, and clicks call its methods. Build stores the shared
 * references first, because SidePanels reads the showroom back from the Garage, then runs one
 * helper per screen area. Texts that depend on the chosen car start empty and are reached later
 * through the stored references. Bars, tabs and upgrade rows are matched by array index, so the
 * name tables, the caption switches and the Garage's arrays have to keep the same order.
 */
using System.Numerics;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Rendering;
using Slipstream.Engine.UI;
using Slipstream.Game.Content;
using static Slipstream.Engine.UI.UiFactory;

namespace Slipstream.Game.Menus;

/// <summary>
/// Lays out the garage: the details card at the top left, Previous, Buy/Select and Next along the bottom with the car
/// between, the upgrades and customisation panels at the right behind their tabs, and the garage's dialogs.
/// </summary>
internal static class GarageLayout
{
    /// <summary>
    /// Gap to the screen's left edge for the details card and to its right edge for the side panel.
    /// </summary>
    public const float Margin = 32f;
    public static readonly Vector2 CardSize = new(380, 350);
    /// <summary>
    /// The tab widths, the content height and the upgrade boxes are all worked out from this size,
    /// but the three rows' vertical steps are fixed numbers, so a shorter panel would cut into
    /// them.
    /// </summary>
    public static readonly Vector2 SideSize = new(400, 492);
    /// <summary>
    /// The four bars start at 128, 172, 216 and 260, so the last 24-high row ends at 284, above the
    /// tags along the bottom of the 350-high card.
    /// </summary>
    private const float BarsTop = 128f, BarStep = 44f;

    // Object names stay in English whatever the language; the captions come from the string table.
    private static readonly string[] BarNames = ["SPEED", "POWER", "HANDLING", "BRAKES"];
    /// <summary>
    /// Tab i calls SelectPanel(i), so this order has to agree with the panel constants that index
    /// SidePanels, and there must be at least Garage.PanelCount names.
    /// </summary>
    private static readonly string[] TabNames = ["TUNE", "PAINT", "RIMS", "STANCE"];

    /// <summary>
    /// One upgrade box is built per entry, in this order. A fourth would start at 4 + 3 * 122 = 370
    /// and end at 480, past the 422-high content area.
    /// </summary>
    private static readonly (string Category, string Name)[] UpgradeNames =
        [(GarageUpgradeRow.Acceleration, "ENGINE"), (GarageUpgradeRow.Speed, "TOP SPEED"), (GarageUpgradeRow.Brakes, "BRAKES")];

    /// <summary>
    /// The index is the bar's place in BarNames. The last arm takes 3 and any other number, so a
    /// fifth bar would be captioned as brakes until it gets its own arm.
    /// </summary>
    private static string BarCaption(int bar) => bar switch
    {
        0 => GameText.Get("garage.bar.speed"),
        1 => GameText.Get("garage.bar.power"),
        2 => GameText.Get("garage.bar.handling"),
        _ => GameText.Get("garage.bar.brakes"),
    };

    private static string TabCaption(int tab) => tab switch
    {
        0 => GameText.Get("garage.tab.tune"),
        1 => GameText.Get("garage.tab.paint"),
        2 => GameText.Get("garage.tab.rims"),
        _ => GameText.Get("garage.tab.stance"),
    };

    /// <summary>
    /// Brakes has no arm of its own and falls to the default, so a category added to UpgradeNames
    /// without an arm here would carry the brakes title.
    /// </summary>
    private static string UpgradeTitle(string category) => category switch
    {
        GarageUpgradeRow.Acceleration => GameText.Get("garage.upgrade.engine"),
        GarageUpgradeRow.Speed => GameText.Get("garage.upgrade.top_speed"),
        _ => GameText.Get("garage.upgrade.brakes"),
    };

    /// <summary>
    /// Meant to run once per screen: each call adds another Garage and another full set of
    /// controls. The dialogs hang under their own object, not under the screen's.
    /// </summary>
    public static Garage Build(MenuPanel screen, SceneObject dialogs, GarageShowroom showroom, TopBar top, CarCatalog catalog)
    {
        SceneObject root = screen.Object;
        Garage g = root.AddComponent<Garage>();
        g.Panel = screen;
        g.Showroom = showroom;
        g.TopBar = top;
        g.Gold = top.Gold;
        g.Silver = top.Silver;
        g.Catalog = catalog;

        DetailsCard(root, g);
        BottomRow(root, g);
        // Has to follow BottomRow, which creates the Next button; before it there would be no
        // button to hand over.
        screen.Home = g.NextButton;
        SidePanels(root, g, catalog);
        MenuLayout.KeyHint(root);
        Dialogs(dialogs, g, catalog);
        return g;
    }

    private static void DetailsCard(SceneObject root, Garage g)
    {
        // The card lets the pointer through, as do its bars and tracks, so it doesn't block what
        // lies behind it.
        UiImage card = Panel(root, "Details", UiAnchor.TopLeft, new Vector2(Margin, MenuLayout.TopBarHeight + 20), CardSize);
        card.BlocksPointer = false;
        SceneObject c = card.Object;
        g.YearText = Label(c, "Year", "", UiAnchor.TopLeft, new Vector2(24, 16), new Vector2(120, 24), UiTheme.SmallSize + 1, TextAlign.Left, UiTheme.TextDim);
        g.CountText = Label(c, "Count", "", UiAnchor.TopRight, new Vector2(-20, 16), new Vector2(80, 24), UiTheme.SmallSize + 1, TextAlign.Right, UiTheme.TextDim);
        g.MakeText = Label(c, "Make", "", UiAnchor.TopLeft, new Vector2(24, 42), new Vector2(332, 26), UiTheme.BodySize - 2, TextAlign.Left, UiTheme.Accent);
        g.ModelText = Label(c, "Model", "", UiAnchor.TopLeft, new Vector2(24, 68), new Vector2(340, 46), 38f, TextAlign.Left);
        g.ModelText.Shadow = true;
        for (int i = 0; i < BarNames.Length; i++)
        {
            float y = BarsTop + i * BarStep;
            Label(c, BarNames[i] + "Name", BarCaption(i), UiAnchor.TopLeft, new Vector2(24, y), new Vector2(110, 24), UiTheme.SmallSize, TextAlign.Left, UiTheme.TextDim);
            Panel(c, BarNames[i] + "Track", UiAnchor.TopLeft, new Vector2(130, y + 6), new Vector2(136, 12), UiTheme.Track, 6f).BlocksPointer = false;
            // The fill has the same rectangle as its track and is cut horizontally, so the track
            // shows through as the empty part of the bar. Bars[i] and Figures[i] belong to the
            // same row.
            UiImage fill = Panel(c, BarNames[i] + "Bar", UiAnchor.TopLeft, new Vector2(130, y + 6), new Vector2(136, 12), UiTheme.Accent, 6f);
            fill.Fill = FillMethod.Horizontal;
            fill.BlocksPointer = false;
            g.Bars[i] = fill;
            g.Figures[i] = Label(c, BarNames[i] + "Figure", "", UiAnchor.TopRight, new Vector2(-20, y), new Vector2(96, 24), UiTheme.SmallSize + 1, TextAlign.Right);
        }
        // The Owned tag, the price row and the video count share the bottom-left corner and would
        // overlap, so whatever updates the card must show one of them at a time.
        SceneObject owned = MenuLayout.Tag(c, "Owned", GameText.Get("garage.owned"), UiAnchor.BottomLeft, new Vector2(24, -22), new Vector2(120, 30), UiTheme.Success.WithAlpha(0.85f), Color.FromBytes(8, 20, 10));
        g.OwnedTag = owned;
        // Tag returns the tag's object rather than its text, so the label is looked up inside it.
        g.OwnedText = owned.GetComponentInChildren<Label>();
        g.PriceRow = MenuLayout.PriceRow(c, "Price", UiAnchor.BottomLeft, new Vector2(24, -24), UiTheme.BodySize + 2, out Label gold, out Label silver);
        g.PriceGold = gold;
        g.PriceSilver = silver;
        Label videos = Label(c, "Videos", "", UiAnchor.BottomLeft, new Vector2(58, -24), new Vector2(200, 30), UiTheme.BodySize, TextAlign.Left);
        Icon(videos.Object, "Icon", UiIcon.Play, UiAnchor.Left, new Vector2(-34, 0), 26, UiTheme.Accent);
        g.VideoProgress = videos;
        g.AffordableBadge = MenuLayout.Tag(c, "Affordable", GameText.Get("garage.can_buy"), UiAnchor.BottomRight, new Vector2(-20, -22), new Vector2(110, 30), UiTheme.Gold, Color.FromBytes(30, 20, 0));
        // Hidden until the Garage turns it on; the other tags and rows of the card are left as
        // they were created.
        g.AffordableBadge.SetActive(false);
    }

    private static void BottomRow(SceneObject root, Garage g)
    {
        Button previous = Button(root, "Previous", "", UiAnchor.Bottom, new Vector2(-236, -48), new Vector2(80, 72), UiStyle.Quiet(), UiIcon.ArrowLeft);
        // With no caption beside it, the arrow is placed at half the button's width, its middle.
        previous.IconAt = 0.5f;
        previous.Clicked += g.PreviousCar;
        Button buy = Button(root, "Buy", GameText.Get("garage.buy"), UiAnchor.Bottom, new Vector2(0, -48), new Vector2(340, 72), UiStyle.Accent(), UiIcon.Coin, 30f);
        // One button serves for both buying and selecting: the click goes to SelectButton, and the
        // caption set here is only the starting one.
        buy.Clicked += g.SelectButton;
        Button next = Button(root, "Next", "", UiAnchor.Bottom, new Vector2(236, -48), new Vector2(80, 72), UiStyle.Quiet(), UiIcon.ArrowRight);
        next.IconAt = 0.5f;
        next.Clicked += g.NextCar;
        g.PreviousButton = previous;
        g.BuyButton = buy;
        g.NextButton = next;
    }

    private static void SidePanels(SceneObject root, Garage g, CarCatalog catalog)
    {
        UiImage side = Panel(root, "SidePanel", UiAnchor.TopRight, new Vector2(-Margin, MenuLayout.TopBarHeight + 20), SideSize);
        side.BlocksPointer = false;
        SceneObject s = side.Object;
        // Takes off 14 at each side and three gaps of 8, then splits the rest among four tabs:
        // (400 - 28 - 24) / 4 = 87. The tabs start at 14, 109, 204 and 299, and the last ends at
        // 386. The 3 and 4 are fixed, so a change to Garage.PanelCount needs a change here.
        float tabWidth = (SideSize.X - 28f - 3 * 8f) / 4f;
        for (int i = 0; i < Garage.PanelCount; i++)
        {
            // A copy for the click handler: a for loop has one i for all its rounds, so handlers
            // capturing it would all pass its final value.
            int panel = i;
            Button tab = Button(s, "Tab" + TabNames[i], TabCaption(i), UiAnchor.TopLeft, new Vector2(14 + i * (tabWidth + 8f), 14), new Vector2(tabWidth, 44), UiStyle.Quiet(), fontSize: UiTheme.SmallSize + 1);
            tab.Clicked += () => g.SelectPanel(panel);
            g.Tabs[i] = tab;
        }
        SceneObject Content(string name)
        {
            // The content begins at 70, below the tabs, which end at 58. Every panel starts
            // inactive and none is turned on here, so one has to be selected before any content
            // shows.
            SceneObject o = Node(s, name, UiAnchor.TopLeft, new Vector2(0, 70), new Vector2(SideSize.X, SideSize.Y - 70));
            o.SetActive(false);
            return o;
        }
        g.SidePanels[Garage.UpgradesPanel] = UpgradesPanel(Content("Upgrades"), g);
        // The component gets its Garage, showroom and catalog before the three customisation
        // panels are built, as their layouts are handed it.
        Customisation custom = s.AddComponent<Customisation>();
        custom.Garage = g;
        custom.Showroom = g.Showroom;
        custom.Catalog = catalog;
        g.Customisation = custom;
        g.SidePanels[Garage.PaintPanel] = CustomisationLayout.Paint(Content("Paint"), custom, catalog);
        g.SidePanels[Garage.RimsPanel] = CustomisationLayout.Rims(Content("Rims"), custom, catalog);
        g.SidePanels[Garage.StancePanel] = CustomisationLayout.Stance(Content("Stance"), custom, catalog);
    }

    private static SceneObject UpgradesPanel(SceneObject panel, Garage g)
    {
        var rows = new GarageUpgradeRow[UpgradeNames.Length];
        for (int i = 0; i < rows.Length; i++)
        {
            (string category, string name) = UpgradeNames[i];
            // Boxes are 110 high at steps of 122, so they start at 4, 126 and 248 and the last
            // ends at 358, above the note at 380. The space is dropped from the object name, so
            // "TOP SPEED" becomes "TOPSPEED".
            UiImage box = Panel(panel, name.Replace(" ", "", StringComparison.Ordinal), UiAnchor.TopLeft, new Vector2(14, 4 + i * 122), new Vector2(SideSize.X - 28, 110), UiTheme.PanelLight, 12f);
            box.BlocksPointer = false;
            SceneObject b = box.Object;
            Label(b, "Title", UpgradeTitle(category), UiAnchor.TopLeft, new Vector2(16, 12), new Vector2(200, 28), UiTheme.BodySize, TextAlign.Left);
            Label gain = Label(b, "Gain", "", UiAnchor.TopLeft, new Vector2(16, 42), new Vector2(210, 24), UiTheme.SmallSize, TextAlign.Left, UiTheme.TextDim);
            // Three pips per upgrade, all in the empty track colour at first; the row keeps them
            // so they can be recoloured.
            var pips = new UiImage[3];
            for (int p = 0; p < pips.Length; p++)
            {
                pips[p] = Panel(b, "Pip" + p, UiAnchor.TopLeft, new Vector2(16 + p * 46, 78), new Vector2(40, 12), UiTheme.Track, 6f);
                pips[p].BlocksPointer = false;
            }
            Button buy = Button(b, "Upgrade", "", UiAnchor.Right, new Vector2(-14, 0), new Vector2(132, 60), UiStyle.Accent(), UiIcon.Coin, UiTheme.BodySize);
            buy.IconColor = UiTheme.Gold;
            // The category is declared inside the loop, so each handler keeps its own and needs no
            // extra copy.
            buy.Clicked += () => g.Upgrade(category);
            rows[i] = new GarageUpgradeRow { Category = category, Pips = pips, Button = buy, Gain = gain };
        }
        MenuLayout.Text(panel, "Note", GameText.Get("garage.upgrades.note"), 380, 40, SideSize.X - 40);
        g.Upgrades = rows;
        return panel;
    }

    private static void Dialogs(SceneObject dialogs, Garage g, CarCatalog catalog)
    {
        g.ConfirmDialog = MenuLayout.Dialog(dialogs, "ConfirmPanelGarage", new Vector2(540, 290), GameText.Get("garage.confirm.title"), out SceneObject confirm);
        MenuLayout.Text(confirm, "Note", GameText.Get("garage.confirm.note"), 84, 26, 480);
        MenuLayout.PriceRow(confirm, "Price", UiAnchor.Top, new Vector2(0, 132), 28f, out Label gold, out Label silver, new Vector2(0.5f, 0f));
        g.ConfirmGold = gold;
        g.ConfirmSilver = silver;
        MenuLayout.DialogButton(confirm, "Cancel", GameText.Get("common.cancel"), -100, UiStyle.Quiet(), g.CancelPurchase);
        // Opening the dialog puts the focus on Buy, whereas the dialog for too few coins below
        // starts on Cancel.
        g.ConfirmDialog.Modal.FirstFocus = MenuLayout.DialogButton(confirm, "Buy", GameText.Get("garage.buy"), 100, UiStyle.Accent(), g.ConfirmPurchase);

        g.ResourcesDialog = MenuLayout.Dialog(dialogs, "ResourcesPanelGarage", new Vector2(480, 260), GameText.Get("common.not_enough_coins"), out SceneObject lacking, UiTheme.Danger.WithAlpha(0.7f));
        g.ResourcesText = MenuLayout.Text(lacking, "Need", "", 84, 60);
        g.ResourcesDialog.Modal.FirstFocus = MenuLayout.DialogButton(lacking, "Cancel", GameText.Get("common.cancel"), -100, UiStyle.Quiet(), g.CancelResources);
        MenuLayout.DialogButton(lacking, "GetMore", GameText.Get("common.get_more"), 100, UiStyle.Accent(), g.OpenExchanges);

        CarData? videoCar = null;
        // Keeps the first car in catalog order that asks for videos: with counts 0, 3 and 5 the
        // note names the car with 3. If no car asks for any, the note stays empty. The text is
        // fixed at build time, while VideoText carries the changing progress.
        foreach (CarData car in catalog.Cars) if (car.Videos > 0) videoCar ??= car;
        g.VideoDialog = MenuLayout.Dialog(dialogs, "VideoUnlockPanel", new Vector2(540, 310), GameText.Get("garage.video.title"), out SceneObject video);
        MenuLayout.Text(video, "Note", videoCar is null ? "" : GameText.Format("garage.video.note", videoCar.Videos, videoCar.ShownName), 80, 56, 480);
        g.VideoText = Label(video, "Progress", "", UiAnchor.Top, new Vector2(0, 150), new Vector2(400, 34), UiTheme.BodySize + 2, TextAlign.Center, UiTheme.Accent);
        MenuLayout.DialogButton(video, "Close", GameText.Get("common.close"), -110, UiStyle.Quiet(), g.CloseVideoOffer);
        g.WatchButton = MenuLayout.DialogButton(video, "Watch", GameText.Get("garage.video.watch"), 110, UiStyle.Accent(), g.WatchVideo, 200f);
        g.WatchButton.Icon = UiIcon.Play;
        // Moves the icon towards the left end of the 200-wide button, leaving the rest for the
        // caption.
        g.WatchButton.IconAt = 0.2f;
        g.VideoDialog.Modal.FirstFocus = g.WatchButton;

        g.LockedDialog = MenuLayout.Dialog(dialogs, "LockedCarPanel", new Vector2(480, 240), GameText.Get("garage.locked.title"), out SceneObject locked);
        MenuLayout.Text(locked, "Note", GameText.Get("garage.locked.note"), 84, 56);
        g.LockedDialog.Modal.FirstFocus = MenuLayout.DialogButton(locked, "Ok", GameText.Get("common.ok"), 0, UiStyle.Accent(), g.CloseLocked);
    }
}
