using System.Numerics;
using Raylib_cs;
using Slipstream.Engine.Hosting;
using Slipstream.Engine.Rendering;
using EngineColor = Slipstream.Engine.Rendering.Color;
using EngineMaterial = Slipstream.Engine.Rendering.Material;
using EngineMesh = Slipstream.Engine.Rendering.Mesh;
using RlColor = Raylib_cs.Color;
using BoundingBox = Slipstream.Engine.Rendering.BoundingBox;
using Camera = Slipstream.Engine.Rendering.Camera;

namespace Slipstream.Desktop;

/// <summary>
/// Draws the runtime's 3D view into an off-screen target: the sky gradient, then every live mesh renderer grouped by
/// (mesh, material) and drawn instanced, then trails, transparent groups back to front, and particles; all through one
/// lit + fog shader. <see cref="Composite"/> puts the target on screen through the post pass (saturation, vignette).
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private readonly MeshCache _meshes = new();
    private readonly Dictionary<long, DrawGroup> _groupsByKey = new();
    private readonly Dictionary<int, (RenderTarget Owner, RenderTexture2D Texture)> _targets = new();
    private readonly List<DrawGroup> _frameGroups = new();
    private readonly Light?[] _chosen = new Light?[Shaders.MaxLights];
    private readonly float[] _chosenScore = new float[Shaders.MaxLights];
    private readonly Vector4[] _lightPos = new Vector4[Shaders.MaxLights];
    private readonly Vector4[] _lightDir = new Vector4[Shaders.MaxLights];
    private readonly Vector4[] _lightColor = new Vector4[Shaders.MaxLights];
    private readonly Vector4[] _planes = new Vector4[6];
    private Shader _lit;
    private Raylib_cs.Material _material;
    private Shader _post;
    private RenderTexture2D _target;
    private int _targetW, _targetH;
    private Locations _loc;
    private int _postVignette, _postSaturation, _postAspect;
    private Vector3 _camPos, _camRight, _camUp;
    private float _now;

    public SceneRenderer()
    {
        _lit = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        if (!Raylib.IsShaderValid(_lit)) throw new InvalidOperationException("The lit shader did not compile; see the log above.");
        _lit.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_lit, "instanceTransform");
        _loc = new Locations
        {
            Instanced = Raylib.GetShaderLocation(_lit, "instanced"),
            Kind = Raylib.GetShaderLocation(_lit, "kind"),
            Shininess = Raylib.GetShaderLocation(_lit, "shininess"),
            ViewPos = Raylib.GetShaderLocation(_lit, "viewPos"),
            SunDir = Raylib.GetShaderLocation(_lit, "sunDir"),
            SunColor = Raylib.GetShaderLocation(_lit, "sunColor"),
            Ambient = Raylib.GetShaderLocation(_lit, "ambient"),
            FogColor = Raylib.GetShaderLocation(_lit, "fogColor"),
            FogRange = Raylib.GetShaderLocation(_lit, "fogRange"),
            LightCount = Raylib.GetShaderLocation(_lit, "lightCount"),
            LightPos = Raylib.GetShaderLocation(_lit, "lightPos"),
            LightDir = Raylib.GetShaderLocation(_lit, "lightDir"),
            LightColor = Raylib.GetShaderLocation(_lit, "lightColor"),
        };
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _lit;

        _post = Raylib.LoadShaderFromMemory(Shaders.PostVertex, Shaders.PostFragment);
        if (!Raylib.IsShaderValid(_post)) throw new InvalidOperationException("The post-effect shader did not compile; see the log above.");
        _postVignette = Raylib.GetShaderLocation(_post, "vignette");
        _postSaturation = Raylib.GetShaderLocation(_post, "saturation");
        _postAspect = Raylib.GetShaderLocation(_post, "aspect");
    }

    /// <summary>Point and spot lights shaded at most (quality setting).</summary>
    public int LightLimit { get; set; } = Shaders.MaxLights;

    /// <summary>Draw calls issued by the last frame (instanced groups, batches, sky, post).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Instances drawn in the last frame.</summary>
    public int Instances { get; private set; }

    /// <summary>The colour target of the 3D view (valid after the first <see cref="Render"/>).</summary>
    public Texture2D Target => _target.Texture;

    /// <summary>
    /// Draws the cameras that have their own render targets, then the main view of <paramref name="runtime"/> into the
    /// off-screen target of the given size.
    /// </summary>
    public void Render(Runtime runtime, int width, int height)
    {
        DrawCalls = 0;
        Instances = 0;
        RenderSettings settings = runtime.Render;
        settings.CompactRenderers();
        foreach (Camera c in settings.Cameras)
        {
            if (c.Target is not { } target || !c.IsActiveAndEnabled) continue;
            RenderTexture2D rt = TargetFor(target);
            RenderView(settings, c, rt, target.Width, target.Height);
        }
        EnsureTarget(width, height);
        RenderView(settings, settings.MainCamera, _target, width, height);
        _meshes.EndFrame();
    }

    /// <summary>The colour texture behind a render target, for the interface (null until first drawn).</summary>
    public Texture2D? TextureOf(int renderTargetId)
        => _targets.TryGetValue(renderTargetId, out (RenderTarget Owner, RenderTexture2D Texture) t) ? t.Texture.Texture : null;

    private RenderTexture2D TargetFor(RenderTarget target)
    {
        if (_targets.TryGetValue(target.Id, out (RenderTarget Owner, RenderTexture2D Texture) t)) return t.Texture;
        RenderTexture2D rt = Raylib.LoadRenderTexture(target.Width, target.Height);
        Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        _targets[target.Id] = (target, rt);
        return rt;
    }

    private void RenderView(RenderSettings settings, Camera? camera, RenderTexture2D into, int width, int height)
    {
        var screen = new Vector2(width, height);
        Raylib.BeginTextureMode(into);
        Raylib.ClearBackground(ToRl(settings.SkyHorizon, 1f));
        if (camera is null || !camera.IsActiveAndEnabled)
        {
            DrawSky(settings, width, height, height * 0.5f);
            Raylib.EndTextureMode();
            return;
        }

        Matrix4x4 view = WorldFrame.View(camera);
        Matrix4x4 projection = WorldFrame.Projection(camera, screen);
        Matrix4x4 viewProjection = view * projection;
        _camPos = camera.Transform.Position;
        _camRight = camera.Transform.Right;
        _camUp = camera.Transform.Up;
        _now = (float)Engine.Time.Clock.GameTime;
        ExtractPlanes(viewProjection);

        DrawSky(settings, width, height, HorizonY(camera, viewProjection, screen));

        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        // The world-to-GL mirror reverses winding: outward faces now turn clockwise.
        Rlgl.SetCullFace(WorldFrame.MirrorsWinding ? 0 : 1);

        SetFrameUniforms(settings);
        GatherGroups(settings);

        // Opaque groups nearest first, so the depth test spares shading hidden fragments.
        SortByNearest();
        foreach (DrawGroup g in _frameGroups)
            if (g.Material.Kind != MaterialKind.Transparent) DrawGroup(g);

        Rlgl.DisableDepthMask();
        DrawTrails(settings);
        SortTransparent();
        foreach (DrawGroup g in _frameGroups)
            if (g.Material.Kind == MaterialKind.Transparent) DrawGroup(g);
        DrawParticles(settings);
        Rlgl.EnableDepthMask();

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
    }

    /// <summary>Puts the 3D view on screen through saturation and vignette.</summary>
    public void Composite(RenderSettings settings, int width, int height)
    {
        float vignette = Math.Clamp(settings.VignetteIntensity, 0f, 1f);
        float saturation = Math.Max(0f, settings.Saturation);
        var aspect = new Vector2(width / (float)Math.Max(1, height), 1f);
        Raylib.SetShaderValue(_post, _postVignette, &vignette, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_post, _postSaturation, &saturation, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_post, _postAspect, &aspect, ShaderUniformDataType.Vec2);
        Raylib.BeginShaderMode(_post);
        Raylib.DrawTexturePro(_target.Texture, new Rectangle(0, 0, _targetW, -_targetH), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, RlColor.White);
        Raylib.EndShaderMode();
        DrawCalls++;
    }

    public void Dispose()
    {
        _meshes.Dispose();
        if (_targetW > 0) Raylib.UnloadRenderTexture(_target);
        foreach ((RenderTarget _, RenderTexture2D t) in _targets.Values) Raylib.UnloadRenderTexture(t);
        _targets.Clear();
        Raylib.UnloadShader(_post);
        _material.Shader = default;
        Raylib.UnloadShader(_lit);
    }

    // ---- frame set-up --------------------------------------------------------------------------------------------

    private void EnsureTarget(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width == _targetW && height == _targetH) return;
        if (_targetW > 0) Raylib.UnloadRenderTexture(_target);
        _target = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        _targetW = width;
        _targetH = height;
    }

    private void DrawSky(RenderSettings s, int width, int height, float horizonY)
    {
        int hy = (int)Math.Clamp(horizonY, 0f, height);
        RlColor top = ToRl(s.SkyTop, 1f), horizon = ToRl(s.SkyHorizon, 1f);
        if (hy > 0) Raylib.DrawRectangleGradientV(0, 0, width, hy, top, horizon);
        if (hy < height) Raylib.DrawRectangle(0, hy, width, height - hy, horizon);
        DrawCalls++;
    }

    /// <summary>Window row of the horizon: where a far point level with the camera lands.</summary>
    private static float HorizonY(Camera camera, in Matrix4x4 viewProjection, Vector2 screen)
    {
        Vector3 f = camera.Transform.Forward;
        var flat = new Vector3(f.X, 0, f.Z);
        if (flat.LengthSquared() < 1e-6f) return f.Y > 0 ? screen.Y : 0f;
        flat = Vector3.Normalize(flat);
        Vector3 far = camera.Transform.Position + flat * Math.Max(1f, camera.FarClip * 0.5f);
        return WorldFrame.ToScreen(far, viewProjection, screen, out Vector2 p, out _) ? p.Y : screen.Y * 0.5f;
    }

    private void SetFrameUniforms(RenderSettings s)
    {
        int one = 1;
        Raylib.SetShaderValue(_lit, _loc.Instanced, &one, ShaderUniformDataType.Int);
        Vector3 viewPos = _camPos;
        Raylib.SetShaderValue(_lit, _loc.ViewPos, &viewPos, ShaderUniformDataType.Vec3);

        Vector3 sunDir = new(0, -1, 0), sunColor = Vector3.Zero;
        int count = 0;
        Array.Clear(_chosen);
        foreach (Light light in s.Lights)
        {
            if (!light.IsActiveAndEnabled || light.Intensity <= 0f) continue;
            if (light.Kind == LightKind.Directional)
            {
                if (sunColor == Vector3.Zero)
                {
                    sunDir = Vector3.Normalize(light.Transform.Forward);
                    sunColor = Rgb(light.Color) * light.Intensity;
                }
                continue;
            }
            // Lights whose reach misses the view cannot show; of the rest keep those nearest the eye, measured to the
            // edge of their reach.
            Vector3 lp = light.Transform.Position;
            if (!InFrustum(lp, light.Range)) continue;
            float score = Vector3.Distance(lp, _camPos) - light.Range;
            if (LightLimit <= 0) continue;
            if (count < LightLimit) { _chosen[count] = light; _chosenScore[count] = score; count++; }
            else
            {
                int worst = 0;
                for (int i = 1; i < count; i++) if (_chosenScore[i] > _chosenScore[worst]) worst = i;
                if (score < _chosenScore[worst]) { _chosen[worst] = light; _chosenScore[worst] = score; }
            }
        }
        for (int i = 0; i < count; i++)
        {
            Light l = _chosen[i]!;
            Vector3 p = l.Transform.Position;
            _lightPos[i] = new Vector4(p, Math.Max(0.01f, l.Range));
            Vector3 rgb = Rgb(l.Color) * l.Intensity;
            if (l.Kind == LightKind.Spot)
            {
                float half = Math.Clamp(l.SpotAngle, 1f, 179f) * 0.5f * MathF.PI / 180f;
                float cosOuter = MathF.Cos(half), cosInner = MathF.Cos(half * 0.7f);
                _lightDir[i] = new Vector4(Vector3.Normalize(l.Transform.Forward), cosOuter);
                _lightColor[i] = new Vector4(rgb, cosInner);
            }
            else
            {
                _lightDir[i] = new Vector4(0, -1, 0, -2f);
                _lightColor[i] = new Vector4(rgb, 1f);
            }
        }
        Vector3 ambient = Rgb(s.AmbientColor) * s.AmbientIntensity;
        Vector3 fogColor = Rgb(s.FogColor);
        Vector2 fogRange = s.FogEnabled ? new Vector2(s.FogStart, Math.Max(s.FogEnd, s.FogStart + 0.01f)) : Vector2.Zero;
        Raylib.SetShaderValue(_lit, _loc.SunDir, &sunDir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _loc.SunColor, &sunColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _loc.Ambient, &ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _loc.FogColor, &fogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _loc.FogRange, &fogRange, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_lit, _loc.LightCount, &count, ShaderUniformDataType.Int);
        fixed (Vector4* pos = _lightPos) Raylib.SetShaderValueV(_lit, _loc.LightPos, pos, ShaderUniformDataType.Vec4, Shaders.MaxLights);
        fixed (Vector4* dir = _lightDir) Raylib.SetShaderValueV(_lit, _loc.LightDir, dir, ShaderUniformDataType.Vec4, Shaders.MaxLights);
        fixed (Vector4* col = _lightColor) Raylib.SetShaderValueV(_lit, _loc.LightColor, col, ShaderUniformDataType.Vec4, Shaders.MaxLights);
    }

    // ---- meshes ---------------------------------------------------------------------------------------------------

    private void GatherGroups(RenderSettings s)
    {
        foreach (DrawGroup g in _frameGroups) g.Count = 0;
        _frameGroups.Clear();
        IReadOnlyList<MeshRenderer?> renderers = s.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            MeshRenderer? r = renderers[i];
            if (r is null || !r.IsActiveAndEnabled || r.Mesh is not { } mesh || r.Material is not { } material) continue;
            Matrix4x4 world = r.Transform.LocalToWorld;
            BoundingBox b = mesh.Bounds;
            Vector3 center = Vector3.Transform(b.Center, world);
            float scale = MaxScale(world);
            float radius = b.Size.Length() * 0.5f * scale;
            if (!InFrustum(center, radius)) continue;

            long key = ((long)mesh.Id << 32) | (uint)material.Id;
            if (!_groupsByKey.TryGetValue(key, out DrawGroup? g))
            {
                g = new DrawGroup(mesh, material);
                _groupsByKey[key] = g;
            }
            if (g.Count == 0) _frameGroups.Add(g);
            g.Add(Matrix4x4.Transpose(world), Vector3.DistanceSquared(center, _camPos));
        }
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
            if (g.Material.Kind != MaterialKind.Transparent) continue;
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
        static float Order(DrawGroup g) => g.Material.Kind == MaterialKind.Transparent ? -g.FarthestSq : float.MinValue;
    }

    private void DrawGroup(DrawGroup g)
    {
        Raylib_cs.Mesh[] parts = _meshes.Get(g.Mesh);
        if (parts.Length == 0) return;
        int kind = g.Material.Kind switch
        {
            MaterialKind.Unlit => 1,
            MaterialKind.Emissive => 2,
            MaterialKind.Transparent => 3,
            _ => 0,
        };
        float shininess = Math.Clamp(g.Material.Shininess, 0f, 1f);
        Raylib.SetShaderValue(_lit, _loc.Kind, &kind, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(_lit, _loc.Shininess, &shininess, ShaderUniformDataType.Float);
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(g.Material.Color, g.Material.Color.A);
        fixed (Matrix4x4* transforms = g.Transforms)
        {
            foreach (Raylib_cs.Mesh part in parts)
            {
                Raylib.DrawMeshInstanced(part, _material, transforms, g.Count);
                DrawCalls++;
            }
        }
        Instances += g.Count;
    }

    // ---- trails and particles (through the batch, world-space vertices, unlit) ---------------------------------------

    private void BeginBatch(int kind)
    {
        Rlgl.DrawRenderBatchActive();
        int zero = 0;
        Raylib.SetShaderValue(_lit, _loc.Instanced, &zero, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(_lit, _loc.Kind, &kind, ShaderUniformDataType.Int);
        Raylib.BeginShaderMode(_lit);
        Rlgl.DisableBackfaceCulling();
    }

    private void EndBatch()
    {
        Raylib.EndShaderMode(); // flushes the batch
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        int one = 1;
        Raylib.SetShaderValue(_lit, _loc.Instanced, &one, ShaderUniformDataType.Int);
        DrawCalls++;
    }

    private void DrawTrails(RenderSettings s)
    {
        bool any = false;
        foreach (Trail t in s.Trails)
        {
            if (!t.IsActiveAndEnabled || t.PointCount < 2) continue;
            if (!any) { BeginBatch(1); Rlgl.Begin(DrawMode.Quads); any = true; }
            DrawTrail(t);
        }
        if (!any) return;
        Rlgl.End();
        EndBatch();
    }

    private void DrawTrail(Trail t)
    {
        float half = t.Width * 0.5f;
        EngineColor c = t.Color;
        for (int i = 1; i < t.PointCount; i++)
        {
            ref readonly TrailPoint a = ref t[i - 1];
            ref readonly TrailPoint b = ref t[i];
            if (b.StartsStretch) continue;
            Vector3 along = b.Position - a.Position;
            if (along.LengthSquared() < 1e-8f) continue;
            Vector3 normal = t.Facing == TrailFacing.Ground ? Vector3.UnitY : Vector3.Normalize(_camPos - (a.Position + b.Position) * 0.5f);
            Vector3 side = Vector3.Cross(normal, along);
            if (side.LengthSquared() < 1e-8f) continue;
            side = Vector3.Normalize(side) * half;
            byte alphaA = (byte)Math.Clamp((int)(c.A * (1f - t.AgeFraction(a, _now)) * 255f), 0, 255);
            byte alphaB = (byte)Math.Clamp((int)(c.A * (1f - t.AgeFraction(b, _now)) * 255f), 0, 255);
            Rlgl.CheckRenderBatchLimit(4);
            Vertex(a.Position - side, c, alphaA);
            Vertex(a.Position + side, c, alphaA);
            Vertex(b.Position + side, c, alphaB);
            Vertex(b.Position - side, c, alphaB);
        }
    }

    private void DrawParticles(RenderSettings s)
    {
        foreach (ParticleSystem ps in s.ParticleSystems)
        {
            if (ps.ParticleCount == 0 || !ps.Object.ActiveInHierarchy) continue;
            BeginBatch(1);
            if (ps.Additive) Rlgl.SetBlendMode(BlendMode.Additive);
            bool streaks = ps.Look == ParticleLook.Streak;
            Rlgl.Begin(streaks ? DrawMode.Lines : DrawMode.Quads);
            bool local = ps.Space == ParticleSpace.Local;
            Matrix4x4 toWorld = local ? ps.Transform.LocalToWorld : Matrix4x4.Identity;
            ReadOnlySpan<Particle> particles = ps.Particles;
            for (int i = 0; i < particles.Length; i++)
            {
                ref readonly Particle p = ref particles[i];
                ps.Appearance(p, out EngineColor color, out float size);
                Vector3 pos = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
                byte alpha = color.A8;
                if (alpha == 0) continue;
                // Let raylib flush a full batch now and then rather than asking for every particle.
                if ((i & 255) == 0) Rlgl.CheckRenderBatchLimit(streaks ? 512 : 1024);
                if (ps.Look == ParticleLook.Streak)
                {
                    // Streaks are lines from head (full alpha) to a transparent tail.
                    Vector3 v = local ? Vector3.TransformNormal(p.Velocity + ps.Wind, toWorld) : p.Velocity + ps.Wind;
                    Vertex(pos, color, alpha);
                    Vertex(pos - v * ps.StreakSeconds, color, 0);
                }
                else
                {
                    Vector3 r = _camRight * (size * 0.5f), u = _camUp * (size * 0.5f);
                    Vertex(pos - r - u, color, alpha);
                    Vertex(pos + r - u, color, alpha);
                    Vertex(pos + r + u, color, alpha);
                    Vertex(pos - r + u, color, alpha);
                }
            }
            Rlgl.End();
            EndBatch();
        }
    }

    private static void Vertex(Vector3 p, EngineColor c, byte alpha)
    {
        Rlgl.Color4ub(c.R8, c.G8, c.B8, alpha);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    // ---- culling --------------------------------------------------------------------------------------------------

    private void ExtractPlanes(in Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _planes[0] = c4 + c1; _planes[1] = c4 - c1;
        _planes[2] = c4 + c2; _planes[3] = c4 - c2;
        _planes[4] = c4 + c3; _planes[5] = c4 - c3;
        for (int i = 0; i < 6; i++)
        {
            float len = new Vector3(_planes[i].X, _planes[i].Y, _planes[i].Z).Length();
            if (len > 0f) _planes[i] /= len;
        }
    }

    private bool InFrustum(Vector3 center, float radius)
    {
        for (int i = 0; i < 6; i++)
        {
            Vector4 p = _planes[i];
            if (p.X * center.X + p.Y * center.Y + p.Z * center.Z + p.W < -radius) return false;
        }
        return true;
    }

    private static float MaxScale(in Matrix4x4 m)
    {
        float x = new Vector3(m.M11, m.M12, m.M13).LengthSquared();
        float y = new Vector3(m.M21, m.M22, m.M23).LengthSquared();
        float z = new Vector3(m.M31, m.M32, m.M33).LengthSquared();
        return MathF.Sqrt(Math.Max(x, Math.Max(y, z)));
    }

    private static Vector3 Rgb(EngineColor c) => new(c.R, c.G, c.B);

    internal static RlColor ToRl(EngineColor c, float alpha) => new(c.R8, c.G8, c.B8, (byte)Math.Clamp((int)MathF.Round(alpha * 255f), 0, 255));

    private struct Locations
    {
        public int Instanced, Kind, Shininess, ViewPos, SunDir, SunColor, Ambient, FogColor, FogRange, LightCount, LightPos, LightDir, LightColor;
    }
}
