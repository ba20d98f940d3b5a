/*
 * Builds four hidden cards under the HUD object and returns their roots and changeable labels in
 * one Parts record. It keeps no state and fills in no goal, time or count itself: whoever holds
 * the Parts sets the texts and activates each card. The goal, clock and star cards form one column
 * at the right edge, placed by fixed offsets, so resizing one means moving those below it.
 */
using System.Numerics;
using Slipstream.Engine.Objects;
using Slipstream.Engine.UI;
using static Slipstream.Engine.UI.UiFactory;
using Slipstream.Game.Content;

namespace Slipstream.Game.Hud;

/// <summary>
/// The challenge's part of the HUD: the goal card shown big at the start, the goal kept top right under the buttons,
/// the clock and the star counter under it (clear of the dashboard's pop-ups).
/// </summary>
public static class ChallengeHudLayout
{
    /// <summary>
    /// The order matters: neighbouring entries share a type, so two labels swapped in the
    /// constructor call would still compile and send text to the wrong place.
    /// </summary>
    public sealed record Parts(
        SceneObject Description, Label DescriptionTitle, Label DescriptionText,
        SceneObject Goal, Label GoalTitle, Label GoalText,
        SceneObject Clock, Label ClockCaption, Label ClockLabel,
        SceneObject Stars, Label StarLabel);

    public static Parts Build(SceneObject hud)
    {
        UiImage card = Panel(hud, "ChallengeDescription", UiAnchor.Top, new Vector2(0, 250), new Vector2(560, 150), UiTheme.Panel.WithAlpha(0.92f), 16);
        card.BorderColor = UiTheme.Accent;
        card.BorderWidth = 2f;
        card.BlocksPointer = false;
        SceneObject d = card.Object;
        // This caption is fixed at build time, so its label is not handed out in Parts.
        Label(d, "Caption", GameText.Get("challenge.your_goal"), UiAnchor.Top, new Vector2(0, 10), new Vector2(520, 22), UiTheme.SmallSize, TextAlign.Center, UiTheme.Accent);
        Label dTitle = Label(d, "Title", "", UiAnchor.Top, new Vector2(0, 34), new Vector2(520, 36), 30f, TextAlign.Center, UiTheme.Text);
        dTitle.Shadow = true;
        Label dText = Label(d, "Text", "", UiAnchor.Top, new Vector2(0, 76), new Vector2(520, 64), UiTheme.BodySize, TextAlign.Center, UiTheme.Text);
        dText.Wrap = true;
        d.SetActive(false);

        // The card covers 100 to 216 down from the top; the clock card starts at 224 and ends at
        // 296, and the star card starts at 304, which leaves gaps of 8.
        UiImage goalCard = Panel(hud, "ChallengeGoal", UiAnchor.TopRight, new Vector2(-16, 100), new Vector2(300, 116));
        goalCard.BlocksPointer = false;
        SceneObject g = goalCard.Object;
        Panel(g, "Mark", UiAnchor.TopLeft, new Vector2(12, 14), new Vector2(4, 22), UiTheme.Accent, 2).BlocksPointer = false;
        Label gTitle = Label(g, "Title", "", UiAnchor.TopLeft, new Vector2(24, 10), new Vector2(266, 30), UiTheme.SmallSize, TextAlign.Left, UiTheme.Accent);
        Label gText = Label(g, "Text", "", UiAnchor.TopLeft, new Vector2(14, 42), new Vector2(276, 66), UiTheme.SmallSize + 1, TextAlign.Left, UiTheme.Text);
        // Wrapped text starts at the top of its 66-high box, so a one-line goal stays close under
        // the title.
        gText.Wrap = true;
        gText.VerticalAlign = VerticalAlign.Top;
        g.SetActive(false);

        UiImage clockCard = Panel(hud, "ChallengeClock", UiAnchor.TopRight, new Vector2(-16, 224), new Vector2(300, 72));
        clockCard.BlocksPointer = false;
        SceneObject c = clockCard.Object;
        Label caption = Label(c, "Caption", "", UiAnchor.Top, new Vector2(0, 4), new Vector2(280, 20), UiTheme.SmallSize, TextAlign.Center, UiTheme.TextDim);
        Label clock = Label(c, "Clock", "00:00", UiAnchor.Top, new Vector2(0, 22), new Vector2(280, 44), 40f, TextAlign.Center, UiTheme.Text);
        clock.Shadow = true;
        c.SetActive(false);

        UiImage starCard = Panel(hud, "ChallengeStars", UiAnchor.TopRight, new Vector2(-16, 304), new Vector2(160, 48));
        starCard.BlocksPointer = false;
        SceneObject s = starCard.Object;
        // With the pivot at the middle of its left edge, the icon sits 14 in from the card's left
        // side and is centred vertically. The count below mirrors this on the right.
        Icon(s, "Star", UiIcon.Star, UiAnchor.Left, new Vector2(14, 0), 28, UiTheme.Gold).Rect.Pivot = new Vector2(0f, 0.5f);
        Label stars = Label(s, "Count", "0", UiAnchor.Right, new Vector2(-14, 0), new Vector2(100, 40), 28f, TextAlign.Right, UiTheme.Gold);
        stars.Rect.Pivot = new Vector2(1f, 0.5f);
        stars.Shadow = true;
        s.SetActive(false);

        return new Parts(d, dTitle, dText, g, gTitle, gText, c, caption, clock, s, stars);
    }
}
