/*
 * Checks that the economy tables shipped as JSON agree with the ones built into the code, and that
 * a damaged file is reported precisely. For the damage tests, a shipped file is parsed, edited at
 * one path and saved under its own name in a temporary folder. Load must then throw a ContentError
 * naming the file and field, while LoadOrDefault must fall back to the built-in table.
 */
using System.Text.Json.Nodes;
using Slipstream.Game.Content;
using Slipstream.Game.Core;

namespace Slipstream.Game.Tests.Economy;

public sealed class EconomyContentTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no two cases share this
    /// folder.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("slipstream-economy-").FullName;

    public void Dispose()
    {
        // A folder that cannot be removed because of an IOException is left behind rather than
        // failing a test that has passed.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void TheShippedTablesMatchTheBuiltInOnes()
    {
        DailyBonusTable days = DailyBonusTable.Load(ContentFiles.PathOf(DailyBonusTable.FileName));
        Assert.Equal(DailyBonusTable.BuiltIn.Rewards, days.Rewards);
        // Indexes are zero-based, so entry 2 is the third day.
        Assert.Equal(DailyUnlock.Racing, days[2].Unlock);
        Assert.Equal(DailyUnlock.TimeTrial, days[6].Unlock);
        Assert.Equal(DailyUnlock.PoliceChase, days[14].Unlock);
        Assert.Equal(ProfileKeys.CarCorvette, days[20].Car);
        Assert.Equal(ProfileKeys.CarSports, days[29].Car);

        AwardTable awards = AwardTable.Load(ContentFiles.PathOf(AwardTable.FileName));
        Assert.Equal(AwardTable.BuiltIn.Challenges, awards.Challenges);
        Assert.Equal(AwardTable.BuiltIn.Races, awards.Races);
        Assert.Equal(new Price(1600, 60), awards.Challenges[11]);
        Assert.Equal(new Price(3400, 150), awards.Challenges[29]);
        Assert.Equal(new Price(25000, 0), awards.Races[9]);

        ExchangeRates rates = ExchangeRates.Load(ContentFiles.PathOf(ExchangeRates.FileName));
        // Compares the two by their members instead of by reference. With strict on, extra members
        // on the loaded side would also fail.
        Assert.Equivalent(ExchangeRates.BuiltIn, rates, strict: true);
    }

    /// <summary>
    /// The reported field can be deeper than the edited path: replacing days[4] with zero gold and
    /// zero silver is reported as days[4].gold.
    /// </summary>
    public static TheoryData<string, string, string, string?> BrokenFiles => new()
    {
        // file, field reported, the edit (a path to a value, then the new JSON value or null to remove it)
        { DailyBonusTable.FileName, "days", "days", "[]" },
        { DailyBonusTable.FileName, "days[2].unlock", "days[2].unlock", "\"garage\"" },
        { DailyBonusTable.FileName, "days[20].car", "days[20].car", "\"Hovercraft\"" },
        { DailyBonusTable.FileName, "days[4].gold", "days[4]", "{ \"gold\": 0, \"silver\": 0 }" },
        { DailyBonusTable.FileName, "days[5].silver", "days[5].silver", null },
        { DailyBonusTable.FileName, "days[7]", "days[7]", "12" },
        { AwardTable.FileName, "challenges", "challenges", "[{ \"gold\": 1, \"silver\": 1 }]" },
        { AwardTable.FileName, "races[3].gold", "races[3].gold", "-10" },
        { ExchangeRates.FileName, "fuel.units", "fuel.units", "11" },
        { ExchangeRates.FileName, "videos.goldVideos", "videos.goldVideos", "\"six\"" },
        { ExchangeRates.FileName, "social.feed", "social.feed", null },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void ABrokenTableIsReportedByFileAndFieldAndTheBuiltInOneStandsIn(string file, string field, string at, string? value)
    {
        JsonNode root = JsonNode.Parse(File.ReadAllText(ContentFiles.PathOf(file)))!;
        string[] parts = at.Split('.');
        JsonNode parent = root;
        // Stops at the parent of the last part, because a JSON value is replaced or removed
        // through its container. For days[2].unlock it walks to days[2] and leaves unlock as the
        // name to edit.
        for (int i = 0; i < parts.Length - 1; i++) parent = Step(parent, parts[i]);
        string last = parts[^1];
        if (last.EndsWith(']'))
        {
            JsonArray list = Step(parent, last[..last.IndexOf('[')]).AsArray();
            // The element is replaced in place, so the entries after it keep their indexes.
            list[Index(last)] = value is null ? null : JsonNode.Parse(value);
        }
        else if (value is null) parent.AsObject().Remove(last);
        else parent[last] = JsonNode.Parse(value);
        // The copy keeps the shipped file name, since the error is expected to name the file
        // without its folder.
        string path = Path.Combine(_folder, file);
        File.WriteAllText(path, root.ToJsonString());

        ContentError e = file switch
        {
            DailyBonusTable.FileName => Assert.Throws<ContentError>(() => DailyBonusTable.Load(path)),
            AwardTable.FileName => Assert.Throws<ContentError>(() => AwardTable.Load(path)),
            _ => Assert.Throws<ContentError>(() => ExchangeRates.Load(path)),
        };
        Assert.Equal(file, e.File);
        Assert.Equal(field, e.Field);
        (object builtIn, object loaded) = file switch
        {
            DailyBonusTable.FileName => ((object)DailyBonusTable.BuiltIn, (object)DailyBonusTable.LoadOrDefault(path)),
            AwardTable.FileName => (AwardTable.BuiltIn, AwardTable.LoadOrDefault(path)),
            _ => (ExchangeRates.BuiltIn, ExchangeRates.LoadOrDefault(path)),
        };
        // Same instance, not merely equal values: nothing from the broken file may be mixed into
        // the fallback.
        Assert.Same(builtIn, loaded);
    }

    /// <summary>
    /// Takes one step down the tree: a part such as days[2] reads the property days and then
    /// element 2, and a plain part reads just the property.
    /// </summary>
    private static JsonNode Step(JsonNode node, string part)
        => part.EndsWith(']') ? node[part[..part.IndexOf('[')]]![Index(part)]! : node[part]!;

    /// <summary>
    /// Reads the digits between the brackets. In days[20] the bracket is at 4, so the slice from 5
    /// up to the closing bracket gives 20.
    /// </summary>
    private static int Index(string part) => int.Parse(part[(part.IndexOf('[') + 1)..^1], System.Globalization.CultureInfo.InvariantCulture);
}
