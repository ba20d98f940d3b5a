using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Slipstream.Engine.Hosting;
using EngineMesh = Slipstream.Engine.Rendering.Mesh;

namespace Slipstream.Desktop;

/// <summary>
/// The GPU copies of engine meshes, uploaded once per <see cref="EngineMesh.Version"/>. raylib indexes with 16 bits,
/// so a mesh of more than 65,535 vertices is split into parts. A copy lives as long as its engine mesh: a mesh out of
/// sight for a while (a pooled car, a road design further round the ring, the train between its passes) comes back
/// without a new upload, and the copy is released once the game has let go of the mesh and it has been collected.
/// </summary>
internal sealed class MeshCache : IDisposable
{
    private const int MaxPartVertices = 65535;
    private const long SweepEveryFrames = 120;
    private readonly Dictionary<int, Entry> _entries = new();
    private readonly List<int> _released = new();
    private long _frame;

    public int Count => _entries.Count;

    /// <summary>Meshes uploaded for the first time (or again after a change) since the cache was made.</summary>
    public int Uploads { get; private set; }

    /// <summary>The uploaded parts of <paramref name="mesh"/>, uploading it first if new or changed.</summary>
    public Raylib_cs.Mesh[] Get(EngineMesh mesh)
    {
        if (!_entries.TryGetValue(mesh.Id, out Entry? e))
        {
            e = new Entry(mesh) { Parts = Upload(mesh), Version = mesh.Version };
            _entries[mesh.Id] = e;
            Uploads++;
        }
        else if (e.Version != mesh.Version)
        {
            Unload(e.Parts);
            e.Parts = Upload(mesh);
            e.Version = mesh.Version;
            Uploads++;
        }
        return e.Parts;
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

    private static void Unload(Raylib_cs.Mesh[] parts)
    {
        foreach (Raylib_cs.Mesh p in parts) Raylib.UnloadMesh(p);
    }

    private static Raylib_cs.Mesh[] Upload(EngineMesh mesh)
    {
        if (mesh.VertexCount == 0 || mesh.TriangleCount == 0) return [];
        if (mesh.VertexCount <= MaxPartVertices) return [UploadPart(mesh, null, mesh.Indices)];
        Log.Debug($"Mesh '{mesh.Name}' has {mesh.VertexCount} vertices; drawing it in parts.");
        var parts = new List<Raylib_cs.Mesh>();
        var remap = new Dictionary<int, int>();
        var vertices = new List<int>();
        var indices = new List<int>();
        int[] src = mesh.Indices;
        for (int t = 0; t < src.Length; t += 3)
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
                }
                indices.Add(local);
            }
        }
        if (indices.Count > 0) parts.Add(UploadPart(mesh, vertices.ToArray(), indices.ToArray()));
        return parts.ToArray();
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

    /// <summary>A mesh's GPU parts, with a weak handle on the engine mesh so the cache never keeps it alive.</summary>
    private sealed class Entry(EngineMesh mesh)
    {
        public GCHandle Owner { get; } = GCHandle.Alloc(mesh, GCHandleType.Weak);
        public Raylib_cs.Mesh[] Parts { get; set; } = [];
        public int Version { get; set; }

        public void Release()
        {
            Unload(Parts);
            Owner.Free();
        }
    }
}
