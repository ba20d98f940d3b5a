/*
 * Builds the daily bonus as a tree of UI objects and hands the parts that change later to a
 * DailyBonus component. Build adds that component before the dialogs, since the tiles and buttons
 * take its Claim, Done and CloseNotification as handlers, then makes the calendar with its tiles
 * and a separate reward notice. Nothing here reads the profile or decides which day is due:
 * highlights, claimed marks and countdowns start hidden, and the status and reward texts start
 * empty. Tiles and rewards share one index from 0, while object names and day captions count from
 * 1.
 */
using System.Numerics;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Rendering;
using Slipstream.Engine.UI;
using Slipstream.Game.Content;
using static Slipstream.Engine.UI.UiFactory;

namespace Slipstream.Game.Menus;

/// <summary>
/// Lays out the daily bonus: thirty day tiles in three rows of ten (what each day gives, the highlight of the day to
/// claim, claimed marks, the countdown on a day still to come), the status line, Claim and Done, and the reward notice.
/// </summary>
internal static class DailyBonusLayout
{
    public const string Name = "DailyBonus";
    private const int Columns = 10;
    /// <summary>
    /// Three rows of tiles end at 110 + 3 * 120 + 2 * 8 = 486, which leaves 104 of the height for
    /// the status line and the buttons. Taller tiles or a fourth row need a taller card.
    /// </summary>
    private static readonly Vector2 CardSize = new(1160, 590);
    private static readonly Vector2 TileSize = new(100, 120);
    private const float Gap = 8f;

    /// <summary>The calendar under <paramref name="parent"/>, on a holder that stays active so a due day can show itself.</summary>
    public static DailyBonus Build(SceneObject parent, TopBar top, MenuPanel mainMenu, DailyBonusTable rewards)
    {
        SceneObject holder = Filling(parent, "DailyBonusCalendar");
        DailyBonus bonus = holder.AddComponent<DailyBonus>();
        bonus.TopBar = top;
        bonus.MainMenu = mainMenu;
        bonus.Rewards = rewards;

        MenuDialog dialog = MenuLayout.Dialog(holder, Name, CardSize, GameText.Get("menu.main.daily_bonus"), out SceneObject card);
        bonus.Dialog = dialog;
        MenuLayout.Text(card, "Lead", GameText.Get("daily.lead"), 70, 26, 1000);

        var tiles = new DailyBonusTile[DailyBonusTable.Days];
        // Centres the grid: ten tiles and nine gaps take 1072 of the 1160, so left is 44, the same
        // inset the status line uses.
        float left = (CardSize.X - (Columns * TileSize.X + (Columns - 1) * Gap)) * 0.5f;
        for (int i = 0; i < tiles.Length; i++)
        {
            // Remainder gives the column and whole division the row: i = 23 is column 3, row 2,
            // placed at 44 + 3 * 108 = 368 and 110 + 2 * 128 = 366.
            var at = new Vector2(left + i % Columns * (TileSize.X + Gap), 110 + i / Columns * (TileSize.Y + Gap));
            tiles[i] = Tile(card, i, rewards[i], at, bonus);
        }
        bonus.Tiles = tiles;

        Label status = Label(card, "Status", "", UiAnchor.BottomLeft, new Vector2(44, -38), new Vector2(620, 32), UiTheme.BodySize, TextAlign.Left);
        // Hangs the label by its bottom left corner, so the offset of -38 is the space kept below
        // it.
        status.Rect.Pivot = new Vector2(0f, 1f);
        status.Shadow = true;
        bonus.StatusText = status;
        bonus.ClaimButton = MenuLayout.DialogButton(card, "Claim", GameText.Get("daily.claim"), 240, UiStyle.Accent(), bonus.Claim, 200f);
        bonus.DoneButton = MenuLayout.DialogButton(card, "Done", GameText.Get("settings.done"), 456, UiStyle.Quiet(), bonus.Done, 200f);

        MenuDialog notice = MenuLayout.Dialog(holder, "BonusReward", new Vector2(520, 290), GameText.Format("daily.collected", 1), out SceneObject noticeCard, UiTheme.Gold.WithAlpha(0.8f));
        bonus.RewardNotice = notice;
        bonus.RewardTitle = notice.Heading;
        Icon(noticeCard, "Star", UiIcon.Star, UiAnchor.Top, new Vector2(0, 74), 56, UiTheme.Gold);
        bonus.RewardText = MenuLayout.Text(noticeCard, "Reward", "", 138, 56, 460);
        bonus.RewardText.Color = UiTheme.Text;
        bonus.RewardText.FontSize = UiTheme.BodySize;
        notice.Modal.FirstFocus = MenuLayout.DialogButton(noticeCard, "Ok", GameText.Get("daily.great"), 0, UiStyle.Accent(), bonus.CloseNotification, 200f);
        // Back runs the same CloseNotification as the Ok button, so both ways out of the notice do
        // the same work.
        notice.Modal.OnBack = () =>
        {
            bonus.CloseNotification();
            return true;
        };
        return bonus;
    }

    private static DailyBonusTile Tile(SceneObject card, int index, DailyReward reward, Vector2 at, DailyBonus bonus)
    {
        bool unlock = reward.Unlock != DailyUnlock.None;
        // The frame starts 4 before the tile and is 8 larger, so it stands out by 4 on each side,
        // half of the gap to the next tile. Its fill is clear, leaving just the border to see.
        UiImage glow = Panel(card, "Today" + (index + 1), UiAnchor.TopLeft, at - new Vector2(4, 4), TileSize + new Vector2(8, 8), Color.Clear, 16f);
        glow.BorderColor = UiTheme.Accent;
        glow.BorderWidth = 3f;
        glow.BlocksPointer = false;
        glow.Object.SetActive(false);

        Button b = Button(card, "Day" + (index + 1), "", UiAnchor.TopLeft, at, TileSize, UiStyle.Quiet());
        b.CornerRadius = 12f;
        // The handler carries no day number, so a click on any tile is the same claim as the Claim
        // button; which day it counts for is settled in the component.
        b.Clicked += bonus.Claim;
        // An unlock day keeps its normal colour when disabled, so it still stands out while it
        // can't be claimed. The other branch changes the button's present style object in place.
        if (unlock) b.Style = new UiStyle { Normal = UiTheme.PanelLighter, Hover = UiTheme.PanelLighter.Scaled(1.15f), Pressed = UiTheme.PanelLight, Disabled = UiTheme.PanelLighter };
        else b.Style.Disabled = UiTheme.PanelLight;
        SceneObject o = b.Object;
        Label day = Label(o, "Number", GameText.Format("daily.tile.day", index + 1), UiAnchor.Top, new Vector2(0, 6), new Vector2(TileSize.X, 20),
            UiTheme.SmallSize, TextAlign.Center, unlock ? UiTheme.Accent : UiTheme.TextDim);
        day.DimWhenParentDisabled = false;
        (UiIcon icon, Color tint, string first, string second) = reward.Unlock switch
        {
            DailyUnlock.Racing => (UiIcon.Trophy, UiTheme.Accent, GameText.Get("daily.tile.racing"), GameText.Get("daily.tile.unlock")),
            DailyUnlock.TimeTrial => (UiIcon.Play, UiTheme.Accent, GameText.Get("daily.tile.time_trial"), GameText.Get("daily.tile.unlock")),
            DailyUnlock.PoliceChase => (UiIcon.Star, UiTheme.Accent, GameText.Get("daily.tile.police"), GameText.Get("daily.tile.chase")),
            DailyUnlock.Car => (UiIcon.Car, UiTheme.Accent, GameText.Get("daily.tile.new_car"), DailyBonus.CarTitle(reward.Car).ToUpperInvariant()),
            _ => (UiIcon.Coin, reward.Amount.Gold > 0 ? UiTheme.Gold : UiTheme.Silver, Amount(reward.Amount.Gold), reward.Amount.Silver > 0 ? GameText.Format("daily.tile.silver", reward.Amount.Silver) : ""),
        };
        Icon(o, "Icon", icon, UiAnchor.Top, new Vector2(0, 28), 36, tint);
        Label firstLine = Label(o, "First", first, UiAnchor.Top, new Vector2(0, 68), new Vector2(TileSize.X - 6, 22), UiTheme.SmallSize + 1, TextAlign.Center,
            unlock ? UiTheme.Text : UiTheme.Gold);
        Label secondLine = Label(o, "Second", second, UiAnchor.Top, new Vector2(0, 90), new Vector2(TileSize.X - 6, 20), UiTheme.SmallSize, TextAlign.Center,
            unlock ? UiTheme.TextDim : UiTheme.Silver);
        firstLine.DimWhenParentDisabled = secondLine.DimWhenParentDisabled = false;
        if (!unlock && reward.Amount.Silver == 0) secondLine.Text = "";
        // A silver-only day would leave its first line empty, as Amount gives "" for 0 gold, so
        // the silver text moves up and takes the silver colour. The copy must come before the
        // second line is cleared.
        if (!unlock && reward.Amount.Gold == 0)
        {
            firstLine.Text = secondLine.Text;
            firstLine.Color = UiTheme.Silver;
            secondLine.Text = "";
        }

        // Made after the icon and labels so that it covers them, with an alpha of 215 out of 255
        // that lets the reward show faintly through.
        UiImage claimed = Panel(o, "Claimed", UiAnchor.TopLeft, Vector2.Zero, TileSize, Color.FromBytes(8, 10, 14, 215), 12f);
        claimed.BlocksPointer = false;
        UiImage check = Icon(claimed.Object, "Check", UiIcon.Check, UiAnchor.Center, Vector2.Zero, 54, UiTheme.Success);
        check.Rect.Pivot = new Vector2(0.5f);
        claimed.Object.SetActive(false);

        UiImage strip = Panel(o, "Countdown", UiAnchor.Bottom, new Vector2(0, -4), new Vector2(TileSize.X - 8, 24), Color.FromBytes(8, 10, 14, 220), 8f);
        strip.BlocksPointer = false;
        Label timer = Caption(strip.Object, "", UiTheme.SmallSize);
        timer.Color = UiTheme.AccentLight;
        timer.DimWhenParentDisabled = false;
        strip.Object.SetActive(false);
        return new DailyBonusTile { Button = b, Selection = glow.Object, Claimed = claimed.Object, Countdown = strip.Object, Timer = timer };
    }

    private static string Amount(int value) => value > 0 ? GameText.Number(value) : "";
}
