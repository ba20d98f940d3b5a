/*
 * Checks the view and projection matrices of WorldFrame, which turn the engine's world, with
 * forward along +z, into OpenGL-style clip space. The matrices are compared with
 * Camera.WorldToScreen, then probed for left and right, up and down, winding and depth range.
 * Tests that need a camera get one from MakeCamera and multiply view by projection in that order,
 * since System.Numerics treats vectors as rows.
 */
using System.Numerics;
using Slipstream.Engine.Maths;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Rendering;
using Slipstream.Engine.Tests.Core;

namespace Slipstream.Engine.Tests.Rendering;

public sealed class WorldFrameTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    private static Camera MakeCamera(Vector3 position, Vector3 euler, float fov = 60f)
    {
        var o = new SceneObject("Camera");
        o.Transform.Position = position;
        o.Transform.Rotation = Rotations.FromEuler(euler);
        return o.AddComponent<Camera>(c => { c.FieldOfView = fov; c.NearClip = 0.3f; c.FarClip = 500f; });
    }

    /// <summary>
    /// The values of each row are passed by position, so their order must match the parameters of
    /// the test that uses them.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, float, float> Poses => new()
    {
        // camera position, camera euler (pitch, yaw, roll), world point, screen width, screen height
        { Vector3.Zero, Vector3.Zero, new Vector3(2, 1, 10), 1280, 720 },
        { new Vector3(1.5f, 3.4f, -10), new Vector3(12, 0, 0), new Vector3(-5.25f, 0, 20), 1280, 720 },
        { new Vector3(0, 2, 0), new Vector3(-5, 35, 0), new Vector3(8, 0.5f, 12), 1280, 800 },
        { new Vector3(3, 1, 5), new Vector3(20, 200, 10), new Vector3(0, 0, -4), 1024, 768 },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void CameraProjectionAgreesWithTheMatricesTheRendererUses(Vector3 eye, Vector3 euler, Vector3 point, float w, float h)
    {
        // A field of view other than the helper's default of 60 shows that the value is really
        // taken from the camera.
        Camera cam = MakeCamera(eye, euler, fov: 62f);
        var screen = new Vector2(w, h);
        Matrix4x4 vp = WorldFrame.View(cam) * WorldFrame.Projection(cam, screen);

        Assert.True(cam.WorldToScreen(point, screen, out Vector2 fromCamera));
        Assert.True(WorldFrame.ToScreen(point, vp, screen, out Vector2 fromMatrices, out _));
        // The two paths must agree within a hundredth of a pixel, or things placed by one would
        // drift from those drawn by the other.
        Assert.Equal(fromCamera.X, fromMatrices.X, 0.01f);
        Assert.Equal(fromCamera.Y, fromMatrices.Y, 0.01f);
    }

    [Fact]
    public void TheDriversRightIsOnTheRightOfTheScreenAndUpIsUp()
    {
        Camera cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        var screen = new Vector2(1280, 720);
        Matrix4x4 vp = WorldFrame.View(cam) * WorldFrame.Projection(cam, screen);

        Assert.True(WorldFrame.ToScreen(new Vector3(3, 0, 10), vp, screen, out Vector2 right, out _));
        Assert.True(WorldFrame.ToScreen(new Vector3(-3, 0, 10), vp, screen, out Vector2 oncoming, out _));
        Assert.True(WorldFrame.ToScreen(new Vector3(0, 3, 10), vp, screen, out Vector2 above, out _));
        // The centre of a 1280 x 720 screen is (640, 360). Screen y grows downwards, so a point
        // above the axis must have a y below 360.
        Assert.True(right.X > 640f);
        Assert.True(oncoming.X < 640f);
        Assert.True(above.Y < 360f);
        // A point behind the camera must be refused; dividing by its negative w would otherwise
        // mirror it onto the screen.
        Assert.False(WorldFrame.ToScreen(new Vector3(0, 0, -10), vp, screen, out _, out _));
    }

    [Fact]
    public void TheConversionMirrorsWindingSoCullingMustFlip()
    {
        Camera cam = MakeCamera(new Vector3(0, 0, -5), Vector3.Zero);
        Matrix4x4 view = WorldFrame.View(cam);
        // A rotation with translation has determinant 1; a negative one means the view also
        // mirrors, which reverses the winding of triangles.
        Assert.True(view.GetDeterminant() < 0f);
        Assert.True(WorldFrame.MirrorsWinding);

        // A quad facing the camera (-z), counter-clockwise seen from the camera in the world frame...
        Mesh quad = Meshes.Quad;
        Matrix4x4 vp = view * WorldFrame.Projection(cam, new Vector2(100, 100));
        // Projects a world point and divides by w, stopping at device coordinates where y still
        // points up, because the flip to screen pixels would reverse the winding again.
        Vector2 Ndc(Vector3 p)
        {
            Vector4 c = Vector4.Transform(new Vector4(p, 1), vp);
            return new Vector2(c.X / c.W, c.Y / c.W);
        }
        int[] i = quad.Indices;
        Vector2 a = Ndc(quad.Positions[i[0]]), b = Ndc(quad.Positions[i[1]]), d = Ndc(quad.Positions[i[2]]);
        // Twice the signed area of the quad's first triangle: positive when counter-clockwise with
        // y up, negative when clockwise.
        float cross = (b.X - a.X) * (d.Y - a.Y) - (b.Y - a.Y) * (d.X - a.X);
        // ...comes out clockwise in OpenGL's y-up device coordinates.
        Assert.True(cross < 0f);
    }

    [Fact]
    public void NearAndFarPlanesMapToTheEndsOfTheDepthRange()
    {
        Matrix4x4 p = WorldFrame.Projection(60f, 16f / 9f, 0.5f, 300f);
        float Depth(float distance)
        {
            // View space looks along -z, so a point at a given distance ahead has a negative z.
            Vector4 c = Vector4.Transform(new Vector4(0, 0, -distance, 1), p);
            return c.Z / c.W;
        }
        // Depth runs from -1 at the near plane to 1 at the far plane, as OpenGL expects by
        // default, and not from 0 to 1.
        Assert.Equal(-1f, Depth(0.5f), 1e-4f);
        Assert.Equal(1f, Depth(300f), 1e-3f);
        Assert.InRange(Depth(10f), -1f, 1f);
    }
}
