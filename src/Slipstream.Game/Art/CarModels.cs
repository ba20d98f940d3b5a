using System.Numerics;
using Slipstream.Engine.Rendering;
using Slipstream.Game.Content;

namespace Slipstream.Game.Art;

/// <summary>
/// Procedural meshes of the eight player cars: one merged vertex-coloured body mesh per car (painted parts are white
/// so the body material's colour is the paint), and shared wheel, light and flame meshes. Built once and cached.
/// </summary>
public static class CarModels
{
    private static readonly Color Glass = new(0.06f, 0.08f, 0.11f);
    private static readonly Color Trim = new(0.10f, 0.10f, 0.11f);
    private static readonly Color Chrome = new(0.78f, 0.79f, 0.82f);
    private static readonly Color PaintWhite = Color.White;
    private static readonly Color Tyre = new(0.07f, 0.07f, 0.08f);
    private static readonly Color Rim = new(0.72f, 0.73f, 0.76f);

    private static readonly Dictionary<CarBody, Mesh> Bodies = new();
    private static readonly Dictionary<int, Mesh> WheelMeshes = new();

    public static CarShape ShapeOf(CarBody body) => body switch
    {
        CarBody.Coupe => new CarShape(4.5f, 1.85f, 0.32f, 0.62f, 2.2f, 0.50f, -0.25f, 0.55f, 0.80f, 0.34f, 0.66f, Spoiler: false),
        CarBody.Muscle => new CarShape(4.8f, 1.95f, 0.34f, 0.68f, 2.0f, 0.48f, -0.45f, 0.60f, 0.82f, 0.37f, 0.64f, HoodScoop: true, SideStripes: true),
        CarBody.Roadster => new CarShape(4.1f, 1.80f, 0.30f, 0.58f, 1.2f, 0.28f, -0.55f, 0.50f, 0.85f, 0.33f, 0.68f, OpenTop: true),
        CarBody.Suv => new CarShape(4.7f, 2.00f, 0.48f, 0.85f, 2.9f, 0.70f, -0.20f, 0.85f, 0.88f, 0.42f, 0.66f, RoofRails: true),
        CarBody.Supercar => new CarShape(4.6f, 2.02f, 0.26f, 0.50f, 1.8f, 0.42f, 0.05f, 0.35f, 0.70f, 0.35f, 0.64f, Spoiler: true),
        CarBody.Hatchback => new CarShape(3.9f, 1.78f, 0.34f, 0.66f, 2.1f, 0.62f, -0.45f, 0.75f, 0.86f, 0.32f, 0.72f),
        CarBody.Pickup => new CarShape(5.3f, 2.02f, 0.52f, 0.80f, 1.7f, 0.70f, 0.55f, 0.80f, 0.88f, 0.42f, 0.66f, Bed: true),
        _ => new CarShape(4.9f, 1.92f, 0.30f, 0.60f, 2.3f, 0.50f, -0.35f, 0.58f, 0.80f, 0.36f, 0.64f, Spoiler: true, SideStripes: true),
    };

    public static Mesh Body(CarBody body)
    {
        if (Bodies.TryGetValue(body, out Mesh? mesh)) return mesh;
        mesh = BuildBody(body, ShapeOf(body));
        Bodies[body] = mesh;
        return mesh;
    }

    private static Mesh BuildBody(CarBody kind, CarShape s)
    {
        var b = new MeshBuilder();
        float hw = s.HalfWidth, hl = s.Length * 0.5f, top = s.BodyTop, sill = s.SillHeight;
        float midY = sill + s.BodyHeight * 0.5f;

        // Lower body: a main block with a tapered nose and tail.
        float noseLen = s.Length * 0.16f, tailLen = s.Length * 0.10f;
        float mainLen = s.Length - noseLen - tailLen;
        float mainZ = (tailLen - noseLen) * 0.5f;
        b.Box(new Vector3(0, midY, mainZ), new Vector3(s.Width, s.BodyHeight, mainLen), PaintWhite);
        b.Taper(new Vector3(0, midY - s.BodyHeight * 0.08f, hl - noseLen * 0.5f), new Vector3(s.Width * 0.98f, s.BodyHeight * 0.84f, noseLen), new Vector2(s.Width * 0.9f, noseLen * 0.55f), -noseLen * 0.2f, PaintWhite);
        b.Taper(new Vector3(0, midY, -hl + tailLen * 0.5f), new Vector3(s.Width * 0.98f, s.BodyHeight, tailLen), new Vector2(s.Width * 0.94f, tailLen * 0.8f), tailLen * 0.1f, PaintWhite);

        // Dark lower skirt, bumpers and wheel arches.
        b.Box(new Vector3(0, sill + 0.06f, 0), new Vector3(s.Width * 1.01f, 0.12f, s.Length * 0.96f), Trim);
        b.Box(new Vector3(0, sill + 0.14f, hl - 0.04f), new Vector3(s.Width * 0.92f, 0.18f, 0.12f), Trim);
        b.Box(new Vector3(0, sill + 0.14f, -hl + 0.04f), new Vector3(s.Width * 0.92f, 0.18f, 0.12f), Trim);
        foreach (float z in (ReadOnlySpan<float>)[s.FrontAxleZ, s.RearAxleZ])
        {
            b.Box(new Vector3(hw - 0.05f, s.WheelRadius + 0.05f, z), new Vector3(0.14f, s.WheelRadius * 1.0f, s.WheelRadius * 2.4f), Trim);
            b.Box(new Vector3(-hw + 0.05f, s.WheelRadius + 0.05f, z), new Vector3(0.14f, s.WheelRadius * 1.0f, s.WheelRadius * 2.4f), Trim);
        }
        // Grille.
        b.Box(new Vector3(0, sill + s.BodyHeight * 0.45f, hl - 0.01f), new Vector3(s.Width * 0.45f, s.BodyHeight * 0.28f, 0.06f), kind == CarBody.Muscle ? Chrome : Trim);

        // Cabin with glass band and a painted roof.
        if (!s.OpenTop)
        {
            var cabinCenter = new Vector3(0, top + s.CabinHeight * 0.5f, s.CabinOffsetZ);
            b.Taper(cabinCenter, new Vector3(s.Width * 0.86f, s.CabinHeight, s.CabinLength), new Vector2(s.Width * 0.86f * s.RoofWidthShare, s.CabinLength * s.RoofLengthShare), -s.CabinLength * 0.04f, Glass);
            float roofLen = s.CabinLength * s.RoofLengthShare * 0.96f;
            b.Box(new Vector3(0, top + s.CabinHeight + 0.02f, s.CabinOffsetZ - s.CabinLength * 0.04f), new Vector3(s.Width * 0.86f * s.RoofWidthShare * 1.02f, 0.05f, roofLen), PaintWhite);
            // Pillars between the windows.
            b.Box(new Vector3(hw * 0.86f * 0.98f, top + s.CabinHeight * 0.5f, s.CabinOffsetZ), new Vector3(0.04f, s.CabinHeight * 0.95f, 0.08f), PaintWhite);
            b.Box(new Vector3(-hw * 0.86f * 0.98f, top + s.CabinHeight * 0.5f, s.CabinOffsetZ), new Vector3(0.04f, s.CabinHeight * 0.95f, 0.08f), PaintWhite);
        }
        else
        {
            // Windscreen, seats and roll hoops of the open roadster.
            b.Taper(new Vector3(0, top + 0.16f, s.CabinOffsetZ + s.CabinLength * 0.55f), new Vector3(s.Width * 0.8f, 0.32f, 0.10f), new Vector2(s.Width * 0.76f, 0.06f), -0.14f, Glass);
            b.Box(new Vector3(0.38f, top + 0.05f, s.CabinOffsetZ), new Vector3(0.5f, 0.12f, 0.9f), Trim);
            b.Box(new Vector3(-0.38f, top + 0.05f, s.CabinOffsetZ), new Vector3(0.5f, 0.12f, 0.9f), Trim);
            b.Box(new Vector3(0.38f, top + 0.25f, s.CabinOffsetZ - 0.5f), new Vector3(0.42f, 0.4f, 0.1f), Trim);
            b.Box(new Vector3(-0.38f, top + 0.25f, s.CabinOffsetZ - 0.5f), new Vector3(0.42f, 0.4f, 0.1f), Trim);
        }

        if (s.Spoiler)
        {
            float z = -hl + 0.25f;
            b.Box(new Vector3(0, top + 0.28f, z), new Vector3(s.Width * 0.9f, 0.05f, 0.32f), kind == CarBody.Supercar ? Trim : PaintWhite);
            b.Box(new Vector3(s.Width * 0.3f, top + 0.14f, z), new Vector3(0.06f, 0.26f, 0.1f), Trim);
            b.Box(new Vector3(-s.Width * 0.3f, top + 0.14f, z), new Vector3(0.06f, 0.26f, 0.1f), Trim);
        }
        if (s.HoodScoop) b.Taper(new Vector3(0, top + 0.07f, hl * 0.45f), new Vector3(0.6f, 0.14f, 0.9f), new Vector2(0.5f, 0.6f), -0.1f, Trim);
        if (s.Bed)
        {
            float bedLen = s.Length * 0.36f, bedZ = -hl + bedLen * 0.5f + 0.1f;
            b.Box(new Vector3(0, top + 0.01f, bedZ), new Vector3(s.Width * 0.9f, 0.04f, bedLen), Trim);
            b.Box(new Vector3(hw - 0.06f, top + 0.2f, bedZ), new Vector3(0.1f, 0.4f, bedLen), PaintWhite);
            b.Box(new Vector3(-hw + 0.06f, top + 0.2f, bedZ), new Vector3(0.1f, 0.4f, bedLen), PaintWhite);
            b.Box(new Vector3(0, top + 0.2f, -hl + 0.12f), new Vector3(s.Width, 0.4f, 0.1f), PaintWhite);
        }
        if (s.RoofRails)
        {
            float y = top + s.CabinHeight + 0.1f;
            float len = s.CabinLength * s.RoofLengthShare * 0.9f;
            b.Box(new Vector3(s.Width * 0.3f, y, s.CabinOffsetZ), new Vector3(0.05f, 0.06f, len), Chrome);
            b.Box(new Vector3(-s.Width * 0.3f, y, s.CabinOffsetZ), new Vector3(0.05f, 0.06f, len), Chrome);
        }
        if (s.SideStripes)
        {
            b.Box(new Vector3(0.25f, top + 0.005f, mainZ + 0.3f), new Vector3(0.18f, 0.01f, mainLen * 0.9f), Color.White.Scaled(0.15f));
            b.Box(new Vector3(-0.25f, top + 0.005f, mainZ + 0.3f), new Vector3(0.18f, 0.01f, mainLen * 0.9f), Color.White.Scaled(0.15f));
        }
        // Mirrors.
        float mirrorZ = s.CabinOffsetZ + s.CabinLength * 0.4f;
        b.Box(new Vector3(hw + 0.08f, top + 0.12f, mirrorZ), new Vector3(0.16f, 0.1f, 0.14f), Trim);
        b.Box(new Vector3(-hw - 0.08f, top + 0.12f, mirrorZ), new Vector3(0.16f, 0.1f, 0.14f), Trim);
        // Exhaust tips.
        b.Cylinder(new Vector3(0.45f, sill + 0.12f, -hl - 0.04f), 0.05f, 0.16f, 8, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2), Chrome);
        b.Cylinder(new Vector3(-0.45f, sill + 0.12f, -hl - 0.04f), 0.05f, 0.16f, 8, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2), Chrome);
        return b.Build("car-body-" + kind.ToString().ToLowerInvariant());
    }

    /// <summary>A wheel (tyre and rim) centred on its axle, which runs along x.</summary>
    public static Mesh Wheel(float radius)
    {
        int key = (int)MathF.Round(radius * 100f);
        if (WheelMeshes.TryGetValue(key, out Mesh? mesh)) return mesh;
        var axleX = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        var b = new MeshBuilder();
        b.Cylinder(Vector3.Zero, radius, 0.26f, 18, axleX, Tyre);
        b.Cylinder(Vector3.Zero, radius * 0.62f, 0.28f, 12, axleX, Rim);
        // Spokes make the spin visible.
        for (int i = 0; i < 5; i++)
        {
            var spoke = Quaternion.CreateFromAxisAngle(Vector3.UnitX, i * MathF.Tau / 5f);
            b.Box(Vector3.Transform(new Vector3(0, radius * 0.3f, 0), spoke), new Vector3(0.3f, radius * 0.55f, 0.05f), spoke, Trim);
        }
        mesh = b.Build("car-wheel-" + key);
        WheelMeshes[key] = mesh;
        return mesh;
    }

    /// <summary>A flat lamp lens facing +z, 1 × 1 units (scale it per car).</summary>
    public static Mesh Lamp => RoadArt.Cached("car-lamp", static () => new MeshBuilder().Box(Vector3.Zero, new Vector3(1f, 1f, 0.05f), Color.White).Build("car-lamp"));

    /// <summary>A flame cone pointing backwards (−z), base at the origin.</summary>
    public static Mesh Flame => RoadArt.Cached("car-flame", static () => new MeshBuilder().Cone(new Vector3(0, 0, -0.35f), 0.09f, 0.7f, 10, Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2), Color.White).Build("car-flame"));

    /// <summary>A thin streak along z for speed lines and scrape lines.</summary>
    public static Mesh Streak => RoadArt.Cached("car-streak", static () => new MeshBuilder().Box(Vector3.Zero, new Vector3(0.03f, 0.03f, 3f), Color.White).Build("car-streak"));

    /// <summary>A dark strip lying on the road behind a tyre.</summary>
    public static Mesh Skid => RoadArt.Cached("car-skid", static () => new MeshBuilder().Box(new Vector3(0, 0.01f, -3f), new Vector3(0.24f, 0.01f, 6f), Color.White).Build("car-skid"));

    public static Mesh Glow => RoadArt.Cached("car-glow", static () => new MeshBuilder().Sphere(Vector3.Zero, 0.5f, 8, 10, Color.White).Build("car-glow"));
}
