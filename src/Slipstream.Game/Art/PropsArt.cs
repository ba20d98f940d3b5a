/*
 * Shapes roadside scenery from boxes, cylinders, cones, spheres and tapers. The prop methods
 * append to builders that the caller owns and builds later, measuring their offsets from a given
 * ground point. Those that take a SeededRandom advance the caller's generator, so adding, dropping
 * or reordering a draw changes whatever is placed afterwards. The two windmill methods work
 * differently: they return finished meshes, which RoadArt.Cached keeps under a key that includes
 * the colour.
 */
using System.Numerics;
using Slipstream.Engine.Maths;
using Slipstream.Engine.Rendering;

namespace Slipstream.Game.Art;

/// <summary>Low-poly roadside props, appended into a builder so a segment's scenery merges into few meshes.</summary>
public static class PropsArt
{
    private static Quaternion Yaw(float degrees) => Rotations.FromEuler(0, degrees, 0);

    public static void Cactus(MeshBuilder b, Vector3 at, float height, Color green, SeededRandom rng)
    {
        float r = 0.28f + height * 0.03f;
        b.Cylinder(at + new Vector3(0, height / 2, 0), r, height, 6, Quaternion.Identity, green);
        int arms = rng.Next(1, 3);
        for (int i = 0; i < arms; i++)
        {
            // The first arm goes to +x and a second one to -x, so a pair stands on opposite sides
            // of the trunk.
            float side = i == 0 ? 1 : -1;
            float y = height * (0.35f + 0.2f * rng.Value);
            // The elbow spans 0.2 to 0.9 from the axis: its inner end is buried in the trunk
            // (radius 0.4 at height 4) and its outer end reaches the centre of the upright. These
            // offsets do not scale with height.
            b.Box(at + new Vector3(side * 0.55f, y, 0), new Vector3(0.7f, 0.35f, 0.35f), green);
            b.Cylinder(at + new Vector3(side * 0.9f, y + 0.6f, 0), r * 0.75f, 1.3f, 6, Quaternion.Identity, green);
        }
    }

    public static void Rock(MeshBuilder b, Vector3 at, float size, Color colour, SeededRandom rng)
    {
        Quaternion q = Rotations.FromEuler(rng.Value * 30 - 15, rng.Value * 360, rng.Value * 30 - 15);
        // The centre at 0.35 less the half height of 0.4 puts the underside 0.05 of the size below
        // ground before tilting, and the second box (0.2 - 0.25) sinks as far, so a tilted rock
        // shows less of a gap beneath it.
        b.Box(at + new Vector3(0, size * 0.35f, 0), new Vector3(size, size * 0.8f, size * 0.9f), q, colour);
        b.Box(at + new Vector3(size * 0.4f, size * 0.2f, size * 0.3f), new Vector3(size * 0.6f, size * 0.5f, size * 0.5f), q, colour.Scaled(0.85f));
    }

    public static void Dune(MeshBuilder b, Vector3 at, float width, float height, Color colour)
        => b.Taper(at + new Vector3(0, height / 2, 0), new Vector3(width, height, width * 0.7f), new Vector2(width * 0.25f, width * 0.2f), width * 0.1f, colour);

    public static void Mesa(MeshBuilder b, Vector3 at, float width, float height, Color colour)
    {
        b.Taper(at + new Vector3(0, height / 2, 0), new Vector3(width, height, width * 0.6f), new Vector2(width * 0.75f, width * 0.45f), 0, colour);
        // The cap is 3 high at any mesa size and rests on the taper's top. Its 0.78 and 0.48
        // exceed the top's 0.75 and 0.45, so at width 40 it overhangs by 0.6 on each side in x.
        b.Box(at + new Vector3(0, height + 1.5f, 0), new Vector3(width * 0.78f, 3f, width * 0.48f), colour.Scaled(0.9f));
    }

    public static void TelegraphPole(MeshBuilder b, Vector3 at, Color wood)
    {
        b.Box(at + new Vector3(0, 4.5f, 0), new Vector3(0.25f, 9f, 0.25f), wood);
        b.Box(at + new Vector3(0, 8.4f, 0), new Vector3(2.4f, 0.18f, 0.18f), wood);
        b.Box(at + new Vector3(0, 7.6f, 0), new Vector3(1.6f, 0.15f, 0.15f), wood);
    }

    public static void Pine(MeshBuilder b, Vector3 at, float height, Color needles, Color trunk)
    {
        // The trunk ends at 0.3 of the height, inside the lowest cone, which starts at 0.25; its
        // open top is therefore hidden and needs no cap.
        b.Cylinder(at + new Vector3(0, height * 0.15f, 0), 0.25f + height * 0.01f, height * 0.3f, 5, Quaternion.Identity, trunk, caps: false);
        for (int i = 0; i < 3; i++)
        {
            // Each cone must start below the tip of the one beneath, or gaps appear. As fractions
            // of the height they span 0.25 to 0.67, 0.47 to 0.81 and 0.69 to 0.95.
            float h = height * (0.42f - i * 0.08f);
            float y = height * (0.25f + i * 0.22f) + h / 2;
            b.Cone(at + new Vector3(0, y, 0), height * (0.22f - i * 0.05f), h, 7, Quaternion.Identity, needles.Scaled(1f + i * 0.08f));
        }
    }

    public static void Broadleaf(MeshBuilder trunkB, MeshBuilder leaves, Vector3 at, float height, Color leaf, Color trunk, SeededRandom rng)
    {
        trunkB.Cylinder(at + new Vector3(0, height * 0.3f, 0), 0.3f, height * 0.6f, 5, Quaternion.Identity, trunk, caps: false);
        int clumps = rng.Next(2, 4);
        for (int i = 0; i < clumps; i++)
        {
            // Each clump takes five draws in a fixed order: three for the offset, then radius and
            // brightness. The offset only goes upwards in y, so clumps are centred at 0.7 of the
            // height or above.
            var off = new Vector3(rng.Value * 2 - 1, rng.Value, rng.Value * 2 - 1) * height * 0.18f;
            leaves.Sphere(at + new Vector3(0, height * 0.7f, 0) + off, height * (0.22f + 0.06f * rng.Value), 3, 6, leaf.Scaled(0.9f + 0.2f * rng.Value));
        }
    }

    public static void Hill(MeshBuilder b, Vector3 at, float width, float height, Color colour)
    {
        // The lower part's top (0.7 by 0.55 of the width) is also the upper part's base, and both
        // meet at 0.6 of the height. Change the two calls together or a step shows at the seam.
        b.Taper(at + new Vector3(0, height * 0.3f, 0), new Vector3(width, height * 0.6f, width * 0.8f), new Vector2(width * 0.7f, width * 0.55f), 0, colour);
        b.Taper(at + new Vector3(0, height * 0.8f, 0), new Vector3(width * 0.7f, height * 0.4f, width * 0.55f), new Vector2(width * 0.3f, width * 0.25f), 0, colour.Scaled(1.05f));
    }

    /// <summary>A street light on the side <paramref name="side"/> (-1 left, +1 right), arm over the road.</summary>
    public static void StreetLightPole(MeshBuilder poles, MeshBuilder lamps, MeshBuilder pools, Vector3 at, float side, Color metal)
    {
        // Offsets in -side lead from the pole towards the road. The light pool ignores at.Y and
        // lies at 0.05, above the road markings at 0.02, so they do not cover it.
        poles.Box(at + new Vector3(0, 4.5f, 0), new Vector3(0.22f, 9f, 0.22f), metal);
        poles.Box(at + new Vector3(-side * 1.4f, 8.9f, 0), new Vector3(2.8f, 0.16f, 0.2f), metal);
        lamps.Box(at + new Vector3(-side * 2.6f, 8.75f, 0), new Vector3(1.0f, 0.18f, 0.45f), Color.White);
        // The pool of light on the road fades out to its rim (added onto the asphalt).
        pools.GlowDisc(new Vector3(at.X - side * 3.6f, 0.05f, at.Z), 6.5f, 16, 3, new Color(0.34f, 0.26f, 0.14f));
    }

    public static void Billboard(MeshBuilder frame, MeshBuilder face, Vector3 at, Color metal, Color panel, float yawDegrees)
    {
        Quaternion q = Yaw(yawDegrees);
        // The posts end at 6 while the panel starts at 5.4, so they overlap in height. Frame and
        // face may be the same builder when the panel needs no material of its own.
        frame.Box(at + new Vector3(-2.5f, 3f, 0), new Vector3(0.3f, 6f, 0.3f), q, metal);
        frame.Box(at + new Vector3(2.5f, 3f, 0), new Vector3(0.3f, 6f, 0.3f), q, metal);
        face.Box(at + new Vector3(0, 7f, 0), new Vector3(7f, 3.2f, 0.25f), q, panel);
    }

    /// <summary>A farm windmill's lattice tower and tail vane (the blades are a separate, spinning object).</summary>
    public static Mesh WindmillTower(Color metal) => RoadArt.Cached($"windmill tower {metal}", () =>
    {
        var b = new MeshBuilder();
        for (int i = 0; i < 4; i++)
        {
            // The index bits give the corner signs: i = 0 to 3 yields (-,-), (+,-), (-,+), (+,+).
            // The lean uses the same signs to bring the legs closer together at the top.
            float sx = i % 2 == 0 ? -1 : 1, sz = i < 2 ? -1 : 1;
            Quaternion lean = Rotations.FromEuler(-sz * 4f, 0, sx * 4f);
            b.Box(new Vector3(sx * 0.8f, 5f, sz * 0.8f), new Vector3(0.15f, 10.2f, 0.15f), lean, metal);
        }
        // Four braces, at 2, 4.5, 7 and 9.5, shrink from 1.4 to 0.65 wide to follow the leaning
        // legs.
        for (float y = 2f; y < 10f; y += 2.5f)
            b.Box(new Vector3(0, y, 0), new Vector3(1.6f - y * 0.1f, 0.1f, 1.6f - y * 0.1f), metal.Scaled(0.9f));
        b.Box(new Vector3(0, 10.2f, -0.3f), new Vector3(0.5f, 0.5f, 1.2f), metal);
        b.Box(new Vector3(0, 10.4f, -2.0f), new Vector3(0.06f, 1.2f, 2.0f), metal.Scaled(1.1f));
        return b.Build("windmill tower");
    });

    /// <summary>The windmill's wheel of blades, spinning about its local z.</summary>
    public static Mesh WindmillBlades(Color blade) => RoadArt.Cached($"windmill blades {blade}", () =>
    {
        var b = new MeshBuilder();
        for (int i = 0; i < 12; i++)
        {
            Quaternion q = Rotations.FromEuler(0, 0, i * 30f);
            // The right-hand rotation applies first, so the blade is pitched 20 degrees about its
            // own length and then swung to its place on the wheel. Swapping the factors would tilt
            // it about the wheel's y axis instead.
            b.Box(Vector3.Transform(new Vector3(0, 1.2f, 0), q), new Vector3(0.35f, 1.8f, 0.05f), q * Rotations.FromEuler(0, 20, 0), blade);
        }
        b.Cylinder(Vector3.Zero, 0.25f, 0.3f, 8, Rotations.FromEuler(90, 0, 0), blade.Scaled(0.8f));
        return b.Build("windmill blades");
    });
}
