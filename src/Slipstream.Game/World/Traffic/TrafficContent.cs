using System.Text.Json;
using Slipstream.Engine.Hosting;
using Slipstream.Game.Art;

namespace Slipstream.Game.World.Traffic;

/// <summary>
/// Reads the traffic kinds from Content/traffic.json. A missing or broken file is reported with the file and field at
/// fault, and the built-in kinds are used instead.
/// </summary>
public static class TrafficContent
{
    public const string FileName = "traffic.json";

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "Content", FileName);

    private static TrafficKindData[]? _loaded;

    internal static void ResetStatics() => _loaded = null;

    /// <summary>The kinds of the installed file (read once).</summary>
    public static TrafficKindData[] Kinds => _loaded ??= Load(DefaultPath);

    public static TrafficKindData[] Load(string path)
    {
        try
        {
            return Parse(File.ReadAllText(path), path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or FormatException or InvalidOperationException)
        {
            Log.Warning($"{path}: {e.Message} Using the built-in traffic kinds.");
            return BuiltIn();
        }
    }

    /// <summary>Parses the file's text; throws <see cref="FormatException"/> naming the field at fault.</summary>
    public static TrafficKindData[] Parse(string json, string source)
    {
        using JsonDocument doc = JsonDocument.Parse(json);
        if (!doc.RootElement.TryGetProperty("kinds", out JsonElement kinds) || kinds.ValueKind != JsonValueKind.Array)
            throw new FormatException($"{source}: field 'kinds' must be an array.");
        var list = new List<TrafficKindData>();
        int i = 0;
        foreach (JsonElement k in kinds.EnumerateArray())
        {
            string at = $"{source}: kinds[{i}]";
            string name = k.TryGetProperty("name", out JsonElement n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : throw new FormatException($"{at}.name is missing.");
            if (!k.TryGetProperty("shape", out JsonElement s) || !Enum.TryParse(s.GetString(), out TrafficShape shape))
                throw new FormatException($"{at}.shape must be one of {string.Join(", ", Enum.GetNames<TrafficShape>())}.");
            int frequence = k.TryGetProperty("frequence", out JsonElement f) && f.TryGetInt32(out int fv) ? fv : 1;
            if (frequence < 0) throw new FormatException($"{at}.frequence must not be negative.");
            if (!k.TryGetProperty("cruiseKmh", out JsonElement c) || c.ValueKind != JsonValueKind.Array || c.GetArrayLength() != 2)
                throw new FormatException($"{at}.cruiseKmh must be [min, max].");
            float lo = c[0].GetSingle(), hi = c[1].GetSingle();
            if (lo <= 0 || hi < lo) throw new FormatException($"{at}.cruiseKmh must be 0 < min <= max.");
            var paints = new List<string>();
            if (k.TryGetProperty("paints", out JsonElement p) && p.ValueKind == JsonValueKind.Array)
                foreach (JsonElement pe in p.EnumerateArray()) paints.Add(pe.GetString() ?? "white");
            if (paints.Count == 0) paints.Add("white");
            list.Add(new TrafficKindData(name, shape, frequence, lo, hi, paints.ToArray()));
            i++;
        }
        if (list.Count < 5) throw new FormatException($"{source}: 'kinds' needs at least 5 entries (the last three are never pooled).");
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
