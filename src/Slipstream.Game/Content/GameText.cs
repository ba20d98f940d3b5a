using System.Globalization;
using Slipstream.Engine.Hosting;
using Slipstream.Engine.Storage;

namespace Slipstream.Game.Content;

/// <summary>
/// The texts and numbers the player reads: <see cref="Get"/> and <see cref="Format"/> look a key up in the table of
/// the player's language (<see cref="GameLocale"/>); <see cref="Numbers"/> writes numbers in the player's locale where
/// the game does not fix a format (gold, silver, distances, counts). Formatting allocates; labels that change every
/// frame format into a reused buffer with <see cref="Numbers"/> (<c>Label.SetNumber</c>).
/// </summary>
public static class GameText
{
    private static StringTable? _table;
    private static NumberFormatInfo? _numbers;

    /// <summary>The table in use: the language setting's, else the locale's, read on first use.</summary>
    public static StringTable Table
    {
        get => _table ??= StringTable.ForLanguage(GameLocale.Language(GameConfig.Current.GetString(GameLocale.LanguageSetting), Environment.GetEnvironmentVariable));
        set => _table = value;
    }

    /// <summary>Group and decimal separators of the player's locale.</summary>
    public static NumberFormatInfo Numbers
    {
        get => _numbers ??= GameLocale.Numbers(Environment.GetEnvironmentVariable);
        set => _numbers = value;
    }

    public static string Get(string key) => Table.Get(key);

    /// <summary>The text under <paramref name="key"/> with its {0}, {1}... filled in, numbers in the player's locale.</summary>
    public static string Format(string key, params ReadOnlySpan<object?> args)
    {
        string template = Table.Get(key);
        try { return string.Format(Numbers, template, args); }
        catch (FormatException)
        {
            Log.Error($"Texts: the text \"{key}\" does not fit its values; it is shown in English.");
            return string.Format(Numbers, StringTable.English.Get(key), args);
        }
    }

    /// <summary>
    /// The text under <paramref name="key"/> cut at its {0}: what stands before and after a number that a label formats
    /// into its own buffer every frame (<c>Label.SetNumber(value, format, before, after, Numbers)</c>). Callers keep the
    /// pair; a text without {0} reads as all before.
    /// </summary>
    public static (string Before, string After) Around(string key)
    {
        string text = Table.Get(key);
        int at = text.IndexOf("{0}", StringComparison.Ordinal);
        return at < 0 ? (text, "") : (text[..at], text[(at + 3)..]);
    }

    /// <summary>The name of a game mode (1 endless ... 6 free ride; anything else reads as endless).</summary>
    public static string ModeName(int mode) => mode switch
    {
        2 => GameText.Get("mode.challenge"),
        3 => GameText.Get("mode.police_chase"),
        4 => GameText.Get("mode.race"),
        5 => GameText.Get("mode.time_trial"),
        6 => GameText.Get("mode.free_ride"),
        _ => GameText.Get("mode.endless"),
    };

    /// <summary>The name of a place and time of day (1 desert by day ... 4 forest by night; anything else reads as the first).</summary>
    public static string EnvironmentName(int environment) => environment switch
    {
        2 => GameText.Get("environment.forest_day"),
        3 => GameText.Get("environment.desert_night"),
        4 => GameText.Get("environment.forest_night"),
        _ => GameText.Get("environment.desert_day"),
    };

    /// <summary>A whole number grouped in the player's locale ("12,345", "12.345").</summary>
    public static string Number(long value) => value.ToString("N0", Numbers);

    /// <summary>A number with <paramref name="decimals"/> places, grouped in the player's locale.</summary>
    public static string Number(double value, int decimals) => value.ToString(decimals switch { 1 => "N1", 2 => "N2", _ => "N0" }, Numbers);

    internal static void ResetStatics()
    {
        _table = null;
        _numbers = null;
        StringTable.ResetStatics();
    }
}
