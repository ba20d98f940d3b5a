using System.Text.Json;
using Slipstream.Engine.Rendering;

namespace Slipstream.Game.Content;

/// <summary>The eight player cars, indexed like the profile's "SELECTEDCAR".</summary>
public sealed class CarCatalog
{
    public const string FileName = "cars.json";
    public const int CarCount = 8;
    public const int UpgradeLevels = 4;

    private static CarCatalog? _shared;

    internal static void ResetStatics() => _shared = null;

    public CarCatalog(IReadOnlyList<CarData> cars) => Cars = cars;

    public IReadOnlyList<CarData> Cars { get; }

    public CarData this[int index] => Cars[Math.Clamp(index, 0, Cars.Count - 1)];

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
        JsonElement list = root.Array("cars");
        if (list.GetArrayLength() != CarCount) throw new ContentError(file, "cars", $"must list exactly {CarCount} cars, found {list.GetArrayLength()}");
        var cars = new List<CarData>(CarCount);
        var names = new HashSet<string>(StringComparer.Ordinal);
        int i = 0;
        foreach (JsonElement e in list.EnumerateArray())
        {
            var f = new JsonFields(file, $"cars[{i}]", e);
            string name = f.String("name");
            if (!names.Add(name)) throw new ContentError(file, f.Field("name"), $"'{name}' is used by two cars");
            string bodyText = f.String("body");
            if (!TryBody(bodyText, out CarBody body)) throw new ContentError(file, f.Field("body"), $"'{bodyText}' is not one of coupe, muscle, roadster, suv, supercar, hatchback, pickup, gt");
            string paintText = f.String("paint");
            if (!TryColor(paintText, out Color paint)) throw new ContentError(file, f.Field("paint"), $"'{paintText}' is not a #RRGGBB colour");
            JsonElement speeds = f.Array("topSpeeds");
            if (speeds.GetArrayLength() != UpgradeLevels) throw new ContentError(file, f.Field("topSpeeds"), $"must have {UpgradeLevels} values (one per upgrade level), found {speeds.GetArrayLength()}");
            float[] top = new float[UpgradeLevels];
            int k = 0;
            foreach (JsonElement s in speeds.EnumerateArray())
            {
                if (s.ValueKind != JsonValueKind.Number || !s.TryGetDouble(out double d) || d < 60 || d > 400)
                    throw new ContentError(file, f.Field($"topSpeeds[{k}]"), "must be a speed between 60 and 400 km/h");
                if (k > 0 && d < top[k - 1]) throw new ContentError(file, f.Field($"topSpeeds[{k}]"), "must not be below the previous level");
                top[k++] = (float)d;
            }
            cars.Add(new CarData(
                name,
                f.String("make"),
                f.Int("year", 1900, 2100),
                body,
                paint,
                f.Number("engineTorque", 1, 100000),
                f.Number("brakeTorque", 1, 100000),
                top,
                f.Int("nosMultiplier", 0, 100),
                f.Int("nosPlusSpeed", 0, 200),
                f.Int("myspeed", 0, 400)));
            i++;
        }
        return new CarCatalog(cars);
    }

    private static bool TryBody(string text, out CarBody body)
    {
        switch (text.ToLowerInvariant())
        {
            case "coupe": body = CarBody.Coupe; return true;
            case "muscle": body = CarBody.Muscle; return true;
            case "roadster": body = CarBody.Roadster; return true;
            case "suv": body = CarBody.Suv; return true;
            case "supercar": body = CarBody.Supercar; return true;
            case "hatchback": body = CarBody.Hatchback; return true;
            case "pickup": body = CarBody.Pickup; return true;
            case "gt": body = CarBody.Gt; return true;
            default: body = CarBody.Coupe; return false;
        }
    }

    private static bool TryColor(string text, out Color color)
    {
        color = Color.White;
        if (text.Length != 7 || text[0] != '#') return false;
        for (int i = 1; i < 7; i++) if (!Uri.IsHexDigit(text[i])) return false;
        color = Color.FromHex(text);
        return true;
    }

    /// <summary>The shipped figures, used when the data file cannot be read.</summary>
    public static CarCatalog BuiltIn { get; } = new(
    [
        new("Falcon", "Arrowline", 2016, CarBody.Coupe, Color.FromHex("#2E6FD8"), 700, 1800, [180, 195, 210, 225], 9, 30, 90),
        new("Mustang", "Stallion", 1969, CarBody.Muscle, Color.FromHex("#C8201E"), 800, 1900, [190, 205, 220, 235], 10, 30, 90),
        new("Sports", "Vento", 2019, CarBody.Roadster, Color.FromHex("#F2C21A"), 850, 2000, [200, 215, 230, 245], 10, 35, 95),
        new("Ranger", "Northpeak", 2021, CarBody.Suv, Color.FromHex("#2F8F4E"), 900, 2100, [205, 220, 235, 250], 10, 35, 95),
        new("Corvette", "Sting", 2020, CarBody.Supercar, Color.FromHex("#F07A12"), 950, 2200, [215, 230, 245, 260], 11, 40, 100),
        new("Pocket", "Citymax", 2018, CarBody.Hatchback, Color.FromHex("#8A2BB5"), 1000, 2300, [225, 240, 255, 270], 11, 40, 100),
        new("Hauler", "Ironside", 2017, CarBody.Pickup, Color.FromHex("#1B1C20"), 1050, 2400, [235, 250, 265, 280], 12, 45, 105),
        new("Tourer", "Grand Meridian", 2022, CarBody.Gt, Color.FromHex("#1AB8D0"), 1100, 2500, [245, 260, 275, 290], 12, 45, 105),
    ]);
}
