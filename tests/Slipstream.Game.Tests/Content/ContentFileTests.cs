/*
 * Checks the game's JSON content files from two sides: the shipped ones load and hold sensible
 * figures, and a damaged copy is refused with the file and field named. The damage tests share one
 * path: a row gives the expected field and a short edit command, Edit applies it to the shipped
 * text, Write saves the result in a temporary folder, and the loader under test reads it. Load
 * throws a ContentError, whereas LoadOrDefault logs an error and returns a fallback. Tests that
 * watch or silence the log swap the static Log.Sink and put it back in a finally block.
 */
using System.Text.Json.Nodes;
using Slipstream.Engine.Hosting;
using Slipstream.Game.Content;
using Slipstream.Game.Core;
using Slipstream.Game.World.Traffic;

namespace Slipstream.Game.Tests.Content;

public sealed class ContentFileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each gets its own folder and
    /// copies with the same name cannot collide.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("slipstream-content-").FullName;

    public void Dispose()
    {
        // A folder that cannot be deleted, for instance because a file is still open, must not
        // fail a test that has passed. Other kinds of exception still come through.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void TheShippedCarFileHasEightDistinctCarsWithTheRewardNames()
    {
        // Load is used and not LoadOrDefault, which would hide a damaged shipped file behind the
        // built-in cars.
        CarCatalog cars = CarCatalog.Load(ContentFiles.PathOf(CarCatalog.FileName));
        Assert.Equal(8, cars.Cars.Count);
        Assert.Equal(ProfileKeys.CarMustang, cars[1].Key);
        Assert.Contains(cars.Cars, c => c.Key == ProfileKeys.CarCorvette);
        Assert.Contains(cars.Cars, c => c.Key == ProfileKeys.CarSports);
        Assert.Equal(8, cars.Cars.Select(c => c.Body).Distinct().Count());
        Assert.All(cars.Cars, c => Assert.Equal(4, c.TopSpeeds.Length));
        // The built-in figures stand in for a broken file, so they must be the shipped ones.
        Assert.Equal(Describe(CarCatalog.BuiltIn), Describe(cars));
    }

    /// <summary>
    /// Turns a catalogue into lines of text so that two can be compared by content and a failure
    /// shows the differing line. Arrays are joined by hand because interpolation would print only
    /// their type name. A field added to the cars must be added here too, or a difference between
    /// the file and the built-in figures goes unseen.
    /// </summary>
    private static string[] Describe(CarCatalog c) =>
    [
        .. c.Cars.Select(car => $"{car.Key} {car.Make} {car.Model} {car.Year} {car.Body} {car.Paint} {car.Price} {car.Videos} {car.Handling} "
            + $"{car.EngineTorque} {car.BrakeTorque} {string.Join(",", car.TopSpeeds)} {car.NitrousPush} {car.NitrousExtraSpeed} {car.SafeHitSpeed}"),
        .. c.Palette.Select(p => $"{p.Name} {p.Colour}"),
        .. c.Rims.Select(r => $"{r.Name} {r.Design} {r.Spokes} {r.Finish}"),
        $"{string.Join(",", c.UpgradePrices)} {c.PaintPrice} {c.RimsPrice} {c.StancePrice}",
    ];

    /// <summary>
    /// Each row holds the field the error must name and the edit that causes it; the two can
    /// differ. Dropping cars[7] is reported as "cars", because the length of the list is wrong and
    /// no single entry is. The speeds 180, 190, 170, 200 are reported at index 2, where 170 falls
    /// below the 190 before it. A price given to cars[1] is reported at its videos, so those two
    /// fields are checked together.
    /// </summary>
    public static TheoryData<string, string> BrokenCars => new()
    {
        { "cars", "drop:cars" },
        { "cars", "drop:cars[7]" },
        { "cars[0].topSpeeds", "set:cars[0].topSpeeds=[180,190,200]" },
        { "cars[1].topSpeeds[2]", "set:cars[1].topSpeeds=[180,190,170,200]" },
        { "cars[2].body", "set:cars[2].body=\"hovercraft\"" },
        { "cars[3].engineTorque", "set:cars[3].engineTorque=\"lots\"" },
        { "cars[4].key", "set:cars[4].key=\"Mustang\"" },
        { "cars[1].videos", "set:cars[1].price={\"gold\":100,\"silver\":0}" },
        { "cars[2].price.silver", "set:cars[2].price={\"gold\":100}" },
        { "palette", "set:palette=[{\"name\":\"Red\",\"colour\":\"#FF0000\"}]" },
        { "rims[1].design", "set:rims[1].design=\"wire\"" },
        { "upgradePrices[2]", "set:upgradePrices=[750,1500,-3]" },
        { "customisationPrices.stance", "drop:customisationPrices.stance" },
        { "cars[5].paint", "set:cars[5].paint=\"red\"" },
        { "cars[6].year", "drop:cars[6].year" },
    };

    [Theory]
    [MemberData(nameof(BrokenCars))]
    public void ABrokenCarFileIsReportedByFileAndField(string field, string edit)
    {
        // The copy keeps the shipped name because the error message begins with the file's name.
        string path = Write(CarCatalog.FileName, Edit(File.ReadAllText(ContentFiles.PathOf(CarCatalog.FileName)), edit));
        ContentError e = Assert.Throws<ContentError>(() => CarCatalog.Load(path));
        Assert.Equal("cars.json", e.File);
        Assert.Equal(field, e.Field);
        Assert.StartsWith($"cars.json: {field}: ", e.Message);
    }

    [Fact]
    public void ACarFileThatIsNotJsonFallsBackToTheBuiltInCarsWithAnError()
    {
        // The text breaks off in the middle of a value, so parsing itself fails and there is no
        // field to name; the message gives a line instead.
        string path = Write(CarCatalog.FileName, "{ \"cars\": [ { \"name\": ");
        var logged = new List<string>();
        var sink = Log.Sink;
        // The sink is shared by the whole process, so it is restored even when an assertion
        // throws. Otherwise later tests would go on writing into this list.
        Log.Sink = (level, text) => { if (level == LogLevel.Error) logged.Add(text); };
        try
        {
            Assert.Same(CarCatalog.BuiltIn, CarCatalog.LoadOrDefault(path));
            Assert.True(CarCatalog.LoadOrDefault(Path.Combine(_folder, "missing.json")) == CarCatalog.BuiltIn);
        }
        finally { Log.Sink = sink; }
        // One error for each of the two loads, in order: first the broken file, then the missing
        // one.
        Assert.Equal(2, logged.Count);
        Assert.Contains("cars.json: (line", logged[0]);
        Assert.Contains("missing.json", logged[1]);
    }

    [Fact]
    public void TheTuningFileLoadsAndNamesABadField()
    {
        TuningProperties t = TuningLoader.Load(ContentFiles.PathOf(TuningLoader.FileName));
        // The mask is one bit, 1 << 8 = 256, not the layer number itself.
        Assert.Equal(1 << 8, t.TrafficLayerMask);
        Assert.True(t.HighSpeedThreshold > t.MinimumScoringSpeed);

        // Layer 40 does not fit a 32-bit mask. C# takes the shift count of an int modulo 32, so 1
        // << 40 equals 1 << 8, the very mask of the shipped file; without a range check the
        // mistake could pass unnoticed.
        string path = Write(TuningLoader.FileName, Edit(File.ReadAllText(ContentFiles.PathOf(TuningLoader.FileName)), "set:trafficCarsLayer=40"));
        ContentError e = Assert.Throws<ContentError>(() => TuningLoader.Load(path));
        Assert.Equal("trafficCarsLayer", e.Field);
    }

    [Fact]
    public void TheShippedRewardFilePaysEveryChallengeAndRaceAndGrowsWithTheNumber()
    {
        RewardTables rewards = RewardTables.Load(ContentFiles.PathOf(RewardTables.FileName));
        Assert.Equal(RewardTables.ChallengeCount, rewards.Challenges.Count);
        Assert.Equal(RewardTables.RaceCount, rewards.Races.Count);
        // Gold and silver are each compared with the entry before. Equal neighbours are allowed, a
        // drop in either is not.
        foreach (IReadOnlyList<Reward> table in new[] { rewards.Challenges, rewards.Races })
            for (int i = 0; i < table.Count; i++)
            {
                Assert.True(table[i].Gold > 0 && table[i].Silver > 0, $"entry {i} pays nothing");
                if (i > 0) Assert.True(table[i].Gold >= table[i - 1].Gold && table[i].Silver >= table[i - 1].Silver, $"entry {i} pays less than the one before");
            }
        // One past the last entry and one before the first both give the empty reward instead of
        // throwing.
        Assert.Equal(default, rewards.ForChallenge(RewardTables.ChallengeCount));
        Assert.Equal(default, rewards.ForRace(-1));
    }

    /// <summary>
    /// A missing entry is reported on its table, since the count is wrong, and an entry that is a
    /// bare number on the entry itself. Amounts must be whole and not negative, so 2.5 and -1 are
    /// both refused.
    /// </summary>
    public static TheoryData<string, string> BrokenRewards => new()
    {
        { "challenges", "drop:challenges" },
        { "challenges", "drop:challenges[29]" },
        { "races", "set:races=[]" },
        { "races[0]", "set:races[0]=1000" },
        { "challenges[4].gold", "drop:challenges[4].gold" },
        { "challenges[5].gold", "set:challenges[5].gold=-1" },
        { "races[9].silver", "set:races[9].silver=2.5" },
        { "races[2].silver", "set:races[2].silver=\"ten\"" },
    };

    [Theory]
    [MemberData(nameof(BrokenRewards))]
    public void ABrokenRewardFileIsReportedByFieldAndPaysNoFirstTimeRewards(string field, string edit)
    {
        string path = Write(RewardTables.FileName, Edit(File.ReadAllText(ContentFiles.PathOf(RewardTables.FileName)), edit));
        ContentError e = Assert.Throws<ContentError>(() => RewardTables.Load(path));
        Assert.Equal(field, e.Field);
        Assert.StartsWith($"rewards.json: {field}: ", e.Message);

        var logged = new List<string>();
        var sink = Log.Sink;
        Log.Sink = (level, text) => { if (level == LogLevel.Error) logged.Add(text); };
        // The fallback is the shared empty table, so a broken file pays nothing rather than part
        // of its entries.
        try { Assert.Same(RewardTables.None, RewardTables.LoadOrDefault(path)); }
        finally { Log.Sink = sink; }
        // Single also fails on a second message, so the fault must be logged exactly once.
        Assert.Contains(field, Assert.Single(logged));
        Assert.Equal(default, RewardTables.None.ForRace(0));
    }

    /// <summary>
    /// Each edit is valid JSON of a fitting type whose value lies outside its range. Where a whole
    /// array is replaced, the error must still name the element: cruiseKmh [0,90] fails at index 0,
    /// and [90,50] at index 1 because the second speed is below the first. 1e12 is too large for a
    /// 32-bit integer, yet must be reported as a range error like the others. Opponent car 8 is the
    /// first index past the eight cars, which count from 0.
    /// </summary>
    public static TheoryData<string, string, string> OutOfRange => new()
    {
        { "traffic.json", "kinds[0].frequence", "set:kinds[0].frequence=100000" },
        { "traffic.json", "kinds[1].frequence", "set:kinds[1].frequence=-1" },
        { "traffic.json", "kinds[2].cruiseKmh[1]", "set:kinds[2].cruiseKmh=[90,1e9]" },
        { "traffic.json", "kinds[3].cruiseKmh[0]", "set:kinds[3].cruiseKmh=[0,90]" },
        { "traffic.json", "kinds[4].cruiseKmh[1]", "set:kinds[4].cruiseKmh=[90,50]" },
        { "tuning.json", "trafficCarsLayer", "set:trafficCarsLayer=0" },
        { "tuning.json", "minimumSpeedForHighSpeed", "set:minimumSpeedForHighSpeed=1e9" },
        { "tuning.json", "totalNearMissMoneyMP", "set:totalNearMissMoneyMP=-5" },
        { "cars.json", "cars[0].topSpeeds[3]", "set:cars[0].topSpeeds=[180,190,200,1e9]" },
        { "cars.json", "cars[1].myspeed", "set:cars[1].myspeed=100000" },
        { "cars.json", "cars[2].price.gold", "set:cars[2].price={\"gold\":2000000,\"silver\":0}" },
        { "cars.json", "upgradePrices[0]", "set:upgradePrices=[1e12,1500,3000]" },
        { "cars.json", "rims[0].spokes", "set:rims[0].spokes=1000" },
        { "prices.json", "modes.racing.gold", "set:modes.racing.gold=5000000" },
        { "prices.json", "environments[1].silver", "set:environments[1].silver=-1" },
        { "rewards.json", "races[0].gold", "set:races[0].gold=1e9" },
        { "awards.json", "challenges[0].silver", "set:challenges[0].silver=2000000" },
        { "dailybonus.json", "days[0].gold", "set:days[0].gold=1e9" },
        { "exchanges.json", "fuel.units", "set:fuel.units=100000" },
        { "exchanges.json", "videos.gold", "set:videos.gold=0" },
        { "races.json", "startPoints[3].x", "set:startPoints[3].x=20" },
        { "races.json", "races[1].environment", "set:races[1].environment=5" },
        { "races.json", "races[0].opponents[1].maxVelocity", "set:races[0].opponents[1].maxVelocity=1e9" },
        { "races.json", "races[3].opponents[0].car", "set:races[3].opponents[0].car=8" },
        { "races.json", "races[5].startPoint", "set:races[5].startPoint=9" },
        { "races.json", "races[6].traffic", "set:races[6].traffic=7" },
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void AValueOutsideItsRangeIsReportedByFileAndField(string file, string field, string edit)
    {
        string path = Write(file, Edit(File.ReadAllText(ContentFiles.PathOf(file)), edit));
        // Picks the loader by file name. A row for another file needs its own arm here, or the
        // test stops with an ArgumentException before anything is loaded.
        Action load = file switch
        {
            TrafficContent.FileName => () => TrafficContent.Load(path),
            TuningLoader.FileName => () => TuningLoader.Load(path),
            CarCatalog.FileName => () => CarCatalog.Load(path),
            PriceList.FileName => () => PriceList.Load(path),
            RewardTables.FileName => () => RewardTables.Load(path),
            AwardTable.FileName => () => AwardTable.Load(path),
            DailyBonusTable.FileName => () => DailyBonusTable.Load(path),
            ExchangeRates.FileName => () => ExchangeRates.Load(path),
            RaceCatalog.FileName => () => RaceCatalog.Load(path),
            _ => throw new ArgumentException(file),
        };
        ContentError e = Assert.Throws<ContentError>(load);
        Assert.Equal(file, e.File);
        Assert.Equal(field, e.Field);
        // The message must go on to a number after "must be", so it states the limit; a complaint
        // about the type alone would not match.
        Assert.Matches("must be (between )?[-0-9]", e.Message);
    }

    [Fact]
    public void EveryShippedFileLoads()
    {
        // Only the traffic kinds and the races are counted here. For the other files it is enough
        // that Load does not throw.
        Assert.Equal(14, TrafficContent.Load(TrafficContent.DefaultPath).Length);
        TuningLoader.Load(ContentFiles.PathOf(TuningLoader.FileName));
        CarCatalog.Load(ContentFiles.PathOf(CarCatalog.FileName));
        PriceList.Load(ContentFiles.PathOf(PriceList.FileName));
        RewardTables.Load(ContentFiles.PathOf(RewardTables.FileName));
        AwardTable.Load(ContentFiles.PathOf(AwardTable.FileName));
        DailyBonusTable.Load(ContentFiles.PathOf(DailyBonusTable.FileName));
        ExchangeRates.Load(ContentFiles.PathOf(ExchangeRates.FileName));
        Assert.Equal(RaceCatalog.RaceCount, RaceCatalog.Load(ContentFiles.PathOf(RaceCatalog.FileName)).Races.Count);
    }

    /// <summary>
    /// Dropping the last race or start point is reported on the list, as its count is fixed, and an
    /// empty list of opponents is refused as well.
    /// </summary>
    public static TheoryData<string, string> BrokenRaces => new()
    {
        { "races", "drop:races[9]" },
        { "startPoints", "drop:startPoints[8]" },
        { "races[0].opponents", "set:races[0].opponents=[]" },
        { "races[2].rain", "set:races[2].rain=\"yes\"" },
        { "races[4].opponents[1].colour", "set:races[4].opponents[1].colour=\"red\"" },
        { "races[7].name", "drop:races[7].name" },
    };

    [Theory]
    [MemberData(nameof(BrokenRaces))]
    public void ABrokenRaceFileIsReportedByFieldAndLeavesNoRaceToChoose(string field, string edit)
    {
        string path = Write(RaceCatalog.FileName, Edit(File.ReadAllText(ContentFiles.PathOf(RaceCatalog.FileName)), edit));
        ContentError e = Assert.Throws<ContentError>(() => RaceCatalog.Load(path));
        Assert.Equal(field, e.Field);
        Assert.StartsWith($"races.json: {field}: ", e.Message);
        var sink = Log.Sink;
        // The error is expected and its text was checked above, so it is thrown away here.
        Log.Sink = (_, _) => { };
        try { Assert.True(RaceCatalog.LoadOrDefault(path).IsEmpty); }
        finally { Log.Sink = sink; }
    }

    private string Write(string name, string text)
    {
        string path = Path.Combine(_folder, name);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>"drop:a.b[2]" removes a value, "set:a.b=json" replaces one.</summary>
    private static string Edit(string json, string edit)
    {
        // The command is cut at its first colon and, for "set", the path at its first equals sign,
        // so the JSON value after them may contain both characters.
        JsonNode root = JsonNode.Parse(json)!;
        string op = edit[..edit.IndexOf(':')];
        string rest = edit[(op.Length + 1)..];
        string path = op == "set" ? rest[..rest.IndexOf('=')] : rest;
        // A dot is put before each bracket, so "cars[0].topSpeeds" splits into "cars", "[0]",
        // "topSpeeds". The bracket stays on the part and marks it as an array index.
        string[] parts = path.Replace("[", ".[").Split('.');
        JsonNode parent = root;
        // The walk stops one part short, because removing or replacing a value needs the container
        // that holds it.
        for (int i = 0; i < parts.Length - 1; i++) parent = Step(parent, parts[i]);
        string last = parts[^1];
        if (op == "drop")
        {
            // Removing from an array closes the gap and shortens it by one. Removing a property
            // that does not exist does nothing, so a misspelt name in a "drop" row would leave the
            // file intact and the test would fail for want of an error.
            if (last.StartsWith('[')) parent.AsArray().RemoveAt(Index(last));
            else parent.AsObject().Remove(last);
        }
        else
        {
            // The extra 1 skips the equals sign. For "upgradePrices=[750,1500,-3]" the rest is the
            // array text, parsed as JSON.
            JsonNode? value = JsonNode.Parse(rest[(path.Length + 1)..]);
            if (last.StartsWith('[')) parent.AsArray()[Index(last)] = value;
            else parent[last] = value;
        }
        return root.ToJsonString();
    }

    /// <summary>
    /// Goes down one level, by index or by name. A name that is not there gives null despite the
    /// "!", and the next access to it throws.
    /// </summary>
    private static JsonNode Step(JsonNode node, string part) => part.StartsWith('[') ? node.AsArray()[Index(part)]! : node[part]!;
    /// <summary>
    /// "[7]" becomes 7; the invariant culture keeps the reading independent of the machine's
    /// settings.
    /// </summary>
    private static int Index(string part) => int.Parse(part.Trim('[', ']'), System.Globalization.CultureInfo.InvariantCulture);
}
