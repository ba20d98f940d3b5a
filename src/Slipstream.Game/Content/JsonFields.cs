/*
 * Wraps one JSON element with its file name and its path inside the document, so that a failed
 * check can say where the problem is. The readers that take a name go through Require, which
 * checks presence and kind, and numbers then go through NumberIn or IntIn for the range; the
 * indexed readers fetch their value through Item first. The element belongs to the caller's
 * JsonDocument, so values must be read before that document is disposed.
 */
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

    /// <summary>
    /// The root has an empty path, so its fields are named bare, as "days"; below it, path
    /// "days[2]" and name "gold" give "days[2].gold".
    /// </summary>
    public string Field(string name) => path.Length == 0 ? name : path + "." + name;

    public string String(string name, bool allowEmpty = false)
    {
        string s = Require(name, JsonValueKind.String).GetString() ?? "";
        // Text of spaces alone counts as empty here, yet accepted text is returned untrimmed.
        if (!allowEmpty && s.Trim().Length == 0) throw new ContentError(file, Field(name), "must not be empty");
        return s;
    }

    public float Number(string name, float min, float max) => NumberIn(Require(name, JsonValueKind.Number), Field(name), min, max);

    public int Int(string name, int min, int max) => IntIn(Require(name, JsonValueKind.Number), Field(name), min, max);

    /// <summary>Item <paramref name="index"/> of the list field <paramref name="name"/>, a number in range.</summary>
    public float NumberAt(string name, int index, float min, float max) => NumberIn(Item(name, index), $"{Field(name)}[{index}]", min, max);

    /// <summary>Item <paramref name="index"/> of the list field <paramref name="name"/>, a whole number in range.</summary>
    public int IntAt(string name, int index, int min, int max) => IntIn(Item(name, index), $"{Field(name)}[{index}]", min, max);

    /// <summary>
    /// Looks the list up again on each call and leaves the item's kind unchecked, which is why
    /// NumberIn and IntIn test it themselves.
    /// </summary>
    private JsonElement Item(string name, int index)
    {
        JsonElement list = Array(name);
        if (index >= list.GetArrayLength()) throw new ContentError(file, Field(name), $"must have at least {index + 1} values, found {list.GetArrayLength()}");
        return list[index];
    }

    private float NumberIn(JsonElement v, string field, float min, float max)
    {
        if (v.ValueKind != JsonValueKind.Number) throw new ContentError(file, field, $"must be a number, found {Describe(v.ValueKind)}");
        double d = v.GetDouble();
        if (!double.IsFinite(d) || d < min || d > max) throw OutOfRange(field, min, max, d);
        return (float)d;
    }

    private int IntIn(JsonElement v, string field, int min, int max)
    {
        if (v.ValueKind != JsonValueKind.Number) throw new ContentError(file, field, $"must be a whole number, found {Describe(v.ValueKind)}");
        // Goes through double so that 3.0 and 1e3 count as whole numbers, while 2.5 is refused.
        if (!v.TryGetDouble(out double d) || d != Math.Floor(d)) throw new ContentError(file, field, "must be a whole number");
        // The range test comes before the cast, so a value too large for int is reported and never
        // converted.
        if (d < min || d > max) throw OutOfRange(field, min, max, d);
        return (int)d;
    }

    /// <summary>
    /// Returns the error for the caller to throw; equal bounds read as "must be 4" and not as a
    /// range.
    /// </summary>
    private ContentError OutOfRange(string field, double min, double max, double found) =>
        new(file, field, min == max ? $"must be {min}, found {found}" : $"must be between {min} and {max}, found {found}");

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
