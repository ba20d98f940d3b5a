/*
 * Searches for an axis along which the two boxes' projections leave a gap: Test tries the six face
 * normals, then the nine edge cross products, and the first gap Separated finds ends the search.
 */
using System.Numerics;

namespace Slipstream.Engine.Physics;

/// <summary>Exact overlap test of two oriented boxes by separating axes (touching counts as overlapping).</summary>
internal static class BoxOverlap
{
    /// <summary>
    /// ha and hb are half extents along each box's own axes, and the rotations must be unit
    /// quaternions or the projected sizes scale wrongly.
    /// </summary>
    public static bool Test(Vector3 ca, Quaternion qa, Vector3 ha, Vector3 cb, Quaternion qb, Vector3 hb)
    {
        Span<Vector3> a = stackalloc Vector3[3];
        Span<Vector3> b = stackalloc Vector3[3];
        a[0] = Vector3.Transform(Vector3.UnitX, qa); a[1] = Vector3.Transform(Vector3.UnitY, qa); a[2] = Vector3.Transform(Vector3.UnitZ, qa);
        b[0] = Vector3.Transform(Vector3.UnitX, qb); b[1] = Vector3.Transform(Vector3.UnitY, qb); b[2] = Vector3.Transform(Vector3.UnitZ, qb);
        Vector3 d = cb - ca;
        for (int i = 0; i < 3; i++)
        {
            if (Separated(a[i], d, a, ha, b, hb)) return false;
            if (Separated(b[i], d, a, ha, b, hb)) return false;
        }
        for (int i = 0; i < 3; i++)
        for (int j = 0; j < 3; j++)
        {
            // Its length is the sine of the angle between the edges, so the cutoff below skips
            // angles under about 0.00001 radians, where rounding would decide the result.
            Vector3 axis = Vector3.Cross(a[i], b[j]);
            if (axis.LengthSquared() < 1e-10f) continue; // parallel edges: covered by the face axes
            if (Separated(axis, d, a, ha, b, hb)) return false;
        }
        return true;
    }

    /// <summary>
    /// The axis need not be unit length, since its length scales both sides of the comparison
    /// equally.
    /// </summary>
    private static bool Separated(Vector3 axis, Vector3 d, ReadOnlySpan<Vector3> a, Vector3 ha, ReadOnlySpan<Vector3> b, Vector3 hb)
    {
        float ra = ha.X * MathF.Abs(Vector3.Dot(a[0], axis)) + ha.Y * MathF.Abs(Vector3.Dot(a[1], axis)) + ha.Z * MathF.Abs(Vector3.Dot(a[2], axis));
        float rb = hb.X * MathF.Abs(Vector3.Dot(b[0], axis)) + hb.Y * MathF.Abs(Vector3.Dot(b[1], axis)) + hb.Z * MathF.Abs(Vector3.Dot(b[2], axis));
        // With half extents 1 and 0.5 along a unit axis, centres 1.5 apart give no gap, but 1.6
        // does.
        return MathF.Abs(Vector3.Dot(d, axis)) > ra + rb;
    }
}
