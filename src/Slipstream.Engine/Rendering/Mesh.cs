using System.Numerics;

namespace Slipstream.Engine.Rendering;

/// <summary>
/// Triangle geometry kept on the CPU: positions, normals, optional per-vertex colours, texture coordinates and glow,
/// and counter-clockwise triangles as seen from outside in the world frame. The backend uploads it once per
/// <see cref="Version"/>.
/// </summary>
public sealed class Mesh
{
    private static int _nextId;
    private bool? _flatTriangles;

    public Mesh(string name, Vector3[] positions, Vector3[] normals, int[] indices, Color[]? colors = null, Vector2[]? uvs = null, float[]? glow = null)
    {
        Name = name;
        Id = Interlocked.Increment(ref _nextId);
        Positions = positions;
        Normals = normals;
        Indices = indices;
        Assign(positions, normals, indices, colors, uvs, glow);
    }

    public string Name { get; }

    /// <summary>Unique per mesh, for grouping draws.</summary>
    public int Id { get; }

    public Vector3[] Positions { get; private set; }
    public Vector3[] Normals { get; private set; }
    public int[] Indices { get; private set; }
    public Color[]? Colors { get; private set; }
    public Vector2[]? Uvs { get; private set; }

    /// <summary>
    /// Per vertex, how self-lit the surface is: 0 takes light, fog and the material's colour like the rest, 1 shows its
    /// own vertex colour whatever the light and the material, through fog as emissive surfaces do (the lamps on a
    /// painted car body). Null: none of it glows.
    /// </summary>
    public float[]? Glow { get; private set; }
    public BoundingBox Bounds { get; private set; }

    /// <summary>Bumped whenever the geometry is replaced (trails), so the backend re-uploads.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// Whether each triangle's three normals are alike (flat shading: boxes, planes, facets), so light that depends
    /// only on the normal is the same all over each triangle. Worked out once per <see cref="Version"/>.
    /// </summary>
    public bool HasFlatTriangles => _flatTriangles ??= FlatTriangles();

    private bool FlatTriangles()
    {
        for (int t = 0; t + 2 < Indices.Length; t += 3)
        {
            Vector3 a = Normals[Indices[t]];
            if (Vector3.DistanceSquared(a, Normals[Indices[t + 1]]) > 1e-6f || Vector3.DistanceSquared(a, Normals[Indices[t + 2]]) > 1e-6f) return false;
        }
        return true;
    }

    public int VertexCount => Positions.Length;
    public int TriangleCount => Indices.Length / 3;

    /// <summary>Replaces the geometry in place.</summary>
    public void Replace(Vector3[] positions, Vector3[] normals, int[] indices, Color[]? colors = null, Vector2[]? uvs = null, float[]? glow = null)
    {
        Assign(positions, normals, indices, colors, uvs, glow);
        Version++;
    }

    private void Assign(Vector3[] positions, Vector3[] normals, int[] indices, Color[]? colors, Vector2[]? uvs, float[]? glow)
    {
        if (normals.Length != positions.Length) throw new ArgumentException("One normal per position is needed.", nameof(normals));
        if (colors is not null && colors.Length != positions.Length) throw new ArgumentException("One colour per position is needed.", nameof(colors));
        if (uvs is not null && uvs.Length != positions.Length) throw new ArgumentException("One texture coordinate per position is needed.", nameof(uvs));
        if (glow is not null && glow.Length != positions.Length) throw new ArgumentException("One glow value per position is needed.", nameof(glow));
        if (indices.Length % 3 != 0) throw new ArgumentException("Indices must come in threes.", nameof(indices));
        Positions = positions;
        Normals = normals;
        Indices = indices;
        Colors = colors;
        Uvs = uvs;
        Glow = glow;
        Bounds = BoundingBox.Of(positions);
        _flatTriangles = null;
    }
}

/// <summary>An axis-aligned box.</summary>
public readonly record struct BoundingBox(Vector3 Min, Vector3 Max)
{
    public Vector3 Center => (Min + Max) * 0.5f;
    public Vector3 Size => Max - Min;

    public bool Contains(Vector3 p) => p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;

    public static BoundingBox Of(ReadOnlySpan<Vector3> points)
    {
        if (points.Length == 0) return new BoundingBox(Vector3.Zero, Vector3.Zero);
        Vector3 min = points[0], max = points[0];
        foreach (Vector3 p in points)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return new BoundingBox(min, max);
    }
}
