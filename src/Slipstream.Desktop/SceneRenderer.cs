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
using Transform = Slipstream.Engine.Objects.Transform;

namespace Slipstream.Desktop;

/// <summary>
/// Draws the runtime's 3D view: every live mesh renderer grouped by (mesh, material) and drawn instanced (opaque
/// nearest first), the sky behind whatever is left uncovered, then trails, blended groups back to front, and
/// particles. Lit and transparent surfaces go through the lit + fog shader, unlit, emissive and additive ones through
/// the glow shader, trails and particles through the batch shader (see <see cref="Shaders"/>); the vignette is one
/// multiplying pass over the finished view. At full render scale the view goes straight to the window; below it, into
/// an off-screen target stretched onto the window. Each lit instance carries the few lights whose reach touches it, so
/// fragments shade only those.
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
    private readonly Vector4[] _lightBounds = new Vector4[Shaders.MaxLights];
    private readonly Vector4[] _planes = new Vector4[6];
    private Shader _lit;
    private Shader _flat;
    private Shader _batch, _glow;
    private UnlitLocations _batchLoc, _glowLoc;
    private Raylib_cs.Material _material;
    private RenderTexture2D _target;
    private int _targetW, _targetH;
    private Locations _loc;
    private Vector3 _camPos, _camRight, _camUp, _camForward;
    private float _now;
    private float _fogHides;
    private int _lightsChosen;
    private readonly (Vector3 P, RlColor C)[] _sky = new (Vector3, RlColor)[8];
    private int _skyCount;
    private Transform? _memoParent;
    private Matrix4x4 _memoParentWorld;

    public SceneRenderer()
    {
        _lit = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        if (!Raylib.IsShaderValid(_lit)) throw new InvalidOperationException("The lit shader did not compile; see the log above.");
        _lit.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_lit, "instanceTransform");
        _loc = new Locations
        {
            Shininess = Raylib.GetShaderLocation(_lit, "shininess"),
            ViewPos = Raylib.GetShaderLocation(_lit, "viewPos"),
            SunDir = Raylib.GetShaderLocation(_lit, "sunDir"),
            SunColor = Raylib.GetShaderLocation(_lit, "sunColor"),
            Ambient = Raylib.GetShaderLocation(_lit, "ambient"),
            FogColor = Raylib.GetShaderLocation(_lit, "fogColor"),
            FogRange = Raylib.GetShaderLocation(_lit, "fogRange"),
            Saturation = Raylib.GetShaderLocation(_lit, "saturation"),
            LightPos = Raylib.GetShaderLocation(_lit, "lightPos"),
            LightDir = Raylib.GetShaderLocation(_lit, "lightDir"),
            LightColor = Raylib.GetShaderLocation(_lit, "lightColor"),
        };
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _lit;
        _flat = Raylib.LoadShaderFromMemory(Shaders.FlatVertex, Shaders.FlatFragment);
        if (!Raylib.IsShaderValid(_flat)) throw new InvalidOperationException("The flat shader did not compile; see the log above.");
        _batch = Raylib.LoadShaderFromMemory(Shaders.BatchVertex, Shaders.FlatFragment);
        if (!Raylib.IsShaderValid(_batch)) throw new InvalidOperationException("The trail and particle shader did not compile; see the log above.");
        _batchLoc = UnlitLocations.Of(_batch, hasKind: false);
        _glow = Raylib.LoadShaderFromMemory(Shaders.GlowVertex, Shaders.FlatFragment);
        if (!Raylib.IsShaderValid(_glow)) throw new InvalidOperationException("The glow shader did not compile; see the log above.");
        _glow.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_glow, "instanceTransform");
        _glowLoc = UnlitLocations.Of(_glow, hasKind: true);
    }

    /// <summary>The shader of trails and particles (world-space batch vertices, fogged per vertex).</summary>
    internal Shader BatchShader => _batch;

    /// <summary>The vertex-colour-only shader of the sky and the vignette.</summary>
    internal Shader FlatShader => _flat;

    /// <summary>Point and spot lights shaded at most (quality setting).</summary>
    public int LightLimit { get; set; } = Shaders.MaxLights;

    /// <summary>Draw calls issued by the last frame (instanced groups, batches, sky, the stretch of a scaled view).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Instances drawn in the last frame.</summary>
    public int Instances { get; private set; }

    /// <summary>Lights listed for the instances of the last frame, summed (a measure of fragment cost).</summary>
    public int LightInstances { get; private set; }

    /// <summary>The groups of the last view, transparent ones last, farthest first (for the render benchmark).</summary>
    internal IReadOnlyList<DrawGroup> FrameGroups => _frameGroups;

    /// <summary>The sky quads of the last view (world positions, graded colours) for the render benchmark.</summary>
    internal ReadOnlySpan<(Vector3 P, RlColor C)> LastSky => _sky.AsSpan(0, _skyCount);

    /// <summary>Draws the cameras that have their own render targets (call before the window's frame begins).</summary>
    public void RenderTargets(Runtime runtime)
    {
        DrawCalls = 0;
        Instances = 0;
        LightInstances = 0;
        RenderSettings settings = runtime.Render;
        settings.CompactRenderers();
        foreach (Camera c in settings.Cameras)
        {
            if (c.Target is not { } target || !c.IsActiveAndEnabled) continue;
            RenderTexture2D rt = TargetFor(target);
            Raylib.BeginTextureMode(rt);
            RenderView(settings, c, target.Width, target.Height, graded: false);
            Raylib.EndTextureMode();
        }
    }

    /// <summary>
    /// Draws the main view onto the window (inside the window's frame): straight into it at full scale, else into an
    /// off-screen target of the scaled size, stretched over the window.
    /// </summary>
    public void RenderMain(Runtime runtime, int windowWidth, int windowHeight, float scale)
    {
        RenderSettings settings = runtime.Render;
        if (scale >= 0.999f)
        {
            RenderView(settings, settings.MainCamera, windowWidth, windowHeight, graded: true);
        }
        else
        {
            int w = Math.Max(1, (int)(windowWidth * scale)), h = Math.Max(1, (int)(windowHeight * scale));
            EnsureTarget(w, h);
            Raylib.BeginTextureMode(_target);
            RenderView(settings, settings.MainCamera, w, h, graded: true);
            Raylib.EndTextureMode();
            Raylib.DrawTexturePro(_target.Texture, new Rectangle(0, 0, _targetW, -_targetH), new Rectangle(0, 0, windowWidth, windowHeight), Vector2.Zero, 0f, RlColor.White);
            DrawCalls++;
        }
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

    private void RenderView(RenderSettings settings, Camera? camera, int width, int height, bool graded)
    {
        var screen = new Vector2(width, height);
        Raylib.ClearBackground(ToRl(settings.SkyHorizon, 1f));
        if (camera is null || !camera.IsActiveAndEnabled)
        {
            Raylib.DrawRectangleGradientV(0, 0, width, height / 2, ToRl(settings.SkyTop, 1f), ToRl(settings.SkyHorizon, 1f));
            DrawCalls++;
            return;
        }

        Matrix4x4 view = WorldFrame.View(camera);
        Matrix4x4 projection = WorldFrame.Projection(camera, screen);
        Matrix4x4 viewProjection = view * projection;
        _camPos = camera.Transform.Position;
        _camRight = camera.Transform.Right;
        _camUp = camera.Transform.Up;
        _camForward = camera.Transform.Forward;
        _now = (float)Engine.Time.Clock.GameTime;
        ExtractPlanes(viewProjection);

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

        SetFrameUniforms(settings, graded);
        _fogHides = settings.FogEnabled && settings.FogEnd > settings.FogStart ? settings.FogEnd : float.PositiveInfinity;
        GatherGroups(settings);

        // Opaque groups nearest first, so the depth test spares shading hidden fragments.
        SortByNearest();
        // The opaque world goes to the rasteriser in parts as it is queued, so a software renderer's threads start on
        // it while the rest of the frame is still being submitted (each hand-over costs a little, so not too often).
        int queued = 0;
        foreach (DrawGroup g in _frameGroups)
        {
            if (IsBlended(g.Material.Kind)) continue;
            DrawGroup(g);
            queued += g.Count;
            if (queued < InstancesPerHandOver) continue;
            Gl.Flush();
            queued = 0;
        }
        Gl.Flush();

        Rlgl.DisableDepthMask();
        // The sky goes in after the opaque world, at the far end of the depth range: only uncovered pixels shade it.
        DrawSky(settings, camera, viewProjection, screen, graded);
        DrawTrails(settings);
        SortTransparent();
        foreach (DrawGroup g in _frameGroups)
            if (IsBlended(g.Material.Kind)) DrawGroup(g);
        DrawParticles(settings);
        Rlgl.EnableDepthMask();

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
        if (graded) Vignette.Draw(_flat, width, height, settings.VignetteIntensity);
    }

    /// <summary>Opaque instances queued between two hand-overs to the rasteriser.</summary>
    internal const int InstancesPerHandOver = 100;

    /// <summary>Kinds drawn after the opaque world, without depth writes, farthest first.</summary>
    internal static bool IsBlended(MaterialKind kind) => kind is MaterialKind.Transparent or MaterialKind.Additive;

    /// <summary>Kinds the lit shader draws; the rest go through the glow shader.</summary>
    private static bool IsLit(MaterialKind kind) => kind is MaterialKind.Lit or MaterialKind.Transparent;

    /// <summary>
    /// The raylib material that draws a surface of this kind, shininess and colour: the lit or the glow shader with its
    /// uniforms set (the render benchmark replays frozen groups through it too).
    /// </summary>
    internal Raylib_cs.Material MaterialFor(MaterialKind kind, float shininess, EngineColor colour)
    {
        if (IsLit(kind))
        {
            float shine = Math.Clamp(shininess, 0f, 1f);
            Raylib.SetShaderValue(_lit, _loc.Shininess, &shine, ShaderUniformDataType.Float);
            _material.Shader = _lit;
        }
        else
        {
            int code = kind switch { MaterialKind.Emissive => 2, MaterialKind.Additive => 4, _ => 1 };
            Raylib.SetShaderValue(_glow, _glowLoc.Kind, &code, ShaderUniformDataType.Int);
            _material.Shader = _glow;
        }
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(colour, colour.A);
        return _material;
    }

    public void Dispose()
    {
        _meshes.Dispose();
        if (_targetW > 0) Raylib.UnloadRenderTexture(_target);
        foreach ((RenderTarget _, RenderTexture2D t) in _targets.Values) Raylib.UnloadRenderTexture(t);
        _targets.Clear();
        _material.Shader = default;
        Raylib.UnloadShader(_lit);
        Raylib.UnloadShader(_flat);
        Raylib.UnloadShader(_batch);
        Raylib.UnloadShader(_glow);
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

    /// <summary>
    /// The sky as two world-space quads just inside the far clip, filling the view: the top colour at the top of the
    /// picture blending to the horizon colour at the horizon, the horizon colour below it. Depth-tested, so geometry
    /// already drawn keeps its pixels. The saturation grade is linear in colour, so working it out at the corners and
    /// letting raylib's trivial default shader blend between them is exact; the sky covers much of the screen, and the
    /// lit shader's per-pixel work would show there.
    /// </summary>
    private void DrawSky(RenderSettings s, Camera camera, in Matrix4x4 viewProjection, Vector2 screen, bool graded)
    {
        float t = Math.Clamp(HorizonY(camera, viewProjection, screen) / Math.Max(1f, screen.Y), 0f, 1f);
        float depth = camera.FarClip * 0.98f;
        float halfH = depth * MathF.Tan(Math.Clamp(camera.FieldOfView, 1f, 179f) * 0.5f * MathF.PI / 180f);
        float aspect = screen.X / Math.Max(1f, screen.Y);
        Vector3 centre = _camPos + _camForward * depth, right = _camRight * (halfH * aspect), up = _camUp * halfH;
        float saturation = graded ? Math.Max(0f, s.Saturation) : 1f;
        RlColor top = Graded(Rgb(s.SkyTop), saturation), haze = Graded(Rgb(s.SkyHorizon), saturation);

        int n = 0;
        if (t > 0f)
        {
            n = SkyCorner(n, 0f, 0f, top, centre, right, up);
            n = SkyCorner(n, 0f, t, haze, centre, right, up);
            n = SkyCorner(n, 1f, t, haze, centre, right, up);
            n = SkyCorner(n, 1f, 0f, top, centre, right, up);
        }
        if (t < 1f)
        {
            n = SkyCorner(n, 0f, t, haze, centre, right, up);
            n = SkyCorner(n, 0f, 1f, haze, centre, right, up);
            n = SkyCorner(n, 1f, 1f, haze, centre, right, up);
            n = SkyCorner(n, 1f, t, haze, centre, right, up);
        }
        _skyCount = n;
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginShaderMode(_flat);
        Rlgl.DisableBackfaceCulling();
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < n; i++)
        {
            (Vector3 p, RlColor c) = _sky[i];
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Rlgl.Vertex3f(p.X, p.Y, p.Z);
        }
        Rlgl.End();
        Raylib.EndShaderMode(); // flushes the batch
        Rlgl.EnableBackfaceCulling();
        DrawCalls++;
    }

    /// <summary>A sky colour with the lit shader's saturation grade applied (it is linear, so corners blend exactly).</summary>
    private static RlColor Graded(Vector3 c, float saturation)
    {
        c = Vector3.Clamp(c, Vector3.Zero, Vector3.One);
        float luma = Vector3.Dot(c, new Vector3(0.299f, 0.587f, 0.114f));
        c = Vector3.Clamp(Vector3.Lerp(new Vector3(luma), c, saturation), Vector3.Zero, Vector3.One);
        return new RlColor((byte)MathF.Round(c.X * 255f), (byte)MathF.Round(c.Y * 255f), (byte)MathF.Round(c.Z * 255f), (byte)255);
    }

    /// <summary>A sky corner at picture position (u, v), both 0..1 from the top left, on the plane just inside the far clip.</summary>
    private int SkyCorner(int n, float u, float v, RlColor colour, Vector3 centre, Vector3 right, Vector3 up)
    {
        _sky[n] = (centre + right * (2f * u - 1f) + up * (1f - 2f * v), colour);
        return n + 1;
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

    private void SetFrameUniforms(RenderSettings s, bool graded)
    {
        float saturation = graded ? Math.Max(0f, s.Saturation) : 1f;
        Raylib.SetShaderValue(_lit, _loc.Saturation, &saturation, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_batch, _batchLoc.Saturation, &saturation, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_glow, _glowLoc.Saturation, &saturation, ShaderUniformDataType.Float);
        Vector3 viewPos = _camPos;
        Raylib.SetShaderValue(_lit, _loc.ViewPos, &viewPos, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_batch, _batchLoc.ViewPos, &viewPos, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_glow, _glowLoc.ViewPos, &viewPos, ShaderUniformDataType.Vec3);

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
            Vector4 reach = Reach(light);
            if (!InFrustum(new Vector3(reach.X, reach.Y, reach.Z), reach.W)) continue;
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
            _lightBounds[i] = Reach(l);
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
        Raylib.SetShaderValue(_batch, _batchLoc.FogColor, &fogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_batch, _batchLoc.FogRange, &fogRange, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_glow, _glowLoc.FogColor, &fogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_glow, _glowLoc.FogRange, &fogRange, ShaderUniformDataType.Vec2);
        _lightsChosen = count;
        fixed (Vector4* pos = _lightPos) Raylib.SetShaderValueV(_lit, _loc.LightPos, pos, ShaderUniformDataType.Vec4, Shaders.MaxLights);
        fixed (Vector4* dir = _lightDir) Raylib.SetShaderValueV(_lit, _loc.LightDir, dir, ShaderUniformDataType.Vec4, Shaders.MaxLights);
        fixed (Vector4* col = _lightColor) Raylib.SetShaderValueV(_lit, _loc.LightColor, col, ShaderUniformDataType.Vec4, Shaders.MaxLights);
    }

    private static Vector4 Reach(Light l)
    {
        (Vector3 centre, float radius) = l.Reach();
        return new Vector4(centre, radius);
    }

    /// <summary>The chosen lights whose reach touches a world box, packed as 3-bit indices, and how many.</summary>
    private int LightsTouching(Vector3 centre, Vector3 extents, out int packed)
    {
        packed = 0;
        int n = 0;
        for (int i = 0; i < _lightsChosen; i++)
        {
            Vector4 b = _lightBounds[i];
            Vector3 d = Vector3.Max(Vector3.Abs(new Vector3(b.X, b.Y, b.Z) - centre) - extents, Vector3.Zero);
            if (d.LengthSquared() >= b.W * b.W) continue;
            packed |= i << (3 * n);
            n++;
        }
        return n;
    }

    // ---- meshes ---------------------------------------------------------------------------------------------------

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
            if (r.FarMesh is { } far && distance > r.FarDistance)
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

    // ---- trails and particles (through the batch, world-space vertices, unlit) ---------------------------------------

    private void BeginBatch()
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginShaderMode(_batch);
        Rlgl.DisableBackfaceCulling();
    }

    private void EndBatch()
    {
        Raylib.EndShaderMode(); // flushes the batch
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        DrawCalls++;
    }

    private void DrawTrails(RenderSettings s)
    {
        bool any = false;
        foreach (Trail t in s.Trails)
        {
            if (!t.IsActiveAndEnabled || t.PointCount < 2) continue;
            if (!any) { BeginBatch(); Rlgl.Begin(DrawMode.Quads); any = true; }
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

    /// <summary>
    /// Every live particle system in one batch: raylib starts a new draw only where the primitive changes, and the batch
    /// is flushed only where the blend mode does (additive systems).
    /// </summary>
    private void DrawParticles(RenderSettings s)
    {
        bool open = false, additive = false;
        foreach (ParticleSystem ps in s.ParticleSystems)
        {
            if (ps.ParticleCount == 0 || !ps.Object.ActiveInHierarchy) continue;
            if (!open) { BeginBatch(); open = true; }
            if (ps.Additive != additive)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.SetBlendMode(ps.Additive ? BlendMode.Additive : BlendMode.Alpha);
                additive = ps.Additive;
            }
            bool streaks = ps.Look == ParticleLook.Streak;
            Rlgl.Begin(streaks ? DrawMode.Lines : DrawMode.Quads);
            bool local = ps.Space == ParticleSpace.Local;
            Matrix4x4 toWorld = local ? ps.Transform.LocalToWorld : Matrix4x4.Identity;
            ReadOnlySpan<Particle> particles = ps.Particles;
            for (int i = 0; i < particles.Length; i++)
            {
                // Let raylib flush a full batch now and then rather than asking for every particle.
                if ((i & 255) == 0) Rlgl.CheckRenderBatchLimit(streaks ? 512 : 1024);
                ref readonly Particle p = ref particles[i];
                ps.Appearance(p, out EngineColor color, out float size);
                Vector3 pos = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
                byte alpha = color.A8;
                if (alpha == 0) continue;
                if (streaks)
                {
                    // Streaks are lines from head (full alpha) to a transparent tail; those out of view are not sent.
                    Vector3 v = local ? Vector3.TransformNormal(p.Velocity + ps.Wind, toWorld) : p.Velocity + ps.Wind;
                    Vector3 tail = pos - v * ps.StreakSeconds;
                    if (!InFrustum((pos + tail) * 0.5f, Vector3.Distance(pos, tail) * 0.5f)) continue;
                    Vertex(pos, color, alpha);
                    Vertex(tail, color, 0);
                }
                else
                {
                    if (!InFrustum(pos, size)) continue;
                    Vector3 r = _camRight * (size * 0.5f), u = _camUp * (size * 0.5f);
                    Vertex(pos - r - u, color, alpha);
                    Vertex(pos + r - u, color, alpha);
                    Vertex(pos + r + u, color, alpha);
                    Vertex(pos - r + u, color, alpha);
                }
            }
            Rlgl.End();
        }
        if (open) EndBatch(); // flushes, and puts alpha blending back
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

    /// <summary>Whether a sphere touches the last view drawn (the render benchmark freezes what the view showed).</summary>
    internal bool InView(Vector3 center, float radius) => InFrustum(center, radius);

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

    private struct UnlitLocations
    {
        public int Kind, ViewPos, FogColor, FogRange, Saturation;

        public static UnlitLocations Of(Shader shader, bool hasKind) => new()
        {
            Kind = hasKind ? Raylib.GetShaderLocation(shader, "kind") : -1,
            ViewPos = Raylib.GetShaderLocation(shader, "viewPos"),
            FogColor = Raylib.GetShaderLocation(shader, "fogColor"),
            FogRange = Raylib.GetShaderLocation(shader, "fogRange"),
            Saturation = Raylib.GetShaderLocation(shader, "saturation"),
        };
    }

    private struct Locations
    {
        public int Shininess, ViewPos, SunDir, SunColor, Ambient, FogColor, FogRange, LightPos, LightDir, LightColor, Saturation;
    }
}
