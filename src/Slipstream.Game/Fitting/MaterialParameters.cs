using System.Runtime.CompilerServices;
using Slipstream.Engine.Rendering;

namespace Slipstream.Game.Fitting;

/// <summary>
/// Named float parameters on materials (the dissolve amounts). The renderer draws no dissolve pattern, so a dissolve
/// parameter shows as the material fading out: alpha = 1 - value, drawn transparent until the value is within
/// <see cref="SolidBelow"/> of 0, when the material's own kind and opacity come back.
/// </summary>
public static class MaterialParameters
{
    private sealed class Entry
    {
        public Dictionary<string, float> Values { get; } = new(StringComparer.Ordinal);
        public MaterialKind Kind { get; set; }
        public float Alpha { get; set; }
    }

    /// <summary>A dissolve amount this small draws the surface whole.</summary>
    public const float SolidBelow = 0.02f;

    private static readonly ConditionalWeakTable<Material, Entry> Table = new();

    public static float Get(Material material, string name)
        => Table.TryGetValue(material, out Entry? e) && e.Values.TryGetValue(name, out float v) ? v : 0f;

    public static bool Has(Material material, string name) => Table.TryGetValue(material, out Entry? e) && e.Values.ContainsKey(name);

    /// <summary>Sets a dissolve amount, 1 = gone, 0 = solid.</summary>
    public static void SetDissolve(Material material, string name, float value)
    {
        Entry e = Table.GetValue(material, m => new Entry { Kind = m.Kind, Alpha = m.Color.A });
        e.Values[name] = value;
        float amount = Math.Clamp(value, 0f, 1f);
        Color c = material.Color;
        if (amount >= SolidBelow)
        {
            material.Kind = MaterialKind.Transparent;
            material.Color = c with { A = e.Alpha * (1f - amount) };
        }
        else
        {
            material.Kind = e.Kind;
            material.Color = c with { A = e.Alpha };
        }
    }
}
