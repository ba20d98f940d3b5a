using System.Globalization;

namespace Slipstream.Game.World;

/// <summary>
/// The road, traffic and pickups' one door to the profile store, so the store behind it can change in one place.
/// </summary>
public static class WorldProfile
{
    private static readonly Dictionary<string, object> Values = new();

    public static bool HasKey(string key) => Values.ContainsKey(key);
    public static int GetInt(string key) => Values.TryGetValue(key, out object? v) && v is int i ? i : 0;
    public static void SetInt(string key, int value) => Values[key] = value;
    public static string GetString(string key) => Values.TryGetValue(key, out object? v) && v is string s ? s : "";
    public static void SetString(string key, string value) => Values[key] = value;
    public static void DeleteKey(string key) => Values.Remove(key);
    public static void DeleteAll() => Values.Clear();

    /// <summary>Text stored for a moment: invariant round-trip form.</summary>
    public static string WriteDate(DateTime moment) => moment.ToString("o", CultureInfo.InvariantCulture);

    /// <summary>Reads text written by <see cref="WriteDate"/> or older culture text; false when unreadable.</summary>
    public static bool TryReadDate(string? text, out DateTime moment)
    {
        moment = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        return DateTime.TryParseExact(text.Trim(), "o", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out moment)
            || DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal, out moment)
            || DateTime.TryParse(text, CultureInfo.GetCultureInfo("en-US"), DateTimeStyles.AssumeLocal, out moment);
    }
}
