using System.Numerics;

namespace Slipstream.Engine.Rendering;

/// <summary>
/// The one conversion from the game's world frame (+x right, +y up, +z forward: left-handed) to OpenGL's right-handed
/// view space (looking along -z). The camera's view is mirrored along its depth axis; a mirror reverses the winding of
/// every triangle, so a renderer using these matrices culls front faces instead of back faces
/// (<see cref="MirrorsWinding"/>). Matrices follow System.Numerics' row-vector convention.
/// </summary>
public static class WorldFrame
{
    /// <summary>True: counter-clockwise world triangles come out clockwise on screen.</summary>
    public const bool MirrorsWinding = true;

    private static readonly Matrix4x4 DepthMirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>World frame to OpenGL view space for a camera at <paramref name="position"/> with <paramref name="rotation"/>.</summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        Matrix4x4 world = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(world, out Matrix4x4 view);
        return view * DepthMirror;
    }

    public static Matrix4x4 View(Camera camera) => View(camera.Transform.Position, camera.Transform.Rotation);

    /// <summary>OpenGL perspective projection (clip depth -1..1) for a vertical field of view in degrees.</summary>
    public static Matrix4x4 Projection(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(Math.Clamp(fieldOfViewDegrees, 1f, 179f) * MathF.PI / 360f);
        aspect = Math.Max(aspect, 1e-4f);
        near = Math.Max(near, 1e-4f);
        far = Math.Max(far, near * 1.001f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }

    public static Matrix4x4 Projection(Camera camera, Vector2 screen)
        => Projection(camera.FieldOfView, screen.X / Math.Max(1f, screen.Y), camera.NearClip, camera.FarClip);

    /// <summary>
    /// Projects a world point through <paramref name="viewProjection"/> (view * projection) to window pixels (y down).
    /// Returns false for points behind the eye.
    /// </summary>
    public static bool ToScreen(Vector3 world, in Matrix4x4 viewProjection, Vector2 screen, out Vector2 pixel, out float depth)
    {
        Vector4 clip = Vector4.Transform(new Vector4(world, 1f), viewProjection);
        pixel = default;
        depth = clip.W;
        if (clip.W <= 1e-5f) return false;
        float x = clip.X / clip.W, y = clip.Y / clip.W;
        pixel = new Vector2((x + 1f) * 0.5f * screen.X, (1f - y) * 0.5f * screen.Y);
        return true;
    }
}
