using System.Text.Json;

namespace Slipstream.Game.Content;

/// <summary>A price in both currencies; either part may be 0.</summary>
public readonly record struct Price(int Gold, int Silver)
{
    /// <summary>Whether balances of gold and silver cover it (equal is enough).</summary>
    public bool AffordableWith(int gold, int silver) => gold >= Gold && silver >= Silver;
}

/// <summary>One environment as the menus sell it.</summary>
public sealed record EnvironmentOffer(string Name, Price Price);

/// <summary>
/// What the menus charge: unlocking the three locked modes, one free-mode run, and the four environments (the first is
/// always owned). Loaded once from Content/prices.json; a broken file is reported and the built-in prices are used.
/// </summary>
public sealed class PriceList
{
    public const string FileName = "prices.json";
    public const int EnvironmentCount = 4;
    private const int MaxPrice = 1_000_000;

    private static PriceList? _shared;

    internal static void ResetStatics() => _shared = null;

    public PriceList(Price policeChase, Price racing, Price timeTrial, Price freeRun, IReadOnlyList<EnvironmentOffer> environments)
    {
        if (environments.Count != EnvironmentCount) throw new ArgumentException($"there must be {EnvironmentCount} environments", nameof(environments));
        PoliceChase = policeChase;
        Racing = racing;
        TimeTrial = timeTrial;
        FreeRun = freeRun;
        Environments = environments;
    }

    public Price PoliceChase { get; }
    public Price Racing { get; }
    public Price TimeTrial { get; }
    public Price FreeRun { get; }

    /// <summary>Environments 1..4 at indices 0..3.</summary>
    public IReadOnlyList<EnvironmentOffer> Environments { get; }

    /// <summary>Environment 1..4 (clamped).</summary>
    public EnvironmentOffer Environment(int env) => Environments[Math.Clamp(env, 1, EnvironmentCount) - 1];

    public static PriceList Shared
    {
        get => _shared ??= LoadOrDefault(ContentFiles.PathOf(FileName));
        set => _shared = value;
    }

    public static PriceList LoadOrDefault(string path)
    {
        try { return Load(path); }
        catch (ContentError e)
        {
            ContentFiles.Report(e, "using the built-in prices");
            return BuiltIn;
        }
    }

    /// <summary>Loads and validates a price file; throws <see cref="ContentError"/> naming the file and field.</summary>
    public static PriceList Load(string path)
    {
        string file = Path.GetFileName(path);
        using JsonDocument doc = ContentFiles.Open(path);
        var root = new JsonFields(file, "", doc.RootElement);
        var modes = new JsonFields(file, "modes", Object(file, root, "modes"));
        JsonElement list = root.Array("environments");
        if (list.GetArrayLength() != EnvironmentCount)
            throw new ContentError(file, "environments", $"must list exactly {EnvironmentCount} environments, found {list.GetArrayLength()}");
        var environments = new List<EnvironmentOffer>(EnvironmentCount);
        int i = 0;
        foreach (JsonElement e in list.EnumerateArray())
        {
            var f = new JsonFields(file, $"environments[{i}]", e);
            var offer = new EnvironmentOffer(f.String("name"), ReadPrice(f));
            if (i == 0 && offer.Price != default) throw new ContentError(file, f.Field("gold"), "the first environment is always owned, so it must cost nothing");
            environments.Add(offer);
            i++;
        }
        return new PriceList(
            PriceOf(file, modes, "policeChase"),
            PriceOf(file, modes, "racing"),
            PriceOf(file, modes, "timeTrial"),
            PriceOf(file, root, "freeRun"),
            environments);
    }

    private static JsonElement Object(string file, JsonFields parent, string name)
    {
        JsonElement e = parent.Element;
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty(name, out JsonElement v)) throw new ContentError(file, parent.Field(name), "is missing");
        if (v.ValueKind != JsonValueKind.Object) throw new ContentError(file, parent.Field(name), "must be an object");
        return v;
    }

    private static Price PriceOf(string file, JsonFields parent, string name)
        => ReadPrice(new JsonFields(file, parent.Field(name), Object(file, parent, name)));

    private static Price ReadPrice(JsonFields f) => new(f.Int("gold", 0, MaxPrice), f.Int("silver", 0, MaxPrice));

    /// <summary>The shipped prices, used when the data file cannot be read.</summary>
    public static PriceList BuiltIn { get; } = new(
        new Price(5000, 25),
        new Price(10000, 50),
        new Price(7500, 35),
        new Price(1500, 0),
        [
            new("Desert", default),
            new("Forest", new Price(3000, 15)),
            new("Desert Night", new Price(6000, 30)),
            new("Forest Night", new Price(9000, 45)),
        ]);
}
