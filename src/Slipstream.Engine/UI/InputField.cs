/*
 * Keeps a line of text and a caret index, and turns keyboard input into edits of both. On a
 * focused frame, HandleFocusedFrame passes typed and pasted characters through Type, which checks
 * each with Accepts, and sends the delete keys to Erase. Both editing methods update text and
 * caret before raising Changed, so a handler sees the finished state. Setting Text from code
 * replaces the content without filtering and without raising Changed. Draw keeps no scroll state;
 * it works out the horizontal shift from the caret each time.
 */
using System.Numerics;
using Slipstream.Engine.Hosting;
using Slipstream.Engine.Input;
using Slipstream.Engine.Rendering;
using Slipstream.Engine.Time;

namespace Slipstream.Engine.UI;

/// <summary>
/// One line of editable text. Focused (clicked, or reached by keys), it takes typed and pasted characters that pass
/// <see cref="Filter"/> (and <see cref="Allow"/>) up to <see cref="MaxLength"/>; Backspace and Delete remove, left /
/// right / Home / End move the caret, Enter submits. Text set by code is only cut to the length limit.
/// </summary>
public sealed class InputField : UiControl
{
    private const double RepeatDelay = 0.45, RepeatInterval = 0.05;
    private string _text = "";
    /// <summary>
    /// Index of the character the caret stands before, from 0 to _text.Length. Type and Erase slice
    /// the text with it, so code that shortens _text must move it too.
    /// </summary>
    private int _caret;
    /// <summary>
    /// Clock.RealTime from which a held Backspace or Delete may erase again.
    /// </summary>
    private double _eraseRepeatAt;
    /// <summary>
    /// Start of the current blink cycle; setting it to the present time shows the caret at once.
    /// </summary>
    private double _blinkFrom;

    /// <summary>Longest text allowed (0: no limit).</summary>
    public int MaxLength { get; set; }

    public CharacterFilter Filter { get; set; } = CharacterFilter.Any;

    /// <summary>An extra test every typed character must pass.</summary>
    public Func<char, bool>? Allow { get; set; }

    public string Placeholder { get; set; } = "";
    public float FontSize { get; set; } = UiTheme.BodySize;
    public float Padding { get; set; } = 14f;
    public Color TextColor { get; set; } = UiTheme.Text;
    public Color Background { get; set; } = UiTheme.PanelLight;

    public event Action<string>? Changed;
    public event Action<string>? Submitted;

    public string Text
    {
        get => _text;
        set
        {
            string v = value ?? "";
            if (MaxLength > 0 && v.Length > MaxLength) v = v[..MaxLength];
            _text = v;
            _caret = v.Length;
        }
    }

    public int Caret
    {
        get => _caret;
        set => _caret = Math.Clamp(value, 0, _text.Length);
    }

    /// <summary>Whether a character passes the filter and <see cref="Allow"/>.</summary>
    public bool Accepts(char c)
    {
        // Comes before the filter, so line breaks and tabs in pasted text are dropped even with
        // CharacterFilter.Any.
        if (char.IsControl(c)) return false;
        bool ok = Filter switch
        {
            CharacterFilter.Digits => char.IsAsciiDigit(c),
            CharacterFilter.Letters => char.IsLetter(c),
            CharacterFilter.LettersAndDigits => char.IsLetterOrDigit(c),
            CharacterFilter.Name => char.IsLetterOrDigit(c) || c is ' ' or '-' or '_' or '.',
            _ => true,
        };
        return ok && (Allow is null || Allow(c));
    }

    /// <summary>Inserts characters at the caret as typing does (filtered, limited); returns how many went in.</summary>
    public int Type(ReadOnlySpan<char> chars)
    {
        Span<char> accepted = chars.Length <= 256 ? stackalloc char[chars.Length] : new char[chars.Length];
        int n = 0;
        // Zero or negative once the text has reached the limit, for example after MaxLength was
        // lowered; the loop then stops before taking anything.
        int room = MaxLength > 0 ? MaxLength - _text.Length : int.MaxValue;
        foreach (char c in chars)
        {
            if (n >= room) break;
            // Rejected characters use no room: with MaxLength 5, text "abc" and the caret at 1,
            // typing "x", a tab, "yz" gives "axybc", caret 3, and returns 2.
            if (Accepts(c)) accepted[n++] = c;
        }
        if (n == 0) return 0;
        _text = string.Concat(_text.AsSpan(0, _caret), accepted[..n], _text.AsSpan(_caret));
        _caret += n;
        Changed?.Invoke(_text);
        return n;
    }

    /// <summary>Removes the character before (or after) the caret.</summary>
    public bool Erase(bool forward = false)
    {
        // With "abc" and the caret at 2, Backspace removes index 1 and leaves "ac" with the caret
        // at 1; Delete removes index 2 and leaves "ab" with the caret still at 2.
        int at = forward ? _caret : _caret - 1;
        if (at < 0 || at >= _text.Length) return false;
        _text = _text.Remove(at, 1);
        _caret = at;
        Changed?.Invoke(_text);
        return true;
    }

    protected internal override void HandlePress(Vector2 point)
    {
        // The press point is not used: a click puts the caret at the end of the text.
        _caret = _text.Length;
        _blinkFrom = Clock.RealTime;
    }

    protected internal override void HandleFocusChanged(bool focused) => _blinkFrom = Clock.RealTime;

    protected internal override bool HandleMove(int dx, int dy)
    {
        if (dx == 0) return false;
        // Goes through the property so that the step is clamped; a horizontal move returns true
        // even when the caret is already at the end.
        Caret = _caret + dx;
        _blinkFrom = Clock.RealTime;
        return true;
    }

    protected internal override void HandleSubmit() => Submitted?.Invoke(_text);

    protected internal override void HandleFocusedFrame()
    {
        InputState input = Runtime.Current.Input;
        if (input.HasTypedText) { Type(input.TypedText); _blinkFrom = Clock.RealTime; }
        if (input.Pasted is { } pasted) { Type(pasted); _blinkFrom = Clock.RealTime; }
        if (input.WasPressed(Key.Home)) _caret = 0;
        if (input.WasPressed(Key.End)) _caret = _text.Length;
        bool back = input.IsDown(Key.Backspace), del = input.IsDown(Key.Delete);
        if (input.WasPressed(Key.Backspace) || input.WasPressed(Key.Delete))
        {
            // Backspace wins when both keys go down in the same frame.
            Erase(!input.WasPressed(Key.Backspace));
            _eraseRepeatAt = Clock.RealTime + RepeatDelay;
            _blinkFrom = Clock.RealTime;
        }
        else if ((back || del) && Clock.RealTime >= _eraseRepeatAt)
        {
            Erase(!back);
            // A key pressed at 10.0 s erases at once, again from 10.45 s, then at most once a
            // frame and no sooner than 0.05 s after the last erase.
            _eraseRepeatAt = Clock.RealTime + RepeatInterval;
        }
    }

    protected internal override void Draw(UiDrawList list, UiRect rect, float alpha)
    {
        Vector2 p = rect.ScreenPosition, s = rect.ScreenSize;
        float k = rect.PixelScale;
        float radius = MathF.Min(10f * k, s.Y * 0.5f);
        bool focused = IsFocused && CanInteract;
        Color bg = CanInteract ? Background : UiTheme.DisabledFill;
        list.FillRect(p, s, bg.WithAlpha(bg.A * alpha), radius);
        Color edge = focused ? UiTheme.Accent : IsHovered ? UiTheme.TextDim : UiTheme.Border;
        list.StrokeRect(p, s, edge.WithAlpha(edge.A * alpha), (focused ? 2.5f : 1.5f) * k, radius);

        float px = FontSize * k, pad = Padding * k;
        float y = p.Y + (s.Y - px) * 0.5f;
        float inner = s.X - pad * 2f;
        ITextMeasurer measure = Runtime.Current.TextMeasurer;
        // Clips at half the padding, which leaves space for the caret beside the text's inner
        // edge. PopClip below must be reached on every path.
        list.PushClip(p + new Vector2(pad * 0.5f, 0), new Vector2(s.X - pad, s.Y));
        if (_text.Length == 0)
        {
            if (!focused && Placeholder.Length > 0) list.Text(Placeholder.AsMemory(), new Vector2(p.X + pad, y), px, UiTheme.TextDim.WithAlpha(alpha));
            if (focused) DrawCaret(list, p.X + pad, y, px, k, alpha);
        }
        else
        {
            // Measured in canvas units, then scaled to pixels like the other positions here.
            float caretX = measure.Measure(_text.AsSpan(0, _caret), FontSize).X * k;
            // Slides the text left just enough to keep the caret in view: with inner 200 and
            // caretX 250 the shift is 50, which puts the caret at the right inner edge.
            float shift = MathF.Max(0f, caretX - inner);
            Color tc = CanInteract ? TextColor : UiTheme.DisabledText;
            list.Text(_text.AsMemory(), new Vector2(p.X + pad - shift, y), px, tc.WithAlpha(tc.A * alpha));
            if (focused) DrawCaret(list, p.X + pad - shift + caretX, y, px, k, alpha);
        }
        list.PopClip();
    }

    private void DrawCaret(UiDrawList list, float x, float y, float px, float k, float alpha)
    {
        // Shown for the first 0.55 s of each second counted from _blinkFrom, hidden for the rest.
        if ((Clock.RealTime - _blinkFrom) % 1.0 >= 0.55) return;
        list.FillRect(new Vector2(x + 1f * k, y), new Vector2(2f * k, px), UiTheme.Accent.WithAlpha(alpha));
    }
}
