/*
 * Drives the interface from keys and pad: HandleKeys turns held directions into timed steps for
 * Move, then checks Accept and Back. Move offers the step to the focused control first, and
 * otherwise looks for a neighbour by the screen rectangles of the last layout. The focus searches
 * filter through CanFocus, which keeps them inside the top modal. Focus, ring visibility and the
 * held direction with its repeat time persist between frames.
 */
using System.Numerics;
using Slipstream.Engine.Input;
using Slipstream.Engine.Time;

namespace Slipstream.Engine.UI;

public sealed partial class UiSystem
{
    private void HandleKeys(InputState input)
    {
        int dx = 0, dy = 0;
        if (input.IsDown(Key.Left) || input.IsDown(PadButton.DpadLeft) || input.Axis(PadAxis.LeftX) < -0.6f) dx = -1;
        else if (input.IsDown(Key.Right) || input.IsDown(PadButton.DpadRight) || input.Axis(PadAxis.LeftX) > 0.6f) dx = 1;
        // Vertical input counts only when there is no horizontal input, so a step is never
        // diagonal.
        if (dx == 0)
        {
            if (input.IsDown(Key.Up) || input.IsDown(PadButton.DpadUp) || input.Axis(PadAxis.LeftY) < -0.6f) dy = -1;
            else if (input.IsDown(Key.Down) || input.IsDown(PadButton.DpadDown) || input.Axis(PadAxis.LeftY) > 0.6f) dy = 1;
        }
        bool fire = false;
        // A changed direction steps at once and restarts the longer first delay. Release also
        // lands here, without a step, so pressing the same direction again counts as new.
        if (dx != _heldDx || dy != _heldDy)
        {
            _heldDx = dx;
            _heldDy = dy;
            fire = dx != 0 || dy != 0;
            _repeatAt = Clock.RealTime + RepeatDelay;
        }
        else if ((dx != 0 || dy != 0) && Clock.RealTime >= _repeatAt)
        {
            fire = true;
            // Counted from now rather than from the missed time, so a slow frame gives one step
            // and not a burst.
            _repeatAt = Clock.RealTime + RepeatInterval;
        }
        if (fire) Move(dx, dy);

        InputBindings bindings = _runtime.Bindings;
        // Read after Move, so it describes the control that has focus now. The same value serves
        // both Accept and Back, even if submitting shifts the focus.
        bool editing = Focused is InputField && Focused.CanInteract;
        if (ActionPressed(input, bindings, InputBindings.Accept, editing, out bool byPad))
        {
            if (Focused is not null && Focused.CanInteract)
            {
                if (byPad) FocusVisible = true;
                Focused.HandleSubmit();
            }
        }
        if (ActionPressed(input, bindings, InputBindings.Back, editing, out _)) GoBack();
    }

    /// <summary>
    /// Whether one of the action's keys or buttons went down this frame. While a text field has focus, keys that type
    /// or edit text (Backspace, letters, the caret keys) belong to the field and do not count.
    /// </summary>
    private static bool ActionPressed(InputState input, InputBindings bindings, string action, bool editing, out bool byPad)
    {
        byPad = false;
        if (!bindings.WasPressed(action)) return false;
        IReadOnlyList<PadButton> buttons = bindings.ButtonsOf(action);
        for (int i = 0; i < buttons.Count; i++)
            if (input.WasPressed(buttons[i])) byPad = true;
        // A bound pad button cannot type, so it counts even while editing; only keys need the text
        // check below.
        if (!editing || byPad) return true;
        IReadOnlyList<Key> keys = bindings.KeysOf(action);
        for (int i = 0; i < keys.Count; i++)
            if (input.WasPressed(keys[i]) && !EditsText(keys[i])) return true;
        return false;
    }

    /// <summary>
    /// The two ranges depend on the order of the Key enum: a key placed between A and Digit9, or
    /// between Minus and Slash, would count as typing.
    /// </summary>
    private static bool EditsText(Key key)
        => key is >= Key.A and <= Key.Digit9 or Key.Space or Key.Backspace or Key.Delete or Key.Home or Key.End
            or Key.Left or Key.Right or >= Key.Minus and <= Key.Slash;

    /// <summary>Moves focus one step in a direction (x right, y down), as the arrow keys do.</summary>
    public void Move(int dx, int dy)
    {
        // Set before any search, so a direction shows the ring even when focus stays where it is.
        FocusVisible = true;
        UiControl? from = Focused;
        // Without a usable starting point the step is spent on choosing one: the modal's own first
        // control if it can interact, else the first in reading order.
        if (from is null || !from.CanInteract || !InScope(from))
        {
            UiModal? modal = TopModal;
            UiControl? first = modal?.FirstFocus is { } f && f.CanInteract ? f : FirstFocusable(modal?.Rect);
            SetFocus(first, true);
            return;
        }
        // The control may use the step itself; returning true keeps the focus here.
        if (from.HandleMove(dx, dy)) return;
        UiControl? next = Neighbour(from, new Vector2(dx, dy));
        if (next is not null) SetFocus(next, true);
    }

    private bool InScope(UiControl c) => TopModal is not { } m || c.Rect.IsWithin(m.Rect);

    /// <summary>
    /// Controls that are nearly invisible, have no area or let the pointer through are skipped, so
    /// the focus does not land on something the user cannot see or use.
    /// </summary>
    private bool CanFocus(UiControl c)
        => c.Focusable && c.CanInteract && c.Rect.Alpha > 0.01f && c.Rect.ScreenSize.X > 0 && c.Rect.ScreenSize.Y > 0
        && !c.Rect.PointerPassesThrough && InScope(c);

    /// <summary>The first focusable control in reading order (top to bottom, then left to right).</summary>
    private UiControl? FirstFocusable(UiRect? within)
    {
        UiControl? best = null;
        Vector2 bestAt = default;
        for (int i = 0; i < _order.Count; i++)
        {
            UiRect r = _order[i];
            if (within is not null && !r.IsWithin(within)) continue;
            for (int j = 0; j < r.Elements.Count; j++)
            {
                if (r.Elements[j] is not UiControl c || !CanFocus(c)) continue;
                Vector2 at = r.ScreenPosition;
                // Tops within one pixel count as the same row. After a control at (200, 50.4), one
                // at (20, 51) wins for being further left, though it is slightly lower.
                if (best is null || at.Y < bestAt.Y - 1f || (MathF.Abs(at.Y - bestAt.Y) <= 1f && at.X < bestAt.X))
                {
                    best = c;
                    bestAt = at;
                }
            }
        }
        return best;
    }

    /// <summary>The nearest focusable control in a direction, preferring ones in line with the current one.</summary>
    private UiControl? Neighbour(UiControl from, Vector2 direction)
    {
        Vector2 origin = from.Rect.ScreenCenter;
        Vector2 half = from.Rect.ScreenSize * 0.5f;
        UiControl? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < _order.Count; i++)
        {
            UiRect r = _order[i];
            for (int j = 0; j < r.Elements.Count; j++)
            {
                if (r.Elements[j] is not UiControl c || c == from || !CanFocus(c)) continue;
                Vector2 v = r.ScreenCenter - origin;
                float along = Vector2.Dot(v, direction);
                // Must lie beyond the current control's edge in that direction (overlapping rows do not count).
                float edge = MathF.Abs(direction.X) > 0 ? half.X : half.Y;
                float theirs = MathF.Abs(direction.X) > 0 ? r.ScreenSize.X * 0.5f : r.ScreenSize.Y * 0.5f;
                // The limit is the mean of the two half sizes: for heights of 40 and 20 it is (20
                // + 10) / 2 = 15 pixels between centres. Touching controls are 30 apart, so a
                // small overlap is still allowed.
                if (along <= (edge + theirs) * 0.5f) continue;
                float across = MathF.Abs(direction.X) > 0 ? MathF.Abs(v.Y) : MathF.Abs(v.X);
                // Sideways distance costs 2.5 times as much. A control 100 ahead and in line
                // scores 100, beating one 50 ahead but 30 aside, which scores 125.
                float score = along + across * 2.5f;
                if (score < bestScore) { bestScore = score; best = c; }
            }
        }
        return best;
    }

    private void DrawFocusRing(UiDrawList list)
    {
        UiControl? c = Focused;
        if (!FocusVisible || c is null || !c.CanInteract || !c.Rect.IsShown) return;
        UiRect r = c.Rect;
        float k = r.PixelScale;
        float pad = 4f * k;
        // Swings between 0.5 and 1, about once a second.
        float pulse = 0.75f + 0.25f * MathF.Sin((float)Clock.RealTime * 6f);
        // Uses the control's own clip, so the ring is cut off where the control would be. PushClip
        // takes a corner and a size, and needs the PopClip below.
        list.PushClip(r.ClipMin, r.ClipMax - r.ClipMin);
        list.StrokeRect(r.ScreenPosition - new Vector2(pad), r.ScreenSize + new Vector2(pad * 2f),
            UiTheme.FocusRing.WithAlpha(UiTheme.FocusRing.A * pulse * r.Alpha), 3f * k, (c.FocusCornerRadius + 4f) * k);
        list.PopClip();
    }
}
