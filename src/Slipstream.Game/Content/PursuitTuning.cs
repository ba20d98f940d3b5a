using System.Text.Json;

namespace Slipstream.Game.Content;

/// <summary>
/// How the pursuit car drives and takes hits, and the chase's own figures. Loaded once from Content/police.json; a
/// broken file is reported and the built-in values are used.
/// </summary>
public sealed class PursuitTuning
{
    public const string FileName = "police.json";

    private static PursuitTuning? _shared;

    internal static void ResetStatics() => _shared = null;

    public static PursuitTuning Shared
    {
        get => _shared ??= LoadOrDefault(ContentFiles.PathOf(FileName));
        set => _shared = value;
    }

    public required float Mass { get; init; }
    /// <summary>Gap below which full power gives way to normal power.</summary>
    public required float CatchUpGap { get; init; }
    /// <summary>Gap below which normal power stops.</summary>
    public required float NormalPowerGap { get; init; }
    /// <summary>Gap at or below which the car sheds speed.</summary>
    public required float SlowDownGap { get; init; }
    /// <summary>Divides the far-away push (full power times the gap).</summary>
    public required float FarPowerDivider { get; init; }
    /// <summary>Speed up to which the far-away push works.</summary>
    public required float FarTopSpeed { get; init; }
    /// <summary>Speed up to which full and normal power work.</summary>
    public required float TopSpeed { get; init; }
    /// <summary>Speed below which the strong slow-down stops.</summary>
    public required float MinSpeed { get; init; }
    public required float SidewaysTopSpeed { get; init; }
    public required float FullPower { get; init; }
    public required float NormalPower { get; init; }
    /// <summary>Linear drag while the car is boxed in on all three sides.</summary>
    public required float BoxedInDrag { get; init; }

    public required RamBands Rams { get; init; }

    /// <summary>How far behind the player the pursuit car is dropped.</summary>
    public required float SpawnBehind { get; init; }
    /// <summary>Game seconds of the pursuit cut-in.</summary>
    public required float CutsceneSeconds { get; init; }
    /// <summary>At or below this the busted bar fills (km/h).</summary>
    public required float ChaseSpeedKmh { get; init; }
    /// <summary>Gold a bust costs.</summary>
    public required int BustFine { get; init; }
    /// <summary>Length of a free run, seconds.</summary>
    public required float FreeRunSeconds { get; init; }

    public static PursuitTuning LoadOrDefault(string path)
    {
        try { return Load(path); }
        catch (ContentError e)
        {
            ContentFiles.Report(e, "using the built-in pursuit tuning");
            return BuiltIn;
        }
    }

    /// <summary>Loads and validates a pursuit file; throws <see cref="ContentError"/> naming the file and field.</summary>
    public static PursuitTuning Load(string path)
    {
        string file = Path.GetFileName(path);
        using JsonDocument doc = ContentFiles.Open(path);
        var root = new JsonFields(file, "", doc.RootElement);
        JsonFields car = Part(file, root, "car"), rams = Part(file, root, "rams"), chase = Part(file, root, "chase");
        const float Far = ContentFiles.FastestKmh;
        return new PursuitTuning
        {
            Mass = car.Number("mass", 100f, 20000f),
            CatchUpGap = car.Number("catchUpGap", 0f, 100f),
            NormalPowerGap = car.Number("normalPowerGap", 0f, 100f),
            SlowDownGap = car.Number("slowDownGap", 0f, 100f),
            FarPowerDivider = car.Number("farPowerDivider", 0.01f, 10000f),
            FarTopSpeed = car.Number("farTopSpeed", 0f, Far),
            TopSpeed = car.Number("topSpeed", 0f, Far),
            MinSpeed = car.Number("minSpeed", 0f, Far),
            SidewaysTopSpeed = car.Number("sidewaysTopSpeed", 0f, 100f),
            FullPower = car.Number("fullPower", 0f, 1000f),
            NormalPower = car.Number("normalPower", 0f, 1000f),
            BoxedInDrag = car.Number("boxedInDrag", 0f, 100f),
            Rams = new RamBands
            {
                RearDegrees = rams.Number("rearDegrees", 0f, 90f),
                SideDegrees = rams.Number("sideDegrees", 0f, 45f),
                HeadOnDegrees = rams.Number("headOnDegrees", 0f, 90f),
                RearLight = rams.Number("rearLight", 0f, 1e9f),
                RearHard = rams.Number("rearHard", 0f, 1e9f),
                RearSevere = rams.Number("rearSevere", 0f, 1e9f),
                SideLight = rams.Number("sideLight", 0f, 1e9f),
                SideHard = rams.Number("sideHard", 0f, 1e9f),
                HeadOn = rams.Number("headOn", 0f, 1e9f),
                Traffic = rams.Number("traffic", 0f, 1e9f),
            },
            SpawnBehind = chase.Number("spawnBehind", 10f, 1000f),
            CutsceneSeconds = chase.Number("cutsceneSeconds", 0f, 60f),
            ChaseSpeedKmh = chase.Number("chaseSpeedKmh", 0f, Far),
            BustFine = chase.Int("bustFine", 0, 1_000_000),
            FreeRunSeconds = chase.Number("freeRunSeconds", 0f, 3600f),
        };
    }

    private static JsonFields Part(string file, JsonFields parent, string name)
    {
        string at = parent.Field(name);
        if (parent.Element.ValueKind != JsonValueKind.Object || !parent.Element.TryGetProperty(name, out JsonElement e)) throw new ContentError(file, at, "is missing");
        if (e.ValueKind != JsonValueKind.Object) throw new ContentError(file, at, "must be an object");
        return new JsonFields(file, at, e);
    }

    /// <summary>The shipped values, used when the data file cannot be read.</summary>
    public static PursuitTuning BuiltIn { get; } = new()
    {
        Mass = 1500f,
        CatchUpGap = 10f,
        NormalPowerGap = 4f,
        SlowDownGap = 1.5f,
        FarPowerDivider = 60f,
        FarTopSpeed = 80f,
        TopSpeed = 85f,
        MinSpeed = 20f,
        SidewaysTopSpeed = 6f,
        FullPower = 30f,
        NormalPower = 12f,
        BoxedInDrag = 0.5f,
        Rams = RamBands.BuiltIn,
        SpawnBehind = 100f,
        CutsceneSeconds = 11f,
        ChaseSpeedKmh = 60f,
        BustFine = 200,
        FreeRunSeconds = 180f,
    };
}

/// <summary>
/// The angle bands and impact levels of the pursuit car's collisions. The angle is the one between the contact normal
/// (towards the pursuit car) and the road's forward direction: about 0 when it is rammed from behind, about 90 from
/// the side, about 180 when it runs into something ahead. Each band is a tolerance around its angle, since a solver's
/// normals are never exactly 0, 90 or 180 degrees.
/// </summary>
public sealed class RamBands
{
    public required float RearDegrees { get; init; }
    public required float SideDegrees { get; init; }
    public required float HeadOnDegrees { get; init; }
    public required float RearLight { get; init; }
    public required float RearHard { get; init; }
    public required float RearSevere { get; init; }
    public required float SideLight { get; init; }
    public required float SideHard { get; init; }
    public required float HeadOn { get; init; }
    public required float Traffic { get; init; }

    public static RamBands BuiltIn { get; } = new()
    {
        RearDegrees = 25f,
        SideDegrees = 30f,
        HeadOnDegrees = 30f,
        RearLight = 110000f,
        RearHard = 350000f,
        RearSevere = 750000f,
        SideLight = 65000f,
        SideHard = 160000f,
        HeadOn = 250000f,
        Traffic = 150000f,
    };

    public bool IsRear(float degrees) => degrees <= RearDegrees;
    public bool IsSide(float degrees) => MathF.Abs(degrees - 90f) <= SideDegrees;
    public bool IsHeadOn(float degrees) => degrees >= 180f - HeadOnDegrees;
}
