/*
 * Builds the awards dialog once and hands its changing parts to an AwardsPanel, which runs it from
 * then on. Build makes the dialog, the two tabs and, through Page, one page for challenges and one
 * for races; Page makes a Row for each price in the list it is given. No profile data is read
 * here: rows, captions and bars hold starting values until AwardsPanel.Refresh fills them as the
 * panel opens. Indexes passed to the claim methods count from 0, while the numbers shown to the
 * player count from 1.
 */
using System.Globalization;
using System.Numerics;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Rendering;
using Slipstream.Engine.UI;
using Slipstream.Game.Content;
using static Slipstream.Engine.UI.UiFactory;

namespace Slipstream.Game.Menus;

/// <summary>
/// Lays out the awards: the challenges and races tabs, the progress caption and bar of each, a scrolling list of award
/// rows (what earns it, what it pays, and its claim button or tag) and Close.
/// </summary>
internal static class AwardsLayout
{
    public const string Name = "AwardsPanel";
    /// <summary>
    /// Both pages and their lists take their width from this, 1000 - 60 = 940, but their heights
    /// are fixed: a page starts at 146 and is 350 high, so it ends at 496 and leaves 84 for the
    /// Close button. A change of height here needs those numbers changed too.
    /// </summary>
    private static readonly Vector2 CardSize = new(1000, 580);
    /// <summary>
    /// Must hold the title and goal lines placed in Row: the goal starts at 32 and is 22 high, so
    /// it ends at 54.
    /// </summary>
    private const float RowHeight = 60f;

    public static AwardsPanel Build(SceneObject parent, TopBar top, AwardTable table)
    {
        MenuDialog dialog = MenuLayout.Dialog(parent, Name, CardSize, GameText.Get("menu.main.awards"), out SceneObject card);
        AwardsPanel panel = dialog.Object.AddComponent<AwardsPanel>();
        panel.Dialog = dialog;
        panel.TopBar = top;
        // The rows print prices from this table and the claim methods pay from panel.Table, so
        // both have to be the same table for a player to get the amount shown.
        panel.Table = table;

        ToggleGroup tabs = card.AddComponent<ToggleGroup>();
        // The order matters: AwardsPanel takes index 1 as the races tab and index 0 as the
        // challenges tab. The centres lie 236 apart and a tab is 220 wide, which leaves a gap of
        // 16.
        foreach ((string name, string text, float x) in (ReadOnlySpan<(string, string, float)>)[("TabChallenges", GameText.Get("awards.tab.challenges"), -118f), ("TabRaces", GameText.Get("awards.tab.races"), 118f)])
            Toggle(card, name, text, ToggleLook.Choice, UiAnchor.Top, new Vector2(x, 82), new Vector2(220, 48), tabs).CornerRadius = 24f;
        // TabChosen reads the active tab from panel.Tabs, so the event's argument is not needed.
        tabs.Changed += _ => panel.TabChosen();
        panel.Tabs = tabs;

        // The goal function gets the award number from 1, which is also how many challenges the
        // award asks for; 1 has its own text for the singular.
        panel.ChallengesPage = Page(card, "Challenges", table.Challenges, UiIcon.Trophy, UiTheme.Gold,
            k => k == 1 ? GameText.Get("awards.goal.one_challenge") : GameText.Format("awards.goal.challenges", k), panel.ClaimChallenge, out AwardRow[] challengeRows,
            out Label challengesCaption, out UiImage challengesProgress);
        // A property cannot be passed as an out argument, so the results come through locals.
        panel.ChallengeRows = challengeRows;
        panel.ChallengesCaption = challengesCaption;
        panel.ChallengesProgress = challengesProgress;
        panel.RacesPage = Page(card, "Races", table.Races, UiIcon.Trophy, UiTheme.Accent,
            k => GameText.Format("awards.goal.race", k), panel.ClaimRace, out AwardRow[] raceRows,
            out Label racesCaption, out UiImage racesProgress);
        panel.RaceRows = raceRows;
        panel.RacesCaption = racesCaption;
        panel.RacesProgress = racesProgress;

        MenuLayout.DialogButton(card, "Close", GameText.Get("common.close"), 0, UiStyle.Quiet(), panel.Close);
        return panel;
    }

    /// <summary>
    /// The invariant culture keeps object names the same in any language, so row 7 of the races is
    /// "RacesAward7".
    /// </summary>
    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static SceneObject Page(SceneObject card, string name, IReadOnlyList<Price> awards, UiIcon icon, Color tint, Func<int, string> goal,
        Action<int> claim, out AwardRow[] rows, out Label caption, out UiImage progress)
    {
        SceneObject page = Node(card, name + "Page", UiAnchor.Top, new Vector2(0, 146), new Vector2(CardSize.X - 60, 350));
        // The 0 is a placeholder that Refresh overwrites with the number earned.
        caption = Label(page, "Completed", GameText.Format("awards.completed", 0, awards.Count), UiAnchor.TopLeft, new Vector2(10, 0), new Vector2(260, 30),
            UiTheme.BodySize, TextAlign.Left, UiTheme.Text);
        Panel(page, "ProgressTrack", UiAnchor.TopRight, new Vector2(-10, 10), new Vector2(620, 12), UiTheme.Track, 6f).BlocksPointer = false;
        // Has the same anchor, offset and size as the track, so the filled part covers it exactly;
        // move or resize the two together. Refresh sets the fill from the last award taken: with
        // the third as the last, it is 3 / count.
        progress = Panel(page, "Progress", UiAnchor.TopRight, new Vector2(-10, 10), new Vector2(620, 12), tint, 6f);
        progress.Fill = FillMethod.Horizontal;
        progress.FillAmount = 0f;
        progress.BlocksPointer = false;

        Scroll(page, "List", UiAnchor.TopLeft, new Vector2(0, 42), new Vector2(CardSize.X - 60, 306), out SceneObject content, 8f);
        rows = new AwardRow[awards.Count];
        for (int i = 0; i < awards.Count; i++)
        {
            // The lambda needs its own copy, because a for loop has a single i shared by its
            // lambdas; without it each button would claim with the final value, awards.Count.
            int index = i;
            rows[i] = Row(content, name, i + 1, awards[i], icon, tint, goal(i + 1), () => claim(index));
        }
        // Both pages occupy the same place, so they start hidden and AwardsPanel.ShowPage turns
        // one on.
        page.SetActive(false);
        return page;
    }

    private static AwardRow Row(SceneObject list, string name, int number, Price reward, UiIcon icon, Color tint, string goal, Action claim)
    {
        var row = new SceneObject(name + "Award" + Number(number));
        row.Transform.SetParent(list.Transform, false);
        row.AddComponent<UiRect>().Size = new Vector2(0, RowHeight);
        UiImage back = row.AddComponent<UiImage>();
        back.Color = UiTheme.PanelLight;
        back.CornerRadius = 12f;
        back.BlocksPointer = false;

        Icon(row, "Icon", icon, UiAnchor.Left, new Vector2(14, 0), 34, tint);
        Label(row, "Title", GameText.Format("awards.title", number), UiAnchor.TopLeft, new Vector2(60, 7), new Vector2(300, 26), UiTheme.BodySize - 1, TextAlign.Left);
        Label(row, "Goal", goal, UiAnchor.TopLeft, new Vector2(60, 32), new Vector2(320, 22), UiTheme.SmallSize + 1, TextAlign.Left, UiTheme.TextDim);
        MenuLayout.PriceRow(row, "Reward", UiAnchor.Left, new Vector2(400, 0), UiTheme.BodySize - 2, out Label gold, out Label silver);
        MenuCard.ShowPrice(gold, silver, reward);

        // The button and the two tags below share the right-hand slot and nothing here hides them.
        // AwardRow.Show leaves exactly one active, so it must run before the row is seen; Open
        // does this by refreshing before it shows the dialog.
        Button button = Button(row, "Claim", GameText.Get("daily.claim"), UiAnchor.Right, new Vector2(-12, 0), new Vector2(150, 44), UiStyle.Accent(), fontSize: UiTheme.BodySize - 2);
        button.Clicked += claim;
        SceneObject incomplete = MenuLayout.Tag(row, "Incomplete", GameText.Get("awards.incomplete"), UiAnchor.Right, new Vector2(-12, 0), new Vector2(150, 32),
            UiTheme.Track, UiTheme.TextDim);
        SceneObject taken = MenuLayout.Tag(row, "Taken", GameText.Get("awards.taken"), UiAnchor.Right, new Vector2(-12, 0), new Vector2(150, 32),
            UiTheme.Success.WithAlpha(0.85f), Color.FromBytes(8, 20, 10));
        Icon(taken, "Check", UiIcon.Check, UiAnchor.Left, new Vector2(10, 0), 22, Color.FromBytes(8, 20, 10));
        // Only the parts that change are handed on; title, goal and price are written once, above.
        return new AwardRow { Claim = button, Incomplete = incomplete, Taken = taken };
    }
}
