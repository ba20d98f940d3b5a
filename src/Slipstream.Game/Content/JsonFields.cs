using System.Text.Json;

namespace Slipstream.Game.Content;

/// <summary>Reads typed fields out of a JSON object and reports a <see cref="ContentError"/> naming file and field.</summary>
internal readonly struct JsonFields(string file, string path, JsonElement element)
{
    public JsonElement Element => element;

    private JsonElement Require(string name, JsonValueKind kind)
    {
        if (element.ValueKind != JsonValueKind.Object) throw new ContentError(file, path, "must be an object");
        if (!element.TryGetProperty(name, out JsonElement v)) throw new ContentError(file, Field(name), "is missing");
        if (v.ValueKind != kind && !(kind == JsonValueKind.True && v.ValueKind == JsonValueKind.False))
            throw new ContentError(file, Field(name), $"must be {Describe(kind)}, found {Describe(v.ValueKind)}");
        return v;
    }

    public string Field(string name) => path.Length == 0 ? name : path + "." + name;

    public string String(string name, bool allowEmpty = false)
    {
        string s = Require(name, JsonValueKind.String).GetString() ?? "";
        if (!allowEmpty && s.Trim().Length == 0) throw new ContentError(file, Field(name), "must not be empty");
        return s;
    }

    public float Number(string name, float min, float max)
    {
        JsonElement v = Require(name, JsonValueKind.Number);
        double d = v.GetDouble();
        if (!double.IsFinite(d) || d < min || d > max) throw new ContentError(file, Field(name), $"must be between {min} and {max}, found {d}");
        return (float)d;
    }

    public int Int(string name, int min, int max)
    {
        JsonElement v = Require(name, JsonValueKind.Number);
        if (!v.TryGetInt32(out int i)) throw new ContentError(file, Field(name), "must be a whole number");
        if (i < min || i > max) throw new ContentError(file, Field(name), $"must be between {min} and {max}, found {i}");
        return i;
    }

    public JsonElement Array(string name) => Require(name, JsonValueKind.Array);

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true or false",
        JsonValueKind.Null => "null",
        _ => "a value",
    };
}
