/*
 * Checks that the shipped price file agrees with the prices built into the game, and that a broken
 * file is reported by field while the built-in prices take over. The broken files are made by
 * changing one member of the shipped JSON and saving the result in a temp folder, so the shipped
 * file is only read.
 */
using System.Text.Json.Nodes;
using Slipstream.Game.Content;

namespace Slipstream.Game.Tests.Menus;

public sealed class PriceListTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each gets its own folder.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("slipstream-prices-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void TheShippedPricesMatchTheBuiltInOnesAndTheFirstPlaceIsFree()
    {
        PriceList shipped = PriceList.Load(ContentFiles.PathOf(PriceList.FileName));
        Assert.Equal(PriceList.BuiltIn.PoliceChase, shipped.PoliceChase);
        Assert.Equal(PriceList.BuiltIn.Racing, shipped.Racing);
        Assert.Equal(PriceList.BuiltIn.TimeTrial, shipped.TimeTrial);
        Assert.Equal(PriceList.BuiltIn.FreeRun, shipped.FreeRun);
        Assert.Equal(PriceList.BuiltIn.Environments, shipped.Environments);
        Assert.Equal(default, shipped.Environment(1).Price);
    }

    /// <summary>
    /// Each row gives the field the error must name, the parent's path, the member to change and
    /// its new JSON text. An empty parent means the root, and a null value removes the member.
    /// </summary>
    [Theory]
    [InlineData("modes.racing", "modes", "racing", null)]
    [InlineData("modes.timeTrial.gold", "modes.timeTrial", "gold", "-5")]
    [InlineData("environments", "", "environments", "[]")]
    [InlineData("environments[0].gold", "environments[0]", "gold", "100")]
    [InlineData("freeRun.silver", "freeRun", "silver", "\"lots\"")]
    public void ABrokenPriceFileIsReportedByFieldAndTheBuiltInPricesStandIn(string field, string parent, string name, string? value)
    {
        JsonNode root = JsonNode.Parse(File.ReadAllText(ContentFiles.PathOf(PriceList.FileName)))!;
        JsonNode at = root;
        // For "environments[0]" the step takes the name before the bracket, then the index 0
        // inside it.
        foreach (string part in parent.Split('.', StringSplitOptions.RemoveEmptyEntries))
            at = part.EndsWith(']') ? at[part[..part.IndexOf('[')]]![int.Parse(part[(part.IndexOf('[') + 1)..^1], System.Globalization.CultureInfo.InvariantCulture)]! : at[part]!;
        if (value is null) at.AsObject().Remove(name);
        else at[name] = JsonNode.Parse(value);
        string path = Path.Combine(_folder, PriceList.FileName);
        File.WriteAllText(path, root.ToJsonString());

        ContentError e = Assert.Throws<ContentError>(() => PriceList.Load(path));
        Assert.Equal(field, e.Field);
        // Comparing by reference shows that the whole built-in list is used, not a partly read
        // one.
        Assert.Same(PriceList.BuiltIn, PriceList.LoadOrDefault(path));
    }
}
