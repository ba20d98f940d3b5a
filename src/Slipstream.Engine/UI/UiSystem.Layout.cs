/*
 * Turns the tree of rects under each canvas into screen rectangles, and on request draws it in the
 * same walk. Tick sorts the canvases, runs LayoutAll without a list so that pointer and key
 * handling see this frame's positions, then runs it again with the list so that whatever input
 * changed shows at once. Visit goes depth first, parent before children, and Place fixes each
 * child's rectangle just before Visit enters it. Both passes rebuild _order from nothing, and
 * HitTest reads it from the end, where the topmost rects are.
 */
using System.Numerics;
using Slipstream.Engine.Hosting;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Time;

namespace Slipstream.Engine.UI;

public sealed partial class UiSystem
{
    /// <summary>
    /// Insertion sort in place. The strict comparison keeps canvases of equal SortOrder in the
    /// order they were added: 2, 0, 2 becomes 0, 2, 2 with the first 2 still ahead.
    /// </summary>
    private void SortCanvases()
    {
        for (int i = 1; i < _canvases.Count; i++)
        {
            Canvas c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && _canvases[j].SortOrder > c.SortOrder) { _canvases[j + 1] = _canvases[j]; j--; }
            _canvases[j + 1] = c;
        }
    }

    /// <summary>Lays out every canvas; with a list, also draws.</summary>
    private void LayoutAll(UiDrawList? list)
    {
        _order.Clear();
        Vector2 screen = _runtime.Input.ScreenSize;
        // Leaving after the clear keeps _order empty, so HitTest finds nothing while there is no
        // screen.
        if (screen.X <= 0 || screen.Y <= 0) return;
        for (int i = 0; i < _canvases.Count; i++)
        {
            Canvas canvas = _canvases[i];
            if (!canvas.IsActiveAndEnabled) continue;
            if (canvas.Object.Parent?.GetComponent<UiRect>() is not null) continue; // laid out by its parent tree
            float scale = Canvas.ScaleFor(screen, canvas.ReferenceSize);
            canvas.ScaleFactor = scale;
            canvas.UnitSize = screen / scale;
            UiRect root = canvas.Rect;
            root.ScreenPosition = Vector2.Zero;
            root.ScreenSize = screen;
            root.PixelScaleXY = new Vector2(scale);
            root.PixelScale = scale;
            // Children are laid out in these units: a 1920 by 1080 screen at scale 1.5 gives 1280
            // by 720.
            root.LocalSize = screen / scale;
            Visit(root, 1f, true, false, Vector2.Zero, screen, list);
        }
    }

    /// <summary>
    /// Group state comes down by value, so siblings don't affect each other: alphas multiply (0.5
    /// inside 0.5 gives 0.25), interactable can only turn off and passThrough can only turn on.
    /// </summary>
    private void Visit(UiRect rect, float alpha, bool interactable, bool passThrough, Vector2 clipMin, Vector2 clipMax, UiDrawList? list)
    {
        CanvasGroup? group = rect.Group;
        if (group is not null && group.IsActiveAndEnabled)
        {
            alpha *= group.Alpha;
            interactable &= group.Interactable;
            passThrough |= !group.BlocksPointer;
        }
        rect.Alpha = alpha;
        rect.GroupInteractable = interactable;
        rect.PointerPassesThrough = passThrough;
        rect.ClipMin = clipMin;
        rect.ClipMax = clipMax;
        rect.LaidOutFrame = Clock.FrameCount;
        rect.Order = _order.Count;
        _order.Add(rect);

        bool visible = alpha > 0.002f;
        if (list is not null && visible)
        {
            UiModal? modal = rect.Modal;
            if (modal is not null && modal.IsActiveAndEnabled && modal.DimColor.A > 0f)
                list.FillRect(Vector2.Zero, _runtime.Input.ScreenSize, modal.DimColor.WithAlpha(modal.DimColor.A * alpha));
            for (int i = 0; i < rect.Elements.Count; i++)
            {
                UiElement e = rect.Elements[i];
                if (!e.IsActiveAndEnabled) continue;
                // Caught per element, so one failing draw neither stops the rest nor skips the
                // PopClip below.
                try { e.Draw(list, rect, alpha); }
                catch (Exception ex) { Log.Unhandled(ex, $"drawing {e}"); }
            }
        }

        ScrollList? scroller = rect.Scroller;
        bool clips = scroller is not null && scroller.IsActiveAndEnabled;
        if (clips)
        {
            clipMin = Vector2.Max(clipMin, rect.ScreenPosition);
            clipMax = Vector2.Min(clipMax, rect.ScreenPosition + rect.ScreenSize);
            // A scroller outside its parent's clip gets an empty area, not a negative size.
            if (clipMax.X < clipMin.X) clipMax.X = clipMin.X;
            if (clipMax.Y < clipMin.Y) clipMax.Y = clipMin.Y;
            scroller!.PlaceContent(rect);
            if (list is not null && visible) list.PushClip(clipMin, clipMax - clipMin);
        }
        // Has to run before the loop, where Place reads the children's values.
        UiStack? stack = rect.Stack;
        if (stack is not null && stack.IsActiveAndEnabled) stack.Arrange();

        int count = rect.Transform.ChildCount;
        for (int i = 0; i < count; i++)
        {
            SceneObject child = rect.Transform.GetChild(i).Object;
            if (!child.ActiveSelf) continue;
            UiRect? childRect = child.GetComponent<UiRect>();
            if (childRect is null || !childRect.Enabled) continue;
            Place(rect, childRect);
            Visit(childRect, alpha, interactable, passThrough, clipMin, clipMax, list);
        }
        if (clips && list is not null && visible) list.PopClip();
    }

    /// <summary>Computes a child's screen rectangle from its parent's.</summary>
    internal static void Place(UiRect parent, UiRect child)
    {
        Vector2 span = parent.LocalSize;
        Vector2 low = child.AnchorFrom * span;
        Vector2 high = child.AnchorTo * span;
        // Anchors at 0.5 in a 400-wide parent with Size 100, Offset 10 and Pivot 0.5 give a pivot
        // point of 210 and a left edge of 160. At PressScale 0.9 the edge moves to 165, so the
        // rect shrinks about its pivot.
        Vector2 size = Vector2.Max(Vector2.Zero, high - low + child.Size);
        Vector2 pivotPoint = low + (high - low) * child.Pivot + child.Offset;
        Vector2 scale = child.Scale * child.PressScale;
        Vector2 k = parent.PixelScaleXY;
        child.ScreenPosition = parent.ScreenPosition + k * (pivotPoint - size * scale * child.Pivot);
        child.ScreenSize = k * size * scale;
        child.PixelScaleXY = k * scale;
        child.PixelScale = MathF.Min(child.PixelScaleXY.X, child.PixelScaleXY.Y);
        child.LocalSize = size;
    }
}
