/*
 * Turns pointer positions, key steps and assigned values into one bounded number and draws it as a
 * track, a fill and a knob. Nearly every change ends in Apply, which clamps, rounds, stores and
 * notifies; the bound setters and SetRange write their limits first, then call it to bring the
 * value back in line. Pointer input goes through SetFromPoint and Normalized, and Draw reads
 * Normalized back, so both must share the same knob geometry.
 */
using System.Numerics;
using Slipstream.Engine.Rendering;

namespace Slipstream.Engine.UI;

/// <summary>
/// A value between <see cref="Min"/> and <see cref="Max"/>, always clamped to them (also when the bounds move), set by
/// dragging the knob, by pressing on the track, or by left/right (up/down when vertical) while focused.
/// </summary>
public sealed class Slider : UiControl
{
    private float _min, _max = 1f, _value;

    public UiAxis Axis { get; set; } = UiAxis.Horizontal;
    public bool WholeNumbers { get; set; }

    /// <summary>Change per key press (0: a twentieth of the range, or 1 for whole numbers).</summary>
    public float KeyStep { get; set; }

    public Color TrackColor { get; set; } = UiTheme.Track;
    public Color FillColor { get; set; } = UiTheme.Accent;
    public Color KnobColor { get; set; } = Color.White;

    /// <summary>Raised with the new value whenever it changes, except through <see cref="SetValueSilently"/>.</summary>
    public event Action<float>? Changed;

    public float Min
    {
        get => _min;
        set
        {
            if (!float.IsFinite(value)) return;
            _min = value;
            // Pushes the other bound along, because Math.Clamp in Apply throws when the minimum
            // exceeds the maximum.
            if (_max < _min) _max = _min;
            // Re-applies the current value against the new bounds: raising Min to 5 with a value
            // of 3 moves it to 5 and raises Changed.
            Apply(_value, true);
        }
    }

    public float Max
    {
        get => _max;
        set
        {
            if (!float.IsFinite(value)) return;
            _max = value;
            if (_min > _max) _min = _max;
            Apply(_value, true);
        }
    }

    public float Value
    {
        get => _value;
        set => Apply(value, true);
    }

    /// <summary>Position of the value in the range, 0..1.</summary>
    public float Normalized
    {
        // Equal bounds give 0 instead of dividing zero by zero.
        get => _max > _min ? (_value - _min) / (_max - _min) : 0f;
        // A non-finite position counts as 0 and so selects Min, whereas Value ignores non-finite
        // input.
        set => Apply(_min + (float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f) * (_max - _min), true);
    }

    /// <summary>Sets the value (clamped) without raising <see cref="Changed"/>: for showing stored settings.</summary>
    public void SetValueSilently(float value) => Apply(value, false);

    /// <summary>Sets the range and value in one go.</summary>
    public void SetRange(float min, float max, float value)
    {
        if (!float.IsFinite(min) || !float.IsFinite(max)) return;
        // Accepts bounds in either order and stores both before Apply, so Changed is raised at
        // most once, against the final range.
        _min = Math.Min(min, max);
        _max = Math.Max(min, max);
        Apply(value, true);
    }

    private void Apply(float value, bool notify)
    {
        if (!float.IsFinite(value)) return;
        value = Math.Clamp(value, _min, _max);
        // Rounds to a whole number inside the bounds: 0.4 to 3.7 allows 1 to 3. The outer Max
        // keeps the clamp's limits ordered when no whole number lies between them. MathF.Round
        // takes halves to the even neighbour, so 2.5 becomes 2.
        if (WholeNumbers) value = Math.Clamp(MathF.Round(value), MathF.Ceiling(_min), MathF.Max(MathF.Ceiling(_min), MathF.Floor(_max)));
        if (value == _value) return;
        // Stored before the event, so handlers that read Value see the new number.
        _value = value;
        if (notify) Changed?.Invoke(value);
    }

    private float Step => KeyStep > 0f ? KeyStep : WholeNumbers ? 1f : (_max - _min) / 20f;

    protected internal override void HandlePress(Vector2 point) => SetFromPoint(point);

    protected internal override bool HandleDrag(Vector2 point, Vector2 delta)
    {
        SetFromPoint(point);
        return true;
    }

    protected internal override bool HandleMove(int dx, int dy)
    {
        // Screen y points down, so dy is negated to make up increase the value.
        int d = Axis == UiAxis.Horizontal ? dx : -dy;
        // Movement across the slider's axis is declined, leaving it to focus navigation; movement
        // along it is consumed even at the end of the range.
        if (d == 0) return false;
        Apply(_value + d * Step, true);
        return true;
    }

    private void SetFromPoint(Vector2 point)
    {
        UiRect r = Rect;
        float knob = KnobRadius(r);
        // The knob's centre travels between points one radius inside each end. At 200 by 20
        // pixels, a press 55 from the left gives (55 - 10) / 180 = 0.25. The divisor is at least
        // 1, and Normalized clamps presses beyond the ends.
        float t = Axis == UiAxis.Horizontal
            ? (point.X - r.ScreenPosition.X - knob) / MathF.Max(1f, r.ScreenSize.X - 2f * knob)
            : 1f - (point.Y - r.ScreenPosition.Y - knob) / MathF.Max(1f, r.ScreenSize.Y - 2f * knob);
        Normalized = t;
    }

    private float KnobRadius(UiRect r) => (Axis == UiAxis.Horizontal ? r.ScreenSize.Y : r.ScreenSize.X) * 0.5f;

    protected internal override float FocusCornerRadius => Rect.LocalSize.Y * 0.5f;

    protected internal override void Draw(UiDrawList list, UiRect rect, float alpha)
    {
        Vector2 p = rect.ScreenPosition, s = rect.ScreenSize;
        float knob = KnobRadius(rect);
        float t = Normalized;
        bool on = CanInteract;
        Color fillColor = (on ? FillColor : UiTheme.DisabledFill);
        Color track = TrackColor.WithAlpha(TrackColor.A * alpha);
        fillColor = fillColor.WithAlpha(fillColor.A * alpha);
        Vector2 knobAt;
        if (Axis == UiAxis.Horizontal)
        {
            float th = MathF.Max(2f, s.Y * 0.28f);
            float y = p.Y + (s.Y - th) * 0.5f;
            float x0 = p.X + knob, length = s.X - 2f * knob;
            list.FillRect(new Vector2(x0, y), new Vector2(length, th), track, th * 0.5f);
            list.FillRect(new Vector2(x0, y), new Vector2(length * t, th), fillColor, th * 0.5f);
            knobAt = new Vector2(x0 + length * t, p.Y + s.Y * 0.5f);
        }
        else
        {
            float tw = MathF.Max(2f, s.X * 0.28f);
            float x = p.X + (s.X - tw) * 0.5f;
            float y0 = p.Y + knob, length = s.Y - 2f * knob;
            list.FillRect(new Vector2(x, y0), new Vector2(tw, length), track, tw * 0.5f);
            // The fill runs from the knob down to the bottom: with length 180 and t 0.25 it starts
            // 135 down and is 45 tall.
            list.FillRect(new Vector2(x, y0 + length * (1f - t)), new Vector2(tw, length * t), fillColor, tw * 0.5f);
            knobAt = new Vector2(p.X + s.X * 0.5f, y0 + length * (1f - t));
        }
        // Scales only the drawn knob; the travel keeps the full radius, so hovering or pressing
        // doesn't shift its centre.
        float grow = IsPressed ? 1.0f : IsHovered ? 0.92f : 0.82f;
        list.Circle(knobAt + new Vector2(0, 2f * rect.PixelScale), knob * grow, new Color(0, 0, 0, 0.3f * alpha));
        Color kc = on ? KnobColor : UiTheme.DisabledText;
        list.Circle(knobAt, knob * grow, kc.WithAlpha(kc.A * alpha));
        list.Circle(knobAt, knob * grow * 0.4f, fillColor);
    }
}
