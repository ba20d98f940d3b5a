using System.Text.Json;

namespace Slipstream.Game.Content;

/// <summary>
/// What the exchanges trade: fuel for gold, fuel, silver or gold for a rewarded video (gold videos only a few times
/// per player), and the one-time rewards for visiting the game's channel, page and feed. Loaded once from
/// Content/exchanges.json; a broken file is reported and the built-in rates are used.
/// </summary>
public sealed class ExchangeRates
{
    public const string FileName = "exchanges.json";
    private const int MaxAmount = 1_000_000;

    private static ExchangeRates? _shared;

    internal static void ResetStatics() => _shared = null;

    /// <summary>Gold for one fuel purchase.</summary>
    public required int FuelPrice { get; init; }

    /// <summary>Units of fuel a purchase or a fuel video gives (never past a full tank).</summary>
    public required int FuelUnits { get; init; }

    public required int VideoSilver { get; init; }
    public required int VideoGold { get; init; }

    /// <summary>How many gold videos pay, over the life of a profile.</summary>
    public required int GoldVideos { get; init; }

    /// <summary>The one-time rewards of the channel, page and feed links.</summary>
    public required Price Channel { get; init; }
    public required Price Page { get; init; }
    public required Price Feed { get; init; }

    public static ExchangeRates Shared
    {
        get => _shared ??= LoadOrDefault(ContentFiles.PathOf(FileName));
        set => _shared = value;
    }

    public static ExchangeRates LoadOrDefault(string path)
    {
        try { return Load(path); }
        catch (ContentError e)
        {
            ContentFiles.Report(e, "using the built-in exchange rates");
            return BuiltIn;
        }
    }

    /// <summary>Loads and validates an exchange file; throws <see cref="ContentError"/> naming the file and field.</summary>
    public static ExchangeRates Load(string path)
    {
        string file = Path.GetFileName(path);
        using JsonDocument doc = ContentFiles.Open(path);
        var root = new JsonFields(file, "", doc.RootElement);
        JsonFields fuel = Part(file, root, "fuel"), videos = Part(file, root, "videos"), social = Part(file, root, "social");
        return new ExchangeRates
        {
            FuelPrice = fuel.Int("gold", 1, MaxAmount),
            FuelUnits = fuel.Int("units", 1, 10),
            VideoSilver = videos.Int("silver", 1, MaxAmount),
            VideoGold = videos.Int("gold", 1, MaxAmount),
            GoldVideos = videos.Int("goldVideos", 0, 1000),
            Channel = Reward(file, social, "channel"),
            Page = Reward(file, social, "page"),
            Feed = Reward(file, social, "feed"),
        };
    }

    private static JsonFields Part(string file, JsonFields parent, string name)
    {
        string at = parent.Field(name);
        if (parent.Element.ValueKind != JsonValueKind.Object || !parent.Element.TryGetProperty(name, out JsonElement e)) throw new ContentError(file, at, "is missing");
        if (e.ValueKind != JsonValueKind.Object) throw new ContentError(file, at, "must be an object");
        return new JsonFields(file, at, e);
    }

    private static Price Reward(string file, JsonFields social, string name)
    {
        JsonFields f = Part(file, social, name);
        return new Price(f.Int("gold", 0, MaxAmount), f.Int("silver", 0, MaxAmount));
    }

    /// <summary>The shipped rates, used when the data file cannot be read.</summary>
    public static ExchangeRates BuiltIn { get; } = new()
    {
        FuelPrice = 250,
        FuelUnits = 2,
        VideoSilver = 5,
        VideoGold = 100,
        GoldVideos = 6,
        Channel = new Price(2000, 10),
        Page = new Price(1000, 0),
        Feed = new Price(1000, 0),
    };
}
