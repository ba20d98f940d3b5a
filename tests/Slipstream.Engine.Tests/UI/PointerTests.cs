/*
 * Checks which control gets a click when rects are nested, covered, grouped, scaled, modal or on
 * several canvases. Build lays out one scene on a 1280 x 720 canvas, and the tests click at points
 * worked out from it and count the clicks that arrive. Whoever changes a size or position in Build
 * has to check the points in Cases as well. The modal and sort order tests set up their own
 * scenes.
 */
using System.Numerics;
using Slipstream.Engine.Objects;
using Slipstream.Engine.UI;

namespace Slipstream.Engine.Tests.UI;

public sealed class PointerTests
{
    /// <summary>A panel holding a button (with a caption and an icon child) and, optionally, a cover drawn over it.</summary>
    private static (UiRig rig, List<string> clicks) Build(Action<SceneObject, SceneObject, SceneObject>? arrange, Vector2? screen = null)
    {
        var clicks = new List<string>();
        var rig = new UiRig(root =>
        {
            // Centred on (640, 360), the panel covers x 340 to 940 and y 160 to 560.
            UiImage panel = UiRig.Add<UiImage>(root, "Panel", new Vector2(640, 360), new Vector2(600, 400));
            var button = new SceneObject("Button");
            button.Transform.SetParent(panel.Object.Transform, false);
            // The button covers x 540 to 740 and y 320 to 400 on the canvas. Its children are
            // placed from its own top-left corner, so the icon at (20, 40) has its middle at (560,
            // 360).
            button.AddComponent<UiRect>().Place(UiAnchor.Center, Vector2.Zero, new Vector2(200, 80));
            button.AddComponent<Button>().Clicked += () => clicks.Add("button");
            UiRig.Add<Label>(button, "Caption", new Vector2(100, 40), new Vector2(200, 80)).Text = "Go";
            UiRig.Add<UiImage>(button, "Icon", new Vector2(20, 40), new Vector2(30, 30));
            // Added after the panel, so it is drawn above it, and large enough to hide the whole
            // button.
            UiImage cover = UiRig.Add<UiImage>(root, "Cover", new Vector2(640, 360), new Vector2(300, 300));
            // A case that passes a callback keeps the cover unless it hides it itself; with no
            // callback it is hidden below. That is why an empty callback means "covered".
            arrange?.Invoke(panel.Object, button, cover.Object);
            if (arrange is null) cover.Object.SetActive(false);
        }, screen);
        return (rig, clicks);
    }

    /// <summary>
    /// The point (800, 360) is on the panel but 60 to the right of the button's edge. The cases
    /// that switch off a group or the button hide the cover first, so that it cannot be the reason
    /// for the missing click.
    /// </summary>
    public static TheoryData<string, Action<SceneObject, SceneObject, SceneObject>?, Vector2, int> Cases => new()
    {
        { "a click on the button's middle clicks it", null, new(640, 360), 1 },
        { "a click on its icon child reaches the button", null, new(560, 360), 1 },
        { "a click beside it on the panel does not", null, new(800, 360), 0 },
        { "a cover drawn later blocks it", (p, b, c) => { }, new(640, 360), 0 },
        { "a cover whose group lets the pointer through does not", (p, b, c) => c.AddComponent<CanvasGroup>().BlocksPointer = false, new(640, 360), 1 },
        { "a panel group switched off stops it", (p, b, c) => { c.SetActive(false); p.AddComponent<CanvasGroup>().Interactable = false; }, new(640, 360), 0 },
        { "a non-interactable button takes no click", (p, b, c) => { c.SetActive(false); b.GetComponent<Button>()!.Interactable = false; }, new(640, 360), 0 },
        { "a hidden cover does not block", (p, b, c) => c.SetActive(false), new(640, 360), 1 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ClicksReachTheTopmostControlThroughNestedRectsAndGroups(string why, Action<SceneObject, SceneObject, SceneObject>? arrange, Vector2 at, int expected)
    {
        var (rig, clicks) = Build(arrange);
        using (rig)
        {
            rig.Click(at);
            Assert.True(expected == clicks.Count, why);
        }
    }

    [Fact]
    public void PressingThenLeavingTheButtonBeforeReleaseDoesNotClick()
    {
        var (rig, clicks) = Build(null);
        using (rig)
        {
            // The press starts on the button's middle and the release is outside the panel too, so
            // no click may be counted.
            rig.Drag(new Vector2(640, 360), new Vector2(900, 600));
            Assert.Empty(clicks);
        }
    }

    /// <summary>
    /// The scale is the smaller of width / 1280 and height / 720. For 2520 x 1080 these are about
    /// 1.97 and 1.5, so 1.5 is used and the canvas is wider than 1280 units.
    /// </summary>
    [Theory]
    [InlineData(2560, 1440, 2.0f)]   // 16:9: uniform
    [InlineData(1280, 800, 1.0f)]    // 16:10: width limits, extra height
    [InlineData(2520, 1080, 1.5f)]   // 21:9: height limits, extra width
    public void TheCanvasScalesByTheSmallerRatioAndEdgeAnchorsFollowTheWindow(int w, int h, float scale)
    {
        var (rig, clicks) = Build(null, new Vector2(w, h));
        using (rig)
        {
            rig.Frames(1);
            Assert.Equal(scale, rig.Canvas.ScaleFactor, 3);
            var o = new SceneObject("Corner");
            o.Transform.SetParent(rig.Canvas.Object.Transform, false);
            UiRect corner = o.AddComponent<UiRect>().Place(UiAnchor.BottomRight, new Vector2(-20, -20), new Vector2(100, 50));
            o.AddComponent<UiImage>();
            // The new rect needs a frame before its screen position can be read.
            rig.Frames(1);
            // The offset of 20 is in canvas units, so it grows with the scale: at 2560 wide and
            // scale 2 the right edge is at 2520.
            Assert.Equal(w - 20 * scale, corner.ScreenPosition.X + corner.ScreenSize.X, 2);
            Assert.Equal(h - 20 * scale, corner.ScreenPosition.Y + corner.ScreenSize.Y, 2);
            Assert.Equal(100 * scale, corner.ScreenSize.X, 2);

            // A marker that follows a screen point lands on it whatever the scale and anchors.
            corner.MovePivotTo(new Vector2(300, 200));
            rig.Frames(1);
            Assert.True(Vector2.Distance(new Vector2(300, 200), corner.ScreenPivot) < 0.01f, $"pivot at {corner.ScreenPivot}");

            // The panel is placed from the top-left corner, so its button sits at its scaled place.
            rig.Click(new Vector2(640, 360) * scale);
            Assert.Single(clicks);
        }
    }

    [Fact]
    public void AModalTakesAllPointerInputUntilClosed()
    {
        int behind = 0, inside = 0;
        UiModal modal = null!;
        using var rig = new UiRig(root =>
        {
            // Lies outside the dialog, which covers x 440 to 840 and y 210 to 510. Nothing is
            // drawn over this button, so only the modal can keep a click from it.
            UiRig.Add<Button>(root, "Behind", new Vector2(200, 200), new Vector2(150, 60)).Clicked += () => behind++;
            UiImage dialog = UiRig.Add<UiImage>(root, "Dialog", new Vector2(640, 360), new Vector2(400, 300));
            modal = dialog.Object.AddComponent<UiModal>();
            UiRig.Add<Button>(dialog.Object, "Yes", new Vector2(200, 150), new Vector2(150, 60)).Clicked += () => inside++;
            dialog.Object.SetActive(false);
        });
        modal.Object.SetActive(true);
        rig.Click(new Vector2(200, 200));
        // The Yes button is in the middle of the dialog, so this point hits it and shows that
        // input inside the modal still works.
        rig.Click(new Vector2(640, 360));
        Assert.Equal((0, 1), (behind, inside));

        rig.Tap(Slipstream.Engine.Input.Key.Escape); // back closes the top modal
        Assert.False(modal.Object.ActiveSelf);
        rig.Click(new Vector2(200, 200));
        // One click in total: the earlier one was dropped, not kept back until the modal closed.
        Assert.Equal(1, behind);
    }

    [Fact]
    public void TheCanvasWithTheHigherSortOrderDrawsOnTopAndTakesTheClick()
    {
        var clicks = new List<string>();
        using var rig = new UiRig(root =>
        {
            root.GetComponent<Canvas>()!.SortOrder = 5;
            UiRig.Add<Button>(root, "Overlay", new Vector2(640, 360), new Vector2(200, 80)).Clicked += () => clicks.Add("overlay");
            // Made after the overlay button, so creation order alone would put this canvas on top;
            // the sort order of 5 against 0 has to win.
            Canvas under = UiFactory.Canvas("Under", sortOrder: 0);
            UiRig.Add<Button>(under.Object, "Base", new Vector2(640, 360), new Vector2(200, 80)).Clicked += () => clicks.Add("base");
        });
        rig.Click(new Vector2(640, 360));
        Assert.Equal(new[] { "overlay" }, clicks);
        // Now lower than the other canvas's 0. The change must count for the next click although
        // both canvases already exist.
        rig.Canvas.SortOrder = -1;
        rig.Click(new Vector2(640, 360));
        Assert.Equal(new[] { "overlay", "base" }, clicks);
    }
}
