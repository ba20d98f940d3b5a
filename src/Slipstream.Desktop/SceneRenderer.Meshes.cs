using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Slipstream.Engine.Hosting;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Rendering;
using BoundingBox = Slipstream.Engine.Rendering.BoundingBox;
using Material = Slipstream.Engine.Rendering.Material;
using Mesh = Slipstream.Engine.Rendering.Mesh;
using Transform = Slipstream.Engine.Objects.Transform;

namespace Slipstream.Desktop;

internal sealed unsafe partial class SceneRenderer
{
    /// <summary>Groups kept ready for pairs a renderer takes on after it was prepared (a material swapped in).</summary>
    private const int SpareGroups = 16, SpareGroupInstances = 16;
    private const int GroupsToSpare = 256;

    private readonly List<MeshRenderer> _scratchRenderers = new();
    private readonly Dictionary<(Mesh Mesh, Material Material), int> _pairs = new();
    private readonly Stack<DrawGroup> _spareGroups = new();
    private int _preparedRenderers = -1, _preparedScene = -1;

    /// <summary>Draw groups made as they were first drawn rather than prepared ahead (spares taken included).</summary>
    internal int LateGroups { get; private set; }

    /// <summary>Times the scene's renderers were walked and prepared (a scene built, renderers made in play).</summary>
    internal int Preparations { get; private set; }

    /// <summary>
    /// Before a frame is drawn: when the scene has made mesh renderers since the last call (a scene built, a car
    /// dropped in), uploads and cuts into chunks the meshes of every renderer of the scene, live or not (pooled cars,
    /// road designs further round the ring), and makes the draw groups of each (mesh chunk, material) pair with room
    /// for all the renderers that draw it, so that driving meets no mesh and no group for the first time. A few spare
    /// groups wait for pairs a renderer takes on later (the nitrous shield's material over the paint). The groups of
    /// the scene before are let go, and with them its meshes.
    /// </summary>
    public void Prepare(Runtime runtime)
    {
        RenderSettings settings = runtime.Render;
        ObjectRegistry objects = runtime.Objects;
        if (settings.RenderersMade == _preparedRenderers && objects.SceneGeneration == _preparedScene) return;
        if (objects.SceneGeneration != _preparedScene)
        {
            foreach (DrawGroup g in _frameGroups) g.Count = 0;
            _frameGroups.Clear();
            _groupsByKey.Clear();
        }
        Preparations++;
        _preparedRenderers = settings.RenderersMade;
        _preparedScene = objects.SceneGeneration;
        _pairs.Clear();
        for (int i = 0; i < objects.RawCount; i++)
        {
            if (objects.RawAt(i) is not { IsDestroyed: false } o) continue;
            _scratchRenderers.Clear();
            o.GetComponents(_scratchRenderers);
            foreach (MeshRenderer r in _scratchRenderers)
            {
                if (r.Material is not { } material) continue;
                if (r.Mesh is { } mesh) CollectionsMarshal.GetValueRefOrAddDefault(_pairs, (mesh, material), out _)++;
                if (r.FarMesh is { } far) CollectionsMarshal.GetValueRefOrAddDefault(_pairs, (far, material), out _)++;
            }
        }
        foreach (((Mesh mesh, Material material), int renderers) in _pairs)
        {
            MeshChunk[] chunks = _meshes.Prepare(mesh);
            for (int c = 0; c < chunks.Length; c++)
            {
                GroupFor(mesh, c, material, sunOnly: false, renderers);
                // Which shader a lit chunk takes changes with the lamps near it, so it has a group for either.
                if (material.Kind == MaterialKind.Lit) GroupFor(mesh, c, material, sunOnly: true, renderers);
            }
        }
        _scratchRenderers.Clear();
        if (settings.Lights.Count > 0) BuildPerPixelFor(QualityPreset.For(Quality));
        // Room to spare, so that spares taken and a car dropped in later add their pairs, groups and meshes without
        // the tables growing.
        KeepRoom(_pairs);
        KeepRoom(_groupsByKey);
        _meshes.KeepRoom(SpareGroups, GroupsToSpare);
        while (_spareGroups.Count < SpareGroups) _spareGroups.Push(new DrawGroup(SpareGroupInstances));
    }

    private static void KeepRoom<TKey, TValue>(Dictionary<TKey, TValue> table) where TKey : notnull
    {
        if (table.EnsureCapacity(0) < table.Count + SpareGroups) table.EnsureCapacity(table.Count + GroupsToSpare);
    }

    /// <summary>
    /// The group of a (mesh chunk, material, shader) triple, with room for <paramref name="instances"/> and more; 0 when
    /// it is met while drawing (a spare, else a new group, counted as late).
    /// </summary>
    private DrawGroup GroupFor(Mesh mesh, int chunk, Material material, bool sunOnly, int instances)
    {
        // Mesh, chunk, material and shader: ids stay far below the bits each has.
        long key = ((long)mesh.Id << 32) | ((long)chunk << 24) | ((long)(material.Id & 0x7FFFFF) << 1) | (sunOnly ? 1L : 0L);
        // A quarter more than the renderers that draw it: a car dropped in later adds its instances without a new array.
        int room = instances + instances / 4 + 4;
        if (_groupsByKey.TryGetValue(key, out DrawGroup? g))
        {
            if (instances > g.Transforms.Length) g.Reserve(room);
            return g;
        }
        if (instances == 0)
        {
            LateGroups++;
            g = _spareGroups.TryPop(out DrawGroup? spare) ? spare : new DrawGroup(64);
        }
        else g = new DrawGroup(room);
        _groupsByKey[key] = g.For(mesh, chunk, material, sunOnly);
        return g;
    }

    private void GatherGroups(RenderSettings s)
    {
        foreach (DrawGroup g in _frameGroups) g.Count = 0;
        _frameGroups.Clear();
        _memoParent = null;
        IReadOnlyList<MeshRenderer?> renderers = s.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            MeshRenderer? r = renderers[i];
            if (r is null || !r.IsActiveAndEnabled || r.Mesh is not { } mesh || r.Material is not { } material) continue;
            Matrix4x4 world = WorldOf(r.Transform);
            BoundingBox b = mesh.Bounds;
            Vector3 center = Vector3.Transform(b.Center, world);
            float scale = MaxScale(world);
            float radius = b.Size.Length() * 0.5f * scale;
            if (!InFrustum(center, radius)) continue;
            Vector3 extents = WorldExtents(world, b.Size * 0.5f);
            // From the eye to the nearest point of the world box.
            float distance = Vector3.Max(Vector3.Abs(_camPos - center) - extents, Vector3.Zero).Length();
            // Wholly beyond the fog's end a surface is the fog colour and nothing else; glows stay visible through fog.
            if (material.Kind != MaterialKind.Emissive && distance > _fogHides) continue;
            if (distance > _drawDistance) continue;
            // Surfaces smaller on screen than the preset's smallest size are not worth their vertices; glows are kept
            // (a far lamp is a bright dot that shows).
            if (material.Kind is not (MaterialKind.Emissive or MaterialKind.Additive) && radius * _pixelsAtUnitDistance < _preset.SmallestPixels * distance) continue;
            if (r.FarMesh is { } far && distance > r.FarDistance * _preset.FarMeshDistance)
            {
                mesh = far;
                b = far.Bounds;
                center = Vector3.Transform(b.Center, world);
                extents = WorldExtents(world, b.Size * 0.5f);
            }

            MeshChunk[] chunks = _meshes.Get(mesh);
            if (chunks.Length == 1)
            {
                Add(mesh, 0, chunks[0], material, world, center, extents, distance);
                continue;
            }
            // A long mesh: each chunk culled and lit on its own.
            for (int c = 0; c < chunks.Length; c++)
            {
                BoundingBox cb = chunks[c].Bounds;
                Vector3 chunkCenter = Vector3.Transform(cb.Center, world);
                if (!InFrustum(chunkCenter, cb.Size.Length() * 0.5f * scale)) continue;
                Vector3 chunkExtents = WorldExtents(world, cb.Size * 0.5f);
                float chunkDistance = Vector3.Max(Vector3.Abs(_camPos - chunkCenter) - chunkExtents, Vector3.Zero).Length();
                if ((material.Kind != MaterialKind.Emissive && chunkDistance > _fogHides) || chunkDistance > _drawDistance) continue;
                Add(mesh, c, chunks[c], material, world, chunkCenter, chunkExtents, chunkDistance);
            }
        }
    }

    /// <summary>
    /// Beyond this a smoothly shaded surface out of every lamp's reach takes the sun-only shader too: its sunlight is
    /// then blended between the vertices rather than worked out per pixel, which at that size on screen, and through
    /// the fog, does not show.
    /// </summary>
    internal const float SmoothSunOnlyBeyond = 80f;

    /// <summary>One instance of a mesh chunk into its group, with the lights that reach it packed into its matrix.</summary>
    private void Add(Mesh mesh, int chunkIndex, MeshChunk chunk, Material material, in Matrix4x4 world, Vector3 center, Vector3 extents, float distance)
    {
        Matrix4x4 transform = Matrix4x4.Transpose(world);
        bool sunOnly = false;
        int n = 0;
        if (material.Kind is MaterialKind.Lit or MaterialKind.Transparent)
        {
            n = LightsTouching(center, extents, out int first, out int rest);
            // The spare bottom row of the GL matrix (see the vertex shader).
            transform.M41 = first;
            transform.M42 = rest;
            LightInstances += n;
            sunOnly = n == 0 && (chunk.Flat || distance > SmoothSunOnlyBeyond) && material.Kind == MaterialKind.Lit && _preset.PerPixelLighting
                && (material.Shininess <= 0f || !_preset.Highlights);
        }

        DrawGroup g = GroupFor(mesh, chunkIndex, material, sunOnly, instances: 0);
        if (g.Count == 0) { _frameGroups.Add(g); g.Lamps = 0; }
        // The group's program shades as many lamps as its most lit instance lists; the others' spare places name the
        // dark lamp.
        g.Lamps = Math.Max(g.Lamps, n);
        g.Add(transform, Vector3.DistanceSquared(center, _camPos));
    }

    /// <summary>Half the size of the world-axis box around a local box of half size <paramref name="e"/>.</summary>
    private static Vector3 WorldExtents(in Matrix4x4 world, Vector3 e) => new(
        MathF.Abs(world.M11) * e.X + MathF.Abs(world.M21) * e.Y + MathF.Abs(world.M31) * e.Z,
        MathF.Abs(world.M12) * e.X + MathF.Abs(world.M22) * e.Y + MathF.Abs(world.M32) * e.Z,
        MathF.Abs(world.M13) * e.X + MathF.Abs(world.M23) * e.Y + MathF.Abs(world.M33) * e.Z);

    /// <summary>
    /// World matrix of a renderer's transform. Renderers of one object sit next to each other in the list, so the
    /// parent's world matrix is kept from the previous renderer when it is the same parent (poses do not change while
    /// the frame is drawn).
    /// </summary>
    private Matrix4x4 WorldOf(Transform t)
    {
        Matrix4x4 local = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
        Transform? parent = t.Parent;
        if (parent is null) return local;
        if (!ReferenceEquals(parent, _memoParent))
        {
            _memoParent = parent;
            _memoParentWorld = parent.LocalToWorld;
        }
        return local * _memoParentWorld;
    }

    private void SortByNearest()
    {
        for (int i = 1; i < _frameGroups.Count; i++)
        {
            DrawGroup g = _frameGroups[i];
            int j = i - 1;
            while (j >= 0 && _frameGroups[j].NearestSq > g.NearestSq) { _frameGroups[j + 1] = _frameGroups[j]; j--; }
            _frameGroups[j + 1] = g;
        }
    }

    private void SortTransparent()
    {
        foreach (DrawGroup g in _frameGroups)
        {
            if (!IsBlended(g.Material.Kind)) continue;
            g.SortBackToFront();
        }
        // Groups: farthest first, by their farthest instance (insertion sort; few transparent groups).
        for (int i = 1; i < _frameGroups.Count; i++)
        {
            DrawGroup g = _frameGroups[i];
            int j = i - 1;
            while (j >= 0 && Order(_frameGroups[j]) > Order(g)) { _frameGroups[j + 1] = _frameGroups[j]; j--; }
            _frameGroups[j + 1] = g;
        }
        static float Order(DrawGroup g) => IsBlended(g.Material.Kind) ? -g.FarthestSq : float.MinValue;
    }

    private void DrawGroup(DrawGroup g)
    {
        MeshChunk[] chunks = _meshes.Get(g.Mesh);
        if (g.Chunk >= chunks.Length) return;
        Raylib_cs.Mesh[] parts = chunks[g.Chunk].Parts;
        bool additive = g.Material.Kind == MaterialKind.Additive;
        Raylib_cs.Material material = MaterialFor(g.Material.Kind, g.Material.Shininess, g.Material.Color, g.SunOnly, chunks[g.Chunk].Flat, g.Lamps);
        fixed (Matrix4x4* transforms = g.Transforms)
        {
            foreach (Raylib_cs.Mesh part in parts)
            {
                if (additive) Rlgl.SetBlendMode(BlendMode.Additive);
                Raylib.DrawMeshInstanced(part, material, transforms, g.Count);
                if (additive) Rlgl.SetBlendMode(BlendMode.Alpha);
                DrawCalls++;
            }
        }
        Instances += g.Count;
    }
}
