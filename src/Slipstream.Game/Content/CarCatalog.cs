using System.Text.Json;
using Slipstream.Engine.Rendering;

namespace Slipstream.Game.Content;

/// <summary>
/// The eight player cars, indexed like the profile's "SELECTEDCAR", and what the garage sells for them: the upgrade
/// prices, the customisation prices, the paint palette and the rim styles.
/// </summary>
public sealed class CarCatalog
{
    public const string FileName = "cars.json";
    public const int CarCount = 8;
    public const int UpgradeLevels = 4;

    /// <summary>The palette entry that is the police livery (white paint, black doors and a light bar).</summary>
    public const int PoliceLivery = 7;

    private const int MaxPrice = 1_000_000;
    private static readonly string[] CustomisationNames = ["paint", "rims", "stance"];

    private static CarCatalog? _shared;

    internal static void ResetStatics() => _shared = null;

    public CarCatalog(IReadOnlyList<CarData> cars, int[] upgradePrices, int paintPrice, int rimsPrice, int stancePrice,
        IReadOnlyList<CarPaint> palette, IReadOnlyList<CarRim> rims)
    {
        if (upgradePrices.Length != UpgradeLevels - 1) throw new ArgumentException($"there must be {UpgradeLevels - 1} upgrade prices", nameof(upgradePrices));
        if (palette.Count <= PoliceLivery) throw new ArgumentException($"the palette needs at least {PoliceLivery + 1} colours", nameof(palette));
        if (rims.Count == 0) throw new ArgumentException("there must be a rim style", nameof(rims));
        Cars = cars;
        UpgradePrices = upgradePrices;
        PaintPrice = paintPrice;
        RimsPrice = rimsPrice;
        StancePrice = stancePrice;
        Palette = palette;
        Rims = rims;
    }

    public IReadOnlyList<CarData> Cars { get; }

    /// <summary>Gold for the next upgrade level, by the current level 0, 1 or 2 (the same for every car and category).</summary>
    public IReadOnlyList<int> UpgradePrices { get; }

    /// <summary>Gold for applying a new paint, rim style, or ride height and camber.</summary>
    public int PaintPrice { get; }
    public int RimsPrice { get; }
    public int StancePrice { get; }

    public IReadOnlyList<CarPaint> Palette { get; }
    public IReadOnlyList<CarRim> Rims { get; }

    public CarData this[int index] => Cars[Math.Clamp(index, 0, Cars.Count - 1)];

    /// <summary>Rim style <paramref name="index"/>, clamped (a hand-edited profile never breaks a wheel).</summary>
    public CarRim Rim(int index) => Rims[Math.Clamp(index, 0, Rims.Count - 1)];

    /// <summary>The catalogue of the game, loaded once from Content/cars.json (built-in figures if it is broken).</summary>
    public static CarCatalog Shared
    {
        get => _shared ??= LoadOrDefault(ContentFiles.PathOf(FileName));
        set => _shared = value;
    }

    public static CarCatalog LoadOrDefault(string path)
    {
        try { return Load(path); }
        catch (ContentError e)
        {
            ContentFiles.Report(e, "using the built-in car figures");
            return BuiltIn;
        }
    }

    /// <summary>Loads and validates a car file; throws <see cref="ContentError"/> naming the file and field.</summary>
    public static CarCatalog Load(string path)
    {
        string file = Path.GetFileName(path);
        using JsonDocument doc = ContentFiles.Open(path);
        var root = new JsonFields(file, "", doc.RootElement);

        JsonElement upgrades = root.Array("upgradePrices");
        if (upgrades.GetArrayLength() != UpgradeLevels - 1)
            throw new ContentError(file, "upgradePrices", $"must list {UpgradeLevels - 1} prices (one per level bought), found {upgrades.GetArrayLength()}");
        int[] upgradePrices = new int[UpgradeLevels - 1];
        for (int u = 0; u < upgradePrices.Length; u++) upgradePrices[u] = root.IntAt("upgradePrices", u, 0, MaxPrice);

        var custom = new JsonFields(file, "customisationPrices", Object(file, root, "customisationPrices"));
        int[] customPrices = new int[CustomisationNames.Length];
        for (int i = 0; i < customPrices.Length; i++) customPrices[i] = custom.Int(CustomisationNames[i], 0, MaxPrice);

        JsonElement paintList = root.Array("palette");
        if (paintList.GetArrayLength() <= PoliceLivery)
            throw new ContentError(file, "palette", $"must list at least {PoliceLivery + 1} colours (entry {PoliceLivery} is the police livery), found {paintList.GetArrayLength()}");
        var palette = new List<CarPaint>();
        int p = 0;
        foreach (JsonElement e in paintList.EnumerateArray())
        {
            var f = new JsonFields(file, $"palette[{p++}]", e);
            palette.Add(new CarPaint(f.String("name"), Colour(file, f, "colour")));
        }

        JsonElement rimList = root.Array("rims");
        if (rimList.GetArrayLength() == 0) throw new ContentError(file, "rims", "must list at least one rim style");
        var rims = new List<CarRim>();
        int r = 0;
        foreach (JsonElement e in rimList.EnumerateArray())
        {
            var f = new JsonFields(file, $"rims[{r++}]", e);
            string designText = f.String("design");
            if (!Enum.TryParse(designText, ignoreCase: true, out RimDesign design) || !Enum.IsDefined(design) || char.IsDigit(designText[0]))
                throw new ContentError(file, f.Field("design"), $"'{designText}' is not one of spokes, turbine, dish, mesh, split, disc");
            rims.Add(new CarRim(f.String("name"), design, f.Int("spokes", 3, 16), Colour(file, f, "finish")));
        }

        JsonElement list = root.Array("cars");
        if (list.GetArrayLength() != CarCount) throw new ContentError(file, "cars", $"must list exactly {CarCount} cars, found {list.GetArrayLength()}");
        var cars = new List<CarData>(CarCount);
        var keys = new HashSet<string>(StringComparer.Ordinal);
        int index = 0;
        foreach (JsonElement e in list.EnumerateArray())
        {
            var f = new JsonFields(file, $"cars[{index}]", e);
            string key = f.String("key");
            if (!keys.Add(key)) throw new ContentError(file, f.Field("key"), $"'{key}' is used by two cars");
            string bodyText = f.String("body");
            if (!Enum.TryParse(bodyText, ignoreCase: true, out CarBody body) || !Enum.IsDefined(body) || char.IsDigit(bodyText[0]))
                throw new ContentError(file, f.Field("body"), $"'{bodyText}' is not one of coupe, muscle, roadster, suv, supercar, hatchback, pickup, gt");
            var priceFields = new JsonFields(file, f.Field("price"), Object(file, f, "price"));
            var price = new Price(priceFields.Int("gold", 0, MaxPrice), priceFields.Int("silver", 0, MaxPrice));
            int videos = f.Int("videos", 0, 20);
            if (videos > 0 && price != default) throw new ContentError(file, f.Field("videos"), "a car unlocked by videos must cost nothing");
            JsonElement speeds = f.Array("topSpeeds");
            if (speeds.GetArrayLength() != UpgradeLevels) throw new ContentError(file, f.Field("topSpeeds"), $"must have {UpgradeLevels} values (one per upgrade level), found {speeds.GetArrayLength()}");
            float[] top = new float[UpgradeLevels];
            for (int k = 0; k < top.Length; k++)
            {
                top[k] = f.NumberAt("topSpeeds", k, 60, ContentFiles.FastestKmh);
                if (k > 0 && top[k] < top[k - 1]) throw new ContentError(file, f.Field($"topSpeeds[{k}]"), "must not be below the previous level");
            }
            cars.Add(new CarData(
                key,
                f.String("make"),
                f.String("model"),
                f.Int("year", 1900, 2100),
                body,
                Colour(file, f, "paint"),
                price,
                videos,
                f.Number("handling", 0, 1),
                f.Number("engineTorque", 1, 100000),
                f.Number("brakeTorque", 1, 100000),
                top,
                f.Int("nosMultiplier", 0, 100),
                f.Int("nosPlusSpeed", 0, 200),
                f.Int("myspeed", 0, ContentFiles.FastestKmh)));
            index++;
        }
        return new CarCatalog(cars, upgradePrices, customPrices[0], customPrices[1], customPrices[2], palette, rims);
    }

    private static JsonElement Object(string file, JsonFields parent, string name)
    {
        JsonElement e = parent.Element;
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty(name, out JsonElement v)) throw new ContentError(file, parent.Field(name), "is missing");
        if (v.ValueKind != JsonValueKind.Object) throw new ContentError(file, parent.Field(name), "must be an object");
        return v;
    }

    internal static Color Colour(string file, JsonFields f, string name)
    {
        string text = f.String(name);
        if (text.Length != 7 || text[0] != '#') throw new ContentError(file, f.Field(name), $"'{text}' is not a #RRGGBB colour");
        for (int i = 1; i < 7; i++)
            if (!Uri.IsHexDigit(text[i])) throw new ContentError(file, f.Field(name), $"'{text}' is not a #RRGGBB colour");
        return Color.FromHex(text);
    }

    /// <summary>The shipped figures, used when the data file cannot be read (the same as Content/cars.json).</summary>
    public static CarCatalog BuiltIn { get; } = new(
        [
            new("Orbis", "Velmont", "Orbis", 2017, CarBody.Coupe, Color.FromHex("#2E6FD8"), default, 0, 0.60f, 700, 1800, [180, 192, 204, 216], 9, 30, 90),
            new("Mustang", "Brannock", "Goliath 454", 1969, CarBody.Muscle, Color.FromHex("#C8201E"), default, 3, 0.45f, 900, 1750, [195, 208, 221, 234], 10, 30, 95),
            new("Sports", "Castellane", "Solenne", 2020, CarBody.Roadster, Color.FromHex("#F2C21A"), new Price(7500, 0), 0, 0.85f, 850, 2150, [205, 218, 231, 244], 10, 35, 90),
            new("Cairn", "Northmark", "Cairn", 2022, CarBody.Suv, Color.FromHex("#2F8F4E"), new Price(3500, 0), 0, 0.50f, 950, 2300, [188, 200, 212, 224], 10, 30, 110),
            new("Corvette", "Astrane", "Vortice", 2023, CarBody.Supercar, Color.FromHex("#F07A12"), new Price(0, 150), 0, 0.95f, 1150, 2600, [240, 255, 270, 285], 12, 45, 100),
            new("Eventide", "Halvard", "Eventide", 2021, CarBody.Gt, Color.FromHex("#5B2A86"), new Price(15000, 0), 0, 0.75f, 1050, 2450, [225, 239, 253, 267], 11, 40, 100),
            new("Rampart", "Garrow", "Rampart", 2019, CarBody.Pickup, Color.FromHex("#0F7C7A"), new Price(0, 60), 0, 0.55f, 1100, 2250, [205, 217, 229, 241], 11, 40, 115),
            new("Pocket", "Quirra", "Pocket R", 2018, CarBody.Hatchback, Color.FromHex("#7DBE31"), default, 0, 0.80f, 680, 1950, [176, 188, 200, 212], 9, 30, 90),
        ],
        [750, 1500, 3000], 250, 400, 300,
        [
            new("Racing Red", Color.FromHex("#D0161C")), new("Deep Blue", Color.FromHex("#0D52CC")),
            new("Sunburst Yellow", Color.FromHex("#F9C70D")), new("Emerald", Color.FromHex("#159C4D")),
            new("Tangerine", Color.FromHex("#F5730D")), new("Royal Purple", Color.FromHex("#8C1FB3")),
            new("Gloss Black", Color.FromHex("#141417")), new("Police", Color.FromHex("#F2F2F5")),
            new("Ice Cyan", Color.FromHex("#1AB8D1")), new("Silver Frost", Color.FromHex("#BFC2CC")),
        ],
        [
            new("Classic", RimDesign.Spokes, 5, Color.FromHex("#C4C7CE")), new("Blade", RimDesign.Turbine, 10, Color.FromHex("#5A5E67")),
            new("Deep Dish", RimDesign.Dish, 8, Color.FromHex("#E3E5EA")), new("Lattice", RimDesign.Mesh, 10, Color.FromHex("#D9A634")),
            new("Split Ten", RimDesign.Split, 10, Color.FromHex("#26272C")), new("Aero Disc", RimDesign.Disc, 6, Color.FromHex("#EDEDED")),
        ]);
}
