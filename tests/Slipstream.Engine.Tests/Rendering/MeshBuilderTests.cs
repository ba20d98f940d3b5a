/*
 * Checks the meshes that MeshBuilder's chained calls produce: glow values per vertex, the colours
 * and winding of a glow disc, and the flag that tells flat triangles from smooth ones. Each test
 * builds small meshes and reads their arrays directly, so the expectations rely on vertices being
 * stored in the order the shapes were added.
 */
using System.Numerics;
using Slipstream.Engine.Rendering;

namespace Slipstream.Engine.Tests.Rendering;

public sealed class MeshBuilderTests
{
    [Fact]
    public void GlowMarksOnlyWhatIsAddedWhileGlowingAndSurvivesAppending()
    {
        Mesh plain = new MeshBuilder().Box(Vector3.Zero, Vector3.One, Color.White).Build("plain");
        // A mesh to which nothing glowing was added carries no glow array at all, so readers must
        // expect null.
        Assert.Null(plain.Glow);

        // Glowing sets a state for the shapes that follow, not for those before. Each box has 24
        // vertices, four for each of six faces, so the glowing middle box fills 24 to 47.
        Mesh car = new MeshBuilder()
            .Box(Vector3.Zero, Vector3.One, Color.White)
            .Glowing().Box(new Vector3(0, 0, 1), new Vector3(0.2f, 0.1f, 0.01f), Color.White)
            .Glowing(0f).Box(new Vector3(0, 1, 0), Vector3.One, Color.White)
            .Build("car");
        Assert.NotNull(car.Glow);
        Assert.Equal(car.VertexCount, car.Glow!.Length);
        Assert.All(car.Glow[..24], g => Assert.Equal(0f, g));
        Assert.All(car.Glow[24..48], g => Assert.Equal(1f, g));
        Assert.All(car.Glow[48..], g => Assert.Equal(0f, g));

        // The new builder never calls Glowing, so the values can only come from the appended mesh.
        Mesh merged = new MeshBuilder().Append(car, Matrix4x4.CreateTranslation(5, 0, 0)).Build("merged");
        Assert.Equal(car.Glow, merged.Glow);
    }

    [Fact]
    public void AGlowDiscFacesUpAndFadesFromItsCentreColourToBlackAtTheRim()
    {
        var warm = new Color(0.8f, 0.6f, 0.4f);
        Mesh disc = new MeshBuilder().GlowDisc(new Vector3(1, 0, 2), 10f, 12, 4, warm).Build("pool");

        Assert.Equal(warm, disc.Colors![0]);
        // The first vertex is the centre and the last lies on the rim; the distance is taken in
        // the ground plane around (1, 2).
        float rimDistance = Vector2.Distance(new Vector2(disc.Positions[^1].X, disc.Positions[^1].Z), new Vector2(1, 2));
        Assert.Equal(10f, rimDistance, 3);
        Assert.Equal(0f, disc.Colors[^1].R, 5);
        for (int t = 0; t < disc.TriangleCount; t++)
        {
            Vector3 a = disc.Positions[disc.Indices[3 * t]], b = disc.Positions[disc.Indices[3 * t + 1]], c = disc.Positions[disc.Indices[3 * t + 2]];
            // The cross product of two edges gives the side the winding faces, so a positive y
            // means that the triangle faces up.
            Assert.True(Vector3.Cross(b - a, c - a).Y > 0f, $"triangle {t} faces down");
        }
    }

    /// <summary>
    /// The renderer lights flat triangles with the sun at their vertices only, so a smooth triangle taken for flat
    /// would lose its shading, and a replaced mesh must be judged again.
    /// </summary>
    [Fact]
    public void FlatTrianglesAreToldFromSmoothOnesAndJudgedAgainAfterAReplace()
    {
        Mesh boxes = new MeshBuilder().Box(Vector3.Zero, Vector3.One, Color.White).Plane(new Vector3(0, 2, 0), 3, 3, Color.White).Build("boxes");
        Mesh sphere = new MeshBuilder().Sphere(Vector3.Zero, 1f, 3, 6, Color.White).Build("sphere");
        // One smooth part is enough to make the whole mesh count as not flat, even with flat
        // triangles ahead of it.
        Mesh mixed = new MeshBuilder().Append(boxes, Matrix4x4.Identity).Append(sphere, Matrix4x4.CreateTranslation(4, 0, 0)).Build("mixed");
        Assert.True(boxes.HasFlatTriangles);
        Assert.False(sphere.HasFlatTriangles);
        Assert.False(mixed.HasFlatTriangles);

        // The flag was already read as true above, so an answer remembered from before the
        // replacement would fail here.
        boxes.Replace(sphere.Positions, sphere.Normals, sphere.Indices);
        Assert.False(boxes.HasFlatTriangles);
    }
}
