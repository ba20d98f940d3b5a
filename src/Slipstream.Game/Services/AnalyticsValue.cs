using System.Globalization;
using System.Text.Json;

namespace Slipstream.Game.Services;

/// <summary>One named parameter of an analytics event: a 32-bit whole number or a float.</summary>
public readonly struct AnalyticsValue
{
    private readonly int _whole;
    private readonly float _number;

    private AnalyticsValue(string name, int whole, float number, bool isWhole)
    {
        Name = name;
        _whole = whole;
        _number = number;
        IsWhole = isWhole;
    }

    public string Name { get; }
    public bool IsWhole { get; }

    public static AnalyticsValue Whole(string name, int value) => new(name, value, 0f, true);

    public static AnalyticsValue Number(string name, float value) => new(name, 0, value, false);

    /// <summary>The value as the log shows it (invariant, shortest form that reads back).</summary>
    public override string ToString()
        => IsWhole ? _whole.ToString(CultureInfo.InvariantCulture) : _number.ToString(CultureInfo.InvariantCulture);

    /// <summary>Writes "name": value; a float that is not finite is written as null.</summary>
    internal void WriteTo(Utf8JsonWriter json)
    {
        if (IsWhole) json.WriteNumber(Name, _whole);
        else if (float.IsFinite(_number)) json.WriteNumber(Name, _number);
        else json.WriteNull(Name);
    }
}
