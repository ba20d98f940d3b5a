using System.Globalization;

namespace Slipstream.Engine.Storage;

/// <summary>
/// How moments (the fuel clock, the daily bonus) are kept in the profile as text: written in the invariant round-trip
/// form, so a change of regional settings cannot break them, and read back tolerantly, so text written by older
/// builds in the common US and invariant formats still counts.
/// </summary>
public static class ProfileDates
{
    private const string RoundTrip = "o";

    // US month-first and invariant forms, with and without seconds and the AM/PM marker, and the ISO-like sortable forms.
    private static readonly string[] LegacyFormats =
    [
        "M/d/yyyy h:mm:ss tt", "M/d/yyyy h:mm tt", "M/d/yyyy H:mm:ss", "M/d/yyyy H:mm", "M/d/yyyy",
        "yyyy-MM-dd HH:mm:ss", "yyyy-MM-ddTHH:mm:ss", "yyyy-MM-dd HH:mm:ss.FFFFFFF", "yyyy-MM-ddTHH:mm:ss.FFFFFFF",
    ];

    /// <summary>The text to store for <paramref name="moment"/>; its kind (local, UTC) travels with it.</summary>
    public static string Write(DateTime moment) => moment.ToString(RoundTrip, CultureInfo.InvariantCulture);

    /// <summary>
    /// Reads text stored by <see cref="Write"/>, or legacy text such as "12/22/2026 6:30:00 PM" (taken as local time).
    /// Returns false for empty or unreadable text; the caller then treats the moment as never set.
    /// </summary>
    public static bool TryRead(string? text, out DateTime moment)
    {
        moment = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        string t = text.Trim();

        if (DateTime.TryParseExact(t, RoundTrip, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out moment))
            return true;

        // Some system libraries put a narrow or non-breaking space before AM/PM.
        t = t.Replace('\u202F', ' ').Replace('\u00A0', ' ');
        if (DateTime.TryParseExact(t, LegacyFormats, CultureInfo.InvariantCulture, DateTimeStyles.AllowInnerWhite, out moment))
        {
            moment = DateTime.SpecifyKind(moment, DateTimeKind.Local);
            return true;
        }
        moment = default;
        return false;
    }
}
