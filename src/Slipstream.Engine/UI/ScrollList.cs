using System.Numerics;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Rendering;

namespace Slipstream.Engine.UI;

/// <summary>
/// A clipped viewport over a longer content rect (its first shown child), scrolled by the wheel, by dragging and by
/// focus moving onto a row out of view. It places the content itself: pinned to the top (vertical) or left
/// (horizontal) edge, stretched across, moved by <see cref="ScrollPosition"/>. A thin bar shows where the view is.
/// </summary>
public sealed class ScrollList : UiElement
{
    private float _position;

    public UiAxis Axis { get; set; } = UiAxis.Vertical;

    /// <summary>Canvas units scrolled per wheel notch.</summary>
    public float WheelStep { get; set; } = 60f;

    /// <summary>Space kept free across the content for the bar.</summary>
    public float BarGutter { get; set; } = 14f;

    public Color BarColor { get; set; } = Color.FromBytes(255, 255, 255, 90);

    /// <summary>Units scrolled from the start, 0..<see cref="Range"/>.</summary>
    public float ScrollPosition
    {
        get => _position;
        set => _position = float.IsFinite(value) ? Math.Clamp(value, 0f, Range) : 0f;
    }

    /// <summary>How far the content can scroll (content length minus viewport length, at least 0), from the last layout.</summary>
    public float Range { get; private set; }

    /// <summary>0 at the start, 1 at the end.</summary>
    public float NormalizedPosition
    {
        get => Range > 0f ? _position / Range : 0f;
        set => ScrollPosition = (float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f) * Range;
    }

    public override bool CatchesPointer => true;

    protected internal override void OnEnabled()
    {
        base.OnEnabled();
        Rect.Scroller = this;
    }

    protected internal override void OnDisabled()
    {
        base.OnDisabled();
        if (Rect.Scroller == this) Rect.Scroller = null;
    }

    /// <summary>The scrolled rect: the first shown child with a layout rect.</summary>
    public UiRect? Content
    {
        get
        {
            int count = Transform.ChildCount;
            for (int i = 0; i < count; i++)
            {
                SceneObject o = Transform.GetChild(i).Object;
                if (o.ActiveSelf && o.GetComponent<UiRect>() is { } r) return r;
            }
            return null;
        }
    }

    internal void PlaceContent(UiRect viewport)
    {
        UiRect? content = Content;
        if (content is null) { Range = 0f; _position = 0f; return; }
        if (content.Stack is { } stack && stack.IsActiveAndEnabled) stack.Arrange();
        bool vertical = Axis == UiAxis.Vertical;
        float length = vertical ? content.Size.Y * content.Scale.Y : content.Size.X * content.Scale.X;
        float view = vertical ? viewport.LocalSize.Y : viewport.LocalSize.X;
        Range = Math.Max(0f, length - view);
        _position = Math.Clamp(_position, 0f, Range);
        if (vertical)
        {
            content.AnchorFrom = new Vector2(0, 0);
            content.AnchorTo = new Vector2(1, 0);
            content.Pivot = new Vector2(0.5f, 0);
            content.Size = new Vector2(Range > 0 ? -BarGutter : 0, content.Size.Y);
            content.Offset = new Vector2(Range > 0 ? -BarGutter * 0.5f : 0, -_position);
        }
        else
        {
            content.AnchorFrom = new Vector2(0, 0);
            content.AnchorTo = new Vector2(0, 1);
            content.Pivot = new Vector2(0, 0.5f);
            content.Size = new Vector2(content.Size.X, Range > 0 ? -BarGutter : 0);
            content.Offset = new Vector2(-_position, Range > 0 ? -BarGutter * 0.5f : 0);
        }
    }

    /// <summary>Follows a pointer drag (delta in canvas units): the content moves with the pointer.</summary>
    public void DragBy(Vector2 delta) => ScrollPosition -= Axis == UiAxis.Vertical ? delta.Y : delta.X;

    /// <summary>Scrolls by wheel notches (positive: towards the start).</summary>
    public void Wheel(float notches) => ScrollPosition -= notches * WheelStep;

    /// <summary>Scrolls the least distance that brings a rect inside the content fully into view.</summary>
    public void EnsureVisible(UiRect item)
    {
        UiRect? content = Content;
        if (content is null || !item.IsWithin(content)) return;
        float k = Rect.PixelScale;
        if (k <= 0f) return;
        bool vertical = Axis == UiAxis.Vertical;
        float start = vertical ? (item.ScreenPosition.Y - content.ScreenPosition.Y) / k : (item.ScreenPosition.X - content.ScreenPosition.X) / k;
        float end = start + (vertical ? item.ScreenSize.Y : item.ScreenSize.X) / k;
        float view = vertical ? Rect.LocalSize.Y : Rect.LocalSize.X;
        if (start < _position) ScrollPosition = start;
        else if (end > _position + view) ScrollPosition = end - view;
    }

    protected internal override void Draw(UiDrawList list, UiRect rect, float alpha)
    {
        if (Range <= 0f) return;
        float k = rect.PixelScale;
        bool vertical = Axis == UiAxis.Vertical;
        float view = vertical ? rect.LocalSize.Y : rect.LocalSize.X;
        float fraction = view / (view + Range);
        float thickness = 6f * k;
        Color c = BarColor.WithAlpha(BarColor.A * alpha);
        if (vertical)
        {
            float track = rect.ScreenSize.Y;
            float bar = Math.Max(track * fraction, 24f * k);
            float y = rect.ScreenPosition.Y + (track - bar) * NormalizedPosition;
            list.FillRect(new Vector2(rect.ScreenPosition.X + rect.ScreenSize.X - thickness - 2f * k, y), new Vector2(thickness, bar), c, thickness * 0.5f);
        }
        else
        {
            float track = rect.ScreenSize.X;
            float bar = Math.Max(track * fraction, 24f * k);
            float x = rect.ScreenPosition.X + (track - bar) * NormalizedPosition;
            list.FillRect(new Vector2(x, rect.ScreenPosition.Y + rect.ScreenSize.Y - thickness - 2f * k), new Vector2(bar, thickness), c, thickness * 0.5f);
        }
    }
}
