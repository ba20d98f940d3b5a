using System.Globalization;

namespace Slipstream.Game.Modes;

/// <summary>
/// The "mm:ss" text of the time-trial and challenge clocks. The time is rounded to the nearest whole second before it
/// is split into minutes and seconds, so 59.6 s reads "01:00" (never "00:60") and 59.4 s "00:59". The text is built
/// again only when the whole second it shows changes.
/// </summary>
public sealed class TimeTrialClock
{
    private int _shownSeconds = -1;

    /// <summary>The text for the time last shown.</summary>
    public string Text { get; private set; } = "00:00";

    /// <summary>The text for <paramref name="seconds"/> (a negative time reads as zero).</summary>
    public string Show(float seconds)
    {
        int whole = WholeSeconds(seconds);
        if (whole != _shownSeconds)
        {
            _shownSeconds = whole;
            Text = Format(whole);
        }
        return Text;
    }

    public static int WholeSeconds(float seconds)
        => float.IsFinite(seconds) && seconds > 0f ? (int)MathF.Min(MathF.Round(seconds, MidpointRounding.AwayFromZero), int.MaxValue / 2) : 0;

    public static string Format(int wholeSeconds)
    {
        CultureInfo c = CultureInfo.InvariantCulture;
        return (wholeSeconds / 60).ToString("00", c) + ":" + (wholeSeconds % 60).ToString("00", c);
    }
}
