using System.Numerics;
using EngineMaterial = Slipstream.Engine.Rendering.Material;
using EngineMesh = Slipstream.Engine.Rendering.Mesh;

namespace Slipstream.Desktop;

/// <summary>
/// The instances of one (mesh chunk, material) pair drawn this frame, all through the same shader: one instanced draw
/// call (see <see cref="MeshCache"/> for chunks). Made with room for the instances it is expected to draw (see
/// <c>SceneRenderer.Prepare</c>), it grows only when more come.
/// </summary>
internal sealed class DrawGroup(int capacity)
{
    private float[] _keys = new float[Math.Max(1, capacity)];

    public EngineMesh Mesh { get; private set; } = null!;

    /// <summary>Which of the mesh's uploaded chunks.</summary>
    public int Chunk { get; private set; }
    public EngineMaterial Material { get; private set; } = null!;

    /// <summary>Lit by the sun and the ambient light alone, through the cheaper shader (see <c>Shaders.SunLitVertex</c>).</summary>
    public bool SunOnly { get; private set; }

    /// <summary>The most point or spot lights one of its instances has listed this frame (its lit program is built for that many).</summary>
    public int Lamps { get; set; }

    /// <summary>Instance transforms in raylib's layout (transposed System.Numerics matrices).</summary>
    public Matrix4x4[] Transforms { get; private set; } = new Matrix4x4[Math.Max(1, capacity)];
    public int Count { get; set; }
    public float FarthestSq { get; private set; }
    public float NearestSq { get; private set; }

    /// <summary>Sets what the group draws (a group made ahead of the pair it is for).</summary>
    public DrawGroup For(EngineMesh mesh, int chunk, EngineMaterial material, bool sunOnly)
    {
        Mesh = mesh;
        Chunk = chunk;
        Material = material;
        SunOnly = sunOnly;
        return this;
    }

    /// <summary>Makes room for <paramref name="instances"/> a frame.</summary>
    public void Reserve(int instances)
    {
        if (instances <= Transforms.Length) return;
        Matrix4x4[] t = Transforms;
        Array.Resize(ref t, instances);
        Transforms = t;
        Array.Resize(ref _keys, instances);
    }

    public void Add(in Matrix4x4 transform, float distanceSq)
    {
        if (Count == 0) { FarthestSq = 0f; NearestSq = float.MaxValue; }
        if (Count == Transforms.Length) Reserve(Count * 2);
        Transforms[Count] = transform;
        _keys[Count] = -distanceSq;
        Count++;
        if (distanceSq > FarthestSq) FarthestSq = distanceSq;
        if (distanceSq < NearestSq) NearestSq = distanceSq;
    }

    /// <summary>Orders the instances farthest first (for blending).</summary>
    public void SortBackToFront() => Array.Sort(_keys, Transforms, 0, Count);
}
