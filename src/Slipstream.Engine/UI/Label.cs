using System.Globalization;
using System.Numerics;
using Slipstream.Engine.Hosting;
using Slipstream.Engine.Rendering;

namespace Slipstream.Engine.UI;

/// <summary>
/// Text in its rect: aligned, optionally wrapped at word boundaries, with an outline or a drop shadow so it reads
/// over the 3D view. Lines are measured once per text, size or width change, never per frame.
/// </summary>
public sealed class Label : UiElement
{
    /// <summary>What the label shows: a string's characters, or <see cref="_chars"/> once set from a number or a span.</summary>
    private ReadOnlyMemory<char> _content = ReadOnlyMemory<char>.Empty;
    /// <summary>The string set through <see cref="Text"/>, or one made from the characters when first asked for.</summary>
    private string? _text = "";
    /// <summary>Room for the longest number a label shows (a score with its prefix and suffix), made with the label.</summary>
    private const int BufferLength = 32;
    private char[] _chars = new char[BufferLength];
    private int _version;
    private float _fontSize = UiTheme.BodySize;
    private readonly List<Range> _lines = new(2);
    private readonly List<float> _widths = new(2);
    private int _laidVersion = -1;
    private float _laidSize = -1f, _laidWidth = -1f;
    private bool _laidWrap;

    public string Text
    {
        get => _text ??= new string(_content.Span);
        set
        {
            string text = value ?? "";
            if (ReferenceEquals(text, _text)) return;
            _text = text;
            _content = text.AsMemory();
            _version++;
        }
    }

    /// <summary>
    /// Shows a copy of <paramref name="text"/>, kept in the label's own reused buffer: nothing is allocated once the
    /// buffer is large enough, nor when the shown text would not change.
    /// </summary>
    public void SetText(ReadOnlySpan<char> text)
    {
        if (_content.Span.SequenceEqual(text)) return;
        if (_chars.Length < text.Length) _chars = new char[Math.Max(BufferLength, text.Length)];
        text.CopyTo(_chars);
        _content = new ReadOnlyMemory<char>(_chars, 0, text.Length);
        _text = null;
        _version++;
    }

    /// <summary>Font size in canvas units.</summary>
    public float FontSize
    {
        get => _fontSize;
        set => _fontSize = float.IsFinite(value) ? Math.Max(1f, value) : UiTheme.BodySize;
    }

    public Color Color { get; set; } = UiTheme.Text;
    public TextAlign Align { get; set; } = TextAlign.Left;
    public VerticalAlign VerticalAlign { get; set; } = VerticalAlign.Middle;
    public bool Wrap { get; set; }
    public float LineSpacing { get; set; } = 1.2f;

    /// <summary>Outline strength in canvas units (0: none); the painter draws it dark round the glyphs.</summary>
    public float Outline { get; set; }

    /// <summary>Draw a soft dark copy offset down-right under the text.</summary>
    public bool Shadow { get; set; }
    public Color ShadowColor { get; set; } = Color.FromBytes(0, 0, 0, 170);

    /// <summary>Greys the text while a control on the parent (a button's caption) cannot be used.</summary>
    public bool DimWhenParentDisabled { get; set; } = true;

    /// <summary>Lines after wrapping (for tests and tools; made as strings when asked for).</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            var lines = new string[_lines.Count];
            for (int i = 0; i < lines.Length; i++) lines[i] = new string(_content.Span[_lines[i]]);
            return lines;
        }
    }

    /// <summary>
    /// Shows a number in a fixed format, optionally between a prefix and a suffix, with the separators of
    /// <paramref name="numbers"/> (the player's locale; the invariant culture when null). Nothing is allocated once
    /// the label's buffer is large enough.
    /// </summary>
    public void SetNumber(double value, NumberFormat format = NumberFormat.F0, string? prefix = null, string? suffix = null, NumberFormatInfo? numbers = null)
    {
        Span<char> buffer = stackalloc char[96];
        numbers ??= NumberFormatInfo.InvariantInfo;
        if (TryFormat(buffer, value, format, prefix, suffix, numbers, out int length)) SetText(buffer[..length]);
        else Text = Format(value, format, prefix, suffix, numbers);
    }

    /// <summary>The text <see cref="SetNumber"/> shows.</summary>
    public static string Format(double value, NumberFormat format, string? prefix = null, string? suffix = null, NumberFormatInfo? numbers = null)
        => string.Concat(prefix, FormatNumber(value, format, numbers ?? NumberFormatInfo.InvariantInfo), suffix);

    private static string FormatNumber(double value, NumberFormat format, NumberFormatInfo numbers) => format == NumberFormat.D2
        ? ((long)Math.Round(value)).ToString("D2", numbers)
        : value.ToString(FormatString(format), numbers);

    private static string FormatString(NumberFormat format) => format switch
    {
        NumberFormat.F1 => "F1",
        NumberFormat.F2 => "F2",
        NumberFormat.N0 => "N0",
        _ => "F0",
    };

    private static bool TryFormat(Span<char> buffer, double value, NumberFormat format, string? prefix, string? suffix, NumberFormatInfo numbers, out int length)
    {
        length = 0;
        if (prefix is not null)
        {
            if (prefix.Length > buffer.Length) return false;
            prefix.AsSpan().CopyTo(buffer);
            length = prefix.Length;
        }
        bool ok = format == NumberFormat.D2
            ? ((long)Math.Round(value)).TryFormat(buffer[length..], out int written, "D2", numbers)
            : value.TryFormat(buffer[length..], out written, FormatString(format), numbers);
        if (!ok) return false;
        length += written;
        if (suffix is not null)
        {
            if (length + suffix.Length > buffer.Length) return false;
            suffix.AsSpan().CopyTo(buffer[length..]);
            length += suffix.Length;
        }
        return true;
    }

    /// <summary>Breaks the text into lines for a width in canvas units (no width limit unless wrapping).</summary>
    private void LayOut(float width)
    {
        bool wrap = Wrap;
        if (_laidVersion == _version && _laidSize == _fontSize && _laidWrap == wrap && (!wrap || _laidWidth == width)) return;
        _laidVersion = _version;
        _laidSize = _fontSize;
        _laidWidth = width;
        _laidWrap = wrap;
        _lines.Clear();
        _widths.Clear();
        ITextMeasurer measure = Runtime.Current.TextMeasurer;
        ReadOnlySpan<char> all = _content.Span;
        int start = 0;
        while (start <= all.Length)
        {
            int newline = all[start..].IndexOf('\n');
            int end = newline < 0 ? all.Length : start + newline;
            if (!wrap) AddLine(measure, start, end);
            else WrapParagraph(measure, start, end, width);
            if (newline < 0) break;
            start = end + 1;
        }
    }

    private void WrapParagraph(ITextMeasurer measure, int start, int end, float width)
    {
        ReadOnlySpan<char> all = _content.Span;
        if (start == end) { AddLine(measure, start, end); return; }
        while (start < end)
        {
            int lastGood = -1;
            for (int i = start; i <= end; i++)
            {
                if (i < end && all[i] != ' ') continue;
                if (measure.Measure(all[start..i], _fontSize).X <= width || lastGood < 0) lastGood = i;
                else break;
                if (i == end) break;
            }
            int lineEnd = lastGood < 0 ? end : lastGood;
            if (lineEnd == start) lineEnd = end; // a single word longer than the line
            AddLine(measure, start, lineEnd);
            start = lineEnd;
            while (start < end && all[start] == ' ') start++;
        }
    }

    private void AddLine(ITextMeasurer measure, int start, int end)
    {
        _lines.Add(start..end);
        _widths.Add(measure.Measure(_content.Span[start..end], _fontSize).X);
    }

    protected internal override void Draw(UiDrawList list, UiRect rect, float alpha)
    {
        if (_content.IsEmpty) return;
        LayOut(rect.LocalSize.X);
        float k = rect.PixelScale;
        float px = _fontSize * k;
        if (px < 1f) return;
        Color color = Color;
        if (DimWhenParentDisabled && rect.ParentRect is { } parent)
        {
            for (int i = 0; i < parent.Elements.Count; i++)
                if (parent.Elements[i] is UiControl c && !c.CanInteract) { color = UiTheme.DisabledText.WithAlpha(color.A); break; }
        }
        color = color.WithAlpha(color.A * alpha);
        float lineHeight = px * LineSpacing;
        float total = px + lineHeight * (_lines.Count - 1);
        Vector2 p = rect.ScreenPosition, s = rect.ScreenSize;
        float y = VerticalAlign switch
        {
            VerticalAlign.Top => p.Y,
            VerticalAlign.Bottom => p.Y + s.Y - total,
            _ => p.Y + (s.Y - total) * 0.5f,
        };
        Color shadow = ShadowColor.WithAlpha(ShadowColor.A * alpha);
        Vector2 shadowOffset = new(MathF.Max(1f, 0.07f * px), MathF.Max(1f, 0.09f * px));
        for (int i = 0; i < _lines.Count; i++, y += lineHeight)
        {
            float w = _widths[i] * k;
            float x = Align switch
            {
                TextAlign.Center => p.X + (s.X - w) * 0.5f,
                TextAlign.Right => p.X + s.X - w,
                _ => p.X,
            };
            ReadOnlyMemory<char> line = _content[_lines[i]];
            if (Shadow) list.Text(line, new Vector2(x, y) + shadowOffset, px, shadow);
            list.Text(line, new Vector2(x, y), px, color, Outline * k);
        }
    }
}
