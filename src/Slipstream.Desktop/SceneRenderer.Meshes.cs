using System.Numerics;
using Raylib_cs;
using Slipstream.Engine.Rendering;
using BoundingBox = Slipstream.Engine.Rendering.BoundingBox;
using Material = Slipstream.Engine.Rendering.Material;
using Mesh = Slipstream.Engine.Rendering.Mesh;
using Transform = Slipstream.Engine.Objects.Transform;

namespace Slipstream.Desktop;

internal sealed unsafe partial class SceneRenderer
{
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

        // Mesh, chunk, material and shader: ids stay far below the bits each has.
        long key = ((long)mesh.Id << 32) | ((long)chunkIndex << 24) | ((long)(material.Id & 0x7FFFFF) << 1) | (sunOnly ? 1L : 0L);
        if (!_groupsByKey.TryGetValue(key, out DrawGroup? g))
        {
            g = new DrawGroup(mesh, chunkIndex, material, sunOnly);
            _groupsByKey[key] = g;
        }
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
