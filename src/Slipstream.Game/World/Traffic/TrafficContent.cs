using System.Text.Json;
using Slipstream.Game.Art;
using Slipstream.Game.Content;

namespace Slipstream.Game.World.Traffic;

/// <summary>
/// Reads the traffic kinds from Content/traffic.json. A missing or broken file is reported with the file and field at
/// fault, and the built-in kinds are used instead.
/// </summary>
public static class TrafficContent
{
    public const string FileName = "traffic.json";

    /// <summary>The most copies of one kind the pool may hold.</summary>
    public const int MostCopies = 50;

    /// <summary>Kinds the file must list: the pooled ones and the last three, which are never pooled.</summary>
    public const int FewestKinds = 5;

    public static string DefaultPath => ContentFiles.PathOf(FileName);

    private static TrafficKindData[]? _loaded;

    internal static void ResetStatics() => _loaded = null;

    /// <summary>The kinds of the installed file (read once).</summary>
    public static TrafficKindData[] Kinds => _loaded ??= LoadOrDefault(DefaultPath);

    public static TrafficKindData[] LoadOrDefault(string path)
    {
        try { return Load(path); }
        catch (ContentError e)
        {
            ContentFiles.Report(e, "using the built-in traffic kinds");
            return BuiltIn();
        }
    }

    /// <summary>Loads and validates; throws <see cref="ContentError"/> naming the file and field.</summary>
    public static TrafficKindData[] Load(string path)
    {
        string file = Path.GetFileName(path);
        using JsonDocument doc = ContentFiles.Open(path);
        var root = new JsonFields(file, "", doc.RootElement);
        JsonElement kinds = root.Array("kinds");
        var list = new List<TrafficKindData>(kinds.GetArrayLength());
        int i = 0;
        foreach (JsonElement k in kinds.EnumerateArray())
        {
            var f = new JsonFields(file, $"kinds[{i++}]", k);
            string name = f.String("name");
            string shapeText = f.String("shape");
            if (!Enum.TryParse(shapeText, out TrafficShape shape) || !Enum.IsDefined(shape) || char.IsDigit(shapeText[0]))
                throw new ContentError(file, f.Field("shape"), $"'{shapeText}' is not one of {string.Join(", ", Enum.GetNames<TrafficShape>())}");
            int copies = f.Int("frequence", 0, MostCopies);
            if (f.Array("cruiseKmh").GetArrayLength() != 2) throw new ContentError(file, f.Field("cruiseKmh"), "must be [slowest, fastest]");
            float slowest = f.NumberAt("cruiseKmh", 0, 1, ContentFiles.FastestKmh);
            float fastest = f.NumberAt("cruiseKmh", 1, slowest, ContentFiles.FastestKmh);
            JsonElement paintList = f.Array("paints");
            if (paintList.GetArrayLength() == 0) throw new ContentError(file, f.Field("paints"), "must name at least one paint");
            string[] paints = new string[paintList.GetArrayLength()];
            int p = 0;
            foreach (JsonElement paint in paintList.EnumerateArray())
            {
                if (paint.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(paint.GetString()))
                    throw new ContentError(file, f.Field($"paints[{p}]"), "must be the name of a paint");
                paints[p++] = paint.GetString()!;
            }
            list.Add(new TrafficKindData(name, shape, copies, slowest, fastest, paints));
        }
        if (kinds.GetArrayLength() < FewestKinds)
            throw new ContentError(file, "kinds", $"must list at least {FewestKinds} kinds (the last three are never pooled), found {kinds.GetArrayLength()}");
        return list.ToArray();
    }

    public static TrafficKindData[] BuiltIn()
    {
        var list = new List<TrafficKindData>();
        foreach (TrafficShape shape in Enum.GetValues<TrafficShape>())
            list.Add(new TrafficKindData(shape.ToString().ToLowerInvariant(), shape, 1, 80, 110, ["white", "silver", "dark blue"]));
        return list.ToArray();
    }
}
