/*
 * Supplies the look of the collectable objects as separate meshes and emissive materials. The
 * meshes carry only white and grey vertex colours, leaving the hue to the material, so one bottle
 * mesh serves all the nitro colours. Each mesh is built on first use and then shared through
 * RoadArt.Cached, whose keys must stay unique across everything cached there.
 */
using System.Numerics;
using Slipstream.Engine.Maths;
using Slipstream.Engine.Rendering;

namespace Slipstream.Game.Art;

/// <summary>The floating pickups: nitro bottles in three colours, bonus and boost coins, the slow-motion hourglass.</summary>
public static class PropsPickups
{
    public static Material Gold { get; } = new("coin gold", new Color(1f, 0.77f, 0.0f), MaterialKind.Emissive);
    public static Material BoostGold { get; } = new("boost coin", new Color(1f, 0.55f, 0.05f), MaterialKind.Emissive);
    public static Material Hourglass { get; } = new("slow motion", new Color(0.35f, 0.9f, 1f), MaterialKind.Emissive);
    /// <summary>
    /// Callers get the shared array itself, and an entry's position is its index: blue 0, green 1,
    /// purple 2.
    /// </summary>
    public static Material[] NitroColours { get; } =     [
        new("nitro blue", new Color(0.1f, 0.6f, 1f), MaterialKind.Emissive),
        new("nitro green", new Color(0.2f, 1f, 0.4f), MaterialKind.Emissive),
        new("nitro purple", new Color(0.8f, 0.3f, 1f), MaterialKind.Emissive),
    ];

    /// <summary>A coin standing on edge, facing the road (spins about y).</summary>
    public static Mesh Coin => RoadArt.Cached("coin", () =>
    {
        var b = new MeshBuilder();
        Quaternion face = Rotations.FromEuler(90, 0, 0);
        b.Cylinder(Vector3.Zero, 0.7f, 0.16f, 14, face, Color.White);
        // At 0.2 thick against the rim's 0.16, the inner disc stands 0.02 proud on both faces, so
        // the surfaces do not coincide and flicker.
        b.Cylinder(Vector3.Zero, 0.5f, 0.2f, 14, face, new Color(0.85f, 0.85f, 0.85f));
        return b.Build("coin");
    });

    public static Mesh NitroBottle => RoadArt.Cached("nitro bottle", () =>
    {
        var b = new MeshBuilder();
        b.Cylinder(new Vector3(0, 0, 0), 0.32f, 1.1f, 10, Quaternion.Identity, Color.White);
        b.Cone(new Vector3(0, 0.7f, 0), 0.32f, 0.3f, 10, Quaternion.Identity, Color.White);
        b.Cylinder(new Vector3(0, 0.95f, 0), 0.1f, 0.25f, 6, Quaternion.Identity, new Color(0.3f, 0.3f, 0.3f));
        b.Box(new Vector3(0, 0, 0.3f), new Vector3(0.4f, 0.5f, 0.06f), new Color(0.95f, 0.95f, 0.95f));
        return b.Build("nitro bottle");
    });

    public static Mesh SlowMotion => RoadArt.Cached("hourglass", () =>
    {
        var b = new MeshBuilder();
        // The upper cone is flipped so that both tips meet at the origin; their bases at 0.7 and
        // -0.7 touch the inner faces of the end plates.
        b.Cone(new Vector3(0, 0.35f, 0), 0.45f, 0.7f, 8, Rotations.FromEuler(180, 0, 0), Color.White);
        b.Cone(new Vector3(0, -0.35f, 0), 0.45f, 0.7f, 8, Quaternion.Identity, Color.White);
        b.Box(new Vector3(0, 0.75f, 0), new Vector3(1f, 0.1f, 1f), new Color(0.6f, 0.6f, 0.6f));
        b.Box(new Vector3(0, -0.75f, 0), new Vector3(1f, 0.1f, 1f), new Color(0.6f, 0.6f, 0.6f));
        return b.Build("hourglass");
    });
}
