/*
 * Pins down the conventions of the maths and object code: axis directions, Euler ranges,
 * parenting, triangle winding and clamping. Tests that create scene objects start a host first,
 * while the pure maths and mesh tests run without one. Vectors are compared through Near, since
 * rotations leave small rounding errors.
 */
using System.Numerics;
using Slipstream.Engine.Maths;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Rendering;

namespace Slipstream.Engine.Tests.Core;

public sealed class TransformTests
{
    /// <summary>
    /// Compares by distance, so the tolerance covers the three axes together.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void YawTurnsForwardToTheRightAndPitchTipsTheNoseDown()
    {
        using var host = new TestHost();
        var o = new SceneObject("o");
        // Forward is +z at rest and x is right, so a yaw of 90 degrees takes forward to +x and
        // right to -z.
        o.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        Near(Vector3.UnitX, o.Transform.Forward);
        Near(-Vector3.UnitZ, o.Transform.Right);
        o.Transform.LocalEulerAngles = new Vector3(30, 0, 0);
        Assert.True(o.Transform.Forward.Y < 0);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 185, 5)]
    [InlineData(0, 0, 0)]
    [InlineData(50.1f, 0, 0)]
    [InlineData(80, 200, 300)]
    public void EulerAnglesReadBackIn0To360(float x, float y, float z)
    {
        Vector3 back = Rotations.ToEuler(Rotations.FromEuler(x, y, z));
        // Angles are in degrees, and the trip through a quaternion in single precision loses more
        // than positions do, hence the wider tolerance.
        Near(new Vector3(x, y, z), back, 1e-2f);
    }

    [Fact]
    public void ParentingKeepsWorldPoseAndPointsRoundTrip()
    {
        using var host = new TestHost();
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 5);
        parent.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("child");
        child.Transform.Position = new Vector3(1, 2, 3);
        child.Transform.SetParent(parent.Transform);
        // SetParent recomputes the local pose, so the world position stays although the parent is
        // moved, turned and scaled by 2.
        Near(new Vector3(1, 2, 3), child.Transform.Position);
        Vector3 local = new(0.5f, -1, 4);
        Near(local, parent.Transform.InverseTransformPoint(parent.Transform.TransformPoint(local)));
        child.Transform.LocalRotation = Quaternion.Identity; // now faces the parent's forward, world +x
        child.Transform.Translate(new Vector3(0, 0, 1));
        // The move follows the child's own z axis, which is world +x, and is not multiplied by the
        // parent's scale: x goes from 1 to 2, not to 3.
        Near(new Vector3(2, 2, 3), child.Transform.Position);
        // The child already hangs below the parent, so this would close a loop in the hierarchy.
        Assert.Throws<InvalidOperationException>(() => parent.Transform.SetParent(child.Transform));
    }

    [Fact]
    public void EveryPrimitiveFacesOutwards()
    {
        var b = new MeshBuilder()
            .Box(Vector3.Zero, new Vector3(1, 2, 3), Color.White)
            .Cylinder(Vector3.Zero, 1, 2, 12, Quaternion.Identity, Color.White)
            .Cone(Vector3.Zero, 1, 2, 12, Quaternion.Identity, Color.White)
            .Sphere(Vector3.Zero, 1, 8, 12, Color.White)
            .Taper(Vector3.Zero, new Vector3(2, 1, 4), new Vector2(1.4f, 2), 0.3f, Color.White);
        Mesh m = b.Build("all");
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            Vector3 a = m.Positions[m.Indices[t]], p1 = m.Positions[m.Indices[t + 1]], p2 = m.Positions[m.Indices[t + 2]];
            // The cross product gives the side the winding faces. Comparing it with the direction
            // from the origin works because these shapes are convex and surround the origin; a
            // shape built elsewhere would need its own centre.
            Vector3 face = Vector3.Cross(p1 - a, p2 - a);
            if (face.LengthSquared() < 1e-10f) continue; // degenerate pole triangles
            Vector3 centroid = (a + p1 + p2) / 3f;
            Assert.True(Vector3.Dot(face, centroid) > 0, $"triangle {t / 3} at {centroid} faces inwards");
        }
    }

    [Fact]
    public void ClampedHelpersBehaveAtTheirEdges()
    {
        // The factor 3 is clamped to 1, and MoveTowards likewise stops at its target of 5 instead
        // of stepping on to 10.
        Assert.Equal(10f, MathX.Lerp(0, 10, 3f));
        Assert.Equal(360f, MathX.LerpAngle(350, 10, 0.5f), 3); // the short way, through 360
        Assert.Equal(5f, MathX.MoveTowards(0, 5, 10));
        // The range is half open: 360 wraps to 0.
        Assert.Equal(0f, MathX.WrapDegrees(360f));
        Assert.Equal(350f, MathX.WrapDegrees(-10f));
    }
}
