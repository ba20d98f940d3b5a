/*
 * Builds the challenge screen and its video offer, and wires both to a ChallengeList component
 * placed on the screen's own object. Build lays out the grid through Number, then the card, then
 * the dialog, storing on the list whatever must change later. Most card texts start empty: when
 * the screen opens, ChallengeList.UnlockLevels sets locks, tags and progress, then selects the
 * next challenge or shows an end state. A click on a numbered button goes to SelectChallenge,
 * which refills the card and decides whether RACE or the bonus button shows.
 */
using System.Globalization;
using System.Numerics;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Rendering;
using Slipstream.Engine.Tweens;
using Slipstream.Engine.UI;
using Slipstream.Game.Content;
using static Slipstream.Engine.UI.UiFactory;

namespace Slipstream.Game.Menus;

/// <summary>
/// Lays out the challenge list: thirty numbered buttons in five rows on the left, the chosen challenge's card on the
/// right (title, goal, reward, status, the count and progress bar, RACE or the bonus button) and the video offer.
/// </summary>
internal static class ChallengeListLayout
{
    private const int Columns = 6;
    /// <summary>
    /// Six columns take 6 * 92 + 5 * 12 = 612, so the grid runs from x 70 to 682; five rows take 5
    /// * 74 + 4 * 12 = 418, just under the card's height of 430.
    /// </summary>
    private static readonly Vector2 ButtonSize = new(92, 74);
    private const float Gap = 12f;
    private static readonly Vector2 CardSize = new(500, 430);
    /// <summary>
    /// Shared by the grid and the card, so that their top edges line up.
    /// </summary>
    private const float Top = MenuLayout.TopBarHeight + 118;

    public static ChallengeList Build(MenuPanel screen, SceneObject dialogs, EnvironmentSelection launcher, TopBar top)
    {
        SceneObject root = screen.Object;
        ChallengeList list = root.AddComponent<ChallengeList>();
        // ChallengeList.OnCreated hooks the screen's Opened event only if Panel is set when it
        // runs, and that event is what fills the list on each opening.
        list.Panel = screen;
        list.Launcher = launcher;
        list.TopBar = top;
        MenuLayout.ScreenHeading(root, GameText.Get("challenges.heading"), GameText.Get("challenges.heading_note"));

        var buttons = new ChallengeButton[ChallengeTable.Count];
        for (int i = 0; i < buttons.Length; i++)
        {
            // A copy for the lambda; with the shared i each button would pass buttons.Length,
            // which SelectChallenge rejects as out of range.
            int index = i;
            // Remainder gives the column and quotient the row: i = 8 is column 2, row 1, so x = 70
            // + 2 * 104 = 278 and y = Top + 86.
            var at = new Vector2(70 + (i % Columns) * (ButtonSize.X + Gap), Top + (i / Columns) * (ButtonSize.Y + Gap));
            buttons[i] = Number(root, i, at);
            buttons[i].Button.Clicked += () => list.SelectChallenge(index);
        }
        // The position in this array is the challenge's index, which UnlockLevels and Highlight
        // rely on.
        list.Buttons = buttons;
        // Only a starting value: SelectChallenge moves Home to RACE or the bonus button, and the
        // all-complete state returns it to the first button.
        screen.Home = buttons[0].Button;

        UiImage card = Panel(root, "ChallengeCard", UiAnchor.TopRight, new Vector2(-70, Top), CardSize, UiTheme.Panel.WithAlpha(0.94f));
        card.BlocksPointer = false;
        SceneObject c = card.Object;
        list.TitleLabel = Label(c, "Title", "", UiAnchor.TopLeft, new Vector2(24, 18), new Vector2(452, 40), 30f, TextAlign.Left);
        list.TitleLabel.Shadow = true;
        list.StatusLabel = Label(c, "Status", "", UiAnchor.TopLeft, new Vector2(24, 60), new Vector2(452, 24), UiTheme.SmallSize + 1, TextAlign.Left, UiTheme.Accent);
        list.DescriptionLabel = Label(c, "Description", "", UiAnchor.TopLeft, new Vector2(24, 94), new Vector2(452, 90), UiTheme.BodySize, TextAlign.Left, UiTheme.Text);
        // The text may grow when the rain wording is added, so it wraps within 90 units, ending at
        // 184, just above the reward at 192. Top alignment keeps short texts starting at the same
        // height.
        list.DescriptionLabel.Wrap = true;
        list.DescriptionLabel.VerticalAlign = VerticalAlign.Top;

        // Caption and amounts share this parent, so hiding RewardRow when no challenge is chosen
        // removes both.
        SceneObject reward = Node(c, "Reward", UiAnchor.TopLeft, new Vector2(24, 192), new Vector2(452, 64));
        Label(reward, "Caption", GameText.Get("challenges.first_time_reward"), UiAnchor.TopLeft, Vector2.Zero, new Vector2(300, 22), UiTheme.SmallSize, TextAlign.Left, UiTheme.TextDim);
        MenuLayout.PriceRow(reward, "Amounts", UiAnchor.TopLeft, new Vector2(0, 28), 26f, out Label gold, out Label silver);
        list.RewardRow = reward;
        list.RewardGold = gold;
        list.RewardSilver = silver;

        list.CompletedLabel = Label(c, "Completed", "", UiAnchor.TopLeft, new Vector2(24, 266), new Vector2(452, 24), UiTheme.SmallSize + 1, TextAlign.Left, UiTheme.TextDim);
        Panel(c, "ProgressTrack", UiAnchor.TopLeft, new Vector2(24, 296), new Vector2(452, 12), UiTheme.Track, 6).BlocksPointer = false;
        // Lies exactly over the track, so the two must move together. UnlockLevels sets the fill
        // to completed / ChallengeTable.Count: 12 of 30 gives 0.4.
        list.ProgressBar = Panel(c, "Progress", UiAnchor.TopLeft, new Vector2(24, 296), new Vector2(452, 12), UiTheme.Gold, 6);
        list.ProgressBar.Fill = FillMethod.Horizontal;
        list.ProgressBar.BlocksPointer = false;

        Button race = Button(c, "Race", GameText.Get("common.start_race"), UiAnchor.Bottom, new Vector2(0, -24), new Vector2(320, 80), UiStyle.Accent(), UiIcon.Play, 32f);
        race.Clicked += list.ContinueButton;
        // Runs on real time, so the pulse does not depend on the game clock. At its widest the
        // button is about 333 instead of 320.
        Animate.Scale(race.Rect, 1.04f, 0.8f).WithEase(Ease.InOutQuad).Repeat(-1, LoopMode.Yoyo).UseRealTime();
        list.RaceButton = race;
        Button bonus = Button(c, "Bonus", GameText.Get("challenges.play_for_video"), UiAnchor.Bottom, new Vector2(0, -24), new Vector2(360, 80), UiStyle.Quiet(), UiIcon.Play, 24f);
        bonus.Clicked += list.BonusLevel;
        list.BonusButton = bonus;
        // The label was made inside the button by the factory, so it has to be looked up.
        // SelectChallenge rewrites it according to whether the video was already watched.
        list.BonusCaption = bonus.Object.GetComponentInChildren<Label>(true);
        // RACE stands in the same spot, so one of the two has to be hidden until SelectChallenge
        // picks between them.
        bonus.Object.SetActive(false);
        MenuLayout.KeyHint(root);

        list.VideoDialog = MenuLayout.Dialog(dialogs, "ChallengeVideoPanel", new Vector2(500, 290), GameText.Get("challenges.video.title"), out SceneObject video);
        // Left empty because BonusLevel writes the challenge's number into it before showing the
        // dialog.
        list.VideoText = MenuLayout.Text(video, "Note", "", 82, 90, 440);
        // The handler binds to the dialog at this moment, so VideoDialog must already be assigned.
        MenuLayout.DialogButton(video, "Cancel", GameText.Get("common.cancel"), -100, UiStyle.Quiet(), list.VideoDialog.Hide);
        list.VideoDialog.Modal.FirstFocus = MenuLayout.DialogButton(video, "Watch", GameText.Get("garage.video.watch"), 100, UiStyle.Accent(), list.ShowAd);
        return list;
    }

    private static ChallengeButton Number(SceneObject root, int i, Vector2 at)
    {
        // Extends 5 past the button on each side; neighbouring glows together need 10 of the gap
        // of 12, so they do not touch. The fill is clear, leaving just the border. It is a sibling
        // of the button, not a child, so hiding the button does not hide it; Highlight switches
        // it.
        UiImage glow = Panel(root, "Glow" + (i + 1), UiAnchor.TopLeft, at + new Vector2(-5, -5), ButtonSize + new Vector2(10, 10), Color.Clear, 16f);
        glow.BorderColor = UiTheme.Accent;
        glow.BorderWidth = 3f;
        glow.BlocksPointer = false;
        glow.Object.SetActive(false);

        Button b = Button(root, "Challenge" + (i + 1), "", UiAnchor.TopLeft, at, ButtonSize, UiStyle.Quiet());
        b.CornerRadius = 12f;
        SceneObject o = b.Object;
        Label n = Label(o, "Number", (i + 1).ToString(CultureInfo.InvariantCulture), UiAnchor.Center, new Vector2(0, -6), new Vector2(80, 40), 30f, TextAlign.Center);
        n.Rect.Pivot = new Vector2(0.5f);
        n.Shadow = true;
        UiImage lockIcon = Icon(o, "Lock", UiIcon.Lock, UiAnchor.BottomRight, new Vector2(-6, -6), 20, UiTheme.TextDim);
        SceneObject done = MenuLayout.Tag(o, "Done", GameText.Get("challenges.done_tag"), UiAnchor.Bottom, new Vector2(0, -5), new Vector2(60, 20), UiTheme.Success.WithAlpha(0.85f), Color.FromBytes(8, 20, 10));
        done.SetActive(false);
        // UnlockLevels sets lock and tag from the number completed: with 4 done, buttons 1 to 4
        // carry the tag, 5 has neither, and 6 onwards show the lock.
        return new ChallengeButton { Button = b, Lock = lockIcon.Object, Done = done, Glow = glow };
    }
}
