using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Slipstream.Engine.Hosting;
using BoundingBox = Slipstream.Engine.Rendering.BoundingBox;
using EngineMesh = Slipstream.Engine.Rendering.Mesh;

namespace Slipstream.Desktop;

/// <summary>
/// The GPU copies of engine meshes, uploaded once per <see cref="EngineMesh.Version"/>. A long mesh (a road segment's
/// merged scenery, fences, ground) is uploaded as chunks along its length, and each chunk's flat triangles apart from
/// its smoothly shaded ones, so the renderer culls, sorts and lights each chunk on its own: a lamp lights the chunks it
/// reaches rather than a whole segment's pixels, and flat chunks out of every lamp's reach take the cheaper sun-only
/// shader. raylib indexes with 16 bits, so a chunk of more than 65,535 vertices is drawn in parts. A copy lives as long
/// as its engine mesh: a mesh out of sight for a while (a pooled car, a road design further round the ring, the train
/// between its passes) comes back without a new upload, and the copy is released once the game has let go of the mesh
/// and it has been collected.
/// </summary>
internal sealed class MeshCache : IDisposable
{
    private const int MaxPartVertices = 65535;
    private const long SweepEveryFrames = 120;

    /// <summary>Meshes longer than two of these (across the ground) are uploaded in chunks of this length.</summary>
    public const float ChunkLength = 60f;

    private readonly Dictionary<int, Entry> _entries = new();
    private readonly List<int> _released = new();
    private long _frame;

    public int Count => _entries.Count;

    /// <summary>
    /// Meshes uploaded (for the first time, or again after a change) when they were about to be drawn rather than
    /// ahead of it (<see cref="Prepare"/>), since the cache was made.
    /// </summary>
    public int LateUploads { get; private set; }

    /// <summary>The uploaded chunks of <paramref name="mesh"/>, uploading it first if new or changed (a late upload).</summary>
    public MeshChunk[] Get(EngineMesh mesh)
    {
        if (_entries.TryGetValue(mesh.Id, out Entry? e) && e.Version == mesh.Version) return e.Chunks;
        LateUploads++;
        return Prepare(mesh);
    }

    /// <summary>Uploads <paramref name="mesh"/> ahead of drawing it, if new or changed; its chunks.</summary>
    public MeshChunk[] Prepare(EngineMesh mesh)
    {
        if (!_entries.TryGetValue(mesh.Id, out Entry? e))
        {
            e = new Entry(mesh) { Chunks = Upload(mesh), Version = mesh.Version };
            _entries[mesh.Id] = e;
        }
        else if (e.Version != mesh.Version)
        {
            Unload(e.Chunks);
            e.Chunks = Upload(mesh);
            e.Version = mesh.Version;
        }
        return e.Chunks;
    }

    /// <summary>Makes room for <paramref name="more"/> meshes when there is room for fewer than <paramref name="least"/>.</summary>
    public void KeepRoom(int least, int more)
    {
        if (_entries.EnsureCapacity(0) < _entries.Count + least) _entries.EnsureCapacity(_entries.Count + more);
    }

    /// <summary>Advances the frame count and now and then releases the copies of meshes that have been collected.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % SweepEveryFrames != 0) return;
        _released.Clear();
        foreach ((int id, Entry e) in _entries) if (e.Owner.Target is null) _released.Add(id);
        foreach (int id in _released)
        {
            _entries[id].Release();
            _entries.Remove(id);
        }
    }

    public void Dispose()
    {
        foreach (Entry e in _entries.Values) e.Release();
        _entries.Clear();
    }

    private static void Unload(MeshChunk[] chunks)
    {
        foreach (MeshChunk c in chunks)
            foreach (Raylib_cs.Mesh p in c.Parts) Raylib.UnloadMesh(p);
    }

    private static MeshChunk[] Upload(EngineMesh mesh)
    {
        if (mesh.VertexCount == 0 || mesh.TriangleCount == 0) return [];
        Vector3 size = mesh.Bounds.Size;
        // Along the road where the mesh is long that way (a segment's ground is wider than it is long, but its lamps
        // and the camera move along the road), else along its longer side.
        int axis = size.Z > ChunkLength * 2f || size.Z >= size.X ? 2 : 0;
        float length = axis == 2 ? size.Z : size.X;
        if (length <= ChunkLength * 2f && mesh.VertexCount <= MaxPartVertices)
            return [new MeshChunk([UploadPart(mesh, null, mesh.Indices)], mesh.Bounds, mesh.HasFlatTriangles)];

        // Triangles by the chunk their centre falls in along the long axis, flat ones apart from smooth ones.
        float start = axis == 2 ? mesh.Bounds.Min.Z : mesh.Bounds.Min.X;
        int bins = Math.Max(1, (int)MathF.Ceiling(length / ChunkLength));
        var triangles = new List<int>?[bins * 2];
        int[] src = mesh.Indices;
        Vector3[] positions = mesh.Positions, normals = mesh.Normals;
        for (int t = 0; t < src.Length; t += 3)
        {
            Vector3 centre = (positions[src[t]] + positions[src[t + 1]] + positions[src[t + 2]]) / 3f;
            int bin = Math.Clamp((int)(((axis == 2 ? centre.Z : centre.X) - start) / ChunkLength), 0, bins - 1);
            Vector3 n = normals[src[t]];
            bool flat = Vector3.DistanceSquared(n, normals[src[t + 1]]) <= 1e-6f && Vector3.DistanceSquared(n, normals[src[t + 2]]) <= 1e-6f;
            (triangles[bin * 2 + (flat ? 1 : 0)] ??= new List<int>()).Add(t);
        }
        if (length > ChunkLength * 2f) Log.Debug($"Mesh '{mesh.Name}' is {length:F0} long; drawing it in chunks.");
        var chunks = new List<MeshChunk>();
        for (int k = 0; k < triangles.Length; k++)
            if (triangles[k] is { } list) chunks.Add(Chunk(mesh, list, flat: k % 2 == 1));
        return chunks.ToArray();
    }

    /// <summary>One chunk: the listed triangles (by first index) with their own vertices, in parts of at most 65,535.</summary>
    private static MeshChunk Chunk(EngineMesh mesh, List<int> triangles, bool flat)
    {
        var parts = new List<Raylib_cs.Mesh>();
        var remap = new Dictionary<int, int>();
        var vertices = new List<int>();
        var indices = new List<int>();
        int[] src = mesh.Indices;
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (int t in triangles)
        {
            if (vertices.Count > MaxPartVertices - 3)
            {
                parts.Add(UploadPart(mesh, vertices.ToArray(), indices.ToArray()));
                remap.Clear(); vertices.Clear(); indices.Clear();
            }
            for (int k = 0; k < 3; k++)
            {
                int v = src[t + k];
                if (!remap.TryGetValue(v, out int local))
                {
                    local = vertices.Count;
                    remap[v] = local;
                    vertices.Add(v);
                    min = Vector3.Min(min, mesh.Positions[v]);
                    max = Vector3.Max(max, mesh.Positions[v]);
                }
                indices.Add(local);
            }
        }
        if (indices.Count > 0) parts.Add(UploadPart(mesh, vertices.ToArray(), indices.ToArray()));
        return new MeshChunk(parts.ToArray(), new BoundingBox(min, max), flat);
    }

    /// <summary>
    /// Uploads the vertices listed in <paramref name="vertexMap"/> (null: all of them, in order) with
    /// <paramref name="indices"/> into that list.
    /// </summary>
    private static unsafe Raylib_cs.Mesh UploadPart(EngineMesh mesh, int[]? vertexMap, int[] indices)
    {
        int count = vertexMap?.Length ?? mesh.VertexCount;
        var m = new Raylib_cs.Mesh { VertexCount = count, TriangleCount = indices.Length / 3 };
        m.AllocVertices();
        m.AllocNormals();
        m.AllocColors();
        m.AllocTexCoords();
        m.AllocTexCoords2(); // x: the vertex's glow; always there, so the shader's attribute never reads an unbound buffer
        m.AllocIndices();
        Span<Vector3> pos = m.VerticesAs<Vector3>();
        Span<Vector3> nor = m.NormalsAs<Vector3>();
        Span<byte> col = m.ColorsAs<byte>();
        Span<Vector2> uv = m.TexCoordsAs<Vector2>();
        Span<Vector2> glow = m.TexCoords2As<Vector2>();
        Span<ushort> idx = m.IndicesAs<ushort>();
        Engine.Rendering.Color[]? colors = mesh.Colors;
        Vector2[]? uvs = mesh.Uvs;
        float[]? glows = mesh.Glow;
        for (int i = 0; i < count; i++)
        {
            int v = vertexMap is null ? i : vertexMap[i];
            pos[i] = mesh.Positions[v];
            nor[i] = mesh.Normals[v];
            Engine.Rendering.Color c = colors is { Length: > 0 } ? colors[v] : Engine.Rendering.Color.White;
            col[i * 4] = c.R8; col[i * 4 + 1] = c.G8; col[i * 4 + 2] = c.B8; col[i * 4 + 3] = c.A8;
            uv[i] = uvs is { Length: > 0 } ? uvs[v] : default;
            glow[i] = new Vector2(glows is { Length: > 0 } ? glows[v] : 0f, 0f);
        }
        for (int i = 0; i < indices.Length; i++) idx[i] = (ushort)indices[i];
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    /// <summary>A mesh's GPU chunks, with a weak handle on the engine mesh so the cache never keeps it alive.</summary>
    private sealed class Entry(EngineMesh mesh)
    {
        public GCHandle Owner { get; } = GCHandle.Alloc(mesh, GCHandleType.Weak);
        public MeshChunk[] Chunks { get; set; } = [];
        public int Version { get; set; }

        public void Release()
        {
            Unload(Chunks);
            Owner.Free();
        }
    }
}

/// <summary>
/// One uploaded piece of a mesh: its GPU parts, its bounds in the mesh's own frame, and whether all its triangles are
/// flat (see <see cref="EngineMesh.HasFlatTriangles"/>).
/// </summary>
internal sealed record MeshChunk(Raylib_cs.Mesh[] Parts, BoundingBox Bounds, bool Flat);
