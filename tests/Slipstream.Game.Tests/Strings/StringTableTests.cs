/*
 * Tests the text tables from both sides: the game's source is scanned so that its keys and the
 * English table match exactly, and small tables written to a temporary folder show how a
 * translation falls back to English. The constructor redirects the static Log.Sink into _log,
 * where the tests look for messages, and Dispose restores it along with GameText's static state.
 * The test framework makes a new instance for each test, so folder and log are not shared between
 * them.
 */
using System.Text.RegularExpressions;
using Slipstream.Engine.Hosting;
using Slipstream.Game.Content;

namespace Slipstream.Game.Tests.Strings;

/// <summary>The string tables: every key the code asks for is in the English table, and a translation loads over it.</summary>
public sealed partial class StringTableTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("slipstream-strings-").FullName;
    /// <summary>
    /// Guarded by a lock on itself wherever it is written or read, since messages may arrive from
    /// other threads.
    /// </summary>
    private readonly List<string> _log = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this still holds the previous sink.
    /// </summary>
    private readonly Action<LogLevel, string> _sink = Log.Sink;

    public StringTableTests() => Log.Sink = (level, text) => { lock (_log) _log.Add($"{level}: {text}"); };

    public void Dispose()
    {
        Log.Sink = _sink;
        GameText.ResetStatics();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// The compiler fills in the path of this source file. Three folders up from Strings is the
    /// root, from which src/Slipstream.Game is reached, so the sources must still be where they
    /// were compiled.
    /// </summary>
    private static string SourceFolder([System.Runtime.CompilerServices.CallerFilePath] string here = "")
        => Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "..", "src", "Slipstream.Game"));

    /// <summary>
    /// Group 1 is the key: GameText.Get("menu.main.play") yields menu.main.play. White space,
    /// including a line break, may precede the quote.
    /// </summary>
    [GeneratedRegex(@"GameText\.(?:Get|Format|Around)\(\s*""([^""]+)""")]
    private static partial Regex KeyInCode();

    /// <summary>
    /// Finds calls whose first argument does not open with a plain quote, such as GameText.Get(key)
    /// or an interpolated string. White space is excluded from the last class so that a quoted key
    /// after a space is not taken for a computed one.
    /// </summary>
    [GeneratedRegex(@"GameText\.(?:Get|Format|Around)\(\s*[^"")\s]")]
    private static partial Regex ComputedKey();

    [Fact]
    public void EveryKeyTheCodeAsksForIsInTheEnglishTableAndEveryEnglishTextIsUsed()
    {
        var used = new SortedSet<string>(StringComparer.Ordinal);
        var computed = new List<string>();
        foreach (string file in Directory.EnumerateFiles(SourceFolder(), "*.cs", SearchOption.AllDirectories))
        {
            // The obj folder holds generated build files, not the game's own source.
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)) continue;
            string code = File.ReadAllText(file);
            foreach (Match m in KeyInCode().Matches(code)) used.Add(m.Groups[1].Value);
            foreach (Match m in ComputedKey().Matches(code)) computed.Add($"{Path.GetFileName(file)}: {m.Value}");
        }
        StringTable english = StringTable.English;
        Assert.Empty(computed); // keys are written out where they are used, so this test sees each one
        string[] missing = [.. used.Where(k => !english.Has(k))];
        // The reverse check: a text that no call names fails too, so removing its last use means
        // removing it from the table.
        string[] unused = [.. english.Keys.Where(k => !used.Contains(k)).Order(StringComparer.Ordinal)];
        string[] empty = [.. english.Keys.Where(k => english.Get(k).Trim().Length == 0)];
        Assert.True(missing.Length == 0, "keys used in code but not in en.json: " + string.Join(", ", missing));
        Assert.True(unused.Length == 0, "texts in en.json no code uses: " + string.Join(", ", unused));
        Assert.True(empty.Length == 0, "empty texts in en.json: " + string.Join(", ", empty));
    }

    [Fact]
    public void ATranslationSwitchesTheTextsAndWhatItLacksOrGetsWrongShowsInEnglish()
    {
        string path = Path.Combine(_folder, "xx.json");
        // The entries are, in order, two good texts, one without its placeholder, one of blanks
        // only and one with an unknown key.
        File.WriteAllText(path, """
            {
              "menu.main.play": "SPIELEN",
              "menu.name.note": "Bis zu {0} Zeichen",
              "menu.welcome.greeting": "WILLKOMMEN!",
              "menu.main.exit": "  ",
              "menu.no_such_text": "?"
            }
            """);
        StringTable table = StringTable.Load(path, "xx");
        GameText.Table = table;

        Assert.Equal("xx", table.Language);
        Assert.Equal("SPIELEN", GameText.Get("menu.main.play"));
        Assert.Equal("Bis zu 12 Zeichen", GameText.Format("menu.name.note", 12));
        // A text that drops its placeholder, an empty one and one the table lacks all show the English text.
        Assert.Equal("WELCOME, ANA!", GameText.Format("menu.welcome.greeting", "ANA"));
        Assert.Equal("EXIT", GameText.Get("menu.main.exit"));
        Assert.Equal("GARAGE", GameText.Get("menu.main.garage"));
        lock (_log)
        {
            // A single warning for the file must carry all three problems.
            string warning = Assert.Single(_log, l => l.StartsWith("Warning: Texts: xx.json: ", StringComparison.Ordinal));
            Assert.Contains("\"menu.welcome.greeting\" has other placeholders", warning);
            Assert.Contains("\"menu.main.exit\" is empty", warning);
            Assert.Contains("\"menu.no_such_text\" is not a key of the game", warning);
            // Four of the five entries are keys of the game, so the rest count as lacking. The two
            // rejected texts are present and are not counted.
            Assert.Single(_log, l => l.Contains($"xx.json lacks {StringTable.English.Keys.Count - 4} of the game's", StringComparison.Ordinal));
        }
    }

    [Theory]
    [InlineData("{ \"menu.main.play\": \"SPIELEN\", ", "is not valid JSON")]
    [InlineData("[\"SPIELEN\"]", "(root): must be an object")]
    [InlineData("{ \"menu.main.play\": 3 }", "menu.main.play: must be a string")]
    public void ABrokenTableIsReportedByFileAndFieldAndEnglishIsShownWhole(string json, string problem)
    {
        string path = Path.Combine(_folder, "xx.json");
        File.WriteAllText(path, json);
        StringTable table = StringTable.Load(path, "xx");
        // The very English instance comes back, so nothing of the broken file is kept, not even
        // its language.
        Assert.Same(StringTable.English, table);
        Assert.Equal("PLAY", table.Get("menu.main.play"));
        lock (_log) Assert.Contains(_log, l => l.StartsWith("Error: xx.json: ", StringComparison.Ordinal) && l.Contains(problem, StringComparison.Ordinal) && l.Contains("shown in English", StringComparison.Ordinal));
    }

    [Fact]
    public void AMissingLanguageAndAnUnknownKeyNeverLeaveALabelEmpty()
    {
        Assert.Same(StringTable.English, StringTable.ForLanguage("zz"));
        Assert.Equal("menu.not_a_key", StringTable.English.Get("menu.not_a_key"));
        // Asked a second time on purpose: the message about an unknown key must still appear only
        // once.
        StringTable.English.Get("menu.not_a_key");
        lock (_log)
        {
            Assert.Contains(_log, l => l.StartsWith("Info: Texts: there are no texts in language \"zz\"", StringComparison.Ordinal));
            Assert.Single(_log, l => l.Contains("no text has the key \"menu.not_a_key\"", StringComparison.Ordinal));
        }
    }
}
