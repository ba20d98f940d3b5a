using System.Reflection;
using System.Text.Json;
using System.Text.RegularExpressions;
using Slipstream.Engine.Hosting;

namespace Slipstream.Game.Content;

/// <summary>
/// The texts shown to the player in one language, by key (keys name what a text means: "menu.quit.title"). English
/// is built into the game (strings/en.json, compiled in) and complete; another language is read from
/// Content/strings/&lt;language&gt;.json. A text missing from that table, not a string, empty, or with other
/// placeholders ({0}, {1:N0}) than the English one shows in English; a table that cannot be read is reported once and
/// English is used whole. A key not even English knows (a fault of the code) is reported once and shown as the key
/// itself, so no label is ever empty and nothing throws.
/// </summary>
public sealed partial class StringTable
{
    public const string Folder = "strings";
    private const string EnglishResource = "strings.en.json";

    private static StringTable? _english;

    private readonly Dictionary<string, string> _texts;
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    private StringTable(string language, Dictionary<string, string> texts)
    {
        Language = language;
        _texts = texts;
    }

    /// <summary>The language the table was read for ("en" when it fell back to English).</summary>
    public string Language { get; }

    public IReadOnlyCollection<string> Keys => _texts.Keys;

    /// <summary>The built-in English table.</summary>
    public static StringTable English => _english ??= new StringTable(GameLocale.DefaultLanguage, ReadEnglish());

    internal static void ResetStatics() => _english = null;

    public bool Has(string key) => _texts.ContainsKey(key);

    /// <summary>The text under <paramref name="key"/>; see the class summary for what shows when there is none.</summary>
    public string Get(string key)
    {
        if (_texts.TryGetValue(key, out string? text)) return text;
        bool first;
        lock (_reported) first = _reported.Add(key); // mail results are worded off the main thread
        if (first) Log.Error($"Texts: no text has the key \"{key}\"; the key is shown instead.");
        return key;
    }

    /// <summary>The table for <paramref name="language"/> from the game's content folder, over English.</summary>
    public static StringTable ForLanguage(string language) =>
        language == GameLocale.DefaultLanguage ? English : Load(Path.Combine(ContentFiles.Folder, Folder, language + ".json"), language);

    /// <summary>
    /// Reads a translated table from <paramref name="path"/>, each text it lacks (or has wrong) taken from English; a
    /// missing language is an info line, a table that cannot be read a clear error; both give English.
    /// </summary>
    public static StringTable Load(string path, string language)
    {
        StringTable english = English;
        if (!File.Exists(path))
        {
            Log.Info($"Texts: there are no texts in language \"{language}\" ({path}); they are shown in English.");
            return english;
        }
        Dictionary<string, string> read;
        try { read = ReadTable(path); }
        catch (ContentError e)
        {
            ContentFiles.Report(e, "the texts are shown in English");
            return english;
        }

        var texts = new Dictionary<string, string>(english._texts, StringComparer.Ordinal);
        var problems = new List<string>();
        foreach ((string key, string text) in read)
        {
            if (!english._texts.TryGetValue(key, out string? englishText)) problems.Add($"\"{key}\" is not a key of the game");
            else if (text.Trim().Length == 0) problems.Add($"\"{key}\" is empty");
            else if (!SamePlaceholders(text, englishText)) problems.Add($"\"{key}\" has other placeholders than the English text ({Placeholders(englishText)})");
            else texts[key] = text;
        }
        int missing = english._texts.Keys.Count(k => !read.ContainsKey(k));
        string file = Path.GetFileName(path);
        if (problems.Count > 0) Log.Warning($"Texts: {file}: {string.Join("; ", problems)}; these show in English.");
        if (missing > 0) Log.Warning($"Texts: {file} lacks {missing} of the game's {english._texts.Count} texts; they show in English.");
        return new StringTable(language, texts);
    }

    private static Dictionary<string, string> ReadEnglish()
    {
        using Stream? stream = typeof(StringTable).Assembly.GetManifestResourceStream(EnglishResource);
        if (stream is null) throw new InvalidOperationException($"The game was built without its English texts ({EnglishResource}).");
        using JsonDocument doc = JsonDocument.Parse(stream);
        return Texts("en.json", doc.RootElement);
    }

    private static Dictionary<string, string> ReadTable(string path)
    {
        using JsonDocument doc = ContentFiles.Open(path);
        return Texts(Path.GetFileName(path), doc.RootElement);
    }

    // A flat object of key -> text; a value that is not a string names its key.
    private static Dictionary<string, string> Texts(string file, JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object) throw new ContentError(file, "(root)", "must be an object of texts by key");
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (JsonProperty p in root.EnumerateObject())
        {
            if (p.Value.ValueKind != JsonValueKind.String) throw new ContentError(file, p.Name, "must be a string");
            texts[p.Name] = p.Value.GetString()!;
        }
        return texts;
    }

    private static bool SamePlaceholders(string a, string b) => Placeholders(a) == Placeholders(b);

    private static string Placeholders(string text)
    {
        var found = new SortedSet<string>(StringComparer.Ordinal);
        foreach (Match m in Placeholder().Matches(text)) found.Add(m.Value);
        return string.Join(", ", found);
    }

    [GeneratedRegex(@"\{\d+(:[^}]*)?\}")]
    private static partial Regex Placeholder();
}
