using System.Numerics;
using Slipstream.Engine.Objects;

namespace Slipstream.Engine.UI;

/// <summary>
/// Where an interface object sits inside its parent's rectangle, in reference-canvas units (y down, 0..1 anchors from
/// the parent's top-left). The anchors pick a point or a span of the parent; <see cref="Size"/> is added to that span
/// (so equal anchors give a fixed size and 0..1 anchors stretch with a margin), and <see cref="Offset"/> moves the
/// pivot away from the anchored point. <see cref="Scale"/> shrinks or grows the rectangle and everything inside it
/// about the pivot; <see cref="Rotation"/> (degrees, clockwise) turns this object's own drawing (needles) but not its
/// children's layout. The UI system writes the screen results each frame.
/// </summary>
public sealed class UiRect : Component
{
    internal readonly List<UiElement> Elements = new(2);
    internal UiStack? Stack;
    internal Canvas? OwnCanvas;
    internal CanvasGroup? Group;
    internal UiModal? Modal;
    internal ScrollList? Scroller;

    public Vector2 AnchorFrom { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorTo { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 Offset { get; set; }
    public Vector2 Size { get; set; } = new(100, 100);
    public Vector2 Scale { get; set; } = Vector2.One;
    public float Rotation { get; set; }

    // ---- written by the UI system's layout pass ------------------------------------------------------------------

    /// <summary>Top-left corner in window pixels after the last layout.</summary>
    public Vector2 ScreenPosition { get; internal set; }
    public Vector2 ScreenSize { get; internal set; }
    /// <summary>Window pixels per canvas unit here (the canvas scale times every scale above and including this one).</summary>
    public float PixelScale { get; internal set; } = 1f;
    /// <summary>The rectangle's own size in its local units (for children and for widgets that lay out inside it).</summary>
    public Vector2 LocalSize { get; internal set; }
    /// <summary>Opacity after every canvas group above.</summary>
    public float Alpha { get; internal set; } = 1f;
    /// <summary>False when a canvas group above switched interaction off.</summary>
    public bool GroupInteractable { get; internal set; } = true;
    /// <summary>True when a canvas group above lets the pointer pass through.</summary>
    public bool PointerPassesThrough { get; internal set; }
    internal Vector2 ClipMin, ClipMax;
    internal Vector2 PixelScaleXY = Vector2.One;
    /// <summary>A control's own press shrink, on top of <see cref="Scale"/> (so tweens of the scale keep working).</summary>
    internal Vector2 PressScale = Vector2.One;
    internal long LaidOutFrame = -1;
    internal int Order;

    /// <summary>The pivot point in window pixels (what rotation turns about).</summary>
    public Vector2 ScreenPivot => ScreenPosition + ScreenSize * Pivot;
    public Vector2 ScreenCenter => ScreenPosition + ScreenSize * 0.5f;

    /// <summary>Whether the last layout placed it (it and its parents are shown and under a canvas).</summary>
    public bool IsShown => LaidOutFrame == Time.Clock.FrameCount && Object.ActiveInHierarchy;

    public UiRect? ParentRect => Object.Parent?.GetComponent<UiRect>();

    /// <summary>A fixed-size rectangle anchored at one point of the parent.</summary>
    public UiRect Place(Vector2 anchor, Vector2 offset, Vector2 size, Vector2? pivot = null)
    {
        AnchorFrom = anchor;
        AnchorTo = anchor;
        Pivot = pivot ?? anchor;
        Offset = offset;
        Size = size;
        return this;
    }

    /// <summary>Fills the parent minus margins (left, top, right, bottom).</summary>
    public UiRect Fill(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        AnchorFrom = Vector2.Zero;
        AnchorTo = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        Size = new Vector2(-(left + right), -(top + bottom));
        Offset = new Vector2((left - right) * 0.5f, (top - bottom) * 0.5f);
        return this;
    }

    /// <summary>
    /// Sets <see cref="Offset"/> so the pivot lands on a window-pixel point (markers that follow something on screen),
    /// using the parent's last layout. Does nothing for a rect without a laid-out parent.
    /// </summary>
    public void MovePivotTo(Vector2 screenPoint)
    {
        UiRect? parent = ParentRect;
        if (parent is null || parent.PixelScaleXY.X <= 0f || parent.PixelScaleXY.Y <= 0f) return;
        Vector2 span = parent.LocalSize;
        Vector2 low = AnchorFrom * span, high = AnchorTo * span;
        Vector2 local = (screenPoint - parent.ScreenPosition) / parent.PixelScaleXY;
        Offset = local - (low + (high - low) * Pivot);
    }

    /// <summary>Whether a window-pixel point lies inside the rectangle and its clip.</summary>
    public bool Contains(Vector2 point)
        => point.X >= ScreenPosition.X && point.Y >= ScreenPosition.Y
        && point.X < ScreenPosition.X + ScreenSize.X && point.Y < ScreenPosition.Y + ScreenSize.Y
        && point.X >= ClipMin.X && point.Y >= ClipMin.Y && point.X < ClipMax.X && point.Y < ClipMax.Y;

    /// <summary>Whether this rect is <paramref name="other"/> or lies somewhere under it.</summary>
    public bool IsWithin(UiRect other) => Transform == other.Transform || Transform.IsChildOf(other.Transform);

    internal bool CatchesPointer
    {
        get
        {
            for (int i = 0; i < Elements.Count; i++)
                if (Elements[i].IsActiveAndEnabled && Elements[i].CatchesPointer) return true;
            return false;
        }
    }
}
