/*
 * Routes the mouse to controls and scroll lists, using the rects and the _order list that the
 * layout pass of the same frame has just filled. HandlePointer finds the hit rect, walks up from
 * it to a control and a scroller, and then updates hover, press, drag, release and wheel in that
 * order. A press is held in _pressed and _dragCandidate until the button comes up, or until the
 * scroll list takes the drag over.
 */
using System.Numerics;
using Slipstream.Engine.Input;

namespace Slipstream.Engine.UI;

public sealed partial class UiSystem
{
    /// <summary>The topmost rect under a window point that stops the pointer, honouring modals and canvas groups.</summary>
    public UiRect? HitTest(Vector2 point)
    {
        UiModal? modal = TopModal;
        for (int i = _order.Count - 1; i >= 0; i--)
        {
            UiRect r = _order[i];
            if (r.PointerPassesThrough || !r.Contains(point) || !r.CatchesPointer) continue;
            // Rects outside the top modal are skipped, not returned as blockers, so the search
            // goes on to lower rects inside it.
            if (modal is not null && !r.IsWithin(modal.Rect)) continue;
            if (!r.Object.ActiveInHierarchy) continue;
            return r;
        }
        return null;
    }

    /// <summary>The control a hit on <paramref name="rect"/> acts on: one on the rect itself or on the nearest rect above.</summary>
    private static UiControl? ControlFor(UiRect? rect)
    {
        for (UiRect? r = rect; r is not null; r = r.ParentRect)
        {
            for (int i = 0; i < r.Elements.Count; i++)
                if (r.Elements[i] is UiControl c && c.IsActiveAndEnabled) return c;
            // The check comes after the elements, so controls on the canvas's own rect still count
            // but nothing above it does.
            if (r.OwnCanvas is not null) break;
        }
        return null;
    }

    private static ScrollList? ScrollerAbove(UiRect? rect)
    {
        for (UiRect? r = rect; r is not null; r = r.ParentRect)
        {
            if (r.Scroller is { } s && s.IsActiveAndEnabled) return s;
            if (r.OwnCanvas is not null) break;
        }
        return null;
    }

    private void HandlePointer(InputState input)
    {
        Vector2 point = input.MousePosition;
        bool pressed = input.WasPressed(MouseButton.Left);
        // The first positions seen are where the mouse already was, not moves (a window reports the origin until it
        // learns where the pointer is): they must not hide a ring a menu set up.
        bool moved = _mouseSamples >= 2 && Vector2.DistanceSquared(point, _lastMouse) > 4f;
        // _lastMouse moves only with a counted move, so slow drift adds up until it passes 2
        // pixels (4 squared).
        if (_mouseSamples < 2 || moved) { _lastMouse = point; if (_mouseSamples < 2) _mouseSamples++; }
        if (pressed || moved) FocusVisible = false;

        UiRect? hit = HitTest(point);
        UiControl? over = ControlFor(hit);
        if (over is not null && !over.CanInteract) over = null;
        if (over != _hovered)
        {
            if (_hovered is not null) _hovered.IsHovered = false;
            _hovered = over;
            if (over is not null) over.IsHovered = true;
        }

        if (pressed)
        {
            _pressPoint = point;
            _dragCandidate = ScrollerAbove(hit);
            _scrolling = null;
            if (over is not null)
            {
                _pressed = over;
                over.IsPressed = true;
                if (over.Focusable) SetFocus(over, false);
                else if (Focused is InputField) SetFocus(null, false);
                over.HandlePress(point);
            }
            else if (Focused is not null) SetFocus(null, false);
        }
        else if (input.IsDown(MouseButton.Left) && input.MouseDelta != Vector2.Zero)
        {
            Vector2 delta = input.MouseDelta;
            bool far = Vector2.Distance(point, _pressPoint) > DragThreshold;
            if (_pressed is not null)
            {
                bool kept = _pressed.HandleDrag(point, delta);
                if (!kept && far && _dragCandidate is not null)
                {
                    // The list takes over the drag: the control is released with false, so the
                    // press does not count as a click, and _pressed is empty before the handler
                    // runs.
                    UiControl p = _pressed;
                    _pressed = null;
                    p.IsPressed = false;
                    p.HandleRelease(point, false);
                    _scrolling = _dragCandidate;
                }
            }
            else if (_scrolling is null && far && _dragCandidate is not null) _scrolling = _dragCandidate;
            if (_scrolling is not null && _scrolling.IsActiveAndEnabled)
            {
                float k = _scrolling.Rect.PixelScale;
                // Turns pixels into the list's own units: 10 pixels at scale 2 scroll by 5.
                _scrolling.DragBy(k > 0 ? delta / k : delta);
            }
        }

        // Comes after the press branch, so a press and release within one frame still reach the
        // control in order.
        if (input.WasReleased(MouseButton.Left)) ReleasePointer(point, over);

        if (input.MouseWheel != 0f) ScrollerAbove(hit)?.Wheel(input.MouseWheel);
    }

    private void ReleasePointer(Vector2 point, UiControl? over)
    {
        UiControl? p = _pressed;
        // The fields are cleared before HandleRelease, because a handler that opens a modal comes
        // back into ReleasePointer() and must not find the press still held.
        _pressed = null;
        _scrolling = null;
        _dragCandidate = null;
        if (p is null) return;
        p.IsPressed = false;
        p.HandleRelease(point, over == p && p.CanInteract);
    }

    /// <summary>
    /// Drops hover and press without calling HandleRelease, so a modal opening or closing mid-press
    /// triggers no click.
    /// </summary>
    private void ReleasePointer()
    {
        if (_pressed is not null) { _pressed.IsPressed = false; _pressed = null; }
        if (_hovered is not null) { _hovered.IsHovered = false; _hovered = null; }
        _scrolling = null;
        _dragCandidate = null;
    }
}
