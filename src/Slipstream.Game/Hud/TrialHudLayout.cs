/*
 * Build makes two separate children of the HUD, the clock card and the time-added pop-up, and
 * leaves both inactive. It only creates them: the caller shows them and updates clock, bar and
 * ghost text through the returned Parts. Since the pop-up is not a child of the card, each is
 * switched on by itself.
 */
using System.Numerics;
using Slipstream.Engine.Objects;
using Slipstream.Engine.UI;
using static Slipstream.Engine.UI.UiFactory;
using Slipstream.Game.Content;

namespace Slipstream.Game.Hud;

/// <summary>The time trial's part of the HUD, top right under the buttons (clear of the dashboard's pop-ups): the clock, the bar to the next checkpoint, the ghost's best distance and the "+30" pop-up.</summary>
public static class TrialHudLayout
{
    /// <summary>The colour of everything about the ghost.</summary>
    public static readonly Engine.Rendering.Color GhostTint = new(0.6f, 0.85f, 1f);

    /// <summary>
    /// Panel and Pop are the objects to activate, while Clock, Bar and Ghost are the contents to
    /// update.
    /// </summary>
    public sealed record Parts(SceneObject Panel, Label Clock, UiImage Bar, Label Ghost, SceneObject Pop);

    public static Parts Build(SceneObject hud)
    {
        UiImage card = Panel(hud, "TimeTrialClock", UiAnchor.TopRight, new Vector2(-16, 100), new Vector2(300, 118));
        card.BlocksPointer = false;
        SceneObject c = card.Object;
        Label(c, "Caption", GameText.Get("hud.time_left"), UiAnchor.Top, new Vector2(0, 4), new Vector2(280, 20), UiTheme.SmallSize, TextAlign.Center, UiTheme.TextDim);
        Label clock = Label(c, "Clock", "01:00", UiAnchor.Top, new Vector2(0, 20), new Vector2(280, 44), 40f, TextAlign.Center, UiTheme.Text);
        clock.Shadow = true;
        Label(c, "BarCaption", GameText.Get("trial.checkpoint"), UiAnchor.TopLeft, new Vector2(12, 68), new Vector2(110, 18), UiTheme.SmallSize - 3, TextAlign.Left, UiTheme.TextDim);
        Panel(c, "BarTrack", UiAnchor.TopLeft, new Vector2(128, 72), new Vector2(160, 10), UiTheme.Track, 5).BlocksPointer = false;
        // Same position and size as the track, so the two must be moved together. The fill is a
        // share from 0 to 1: 0.5 covers 80 of the 160 units.
        UiImage bar = Panel(c, "Bar", UiAnchor.TopLeft, new Vector2(128, 72), new Vector2(160, 10), UiTheme.Accent, 5);
        bar.Fill = FillMethod.Horizontal;
        bar.FillAmount = 0f;
        bar.BlocksPointer = false;
        Label ghost = Label(c, "GhostBest", "", UiAnchor.Top, new Vector2(0, 90), new Vector2(280, 22), UiTheme.SmallSize, TextAlign.Center, GhostTint);

        UiImage pop = Panel(hud, "TimeAdded", UiAnchor.TopRight, new Vector2(-166, 226), new Vector2(200, 72), UiTheme.Panel, 14);
        pop.BorderColor = UiTheme.Success;
        pop.BorderWidth = 2f;
        pop.BlocksPointer = false;
        // With the pivot at the middle of the top edge, x -166 is the centre of the card above (16
        // margin plus half of 300). The card ends at 100 + 118 = 218, so y 226 leaves a gap of 8.
        pop.Rect.Pivot = new Vector2(0.5f, 0f);
        Label plus = Label(pop.Object, "Seconds", "+30", UiAnchor.Center, Vector2.Zero, new Vector2(190, 64), 48f, TextAlign.Center, UiTheme.Success);
        plus.Rect.Pivot = new Vector2(0.5f);
        plus.Shadow = true;
        pop.Object.AddComponent<HudPop>();
        pop.Object.SetActive(false);
        // Hides the card with all its labels and the bar at once, as they are its children.
        c.SetActive(false);
        return new Parts(c, clock, bar, ghost, pop.Object);
    }
}
