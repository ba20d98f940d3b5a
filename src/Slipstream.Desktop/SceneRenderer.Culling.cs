/*
 * Tests bounding spheres against the camera's view so that callers can skip what cannot show.
 * ExtractPlanes fills the shared _planes from a view-projection matrix, and InFrustum and InView
 * read them, so it must run first for each view.
 */
using System.Numerics;
using Camera = Slipstream.Engine.Rendering.Camera;
using Transform = Slipstream.Engine.Objects.Transform;

namespace Slipstream.Desktop;

internal sealed unsafe partial class SceneRenderer
{
    private void ExtractPlanes(in Matrix4x4 m)
    {
        // Vectors multiply from the left here, so each clip coordinate is a column's dot product;
        // -w <= x <= w then becomes the planes c4 + c1 and c4 - c1.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _planes[0] = c4 + c1; _planes[1] = c4 - c1;
        _planes[2] = c4 + c2; _planes[3] = c4 - c2;
        _planes[4] = c4 + c3; _planes[5] = c4 - c3;
        // Unit normals make the plane sums world distances, comparable with a radius.
        for (int i = 0; i < 6; i++)
        {
            float len = new Vector3(_planes[i].X, _planes[i].Y, _planes[i].Z).Length();
            if (len > 0f) _planes[i] /= len;
        }
    }

    /// <summary>Whether a sphere touches the last view drawn (the render benchmark freezes what the view showed).</summary>
    internal bool InView(Vector3 center, float radius) => InFrustum(center, radius);

    /// <summary>
    /// Conservative: a sphere outside near a frustum corner can still pass.
    /// </summary>
    private bool InFrustum(Vector3 center, float radius)
    {
        for (int i = 0; i < 6; i++)
        {
            Vector4 p = _planes[i];
            if (p.X * center.X + p.Y * center.Y + p.Z * center.Z + p.W < -radius) return false;
        }
        return true;
    }

    /// <summary>
    /// The longest axis keeps a scaled sphere enclosing: scales 1, 2, 3 give 3.
    /// </summary>
    private static float MaxScale(in Matrix4x4 m)
    {
        float x = new Vector3(m.M11, m.M12, m.M13).LengthSquared();
        float y = new Vector3(m.M21, m.M22, m.M23).LengthSquared();
        float z = new Vector3(m.M31, m.M32, m.M33).LengthSquared();
        return MathF.Sqrt(Math.Max(x, Math.Max(y, z)));
    }
}
