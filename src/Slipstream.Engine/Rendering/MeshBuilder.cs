using System.Numerics;

namespace Slipstream.Engine.Rendering;

/// <summary>
/// Builds merged, vertex-coloured meshes from primitives, so a whole model is one mesh and one draw.
/// Every triangle (a, b, c) faces the side where Cross(b - a, c - a) points.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Color> _colors = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<int> _indices = new();
    private readonly List<float> _glow = new();
    private float _glowing;
    private bool _anyGlow;

    public int VertexCount => _positions.Count;

    public Mesh Build(string name)
        => new(name, _positions.ToArray(), _normals.ToArray(), _indices.ToArray(), _colors.ToArray(), _uvs.ToArray(), _anyGlow ? _glow.ToArray() : null);

    public MeshBuilder Clear()
    {
        _positions.Clear(); _normals.Clear(); _colors.Clear(); _uvs.Clear(); _indices.Clear(); _glow.Clear();
        _glowing = 0f;
        _anyGlow = false;
        return this;
    }

    /// <summary>
    /// Geometry added from now on glows (1: its colour whatever the light, like an emissive material) or takes light
    /// (0), so lamps can be part of the body they sit on: one mesh, one draw.
    /// </summary>
    public MeshBuilder Glowing(float glow = 1f)
    {
        _glowing = Math.Clamp(glow, 0f, 1f);
        return this;
    }

    /// <summary>Adds one vertex and returns its index.</summary>
    public int Vertex(Vector3 position, Vector3 normal, Color color, Vector2 uv = default)
    {
        _positions.Add(position);
        _normals.Add(normal);
        _colors.Add(color);
        _uvs.Add(uv);
        _glow.Add(_glowing);
        _anyGlow |= _glowing > 0f;
        return _positions.Count - 1;
    }

    public void Triangle(int a, int b, int c)
    {
        _indices.Add(a); _indices.Add(b); _indices.Add(c);
    }

    /// <summary>A flat quad a-b-c-d (in order around its edge), facing Cross(b - a, c - a).</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        Vector3 n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        int i0 = Vertex(a, n, color, new Vector2(0, 0));
        int i1 = Vertex(b, n, color, new Vector2(1, 0));
        int i2 = Vertex(c, n, color, new Vector2(1, 1));
        int i3 = Vertex(d, n, color, new Vector2(0, 1));
        Triangle(i0, i1, i2);
        Triangle(i0, i2, i3);
    }

    public MeshBuilder Box(Vector3 center, Vector3 size, Color color) => Box(center, size, Quaternion.Identity, color);

    public MeshBuilder Box(Vector3 center, Vector3 size, Quaternion rotation, Color color)
    {
        Vector3 h = size * 0.5f;
        Vector3 P(float x, float y, float z) => center + Vector3.Transform(new Vector3(x * h.X, y * h.Y, z * h.Z), rotation);
        Quad(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), color);      // top (+y)
        Quad(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1), color);  // bottom
        Quad(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), color);      // front (+z)
        Quad(P(1, -1, -1), P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), color);  // back
        Quad(P(1, -1, 1), P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), color);      // right (+x)
        Quad(P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), color);  // left
        return this;
    }

    /// <summary>A box whose top face is narrowed and shifted: cabins, wedges, bonnets.</summary>
    public MeshBuilder Taper(Vector3 center, Vector3 bottomSize, Vector2 topSize, float topOffsetZ, Color color)
    {
        float hx = bottomSize.X / 2, hy = bottomSize.Y / 2, hz = bottomSize.Z / 2, tx = topSize.X / 2, tz = topSize.Y / 2;
        Vector3 c = center;
        Vector3 b0 = c + new Vector3(-hx, -hy, -hz), b1 = c + new Vector3(hx, -hy, -hz), b2 = c + new Vector3(hx, -hy, hz), b3 = c + new Vector3(-hx, -hy, hz);
        Vector3 t0 = c + new Vector3(-tx, hy, -tz + topOffsetZ), t1 = c + new Vector3(tx, hy, -tz + topOffsetZ), t2 = c + new Vector3(tx, hy, tz + topOffsetZ), t3 = c + new Vector3(-tx, hy, tz + topOffsetZ);
        Quad(t0, t3, t2, t1, color);
        Quad(b0, b1, b2, b3, color);
        Quad(b3, b2, t2, t3, color);
        Quad(b1, b0, t0, t1, color);
        Quad(b2, b1, t1, t2, color);
        Quad(b0, b3, t3, t0, color);
        return this;
    }

    /// <summary>A cylinder along the rotated local y axis.</summary>
    public MeshBuilder Cylinder(Vector3 center, float radius, float height, int segments, Quaternion rotation, Color color, bool caps = true)
    {
        segments = Math.Max(3, segments);
        float h = height / 2;
        Vector3 T(Vector3 v) => center + Vector3.Transform(v, rotation);
        Vector3 N(Vector3 v) => Vector3.Transform(v, rotation);
        int start = VertexCount;
        for (int i = 0; i <= segments; i++)
        {
            float a = i * MathF.Tau / segments;
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            Vertex(T(dir * radius + new Vector3(0, -h, 0)), N(dir), color, new Vector2(i / (float)segments, 0));
            Vertex(T(dir * radius + new Vector3(0, h, 0)), N(dir), color, new Vector2(i / (float)segments, 1));
        }
        for (int i = 0; i < segments; i++)
        {
            int b0 = start + i * 2, t0 = b0 + 1, b1 = b0 + 2, t1 = b0 + 3;
            Triangle(b0, t0, t1);
            Triangle(b0, t1, b1);
        }
        if (caps)
        {
            Disc(T(new Vector3(0, h, 0)), radius, segments, rotation, color, up: true);
            Disc(T(new Vector3(0, -h, 0)), radius, segments, rotation, color, up: false);
        }
        return this;
    }

    /// <summary>A cone along the rotated local y axis, apex up.</summary>
    public MeshBuilder Cone(Vector3 center, float radius, float height, int segments, Quaternion rotation, Color color)
    {
        segments = Math.Max(3, segments);
        float h = height / 2;
        Vector3 apex = center + Vector3.Transform(new Vector3(0, h, 0), rotation);
        float slope = radius / height;
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            Vector3 d0 = new(MathF.Cos(a0), 0, MathF.Sin(a0)), d1 = new(MathF.Cos(a1), 0, MathF.Sin(a1));
            Vector3 p0 = center + Vector3.Transform(d0 * radius + new Vector3(0, -h, 0), rotation);
            Vector3 p1 = center + Vector3.Transform(d1 * radius + new Vector3(0, -h, 0), rotation);
            Vector3 n0 = Vector3.Normalize(Vector3.Transform(d0 + new Vector3(0, slope, 0), rotation));
            Vector3 n1 = Vector3.Normalize(Vector3.Transform(d1 + new Vector3(0, slope, 0), rotation));
            Vector3 na = Vector3.Normalize(n0 + n1);
            int i0 = Vertex(p0, n0, color), i1 = Vertex(p1, n1, color), ia = Vertex(apex, na, color);
            Triangle(i0, ia, i1);
        }
        Disc(center + Vector3.Transform(new Vector3(0, -h, 0), rotation), radius, segments, rotation, color, up: false);
        return this;
    }

    public MeshBuilder Sphere(Vector3 center, float radius, int rings, int segments, Color color)
    {
        rings = Math.Max(2, rings);
        segments = Math.Max(3, segments);
        int start = VertexCount;
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float theta = MathF.Tau * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                Vertex(center + n * radius, n, color, new Vector2(s / (float)segments, r / (float)rings));
            }
        }
        int row = segments + 1;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = start + r * row + s, b = a + row;
                Triangle(a, a + 1, b + 1);
                Triangle(a, b + 1, b);
            }
        return this;
    }

    /// <summary>A flat rectangle in the xz plane facing +y, <paramref name="width"/> across x and <paramref name="length"/> along z.</summary>
    public MeshBuilder Plane(Vector3 center, float width, float length, Color color)
    {
        float w = width / 2, l = length / 2;
        Quad(center + new Vector3(-w, 0, -l), center + new Vector3(-w, 0, l), center + new Vector3(w, 0, l), center + new Vector3(w, 0, -l), color);
        return this;
    }

    /// <summary>
    /// A flat disc in the xz plane facing +y whose colour falls from <paramref name="centre"/> in the middle to black at
    /// the rim, smoothly over <paramref name="rings"/> rings: with an additive material, the pool of light under a lamp.
    /// </summary>
    public MeshBuilder GlowDisc(Vector3 center, float radius, int segments, int rings, Color centre)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(1, rings);
        int middle = Vertex(center, Vector3.UnitY, centre, new Vector2(0.5f, 0.5f));
        int previous = -1;
        for (int r = 1; r <= rings; r++)
        {
            float t = r / (float)rings;
            float k = (1f - t) * (1f - t);
            var c = new Color(centre.R * k, centre.G * k, centre.B * k, centre.A);
            int first = VertexCount;
            for (int i = 0; i < segments; i++)
            {
                float a = i * MathF.Tau / segments;
                var d = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
                Vertex(center + d * (radius * t), Vector3.UnitY, c, new Vector2(0.5f + d.X * t / 2, 0.5f + d.Z * t / 2));
            }
            for (int i = 0; i < segments; i++)
            {
                int j = (i + 1) % segments;
                if (previous < 0) Triangle(middle, first + j, first + i);
                else
                {
                    Triangle(previous + i, previous + j, first + j);
                    Triangle(previous + i, first + j, first + i);
                }
            }
            previous = first;
        }
        return this;
    }

    /// <summary>
    /// Appends another mesh transformed by <paramref name="transform"/>, tinted when a colour is given; its own glow is
    /// kept, and glowing geometry stays at least as bright as the builder's current glow.
    /// </summary>
    public MeshBuilder Append(Mesh mesh, Matrix4x4 transform, Color? tint = null)
    {
        int start = VertexCount;
        float glowing = _glowing;
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            Color c = tint ?? mesh.Colors?[i] ?? Color.White;
            Vector3 n = Vector3.Normalize(Vector3.TransformNormal(mesh.Normals[i], transform));
            _glowing = Math.Max(glowing, mesh.Glow?[i] ?? 0f);
            Vertex(Vector3.Transform(mesh.Positions[i], transform), n, c, mesh.Uvs?[i] ?? default);
        }
        _glowing = glowing;
        foreach (int index in mesh.Indices) _indices.Add(start + index);
        return this;
    }

    private void Disc(Vector3 center, float radius, int segments, Quaternion rotation, Color color, bool up)
    {
        Vector3 n = Vector3.Transform(up ? Vector3.UnitY : -Vector3.UnitY, rotation);
        int c = Vertex(center, n, color, new Vector2(0.5f, 0.5f));
        int first = VertexCount;
        for (int i = 0; i <= segments; i++)
        {
            float a = i * MathF.Tau / segments;
            var d = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            Vertex(center + Vector3.Transform(d * radius, rotation), n, color, new Vector2(0.5f + d.X / 2, 0.5f + d.Z / 2));
        }
        for (int i = 0; i < segments; i++)
        {
            if (up) Triangle(c, first + i + 1, first + i);
            else Triangle(c, first + i, first + i + 1);
        }
    }
}

/// <summary>Shared unit primitives.</summary>
public static class Meshes
{
    private static Mesh? _cube, _plane, _sphere, _cylinder, _quad;

    /// <summary>A 1x1x1 cube centred on the origin.</summary>
    public static Mesh Cube => _cube ??= new MeshBuilder().Box(Vector3.Zero, Vector3.One, Color.White).Build("cube");

    /// <summary>A 1x1 plane in xz facing up.</summary>
    public static Mesh Plane => _plane ??= new MeshBuilder().Plane(Vector3.Zero, 1, 1, Color.White).Build("plane");

    public static Mesh Sphere => _sphere ??= new MeshBuilder().Sphere(Vector3.Zero, 0.5f, 12, 18, Color.White).Build("sphere");

    /// <summary>Radius 0.5, height 1, along y.</summary>
    public static Mesh Cylinder => _cylinder ??= new MeshBuilder().Cylinder(Vector3.Zero, 0.5f, 1, 18, Quaternion.Identity, Color.White).Build("cylinder");

    /// <summary>A 1x1 quad in xy facing -z (towards a camera looking along +z).</summary>
    public static Mesh Quad => _quad ??= BuildQuad();

    private static Mesh BuildQuad()
    {
        var b = new MeshBuilder();
        b.Quad(new Vector3(-0.5f, -0.5f, 0), new Vector3(-0.5f, 0.5f, 0), new Vector3(0.5f, 0.5f, 0), new Vector3(0.5f, -0.5f, 0), Color.White);
        return b.Build("quad");
    }
}
