namespace Slipstream.Engine.Rendering;

public enum MaterialKind
{
    /// <summary>Lit by the sun, ambient and lamps; fogged.</summary>
    Lit,
    /// <summary>Flat colour, fogged, unaffected by light.</summary>
    Unlit,
    /// <summary>Glows: full colour at night (lamps, brake lights), not fogged as strongly.</summary>
    Emissive,
    /// <summary>Lit and alpha-blended (glass, rain, particles); drawn after opaque geometry.</summary>
    Transparent,
    /// <summary>
    /// Light added onto whatever is behind (the pool under a street lamp, a beam in the haze, a flare): unlit, faded out
    /// by fog, its alpha scaling how much it adds; drawn with the transparent surfaces.
    /// </summary>
    Additive,
}

/// <summary>How a surface looks: a colour multiplied into the mesh's vertex colours, and a kind.</summary>
public sealed class Material
{
    private static int _nextId;

    public Material(string name, Color color, MaterialKind kind = MaterialKind.Lit)
    {
        Name = name;
        Color = color;
        Kind = kind;
        Id = Interlocked.Increment(ref _nextId);
    }

    public string Name { get; }
    public int Id { get; }
    public Color Color { get; set; }
    public MaterialKind Kind { get; set; }

    /// <summary>0 = matte, 1 = mirror-like highlights (wet road, car paint).</summary>
    public float Shininess { get; set; }

    public override string ToString() => $"{Name} ({Kind})";
}
