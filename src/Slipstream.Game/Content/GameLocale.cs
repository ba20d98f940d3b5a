using System.Globalization;

namespace Slipstream.Game.Content;

/// <summary>
/// The player's language and number style, read from the platform's locale variables the way the C library reads
/// them: the language of the texts from LC_ALL, then LC_MESSAGES, then LANG; the number style from LC_ALL, then
/// LC_NUMERIC, then LANG. A value such as "de_CH.UTF-8@euro" reads as language "de" and region "CH"; "C", "POSIX"
/// and unset read as English. The "language" setting (config.json, or SLIPSTREAM_LANGUAGE) overrides the texts'
/// language. The game runs without the platform's culture data, so the separators of the common locales are kept
/// here; a locale not listed groups as English does ("12,345.6").
/// </summary>
public static class GameLocale
{
    public const string LanguageSetting = "language";
    public const string DefaultLanguage = "en";

    // Group and decimal separators by language, or language_REGION where the region differs from its language.
    private const char NoBreakSpace = '\u00A0';
    private static readonly Dictionary<string, (string Group, string Decimal)> Separators = new(StringComparer.Ordinal)
    {
        ["en"] = (",", "."), ["ja"] = (",", "."), ["ko"] = (",", "."), ["zh"] = (",", "."), ["he"] = (",", "."), ["th"] = (",", "."),
        ["de"] = (".", ","), ["es"] = (".", ","), ["it"] = (".", ","), ["nl"] = (".", ","), ["pt"] = (".", ","),
        ["da"] = (".", ","), ["tr"] = (".", ","), ["id"] = (".", ","), ["el"] = (".", ","), ["ro"] = (".", ","),
        ["fr"] = (NoBreakSpace.ToString(), ","), ["ru"] = (NoBreakSpace.ToString(), ","), ["uk"] = (NoBreakSpace.ToString(), ","),
        ["pl"] = (NoBreakSpace.ToString(), ","), ["cs"] = (NoBreakSpace.ToString(), ","), ["sk"] = (NoBreakSpace.ToString(), ","),
        ["sv"] = (NoBreakSpace.ToString(), ","), ["fi"] = (NoBreakSpace.ToString(), ","), ["nb"] = (NoBreakSpace.ToString(), ","),
        ["no"] = (NoBreakSpace.ToString(), ","), ["hu"] = (NoBreakSpace.ToString(), ","), ["pt_PT"] = (NoBreakSpace.ToString(), ","),
        ["de_AT"] = (NoBreakSpace.ToString(), ","), ["de_CH"] = ("\u2019", "."), ["it_CH"] = ("\u2019", "."), ["fr_CH"] = (NoBreakSpace.ToString(), "."),
        ["fr_CA"] = (NoBreakSpace.ToString(), ","), ["es_MX"] = (",", "."), ["es_US"] = (",", "."),
    };

    /// <summary>The language the texts are shown in: the setting when given, else the locale's ("en" by default).</summary>
    public static string Language(string? setting, Func<string, string?> environment)
    {
        if (!string.IsNullOrWhiteSpace(setting)) return Parse(setting).Language;
        return Parse(First(environment, "LC_ALL", "LC_MESSAGES", "LANG")).Language;
    }

    /// <summary>How numbers are written for the player's locale.</summary>
    public static NumberFormatInfo Numbers(Func<string, string?> environment) => NumbersFor(First(environment, "LC_ALL", "LC_NUMERIC", "LANG"));

    /// <summary>How numbers are written in <paramref name="locale"/> ("de_DE.UTF-8", "fr", "C"...).</summary>
    public static NumberFormatInfo NumbersFor(string? locale)
    {
        (string language, string region) = Parse(locale);
        if (!Separators.TryGetValue(language + "_" + region, out (string Group, string Decimal) s) && !Separators.TryGetValue(language, out s))
            s = Separators[DefaultLanguage];
        var numbers = (NumberFormatInfo)NumberFormatInfo.InvariantInfo.Clone();
        numbers.NumberGroupSeparator = numbers.CurrencyGroupSeparator = numbers.PercentGroupSeparator = s.Group;
        numbers.NumberDecimalSeparator = numbers.CurrencyDecimalSeparator = numbers.PercentDecimalSeparator = s.Decimal;
        return NumberFormatInfo.ReadOnly(numbers);
    }

    /// <summary>"de_CH.UTF-8@euro" reads ("de", "CH"); "C", "POSIX", empty and unreadable values read ("en", "").</summary>
    internal static (string Language, string Region) Parse(string? locale)
    {
        string value = (locale ?? "").Trim();
        int end = value.IndexOfAny(['.', '@']);
        if (end >= 0) value = value[..end];
        string[] parts = value.Split('_', '-');
        string language = parts[0].ToLowerInvariant();
        if (language.Length is < 2 or > 3 || !language.All(char.IsAsciiLetterLower)) return (DefaultLanguage, "");
        string region = parts.Length > 1 && parts[1].Length == 2 && parts[1].All(char.IsAsciiLetter) ? parts[1].ToUpperInvariant() : "";
        return (language, region);
    }

    private static string? First(Func<string, string?> environment, params ReadOnlySpan<string> names)
    {
        foreach (string name in names)
            if (environment(name) is { Length: > 0 } value) return value;
        return null;
    }
}
