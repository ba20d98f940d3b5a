/*
 * Models traffic vehicles from simple solids and supplies their lamp, wheel and paint materials.
 * Model returns the cached meshes of a shape, and on the first request for that shape runs Build.
 * Build fills five mesh builders (body, head lights, tail lights, left and right indicators) and
 * picks size, wheel radius and axles in its switch, then places lamps and wheels from those
 * numbers. Throughout, x runs across the vehicle, y is height above the road and z points to the
 * front, with the origin on the ground at the vehicle's centre.
 */
using System.Numerics;
using Slipstream.Engine.Maths;
using Slipstream.Engine.Rendering;

namespace Slipstream.Game.Art;

/// <summary>
/// Procedural traffic: one merged body mesh per kind (white where the paint goes, so a shared paint material tints it),
/// lights as separate emissive meshes, wheels as separate spinning objects. All copies of a kind share every mesh.
/// </summary>
public static class TrafficArt
{
    /// <summary>
    /// Filled on demand and read only through Model, which holds the lock on it. Entries stay for
    /// good and are handed out as they are, so writing into a model's WheelPositions array would
    /// move the wheels for later users of that shape too.
    /// </summary>
    private static readonly Dictionary<TrafficShape, TrafficModel> Models = new();

    public static Color Glass { get; } = new(0.07f, 0.09f, 0.12f);
    private static readonly Color Trim = new(0.07f, 0.07f, 0.08f);
    private static readonly Color Tyre = new(0.06f, 0.06f, 0.06f);
    private static readonly Color Rim = new(0.78f, 0.79f, 0.82f);

    /// <summary>
    /// These materials are single shared instances, so changing a property on one shows on every
    /// lamp or wheel that uses it.
    /// </summary>
    public static Material HeadLight { get; } = new("head light", new Color(1f, 0.96f, 0.85f), MaterialKind.Emissive);
    public static Material TailLight { get; } = new("tail light", new Color(0.45f, 0.03f, 0.03f), MaterialKind.Emissive);
    public static Material BrakeLight { get; } = new("brake light", new Color(1f, 0.08f, 0.05f), MaterialKind.Emissive);
    public static Material Indicator { get; } = new("indicator", new Color(1f, 0.62f, 0.05f), MaterialKind.Emissive);
    /// <summary>
    /// White leaves the tyre and rim colours stored in the wheel mesh as they are.
    /// </summary>
    public static Material Wheels { get; } = new("wheels", Color.White) { Shininess = 0.2f };

    /// <summary>Everyday paints: white, silver, grey, black, dark blue, dark red, and a few bright ones.</summary>
    private static readonly Material[] Paints =
    [
        Paint("white", 0.92f, 0.92f, 0.92f), Paint("silver", 0.70f, 0.72f, 0.75f), Paint("grey", 0.42f, 0.43f, 0.45f),
        Paint("black", 0.10f, 0.10f, 0.11f), Paint("dark blue", 0.10f, 0.16f, 0.38f), Paint("dark red", 0.45f, 0.07f, 0.08f),
        Paint("green", 0.16f, 0.40f, 0.22f), Paint("yellow", 0.95f, 0.75f, 0.10f), Paint("orange", 0.95f, 0.45f, 0.10f),
        Paint("sky blue", 0.35f, 0.62f, 0.90f),
    ];

    /// <summary>
    /// PaintNamed searches for the same "paint " prefix, so the two must change together.
    /// </summary>
    private static Material Paint(string name, float r, float g, float b) => new($"paint {name}", new Color(r, g, b)) { Shininess = 0.6f };

    /// <summary>
    /// Finds a paint by its short name with an exact, case-sensitive match: "dark blue" finds
    /// "paint dark blue", while "Dark Blue" matches nothing and falls back to the first entry,
    /// white. The result is the shared material, not a copy.
    /// </summary>
    public static Material PaintNamed(string name)
    {
        foreach (Material m in Paints) if (m.Name == "paint " + name) return m;
        return Paints[0];
    }

    public static TrafficModel Model(TrafficShape shape)
    {
        // The build runs inside the lock, so two threads asking for the same new shape get one
        // model, and the second waits for it. If Build throws, nothing is stored and the next call
        // tries again.
        lock (Models)
        {
            if (!Models.TryGetValue(shape, out TrafficModel? m)) Models[shape] = m = Build(shape);
            return m;
        }
    }

    /// <summary>
    /// Each branch of the switch must set size, wheelR and axles, because the lamps and wheels
    /// after it are placed from them alone. Roof extras, bumpers and mirrors stick out beyond size,
    /// which describes the main body only.
    /// </summary>
    private static TrafficModel Build(TrafficShape shape)
    {
        var body = new MeshBuilder();
        var head = new MeshBuilder();
        var tail = new MeshBuilder();
        var left = new MeshBuilder();
        var right = new MeshBuilder();
        Color paint = Color.White;
        Vector3 size;
        float wheelR;
        float[] axles;
        switch (shape)
        {
            case TrafficShape.Bus:
            case TrafficShape.Minibus:
            case TrafficShape.Camper:
            {
                bool bus = shape == TrafficShape.Bus;
                float l = bus ? 12f : shape == TrafficShape.Camper ? 7f : 6f, w = bus ? 2.5f : 2.15f, h = bus ? 3.2f : 2.7f;
                size = new Vector3(w, h, l);
                wheelR = bus ? 0.5f : 0.4f;
                // The body starts a little below the top of the wheel radius: for a bus 0.5 * 0.9
                // = 0.45, so the box runs from 0.45 up to 3.2 and its centre is at 1.825.
                float floor = wheelR * 0.9f;
                body.Box(new Vector3(0, floor + (h - floor) / 2, 0), new Vector3(w, h - floor, l), paint);
                // Window band along both sides and a big windscreen.
                body.Box(new Vector3(0, h * 0.68f, 0.2f), new Vector3(w + 0.02f, h * 0.28f, l * 0.88f), Glass);
                // Centred on the front face, so half of its 0.04 depth stands proud of the paint
                // and the glass is not buried in the body.
                body.Box(new Vector3(0, h * 0.62f, l / 2), new Vector3(w * 0.92f, h * 0.42f, 0.04f), Glass);
                if (shape == TrafficShape.Camper) body.Box(new Vector3(0, h + 0.25f, -l * 0.1f), new Vector3(w * 0.9f, 0.5f, l * 0.6f), paint);
                // The skirt is 0.04 larger than the body in width and length, which leaves 0.02
                // showing on each side.
                body.Box(new Vector3(0, floor + 0.15f, 0), new Vector3(w + 0.04f, 0.3f, l + 0.04f), Trim);
                axles = bus ? [l * 0.32f, -l * 0.30f] : [l * 0.30f, -l * 0.30f];
                break;
            }
            case TrafficShape.Lorry:
            case TrafficShape.Tanker:
            case TrafficShape.BoxTruck:
            {
                bool box = shape == TrafficShape.BoxTruck;
                float l = box ? 8f : shape == TrafficShape.Tanker ? 13f : 14f, w = 2.5f, h = box ? 3.3f : 3.8f;
                size = new Vector3(w, h, l);
                wheelR = 0.55f;
                // Puts the cab's front flush with the vehicle's front: a box truck of length 8 has
                // its cab centred at 2.8, from 1.6 to 4.0.
                float cabL = 2.4f, cabZ = l / 2 - cabL / 2;
                body.Box(new Vector3(0, 1.7f, cabZ), new Vector3(w, 2.4f, cabL), paint);
                body.Box(new Vector3(0, 2.25f, l / 2), new Vector3(w * 0.9f, 0.9f, 0.04f), Glass);
                body.Box(new Vector3(0, 0.85f, l / 2 + 0.02f), new Vector3(w * 0.8f, 0.5f, 0.04f), Trim);
                // The cargo takes what the cab leaves, less a 0.4 gap, and is aligned to the rear.
                // For a box truck that is 5.2 long, from -4.0 to 1.2, with the cab starting at
                // 1.6.
                float cargoL = l - cabL - 0.4f, cargoZ = -l / 2 + cargoL / 2;
                if (shape == TrafficShape.Tanker)
                {
                    // Cylinders stand along y until rotated; a quarter turn about x lays the tank
                    // along the vehicle.
                    body.Cylinder(new Vector3(0, 2.2f, cargoZ), 1.2f, cargoL, 10, Rotations.FromEuler(90, 0, 0), Rim);
                    body.Box(new Vector3(0, 0.9f, cargoZ), new Vector3(w * 0.6f, 0.3f, cargoL), Trim);
                }
                else
                {
                    body.Box(new Vector3(0, 0.8f + (h - 0.8f) / 2, cargoZ), new Vector3(w, h - 0.8f, cargoL), box ? new Color(0.9f, 0.9f, 0.9f) : paint.Scaled(0.95f));
                    body.Box(new Vector3(0, 0.7f, cargoZ), new Vector3(w * 0.9f, 0.2f, cargoL), Trim);
                }
                // Lorry and tanker get a third axle near the tail, and so six wheels instead of
                // four.
                axles = box ? [l * 0.34f, -l * 0.30f] : [l * 0.38f, -l * 0.22f, -l * 0.38f];
                break;
            }
            // Covers the remaining car-like shapes. The tuple holds length, width, height, cabin
            // length as a fraction of the length, and cabin offset along z. Saloon and Taxi have
            // no row of their own and share the last one.
            default:
            {
                (float l, float w, float h, float cabin, float cabinOffset) = shape switch
                {
                    TrafficShape.Hatchback => (4.0f, 1.75f, 1.5f, 0.62f, -0.25f),
                    TrafficShape.Estate => (4.8f, 1.8f, 1.5f, 0.64f, -0.45f),
                    TrafficShape.Suv => (4.7f, 1.9f, 1.8f, 0.60f, -0.30f),
                    TrafficShape.Van => (5.2f, 2.0f, 2.3f, 0.80f, -0.35f),
                    TrafficShape.Pickup => (5.3f, 1.95f, 1.85f, 0.34f, 0.55f),
                    TrafficShape.Coupe => (4.5f, 1.8f, 1.3f, 0.42f, -0.15f),
                    _ => (4.6f, 1.8f, 1.45f, 0.48f, -0.1f),
                };
                size = new Vector3(w, h, l);
                wheelR = shape is TrafficShape.Suv or TrafficShape.Pickup or TrafficShape.Van ? 0.42f : 0.34f;
                // Height where the lower body ends. A saloon 1.45 high has it at 0.725, and its
                // underside y0 at 0.34 * 0.7 = 0.238.
                float lowerH = h * (shape == TrafficShape.Van ? 0.55f : 0.5f);
                float y0 = wheelR * 0.7f;
                // Lower body with chamfered top edges.
                body.Box(new Vector3(0, y0 + (lowerH - y0) / 2, 0), new Vector3(w, lowerH - y0, l), paint);
                // This 0.12 thick slab narrows by 0.06 on each side, and the cabin stands on it,
                // which is why 0.12 recurs in the cabin heights below.
                body.Taper(new Vector3(0, lowerH + 0.06f, 0), new Vector3(w, 0.12f, l), new Vector2(w - 0.12f, l - 0.2f), 0, paint);
                // Cabin: glass house with a painted roof.
                float cabinL = l * cabin, cabinH = h - lowerH - 0.12f;
                float cz = cabinOffset;
                if (shape == TrafficShape.Van) { cabinL = l * 0.8f; cz = -0.3f; }
                // Glass fills the lower 84% of the cabin height and the roof the other 16%, so
                // their centres lie at 42% and 92% and the roof ends exactly at h. Changing one
                // share means changing the other and both centres.
                body.Taper(new Vector3(0, lowerH + 0.12f + cabinH * 0.42f, cz), new Vector3(w - 0.1f, cabinH * 0.84f, cabinL), new Vector2(w - 0.3f, cabinL * 0.78f), -0.05f, Glass);
                body.Taper(new Vector3(0, lowerH + 0.12f + cabinH * 0.92f, cz - 0.05f), new Vector3(w - 0.3f, cabinH * 0.16f, cabinL * 0.78f), new Vector2(w - 0.36f, cabinL * 0.7f), 0, paint);
                if (shape == TrafficShape.Pickup)
                {
                    // Open bed behind the cab.
                    float bedZ = -l * 0.25f;
                    body.Box(new Vector3(0, lowerH + 0.2f, bedZ), new Vector3(w, 0.4f, l * 0.42f), paint);
                    body.Box(new Vector3(0, lowerH + 0.05f, bedZ), new Vector3(w - 0.2f, 0.2f, l * 0.40f), Trim);
                }
                if (shape == TrafficShape.Taxi)
                    body.Box(new Vector3(0, h + 0.1f, cz), new Vector3(0.7f, 0.2f, 0.3f), new Color(1f, 0.95f, 0.6f));
                // Bumpers and grille.
                body.Box(new Vector3(0, y0 + 0.12f, l / 2 + 0.04f), new Vector3(w, 0.24f, 0.12f), Trim);
                // Each bumper reaches 0.10 past the end of the body, since its centre is 0.04 out
                // and half its depth is 0.06.
                body.Box(new Vector3(0, y0 + 0.12f, -l / 2 - 0.04f), new Vector3(w, 0.24f, 0.12f), Trim);
                body.Box(new Vector3(0, lowerH - 0.18f, l / 2 + 0.01f), new Vector3(w * 0.45f, 0.18f, 0.04f), Trim);
                // Mirrors.
                body.Box(new Vector3(-w / 2 - 0.1f, lowerH + 0.15f, l * 0.12f), new Vector3(0.18f, 0.12f, 0.1f), Trim);
                body.Box(new Vector3(w / 2 + 0.1f, lowerH + 0.15f, l * 0.12f), new Vector3(0.18f, 0.12f, 0.1f), Trim);
                axles = [l * 0.32f, -l * 0.32f];
                break;
            }
        }

        // Lights at the corners: head lights on the front face, tail lights on the back, indicators outboard of both.
        float lightY = shape is TrafficShape.Bus or TrafficShape.Lorry or TrafficShape.Tanker or TrafficShape.BoxTruck or TrafficShape.Camper or TrafficShape.Minibus
            ? 0.9f : size.Y * 0.38f;
        // Lamp centres sit 0.3 in from the sides, the same as the default lampInset of
        // WetReflections.For; keep them equal or the streaks on the road leave the lamps. The 0.03
        // puts the 0.05 deep boxes just clear of the body's end faces.
        float hx = size.X / 2 - 0.3f, fz = size.Z / 2 + 0.03f;
        head.Box(new Vector3(-hx, lightY, fz), new Vector3(0.4f, 0.16f, 0.05f), Color.White);
        head.Box(new Vector3(hx, lightY, fz), new Vector3(0.4f, 0.16f, 0.05f), Color.White);
        tail.Box(new Vector3(-hx, lightY, -fz), new Vector3(0.4f, 0.18f, 0.05f), Color.White);
        tail.Box(new Vector3(hx, lightY, -fz), new Vector3(0.4f, 0.18f, 0.05f), Color.White);
        // Half the indicator's 0.12 width, so its outer edge is flush with the body side.
        float ix = size.X / 2 - 0.06f;
        // Front and rear lamps of one side share a mesh, so a single renderer switches both.
        left.Box(new Vector3(-ix, lightY, fz), new Vector3(0.12f, 0.12f, 0.05f), Color.White);
        left.Box(new Vector3(-ix, lightY, -fz), new Vector3(0.12f, 0.12f, 0.05f), Color.White);
        right.Box(new Vector3(ix, lightY, fz), new Vector3(0.12f, 0.12f, 0.05f), Color.White);
        right.Box(new Vector3(ix, lightY, -fz), new Vector3(0.12f, 0.12f, 0.05f), Color.White);

        var wheelPositions = new List<Vector3>();
        // With the wheel centre 0.22 in, a tyre 0.26 wide stays 0.09 inside the body side.
        float wx = size.X / 2 - 0.22f;
        foreach (float z in axles)
        {
            // Raising the centre by the radius makes the wheel touch the road at y = 0. Positions
            // are listed axle by axle from the front, negative x first.
            wheelPositions.Add(new Vector3(-wx, wheelR, z));
            wheelPositions.Add(new Vector3(wx, wheelR, z));
        }
        string n = shape.ToString();
        // The wheel comes from a cache keyed by radius, so shapes with equal radius, such as Suv,
        // Van and Pickup at 0.42, share one wheel mesh.
        return new TrafficModel(shape, size, body.Build(n + " body"), head.Build(n + " head lights"), tail.Build(n + " tail lights"),
            left.Build(n + " indicator left"), right.Build(n + " indicator right"), Wheel(wheelR), wheelPositions.ToArray(), wheelR);
    }

    /// <summary>A wheel of the given radius: dark tyre, light rim, axle along x.</summary>
    public static Mesh Wheel(float radius) => RoadArt.Cached($"wheel {radius}", () =>
    {
        var b = new MeshBuilder();
        // Turns the cylinders from standing along y to lying along x, the axle direction.
        Quaternion axle = Rotations.FromEuler(0, 0, 90);
        b.Cylinder(Vector3.Zero, radius, 0.26f, 10, axle, Tyre);
        // Slightly wider than the tyre, so the rim shows 0.01 proud on both faces instead of being
        // hidden inside it.
        b.Cylinder(Vector3.Zero, radius * 0.6f, 0.28f, 10, axle, Rim);
        // A spoke so the spin shows.
        b.Box(Vector3.Zero, new Vector3(0.3f, radius * 1.1f, 0.12f), Rim.Scaled(0.7f));
        return b.Build("wheel");
    });
}
