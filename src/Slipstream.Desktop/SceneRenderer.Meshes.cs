using System.Numerics;
using Raylib_cs;
using Slipstream.Engine.Rendering;
using BoundingBox = Slipstream.Engine.Rendering.BoundingBox;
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

            long key = ((long)mesh.Id << 32) | (uint)material.Id;
            if (!_groupsByKey.TryGetValue(key, out DrawGroup? g))
            {
                g = new DrawGroup(mesh, material);
                _groupsByKey[key] = g;
            }
            if (g.Count == 0) _frameGroups.Add(g);

            Matrix4x4 transform = Matrix4x4.Transpose(world);
            if (material.Kind is MaterialKind.Lit or MaterialKind.Transparent)
            {
                int n = LightsTouching(center, extents, out int packed);
                // The spare bottom row of the GL matrix (see the vertex shader).
                transform.M41 = packed;
                transform.M42 = n;
                LightInstances += n;
            }
            g.Add(transform, Vector3.DistanceSquared(center, _camPos));
        }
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
        Raylib_cs.Mesh[] parts = _meshes.Get(g.Mesh);
        if (parts.Length == 0) return;
        bool additive = g.Material.Kind == MaterialKind.Additive;
        Raylib_cs.Material material = MaterialFor(g.Material.Kind, g.Material.Shininess, g.Material.Color);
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
