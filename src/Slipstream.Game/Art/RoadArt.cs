using System.Numerics;
using Slipstream.Engine.Maths;
using Slipstream.Engine.Rendering;
using Slipstream.Game.World;

namespace Slipstream.Game.Art;

/// <summary>
/// The shared meshes and materials of the highway. Every segment copy draws with these same objects, so copies of a
/// segment (and the parts every segment has in common) group into instanced draws.
/// </summary>
public static class RoadArt
{
    private static readonly Dictionary<string, Mesh> Cache = new();
    private static readonly object Gate = new();

    internal static readonly Color Asphalt = new(0.16f, 0.16f, 0.18f);
    private static readonly Color LineWhite = new(0.92f, 0.92f, 0.90f);
    internal static readonly Color LineYellow = new(0.95f, 0.78f, 0.10f);

    /// <summary>Dry road surface: matte.</summary>
    public static Material RoadDry { get; } = new("road dry", Color.White) { Shininess = 0.15f };
    /// <summary>Wet road surface: darker and glossy.</summary>
    public static Material RoadWet { get; } = new("road wet", new Color(0.62f, 0.62f, 0.68f)) { Shininess = 0.9f };
    /// <summary>The cheaper surfaces of small devices: the same colours without highlights.</summary>
    public static Material RoadDryCheap { get; } = new("road dry cheap", Color.White);
    public static Material RoadWetCheap { get; } = new("road wet cheap", new Color(0.62f, 0.62f, 0.68f));
    /// <summary>Everything vertex-coloured and lit: ground, walls, scenery.</summary>
    public static Material Scenery { get; } = new("scenery", Color.White);
    public static Material Lamp { get; } = new("street lamp", new Color(1f, 0.86f, 0.55f), MaterialKind.Emissive);
    public static Material LightPool { get; } = new("lamp pool", Color.White, MaterialKind.Additive);
    public static Material Reflector { get; } = new("reflector", Color.White, MaterialKind.Emissive);
    public static Material Water { get; } = new("river", new Color(0.20f, 0.42f, 0.60f, 0.85f), MaterialKind.Transparent) { Shininess = 0.8f };

    /// <summary>A mesh built once per process under <paramref name="key"/>.</summary>
    public static Mesh Cached(string key, Func<Mesh> build)
    {
        lock (Gate)
        {
            if (Cache.TryGetValue(key, out Mesh? mesh)) return mesh;
            mesh = build();
            Cache[key] = mesh;
            return mesh;
        }
    }

    /// <summary>Asphalt, shoulders and markings of one segment, spanning local z from -length to 0.</summary>
    public static Mesh RoadSurface(float length) => Cached($"road {length}", () =>
    {
        var b = new MeshBuilder();
        float mid = -length / 2;
        b.Plane(new Vector3(0, 0, mid), HighwayLayout.RoadHalfWidth * 2, length, Asphalt);
        float shoulderW = HighwayLayout.ShoulderHalfWidth - HighwayLayout.RoadHalfWidth;
        Color shoulder = new(0.28f, 0.28f, 0.30f);
        b.Plane(new Vector3(-(HighwayLayout.RoadHalfWidth + shoulderW / 2), -0.01f, mid), shoulderW, length, shoulder);
        b.Plane(new Vector3(HighwayLayout.RoadHalfWidth + shoulderW / 2, -0.01f, mid), shoulderW, length, shoulder);
        // Solid edge lines and the double yellow line between the two directions.
        b.Plane(new Vector3(-7.25f, 0.02f, mid), 0.2f, length, LineWhite);
        b.Plane(new Vector3(7.25f, 0.02f, mid), 0.2f, length, LineWhite);
        b.Plane(new Vector3(-0.16f, 0.02f, mid), 0.12f, length, LineYellow);
        b.Plane(new Vector3(0.16f, 0.02f, mid), 0.12f, length, LineYellow);
        // Dashed lines between the two lanes of each direction: 4 long every 12.
        for (float z = -length + 4f; z < -2f; z += 12f)
        {
            b.Plane(new Vector3(-3.5f, 0.02f, z), 0.16f, 4f, LineWhite);
            b.Plane(new Vector3(3.5f, 0.02f, z), 0.16f, 4f, LineWhite);
        }
        return b.Build("road surface");
    });

    /// <summary>The ground on both sides of the road out to the horizon, in patchy strips.</summary>
    public static Mesh Ground(int env, float length) => Cached($"ground {env} {length}", () =>
    {
        RoadPalette p = RoadPalette.For(env);
        var rng = new SeededRandom(env * 31 + 7);
        var b = new MeshBuilder();
        const float cell = 30f;
        int rows = (int)MathF.Ceiling(length / cell);
        float[] edges = [HighwayLayout.ShoulderHalfWidth, 18f, 40f, 80f, 140f, 220f, 320f];
        for (int r = 0; r < rows; r++)
        {
            float z0 = -length + r * cell, z1 = MathF.Min(0f, z0 + cell);
            for (int side = -1; side <= 1; side += 2)
                for (int e = 0; e < edges.Length - 1; e++)
                {
                    Color c = Color.Lerp(p.Ground, p.GroundDark, rng.Value * 0.8f);
                    float x0 = edges[e] * side, x1 = edges[e + 1] * side;
                    float w = MathF.Abs(x1 - x0);
                    b.Plane(new Vector3((x0 + x1) / 2, -0.05f, (z0 + z1) / 2), w, z1 - z0, c);
                }
        }
        return b.Build("ground");
    });

    /// <summary>The concrete side wall with a chamfered cap along the left edge of the road.</summary>
    public static Mesh Walls(int env, float length) => Cached($"walls {env} {length}", () =>
    {
        RoadPalette p = RoadPalette.For(env);
        var b = new MeshBuilder();
        float mid = -length / 2, x = -HighwayLayout.BarrierX - 0.25f;
        b.Box(new Vector3(x, 0.45f, mid), new Vector3(0.5f, 0.9f, length), p.Wall);
        b.Taper(new Vector3(x, 1.0f, mid), new Vector3(0.5f, 0.2f, length), new Vector2(0.3f, length), 0f, p.Wall.Scaled(1.1f));
        return b.Build("side wall");
    });

    /// <summary>Beyond this the fences are drawn without posts (a post is well under a pixel wide there).</summary>
    public const float FencePostsVisible = 150f;

    /// <summary>
    /// The guard-rail fence with posts every 4 along the right edge, and wire fences far out on both sides; without
    /// posts, the far version of the same (rails and wires only).
    /// </summary>
    public static Mesh Fences(int env, float length, bool posts = true) => Cached($"fences {env} {length} {posts}", () =>
    {
        RoadPalette p = RoadPalette.For(env);
        var b = new MeshBuilder();
        float mid = -length / 2, x = HighwayLayout.BarrierX + 0.1f;
        b.Box(new Vector3(x, 0.75f, mid), new Vector3(0.08f, 0.28f, length), p.Rail);
        b.Box(new Vector3(x, 0.40f, mid), new Vector3(0.08f, 0.10f, length), p.Rail.Scaled(0.9f));
        if (posts)
            for (float z = -length + 2f; z < 0f; z += 4f)
                b.Box(new Vector3(x + 0.12f, 0.5f, z), new Vector3(0.12f, 1.0f, 0.12f), p.Post);
        foreach (float side in new[] { -1f, 1f })
        {
            float fx = HighwayLayout.OuterFenceX * side;
            b.Box(new Vector3(fx, 1.1f, mid), new Vector3(0.04f, 0.04f, length), p.Post);
            b.Box(new Vector3(fx, 0.6f, mid), new Vector3(0.04f, 0.04f, length), p.Post);
            if (!posts) continue;
            for (float z = -length + 3f; z < 0f; z += 6f)
                b.Box(new Vector3(fx, 0.65f, z), new Vector3(0.1f, 1.3f, 0.1f), p.Trunk);
        }
        return b.Build(posts ? "fences" : "fences far");
    });

}
