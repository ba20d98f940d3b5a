using System.Numerics;
using Slipstream.Engine.Rendering;
using Slipstream.Engine.UI;

namespace Slipstream.Game.Menus;

/// <summary>
/// One settings row's choice among a few values, drawn as a strip of segments with the chosen one lit. It is a single
/// stop for the focus, so the arrows up and down walk the rows in order; left and right (or the d-pad) change the
/// value, Enter or pad A takes the next one, and a click takes the segment clicked. The captions are the labels under
/// it, one per segment, laid out by <see cref="SettingsLayout"/>.
/// </summary>
public sealed class SettingsChoice : UiControl
{
    public const float Gap = 8f;

    private int _value = -1;

    /// <summary>How many segments (values 0..Count-1).</summary>
    public int Count { get; set; } = 2;

    public UiStyle Style { get; set; } = UiStyle.Quiet();

    /// <summary>The value lit, or -1 for none (a stored value that is not one of the choices).</summary>
    public int Value => _value;

    /// <summary>Raised with the value the player chose.</summary>
    public event Action<int>? Changed;

    /// <summary>Lights a value without raising <see cref="Changed"/> (showing what is stored).</summary>
    public void SetSilently(int value) => _value = value >= 0 && value < Count ? value : -1;

    /// <summary>Chooses a value as the player would.</summary>
    public void Choose(int value)
    {
        if (value < 0 || value >= Count || !CanInteract) return;
        bool changed = value != _value;
        _value = value;
        if (changed) Changed?.Invoke(value);
    }

    protected override bool HandleMove(int dx, int dy)
    {
        if (dx == 0) return false;
        Choose(Math.Clamp((_value < 0 ? 0 : _value) + dx, 0, Count - 1));
        return true;
    }

    protected override void HandleSubmit() => Choose(_value < 0 ? 0 : (_value + 1) % Count);

    protected override void HandleRelease(Vector2 point, bool over)
    {
        if (!over) return;
        UiRect r = Rect;
        float width = SegmentWidth(r.ScreenSize.X, r.PixelScale);
        float step = width + Gap * r.PixelScale;
        Choose(Math.Clamp((int)((point.X - r.ScreenPosition.X) / step), 0, Count - 1));
    }

    private float SegmentWidth(float total, float scale) => (total - Gap * scale * (Count - 1)) / Count;

    protected override void Draw(UiDrawList list, UiRect rect, float alpha)
    {
        float k = rect.PixelScale;
        float width = SegmentWidth(rect.ScreenSize.X, k);
        float radius = Math.Min(UiTheme.CornerRadius * k, rect.ScreenSize.Y * 0.5f);
        Color idle = StateColor(Style);
        Color lit = CanInteract ? UiTheme.Accent : UiTheme.DisabledFill;
        for (int i = 0; i < Count; i++)
        {
            var at = new Vector2(rect.ScreenPosition.X + i * (width + Gap * k), rect.ScreenPosition.Y);
            var size = new Vector2(width, rect.ScreenSize.Y);
            Color c = i == _value ? lit : idle;
            list.FillRect(at, size, c.WithAlpha(c.A * alpha), radius);
            if (i != _value) list.StrokeRect(at, size, UiTheme.Border.WithAlpha(UiTheme.Border.A * alpha), 1.5f * k, radius);
        }
    }
}
