using System.Numerics;
using Slipstream.Engine.Maths;
using Slipstream.Engine.Rendering;
using Slipstream.Engine.Time;

namespace Slipstream.Engine.UI;

/// <summary>
/// An on/off control drawn as a check box, a sliding switch, or a choice button (lit when on; for groups). Clicking,
/// Enter or pad A flips it; inside a <see cref="ToggleGroup"/> turning one on turns the others off.
/// <see cref="SetSilently"/> shows a value without raising any handler.
/// </summary>
public sealed class Toggle : UiControl
{
    private bool _on;
    private ToggleGroup? _group;
    private float _knob;

    public ToggleLook Look { get; set; } = ToggleLook.Switch;
    public UiStyle Style { get; set; } = UiStyle.Quiet();
    public Color OnColor { get; set; } = UiTheme.Accent;
    public float CornerRadius { get; set; } = UiTheme.CornerRadius;

    /// <summary>Raised with the new state when the player (or <see cref="IsOn"/>) changes it.</summary>
    public event Action<bool>? Changed;

    public bool IsOn
    {
        get => _on;
        set => Apply(value, true);
    }

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            if (_group == value) return;
            _group?.Remove(this);
            _group = value;
            value?.Add(this);
        }
    }

    protected internal override float FocusCornerRadius => Look == ToggleLook.Switch ? Rect.LocalSize.Y * 0.5f : CornerRadius;

    /// <summary>Sets the state without raising any handler (the group still keeps one on at most).</summary>
    public void SetSilently(bool on) => Apply(on, false);

    internal void Apply(bool on, bool notify)
    {
        if (_on == on) return;
        _on = on;
        if (on) _group?.TurnOthersOff(this, notify);
        if (notify)
        {
            Changed?.Invoke(on);
            if (on) _group?.RaiseChanged(this);
        }
    }

    protected internal override void OnDestroyed() => Group = null;

    /// <summary>What a click does.</summary>
    public void Flip()
    {
        if (_group is not null && _on && !_group.AllowSwitchOff) return;
        Apply(!_on, true);
    }

    protected internal override void HandleRelease(Vector2 point, bool over)
    {
        if (over) Flip();
    }

    protected internal override void HandleSubmit() => Flip();

    protected internal override void Draw(UiDrawList list, UiRect rect, float alpha)
    {
        _knob = MathX.MoveTowards(_knob, _on ? 1f : 0f, Clock.RealFrameTime * 8f);
        Vector2 p = rect.ScreenPosition, s = rect.ScreenSize;
        float k = rect.PixelScale;
        bool can = CanInteract;
        Color lit = (can ? OnColor : UiTheme.DisabledFill);
        switch (Look)
        {
            case ToggleLook.Choice:
            {
                Color c = _on ? lit : StateColor(Style);
                if (_on && IsHovered) c = c.Scaled(1.1f);
                float r = MathF.Min(CornerRadius * k, MathF.Min(s.X, s.Y) * 0.5f);
                list.FillRect(p, s, c.WithAlpha(c.A * alpha), r);
                if (!_on) list.StrokeRect(p, s, UiTheme.Border.WithAlpha(UiTheme.Border.A * alpha), 1.5f * k, r);
                break;
            }
            case ToggleLook.CheckBox:
            {
                float side = s.Y;
                Color box = _on ? lit : StateColor(Style);
                list.FillRect(p, new Vector2(side, side), box.WithAlpha(box.A * alpha), side * 0.22f);
                if (_knob > 0f) UiIcons.Draw(list, UiIcon.Check, p + new Vector2(side * 0.5f), side * 0.7f * _knob, Color.White.WithAlpha(alpha));
                break;
            }
            default:
            {
                float h = s.Y, w = MathF.Min(s.X, h * 1.9f);
                Color off = StateColor(Style);
                Color track = Color.Lerp(off, lit, _knob);
                list.FillRect(p, new Vector2(w, h), track.WithAlpha(track.A * alpha), h * 0.5f);
                float r = h * 0.38f;
                Vector2 c = new(p.X + h * 0.5f + (w - h) * _knob, p.Y + h * 0.5f);
                list.Circle(c + new Vector2(0, 1.5f * k), r, new Color(0, 0, 0, 0.3f * alpha));
                list.Circle(c, r, (can ? Color.White : UiTheme.DisabledText).WithAlpha(alpha));
                break;
            }
        }
    }
}
