/*
 * Checks the table of traffic kinds read from JSON. One test loads the installed file and checks
 * its contents, the other writes broken files and expects the built-in kinds together with a
 * warning that names the file and the field.
 */
using Slipstream.Game.Art;
using Slipstream.Game.World.Traffic;

namespace Slipstream.Game.Tests.World.Traffic;

public sealed class TrafficContentTests
{
    [Fact]
    public void TheInstalledKindsGiveTenPooledKindsAndThreeThatNeverAre()
    {
        TrafficKindData[] kinds = TrafficContent.Load(TrafficContent.DefaultPath);
        Assert.Equal(14, kinds.Length);
        Assert.Equal(kinds.Length, kinds.Select(k => k.Name).Distinct().Count());
        // The range drops the last three kinds, which the pool never copies, so the bus and the
        // lorry must be among the first eleven of the 14.
        Assert.Contains(kinds[..^3], k => k.Shape == TrafficShape.Bus);
        Assert.Contains(kinds[..^3], k => k.Shape == TrafficShape.Lorry);
        Assert.All(kinds, k => Assert.True(k.CruiseMinKmh > 0 && k.CruiseMaxKmh >= k.CruiseMinKmh));
    }

    [Theory]
    [InlineData("{", "(line")]
    [InlineData("{\"kinds\": 3}", ": kinds: ")]
    [InlineData("{\"kinds\": [{\"name\": \"a\", \"shape\": \"Hovercraft\", \"cruiseKmh\": [1, 2]}]}", "kinds[0].shape")]
    [InlineData("{\"kinds\": [{\"name\": \"a\", \"shape\": \"Van\", \"frequence\": 1, \"cruiseKmh\": [90, 50]}]}", "kinds[0].cruiseKmh[1]")]
    [InlineData("{\"kinds\": [{\"shape\": \"Van\", \"cruiseKmh\": [50, 90]}]}", "kinds[0].name")]
    public void ABrokenFileIsReportedByFieldAndTheBuiltInKindsAreUsed(string json, string field)
    {
        string path = Path.Combine(Path.GetTempPath(), $"traffic-{Guid.NewGuid():N}.json");
        File.WriteAllText(path, json);
        var warnings = new List<string>();
        // The sink is shared by the whole process, so it is kept here and put back in the finally
        // block, even when an assertion throws.
        Action<Slipstream.Engine.Hosting.LogLevel, string> sink = Slipstream.Engine.Hosting.Log.Sink;
        Slipstream.Engine.Hosting.Log.Sink = (_, text) => warnings.Add(text);
        try
        {
            TrafficKindData[] kinds = TrafficContent.LoadOrDefault(path);
            Assert.Equal(TrafficContent.BuiltIn().Length, kinds.Length);
            // Exactly one warning is allowed; a second message about the same file would fail
            // here.
            string warning = Assert.Single(warnings);
            Assert.Contains(Path.GetFileName(path), warning);
            Assert.Contains(field, warning);
        }
        finally
        {
            Slipstream.Engine.Hosting.Log.Sink = sink;
            File.Delete(path);
        }
    }
}
