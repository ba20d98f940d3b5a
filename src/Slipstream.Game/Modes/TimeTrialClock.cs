using System.Globalization;

namespace Slipstream.Game.Modes;

/// <summary>
/// The "mm:ss" text of the time-trial and challenge clocks. The time is rounded to the nearest whole second before it
/// is split into minutes and seconds, so 59.6 s reads "01:00" (never "00:60") and 59.4 s "00:59". The text is written
/// again, into the clock's own characters, only when the whole second it shows changes.
/// </summary>
public sealed class TimeTrialClock
{
    private readonly char[] _text = new char[16]; // the most minutes an int holds, a colon and two digits
    private int _length;
    private int _shownSeconds = -1;

    /// <summary>The text for <paramref name="seconds"/> (a negative time reads as zero), valid until the next call.</summary>
    public ReadOnlySpan<char> Show(float seconds)
    {
        int whole = WholeSeconds(seconds);
        if (whole != _shownSeconds)
        {
            _shownSeconds = whole;
            CultureInfo c = CultureInfo.InvariantCulture;
            Span<char> text = _text;
            (whole / 60).TryFormat(text, out int minutes, "00", c);
            text[minutes] = ':';
            (whole % 60).TryFormat(text[(minutes + 1)..], out int secs, "00", c);
            _length = minutes + 1 + secs;
        }
        return _text.AsSpan(0, _length);
    }

    public static int WholeSeconds(float seconds)
        => float.IsFinite(seconds) && seconds > 0f ? (int)MathF.Min(MathF.Round(seconds, MidpointRounding.AwayFromZero), int.MaxValue / 2) : 0;
}
