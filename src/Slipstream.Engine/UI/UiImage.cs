using System.Numerics;
using Slipstream.Engine.Rendering;

namespace Slipstream.Engine.UI;

/// <summary>
/// A coloured (optionally rounded) rectangle, a texture, or a procedural icon, with an optional border and a fill
/// amount shown horizontally (from the left), vertically (from the bottom) or radially (clockwise from <see cref="FillStartDegrees"/>, as a
/// ring of <see cref="RingWidth"/>). It turns by its rect's rotation about the pivot (a gauge needle).
/// </summary>
public sealed class UiImage : UiElement
{
    private float _fill = 1f;

    public Color Color { get; set; } = Color.White;

    /// <summary>Corner radius in canvas units.</summary>
    public float CornerRadius { get; set; }

    public UiIcon Icon { get; set; }
    public Color IconColor { get; set; } = Color.White;

    /// <summary>Icon size as a fraction of the rect's smaller side.</summary>
    public float IconScale { get; set; } = 0.7f;

    public UiTexture? Texture { get; set; }

    public FillMethod Fill { get; set; }

    /// <summary>0..1; always clamped, non-numbers read as 0.</summary>
    public float FillAmount
    {
        get => _fill;
        set => _fill = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Fill from the other end (right, top, or anticlockwise).</summary>
    public bool FillFromEnd { get; set; }

    /// <summary>Where a radial fill starts, in degrees clockwise from the top (a gauge starting lower left: -135).</summary>
    public float FillStartDegrees { get; set; }

    /// <summary>Radial fill thickness as a fraction of the radius (1: a pie).</summary>
    public float RingWidth { get; set; } = 0.25f;

    public Color BorderColor { get; set; } = Color.Clear;
    public float BorderWidth { get; set; }

    /// <summary>Whether the pointer stops on this image (panels stop clicks reaching what is behind them).</summary>
    public bool BlocksPointer { get; set; } = true;

    public override bool CatchesPointer => BlocksPointer;

    protected internal override void Draw(UiDrawList list, UiRect rect, float alpha)
    {
        Vector2 p = rect.ScreenPosition, s = rect.ScreenSize;
        float k = rect.PixelScale;
        Color color = Color.WithAlpha(Color.A * alpha);
        float radius = MathF.Min(CornerRadius * k, MathF.Min(s.X, s.Y) * 0.5f);
        if (Fill == FillMethod.Radial)
        {
            Vector2 center = p + s * 0.5f;
            float outer = MathF.Min(s.X, s.Y) * 0.5f;
            float inner = outer * (1f - Math.Clamp(RingWidth, 0f, 1f));
            if (_fill > 0f && color.A > 0f)
            {
                float sweep = 360f * _fill, start = FillStartDegrees;
                if (FillFromEnd) list.Ring(center, inner, outer, start + 360f - sweep, start + 360f, color);
                else list.Ring(center, inner, outer, start, start + sweep, color);
            }
        }
        else if (color.A > 0f && (Fill == FillMethod.None || _fill > 0f))
        {
            Vector4 source = new(0, 0, 1, 1);
            Vector2 fp = p, fs = s;
            if (Fill == FillMethod.Horizontal)
            {
                fs.X = s.X * _fill;
                if (FillFromEnd) { fp.X = p.X + s.X - fs.X; source = new Vector4(1 - _fill, 0, _fill, 1); }
                else source = new Vector4(0, 0, _fill, 1);
            }
            else if (Fill == FillMethod.Vertical)
            {
                fs.Y = s.Y * _fill;
                if (FillFromEnd) source = new Vector4(0, 0, 1, _fill);
                else { fp.Y = p.Y + s.Y - fs.Y; source = new Vector4(0, 1 - _fill, 1, _fill); }
            }
            if (Texture is { } tex) list.Texture(tex.Id, fp, fs, source, color, rect.Rotation, rect.ScreenPivot);
            else list.FillRect(fp, fs, color, MathF.Min(radius, MathF.Min(fs.X, fs.Y) * 0.5f), rect.Rotation, rect.ScreenPivot);
        }
        if (BorderWidth > 0f && BorderColor.A > 0f)
            list.StrokeRect(p, s, BorderColor.WithAlpha(BorderColor.A * alpha), BorderWidth * k, radius);
        if (Icon != UiIcon.None)
            UiIcons.Draw(list, Icon, p + s * 0.5f, MathF.Min(s.X, s.Y) * IconScale, IconColor.WithAlpha(IconColor.A * alpha));
    }
}
