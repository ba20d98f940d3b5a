/*
 * Builds the widgets laid over a race: a read-only slider between a car icon and a trophy icon,
 * and a pair of distance indicators for each tracked opponent. Build creates everything under one
 * hidden root and calls Tracker once per opponent. The caller receives the root, the slider and
 * the trackers, and has to show and drive them. RaceTracker.Show later writes the indicators'
 * offsets, so the anchors and pivots chosen here decide how they sit on a point.
 */
using System.Numerics;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Rendering;
using Slipstream.Engine.UI;
using Slipstream.Game.Content;
using static Slipstream.Engine.UI.UiFactory;

namespace Slipstream.Game.Hud;

/// <summary>The race's own interface over the dashboard: the progress bar to the finish and one tracker per tracked opponent.</summary>
public static class RaceHudLayout
{
    public static SceneObject Build(SceneObject inGame, out Slider progress, out RaceTracker[] trackers)
    {
        SceneObject root = Filling(inGame, "RaceHud");
        root.SetActive(false);

        UiImage back = Panel(root, "Progress", UiAnchor.Top, new Vector2(0, 116), new Vector2(520, 34), UiTheme.Panel, 17f);
        back.BlocksPointer = false;
        SceneObject bar = back.Object;
        Icon(bar, "Start", UiIcon.Car, UiAnchor.Left, new Vector2(20, 0), 22, UiTheme.TextDim).Rect.Pivot = new Vector2(0.5f);
        progress = Slider(bar, "Bar", UiAnchor.Center, Vector2.Zero, new Vector2(420, 10), 0f, 1f, 0f);
        progress.Rect.Pivot = new Vector2(0.5f);
        // Interaction and focus are both off because the bar reports progress: the player must not
        // drag it or reach it by focus navigation.
        progress.Interactable = false;
        progress.Focusable = false;
        progress.KnobColor = UiTheme.Accent;
        Icon(bar, "Finish", UiIcon.Trophy, UiAnchor.Right, new Vector2(-20, 0), 22, UiTheme.Gold).Rect.Pivot = new Vector2(0.5f);

        trackers = new RaceTracker[RaceCatalog.TrackedOpponents];
        UiRect rootRect = root.GetComponent<UiRect>()!;
        for (int i = 0; i < trackers.Length; i++) trackers[i] = Tracker(root, rootRect, i);
        return root;
    }

    private static RaceTracker Tracker(SceneObject root, UiRect rootRect, int index)
    {
        UiImage edge = Panel(root, "Tracker" + (index + 1), UiAnchor.TopLeft, Vector2.Zero, new Vector2(78, 64), UiTheme.Panel, 12f);
        // The pivot is the centre because RaceTracker.Show sets the offset to the point itself.
        // Half of 78 by 64 is 39 by 32, which fits inside the 46-unit EdgeMargin; a panel wider
        // than 92 would need a larger margin.
        edge.Rect.Pivot = new Vector2(0.5f);
        edge.BlocksPointer = false;
        edge.BorderColor = UiTheme.Danger;
        edge.BorderWidth = 2f;
        UiImage arrow = Icon(edge.Object, "Arrow", UiIcon.ArrowUp, UiAnchor.Top, new Vector2(0, 6), 26, UiTheme.Danger);
        arrow.Rect.Pivot = new Vector2(0.5f, 0f);
        Label edgeText = Label(edge.Object, "Distance", GameText.Format("hud.metres", 0), UiAnchor.Bottom, new Vector2(0, -6), new Vector2(76, 24), UiTheme.SmallSize, TextAlign.Center);
        edgeText.Rect.Pivot = new Vector2(0.5f, 1f);
        edgeText.Shadow = true;
        edge.Object.SetActive(false);

        UiImage marker = Panel(root, "Marker" + (index + 1), UiAnchor.TopLeft, Vector2.Zero, new Vector2(72, 26), UiTheme.Danger.WithAlpha(0.8f), 13f);
        // With the bottom centre as pivot, the marker stands above the car's point and leaves the
        // car visible.
        marker.Rect.Pivot = new Vector2(0.5f, 1f);
        marker.BlocksPointer = false;
        Label markerText = Label(marker.Object, "Distance", GameText.Format("hud.metres", 0), UiAnchor.Center, Vector2.Zero, new Vector2(70, 24), UiTheme.SmallSize, TextAlign.Center);
        markerText.Rect.Pivot = new Vector2(0.5f);
        marker.Object.SetActive(false);

        return new RaceTracker
        {
            Root = rootRect, Edge = edge.Rect, Arrow = arrow, EdgeText = edgeText, Marker = marker.Rect, MarkerText = markerText,
        };
    }
}
