using System.Numerics;
using System.Text.Json;
using Slipstream.Engine.Rendering;

namespace Slipstream.Game.Content;

/// <summary>
/// How a racing opponent drives. Velocities are world units a second, powers accelerations (units a second squared),
/// distances how far the opponent is behind the player (negative: ahead of the player).
/// </summary>
public sealed record OpponentTuning(
    float MaxPower, float MinPower, float MaxVelocity, float MinVelocity,
    float DistanceToCatchUp, float DistanceForNormalPower, float DistanceForSlowdown, float SlowDownMultiplier,
    float SidewaysMaxVelocity, float Drag, bool EaseIn, float EaseInDistance);

/// <summary>One opponent of a race: the car model it drives, its paint and its driving.</summary>
public sealed record OpponentData(int Car, Color Colour, OpponentTuning Tuning);

/// <summary>
/// One race: its name and description on the race list, the environment and weather it is driven in, its opponents,
/// where they start (<see cref="StartPoint"/> -1: spread over the start points; otherwise lined up behind that one),
/// how many of them race (the rest stay parked on the grid) and, with <see cref="ChaserDelay"/>, a lone chaser that
/// sets off that many seconds after the start; <see cref="Traffic"/> slow cars are on the road ahead.
/// </summary>
public sealed record RaceData(string Name, string Description, int Environment, bool Rain, int StartPoint, int Racers,
    float ChaserDelay, int Traffic, IReadOnlyList<OpponentData> Opponents);

/// <summary>
/// The ten races of race mode and the grid's start points, from Content/races.json. A broken file is reported with
/// the field at fault, and then no race can be chosen (the race list says so); nothing saved is touched.
/// </summary>
public sealed class RaceCatalog
{
    public const string FileName = "races.json";
    public const int RaceCount = 10;
    public const int StartPointCount = 9;
    /// <summary>Opponents a race may have; the first <see cref="TrackedOpponents"/> get an on-screen tracker.</summary>
    public const int MostOpponents = 8;
    public const int TrackedOpponents = 6;
    /// <summary>Slow race-traffic cars a race may put on the road.</summary>
    public const int MostTraffic = 6;
    public const float FastestVelocity = ContentFiles.FastestKmh / 1.75f;

    private static RaceCatalog? _shared;

    public RaceCatalog(IReadOnlyList<Vector2> startPoints, IReadOnlyList<RaceData> races)
    {
        StartPoints = startPoints;
        Races = races;
    }

    /// <summary>The grid: x across the road and z along it.</summary>
    public IReadOnlyList<Vector2> StartPoints { get; }
    /// <summary>Indexed by race number - 1.</summary>
    public IReadOnlyList<RaceData> Races { get; }

    public bool IsEmpty => Races.Count == 0;

    public static RaceCatalog Shared => _shared ??= LoadOrDefault(ContentFiles.PathOf(FileName));

    public static RaceCatalog None { get; } = new([], []);

    /// <summary>The race of a number from 1; null past the table (a stale or hand-edited profile).</summary>
    public RaceData? Race(int number) => number >= 1 && number <= Races.Count ? Races[number - 1] : null;

    public static RaceCatalog LoadOrDefault(string path)
    {
        try { return Load(path); }
        catch (ContentError e)
        {
            ContentFiles.Report(e, "no race can be chosen");
            return None;
        }
    }

    /// <summary>Loads and validates a race file; throws <see cref="ContentError"/> naming the file and field.</summary>
    public static RaceCatalog Load(string path)
    {
        string file = Path.GetFileName(path);
        using JsonDocument doc = ContentFiles.Open(path);
        var root = new JsonFields(file, "", doc.RootElement);

        JsonElement points = root.Array("startPoints");
        if (points.GetArrayLength() != StartPointCount)
            throw new ContentError(file, "startPoints", $"must list exactly {StartPointCount} points, found {points.GetArrayLength()}");
        var grid = new Vector2[StartPointCount];
        for (int i = 0; i < grid.Length; i++)
        {
            var f = new JsonFields(file, $"startPoints[{i}]", points[i]);
            grid[i] = new Vector2(f.Number("x", -7f, 7f), f.Number("z", 0f, 200f));
        }

        JsonElement list = root.Array("races");
        if (list.GetArrayLength() != RaceCount) throw new ContentError(file, "races", $"must list exactly {RaceCount} races, found {list.GetArrayLength()}");
        var races = new RaceData[RaceCount];
        for (int i = 0; i < RaceCount; i++) races[i] = Race(file, new JsonFields(file, $"races[{i}]", list[i]));
        return new RaceCatalog(grid, races);
    }

    private static RaceData Race(string file, JsonFields f)
    {
        JsonElement list = f.Array("opponents");
        int count = list.GetArrayLength();
        if (count is < 1 or > MostOpponents) throw new ContentError(file, f.Field("opponents"), $"must list 1 to {MostOpponents} opponents, found {count}");
        int startPoint = f.Int("startPoint", -1, StartPointCount - 1);
        if (startPoint < 0 && count > StartPointCount)
            throw new ContentError(file, f.Field("opponents"), $"spread over the grid, at most {StartPointCount} opponents fit, found {count}");
        var opponents = new OpponentData[count];
        for (int i = 0; i < count; i++) opponents[i] = Opponent(file, new JsonFields(file, $"{f.Field("opponents")}[{i}]", list[i]));
        return new RaceData(f.String("name"), f.String("description"), f.Int("environment", 1, 4), Bool(file, f, "rain"), startPoint,
            f.Int("racers", 1, MostOpponents), f.Number("chaserDelay", 0f, 120f), f.Int("traffic", 0, MostTraffic), opponents);
    }

    private static OpponentData Opponent(string file, JsonFields f)
    {
        const float far = 200f;
        var tuning = new OpponentTuning(
            f.Number("maxPower", 0f, 100f), f.Number("minPower", 0f, 100f),
            f.Number("maxVelocity", 0f, FastestVelocity), f.Number("minVelocity", 0f, FastestVelocity),
            f.Number("distanceToCatchUp", -far, far), f.Number("distanceForNormalPower", -far, far), f.Number("distanceForSlowdown", -far, far),
            f.Number("slowDownMultiplier", 0.1f, 1000f), f.Number("sidewaysMaxVelocity", 0f, 30f), f.Number("drag", 0f, 10f),
            Bool(file, f, "easeIn"), f.Number("easeInDistance", 0f, 1000f));
        return new OpponentData(f.Int("car", 0, CarCatalog.Shared.Cars.Count - 1), CarCatalog.Colour(file, f, "colour"), tuning);
    }

    private static bool Bool(string file, JsonFields f, string name)
    {
        if (f.Element.ValueKind == JsonValueKind.Object && f.Element.TryGetProperty(name, out JsonElement v) && v.ValueKind is JsonValueKind.True or JsonValueKind.False)
            return v.GetBoolean();
        throw new ContentError(file, f.Field(name), "must be true or false");
    }

    internal static void ResetStatics() => _shared = null;
}
