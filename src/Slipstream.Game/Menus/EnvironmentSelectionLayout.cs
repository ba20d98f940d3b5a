/*
 * Builds the environment selection screen and wires it to an EnvironmentSelection component, which
 * then runs it. Build places the cards, the rewards panel and the Race button on the screen
 * itself, but puts the buy and not-enough dialogs under a separate parent. Card makes one button
 * with its badges, and PaintView draws its picture from flat rectangles laid back to front, so the
 * order of the Block calls matters. Ownership, prices and the chosen card are not settled here:
 * the component fills them in when the panel opens, through Shown and CheckLocks.
 */
using System.Numerics;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Rendering;
using Slipstream.Engine.Tweens;
using Slipstream.Engine.UI;
using Slipstream.Game.Art;
using Slipstream.Game.Content;
using Slipstream.Game.Core;
using Slipstream.Game.World;
using static Slipstream.Engine.UI.UiFactory;

namespace Slipstream.Game.Menus;

/// <summary>
/// Lays out the environment selection: four cards with a painted view of each place, the run's rewards, the Race
/// button, and the buy and not-enough dialogs.
/// </summary>
internal static class EnvironmentSelectionLayout
{
    private static readonly Vector2 CardSize = new(270, 300);
    private static readonly Vector2 ViewSize = new(250, 150);
    private const float Gap = 20f;

    public static EnvironmentSelection Build(MenuPanel screen, SceneObject dialogs, PriceList prices)
    {
        SceneObject root = screen.Object;
        EnvironmentSelection e = root.AddComponent<EnvironmentSelection>();
        // OnCreated subscribes to the panel's Opened event only if Panel is set by then, and
        // without that subscription the locks and prices would not be refreshed on opening.
        e.Panel = screen;
        e.Prices = prices;
        MenuLayout.ScreenHeading(root, GameText.Get("environment_selection.title"), GameText.Get("environment_selection.note"));

        var cards = new MenuCard[PriceList.EnvironmentCount];
        // Half the width of four cards and three gaps: 2 * 270 + 1.5 * 20 = 570. The cards start
        // at -570, -280, 10 and 300 from the top centre and end at 570. The sum is written for
        // four cards, so another count needs a new one.
        float left = -(CardSize.X * 2f + Gap * 1.5f);
        for (int i = 0; i < cards.Length; i++)
        {
            // A copy made inside the loop, so that each click handler keeps its own number.
            // Capturing i instead would give every handler its final value, 4, and
            // SelectEnvironment would ignore the resulting 5.
            int env = i + 1;
            var at = new Vector2(left + i * (CardSize.X + Gap), MenuLayout.TopBarHeight + 122);
            cards[i] = Card(root, env, prices.Environment(env).Name, at);
            cards[i].Button.Clicked += () => e.SelectEnvironment(env);
        }
        e.Cards = cards;
        // Holds until the panel opens, when Shown moves it to the last chosen environment if that
        // is owned.
        screen.Home = cards[0].Button;

        // Kept by the component because Shown hides the panel in free mode.
        e.RewardsContainer = Rewards(root);
        Label fuelNote = Label(root, "FuelNote", GameText.Get("environment_selection.fuel_note"), UiAnchor.BottomRight, new Vector2(-70, -150), new Vector2(320, 24), UiTheme.SmallSize + 1, TextAlign.Center, UiTheme.TextDim);
        fuelNote.Shadow = true;
        Button race = Button(root, "Race", GameText.Get("common.start_race"), UiAnchor.BottomRight, new Vector2(-70, -56), new Vector2(320, 88), UiStyle.Accent(), UiIcon.Play, 34f);
        race.Clicked += e.ContinueButtonEnvSelect;
        Animate.Scale(race.Rect, 1.04f, 0.8f).WithEase(Ease.InOutQuad).Repeat(-1, LoopMode.Yoyo).UseRealTime();
        // SelectEnvironment hides this button while a locked environment is chosen and ReadyToRace
        // brings it back, so a run can't be started from it before the purchase.
        e.RaceButton = race;
        MenuLayout.KeyHint(root);

        e.ConfirmDialog = MenuLayout.Dialog(dialogs, "ConfirmPanel", new Vector2(480, 280), GameText.Get("unlock.title"), out SceneObject confirm);
        // SelectEnvironment writes the environment's name into this heading and its price into the
        // two labels below before it shows the dialog.
        e.ConfirmTitle = e.ConfirmDialog.Heading;
        MenuLayout.Text(confirm, "Note", GameText.Get("environment_selection.unlock.note"), 80, 26);
        MenuLayout.PriceRow(confirm, "Price", UiAnchor.Top, new Vector2(0, 128), 28f, out Label gold, out Label silver, new Vector2(0.5f, 0f));
        e.ConfirmGold = gold;
        e.ConfirmSilver = silver;
        MenuLayout.DialogButton(confirm, "Cancel", GameText.Get("common.cancel"), -100, UiStyle.Quiet(), e.ConfirmPanelCancelButton);
        e.ConfirmDialog.Modal.FirstFocus = MenuLayout.DialogButton(confirm, "Buy", GameText.Get("garage.buy"), 100, UiStyle.Accent(), e.ConfirmPanelConfirmButton);

        e.ResourcesDialog = MenuLayout.Dialog(dialogs, "ResourcesPanel", new Vector2(480, 260), GameText.Get("common.not_enough_coins"), out SceneObject lacking, UiTheme.Danger.WithAlpha(0.7f));
        e.ResourcesText = MenuLayout.Text(lacking, "Need", "", 84, 60);
        // Focus starts on Cancel here, unlike the buy dialog, so confirming at once just closes
        // the message; Ok leads on to the exchanges.
        e.ResourcesDialog.Modal.FirstFocus = MenuLayout.DialogButton(lacking, "Cancel", GameText.Get("common.cancel"), -100, UiStyle.Quiet(), e.ResourcesCancelButton);
        MenuLayout.DialogButton(lacking, "Ok", GameText.Get("common.get_more"), 100, UiStyle.Accent(), e.ResourcesOkButton);
        return e;
    }

    private static MenuCard Card(SceneObject root, int env, string name, Vector2 at)
    {
        UiImage glow = Panel(root, "Glow" + env, UiAnchor.Top, at + new Vector2(-6, -6), CardSize + new Vector2(12, 12), Color.Clear, 20f);
        // With the pivot at zero, the position is the top left corner measured from the top
        // centre, which is what the offsets computed in Build expect. The button below needs the
        // same pivot to stay inside its frame.
        glow.Rect.Pivot = Vector2.Zero;
        glow.BorderColor = UiTheme.Accent;
        glow.BorderWidth = 3f;
        glow.BlocksPointer = false;
        glow.Object.SetActive(false);

        Button b = Button(root, "Environment" + env, "", UiAnchor.Top, at, CardSize, UiStyle.Quiet());
        b.Rect.Pivot = Vector2.Zero;
        b.CornerRadius = 16f;
        SceneObject o = b.Object;
        PaintView(Node(o, "View", UiAnchor.Top, new Vector2(0, 10), ViewSize), env);
        Label(o, "Name", name.ToUpperInvariant(), UiAnchor.TopLeft, new Vector2(16, 170), new Vector2(240, 32), 26f, TextAlign.Left).Shadow = true;
        Label(o, "Kind", TimeOfDay(env), UiAnchor.TopLeft, new Vector2(16, 202), new Vector2(240, 24), UiTheme.SmallSize + 1, TextAlign.Left, UiTheme.TextDim);
        // This tag and the price row share the bottom left corner and would overlap if both were
        // visible. CheckLocks passes the ownership to ShowLocked for each card.
        SceneObject owned = MenuLayout.Tag(o, "Owned", GameText.Get("garage.owned"), UiAnchor.BottomLeft, new Vector2(16, -18), new Vector2(90, 26), UiTheme.Success.WithAlpha(0.85f), Color.FromBytes(8, 20, 10));
        SceneObject price = MenuLayout.PriceRow(o, "Price", UiAnchor.BottomLeft, new Vector2(16, -20), UiTheme.BodySize, out Label gold, out Label silver);
        SceneObject lockIcon = Icon(o, "Lock", UiIcon.Lock, UiAnchor.BottomRight, new Vector2(-16, -16), 30, UiTheme.TextDim).Object;
        SceneObject affordable = MenuLayout.Tag(o, "Affordable", GameText.Get("garage.can_buy"), UiAnchor.TopLeft, new Vector2(18, 18), new Vector2(96, 26), UiTheme.Gold, Color.FromBytes(30, 20, 0));
        affordable.SetActive(false);
        return new MenuCard { Button = b, Lock = lockIcon, PriceTag = price, GoldPrice = gold, SilverPrice = silver, Affordable = affordable, Glow = glow, Unlocked = owned };
    }

    /// <summary>A small painted view of the place: its sky, sun or moon, skyline, ground and road.</summary>
    private static void PaintView(SceneObject view, int env)
    {
        bool night = HighwayLayout.IsNight(env), forest = HighwayLayout.IsForest(env);
        RoadPalette p = RoadPalette.For(env);
        (Color top, Color horizon) = EnvironmentLook.Skies[night ? 2 : forest ? 3 : 0];
        // Night is tested before forest when the sky is picked, so both night places use entry 2,
        // the day forest 3 and the day desert 0. Only the day desert swaps its horizon for this
        // pale grey.
        if (!night && !forest) horizon = new Color(0.80f, 0.84f, 0.88f);
        // The skyline is measured down from the top of the view: 150 * 0.58 = 87, leaving 63 for
        // the ground.
        float w = ViewSize.X, h = ViewSize.Y, skyline = h * 0.58f;
        // Reaches 4 below the skyline so that no gap can show there; the ground is painted later
        // and covers the excess. The haze bands, trees and mesas overlap the ground in the same
        // way.
        Block(view, "Sky", Vector2.Zero, new Vector2(w, skyline + 4), top, 10f);
        for (int i = 0; i < 4; i++)
            Block(view, "Haze" + i, new Vector2(0, skyline * (0.35f + i * 0.16f)), new Vector2(w, skyline * 0.2f + 4), Color.Lerp(top, horizon, 0.25f + i * 0.25f), 0f);
        if (night)
        {
            // Remainders scatter the stars without random numbers, so the picture is the same on
            // each build. Star 1 lies at x = 14 + 26 + 5 = 45 and y = 10 + 37 = 47.
            for (int i = 0; i < 9; i++)
                Block(view, "Star" + i, new Vector2(14 + i * 26 + (i % 3) * 5, 10 + (i * 37 % 40)), new Vector2(3, 3), new Color(0.9f, 0.92f, 1f, 0.8f), 1.5f);
            Block(view, "Moon", new Vector2(w - 58, 14), new Vector2(26, 26), new Color(0.86f, 0.88f, 0.92f), 13f);
        }
        else Block(view, "Sun", new Vector2(w - 62, 14), new Vector2(32, 32), new Color(1f, 0.92f, 0.6f), 16f);

        if (forest)
        {
            for (int i = 0; i < 12; i++)
            {
                // Heights vary from 26 up to at most 47: tree 1 is 26 + 13 = 39 tall, tree 2 is 26
                // + 26 % 22 = 30. Subtracting the height from the skyline keeps the feet level, 6
                // below it.
                float th = 26 + (i * 13 % 22);
                Block(view, "Tree" + i, new Vector2(4 + i * 21, skyline - th + 6), new Vector2(16, th), i % 2 == 0 ? p.Plant : p.PlantDark, 8f);
            }
        }
        else
        {
            Block(view, "MesaFar", new Vector2(18, skyline - 22), new Vector2(70, 26), p.Far, 3f);
            Block(view, "MesaNear", new Vector2(150, skyline - 30), new Vector2(56, 34), Color.Lerp(p.Far, p.Rock, 0.5f), 3f);
            Block(view, "Cactus", new Vector2(112, skyline - 16), new Vector2(5, 20), p.Plant, 2f);
        }
        Block(view, "Ground", new Vector2(0, skyline), new Vector2(w, h - skyline - 10), p.Ground, 0f);
        // Gives the view its rounded bottom corners. The square block above runs 10 into this one,
        // enough to cover its rounded upper corners.
        Block(view, "GroundEdge", new Vector2(0, h - 20), new Vector2(w, 20), p.Ground, 10f);
        // The road narrows towards the horizon in a few steps.
        for (int i = 0; i < 4; i++)
        {
            float bandH = (h - skyline) / 4f;
            // The bands are 40, 84, 128 and 172 wide, each centred in the view; the extra 1 in
            // their height closes the seams between them.
            float width = 40 + i * 44;
            Block(view, "Road" + i, new Vector2((w - width) * 0.5f, skyline + i * bandH), new Vector2(width, bandH + 1), RoadArt.Asphalt, 0f);
        }
        // Dashes grow from 9 to 12 to 15 towards the viewer, and the last ends at 87 + 46 + 15 =
        // 148, just inside the view.
        for (int i = 0; i < 3; i++)
            Block(view, "Dash" + i, new Vector2(w * 0.5f - 1.5f, skyline + 6 + i * 20), new Vector2(3, 9 + i * 3), RoadArt.LineYellow, 0f);
        if (night)
            for (int i = 0; i < 2; i++)
                Block(view, "Lamp" + i, new Vector2(i == 0 ? 52 : w - 62, skyline - 4), new Vector2(10, 10), new Color(1f, 0.8f, 0.45f), 5f);
    }

    private static void Block(SceneObject view, string name, Vector2 at, Vector2 size, Color color, float radius)
    {
        // Alpha is forced to 1, so softer shades have to be mixed beforehand, as the haze does
        // with Color.Lerp. Blocks let the pointer through so that the card's button beneath still
        // gets the click.
        UiImage b = Panel(view, name, UiAnchor.TopLeft, at, size, color.WithAlpha(1f), radius);
        b.BlocksPointer = false;
        b.BorderWidth = 0f;
    }

    /// <summary>What a run pays, from the game's money rates.</summary>
    private static SceneObject Rewards(SceneObject root)
    {
        UiImage card = Panel(root, "RunRewards", UiAnchor.BottomLeft, new Vector2(70, -40), new Vector2(700, 176));
        SceneObject c = card.Object;
        card.BlocksPointer = false;
        Label(c, "Heading", GameText.Get("environment_selection.rewards"), UiAnchor.TopLeft, new Vector2(24, 14), new Vector2(300, 30), UiTheme.BodySize, TextAlign.Left, UiTheme.Accent);
        // The rates are formatted into the labels once, while the screen is built, so a later
        // change to them would not appear here.
        TuningProperties t = TuningProperties.Shared;
        (UiIcon Icon, Color Tint, string Text)[] lines =
        [
            (UiIcon.Coin, UiTheme.Gold, GameText.Format("environment_selection.rewards.distance", t.GoldPerKilometre)),
            (UiIcon.Coin, UiTheme.Gold, GameText.Format("environment_selection.rewards.near_miss", t.GoldPerNearMiss)),
            (UiIcon.Coin, UiTheme.Gold, GameText.Format("environment_selection.rewards.high_speed", t.GoldPerHighSpeedSecond, t.HighSpeedThreshold)),
            (UiIcon.Coin, UiTheme.Gold, GameText.Format("environment_selection.rewards.oncoming", t.GoldPerOncomingSecond)),
            (UiIcon.Coin, UiTheme.Silver, GameText.Get("environment_selection.rewards.silver")),
            (UiIcon.Star, UiTheme.Accent, GameText.Get("environment_selection.rewards.experience")),
        ];
        for (int i = 0; i < lines.Length; i++)
        {
            var at = new Vector2(24 + (i % 2) * 340, 54 + (i / 2) * 38);
            Icon(c, "Icon" + i, lines[i].Icon, UiAnchor.TopLeft, at + new Vector2(0, 2), 24, lines[i].Tint);
            Label(c, "Line" + i, lines[i].Text, UiAnchor.TopLeft, at + new Vector2(32, 0), new Vector2(300, 28), UiTheme.SmallSize + 1, TextAlign.Left);
        }
        return c;
    }

    /// <summary>
    /// Chosen by number, with 1 falling to the default, while PaintView asks HighwayLayout about
    /// night and forest. If the numbering changes, both must still agree or the caption will
    /// contradict the picture.
    /// </summary>
    private static string TimeOfDay(int env) => env switch
    {
        2 => GameText.Get("environment_selection.kind.forest_day"),
        3 => GameText.Get("environment_selection.kind.desert_night"),
        4 => GameText.Get("environment_selection.kind.forest_night"),
        _ => GameText.Get("environment_selection.kind.desert_day"),
    };
}
