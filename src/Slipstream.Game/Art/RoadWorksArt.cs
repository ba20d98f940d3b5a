using System.Numerics;
using Slipstream.Engine.Maths;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Physics;
using Slipstream.Engine.Rendering;
using Slipstream.Game.Core;

namespace Slipstream.Game.Art;

/// <summary>
/// Road works closing one lane: a row of red-and-white plastic barrier blocks with an arrow board and cones in front.
/// The blocks are plastic ("plastic" tag): a car that hits them knocks them aside.
/// </summary>
public static class RoadWorksArt
{
    private static readonly Color Red = new(0.86f, 0.12f, 0.10f);
    private static readonly Color White = new(0.95f, 0.95f, 0.93f);
    private static readonly Color Orange = new(1f, 0.45f, 0.05f);
    private static readonly Color Dark = new(0.12f, 0.12f, 0.13f);

    /// <summary>Width across the road and depth along it of the closed stretch.</summary>
    public static Vector3 Size { get; } = new(3.2f, 1.1f, 1.2f);

    public static Material Lamps { get; } = new("road works lamps", new Color(1f, 0.62f, 0.08f), MaterialKind.Emissive);

    public static Mesh Blocks => RoadArt.Cached("road works", () =>
    {
        var b = new MeshBuilder();
        const int blocks = 4;
        float w = Size.X / blocks;
        for (int i = 0; i < blocks; i++)
        {
            float x = -Size.X / 2 + w * (i + 0.5f);
            Color c = i % 2 == 0 ? Red : White;
            b.Taper(new Vector3(x, 0.4f, 0), new Vector3(w - 0.04f, 0.8f, 0.55f), new Vector2(w - 0.12f, 0.35f), 0f, c);
            b.Box(new Vector3(x, 0.86f, 0), new Vector3(w - 0.16f, 0.12f, 0.3f), c.Scaled(0.9f));
        }
        // The arrow board behind the blocks, on two legs, pointing drivers to the free lane on the left.
        b.Box(new Vector3(-0.9f, 0.9f, 0.5f), new Vector3(0.08f, 1.8f, 0.08f), Dark);
        b.Box(new Vector3(0.9f, 0.9f, 0.5f), new Vector3(0.08f, 1.8f, 0.08f), Dark);
        b.Box(new Vector3(0, 1.75f, 0.5f), new Vector3(2.2f, 0.9f, 0.08f), Dark);
        foreach (float z in new[] { -1.6f, -3.2f })
            for (int i = 0; i < 3; i++)
            {
                var at = new Vector3(-1.2f + i * 1.2f + (z < -2f ? 0.6f : 0f), 0f, z);
                b.Box(at + new Vector3(0, 0.03f, 0), new Vector3(0.42f, 0.06f, 0.42f), Dark);
                b.Cone(at + new Vector3(0, 0.38f, 0), 0.17f, 0.7f, 8, Quaternion.Identity, Orange);
                b.Cylinder(at + new Vector3(0, 0.42f, 0), 0.125f, 0.1f, 8, Quaternion.Identity, White);
            }
        return b.Build("road works");
    });

    /// <summary>The board's lit chevrons, pointing left.</summary>
    public static Mesh Chevrons => RoadArt.Cached("road works chevrons", () =>
    {
        var b = new MeshBuilder();
        for (int i = 0; i < 3; i++)
        {
            float x = 0.55f - i * 0.5f;
            b.Box(new Vector3(x, 1.86f, 0.45f), new Vector3(0.34f, 0.12f, 0.02f), Rotations.FromEuler(0, 0, 35f), Color.White);
            b.Box(new Vector3(x, 1.64f, 0.45f), new Vector3(0.34f, 0.12f, 0.02f), Rotations.FromEuler(0, 0, -35f), Color.White);
        }
        return b.Build("road works chevrons");
    });

    /// <summary>One closed lane, centred on the template's origin; the solid box sits on the blocks.</summary>
    public static Template Template { get; } = new("RoadWorks", root =>
    {
        root.Tag = Tags.Plastic;
        root.Transform.Position = new Vector3(0, 0, -10000);
        root.AddComponent<MeshRenderer>(r => { r.Mesh = Blocks; r.Material = RoadArt.Scenery; });
        var lamps = new SceneObject("Chevrons");
        lamps.Transform.SetParent(root.Transform, false);
        lamps.AddComponent<MeshRenderer>(r => { r.Mesh = Chevrons; r.Material = Lamps; });
        root.AddComponent<BoxCollider>(c => { c.Center = new Vector3(0, Size.Y / 2, 0); c.Size = Size; });
    });
}
