using System.Numerics;
using Raylib_cs;
using Slipstream.Engine.Hosting;
using Slipstream.Engine.Rendering;
using EngineColor = Slipstream.Engine.Rendering.Color;
using RlColor = Raylib_cs.Color;
using Camera = Slipstream.Engine.Rendering.Camera;
using Transform = Slipstream.Engine.Objects.Transform;

namespace Slipstream.Desktop;

/// <summary>
/// Draws the runtime's 3D view: every live mesh renderer grouped by (mesh, material) and drawn instanced (opaque
/// nearest first), the sky behind whatever is left uncovered, then trails, blended groups back to front, and
/// particles. Lit and transparent surfaces go through a lit + fog program, unlit, emissive and additive ones through
/// the glow shader, trails and particles through the batch shader (see <see cref="Shaders"/>); the vignette is one
/// multiplying pass over the finished view. At full render scale the view goes straight to the window; below it, into
/// an off-screen target stretched onto the window. Each lit instance carries the few lights whose reach touches it, and
/// is grouped with instances that have as many, so fragments shade only those through a program built for that many.
/// </summary>
internal sealed unsafe partial class SceneRenderer : IDisposable
{
    private readonly MeshCache _meshes = new();
    private readonly Dictionary<long, DrawGroup> _groupsByKey = new();
    private readonly Dictionary<int, (RenderTarget Owner, RenderTexture2D Texture)> _targets = new();
    private readonly List<DrawGroup> _frameGroups = new(256); // room enough that a busy frame never grows it
    private readonly Light?[] _chosen = new Light?[Shaders.MaxLights];
    private readonly float[] _chosenScore = new float[Shaders.MaxLights];
    // The frame's chosen lights, then the dark lamp: no colour, no reach (spare places in a light list name it).
    private readonly Vector4[] _lightPos = DarkLampAfter(new Vector4(0f, 0f, 0f, 0.01f));
    private readonly Vector4[] _lightDir = DarkLampAfter(new Vector4(0f, -1f, 0f, -2f));
    private readonly Vector4[] _lightColor = DarkLampAfter(new Vector4(0f, 0f, 0f, 1f));
    private readonly Vector4[] _lightBounds = new Vector4[Shaders.MaxLights];
    private readonly Vector4[] _planes = new Vector4[6];
    // The lit programs: per pixel (see PerPixelProgram), built the first time a view needs one; then sun only and per
    // vertex. Each holds the frame uniforms of the view it was last used in.
    private readonly Shader[] _litShaders = new Shader[LitPrograms];
    private readonly Locations[] _litLocs = new Locations[LitPrograms];
    private readonly int[] _litView = new int[LitPrograms];
    private int _view, _programsBuilt;
    private float _saturation;
    private Vector3 _ambient, _fogColor, _sunDir, _sunColor;
    private Vector2 _fogRange;
    private Shader _flat;
    private Shader _batch, _glow;
    private UnlitLocations _batchLoc, _glowLoc;
    private Raylib_cs.Material _material;
    private RenderTexture2D _target;
    private int _targetW, _targetH;
    private Vector3 _camPos, _camRight, _camUp, _camForward;
    private float _now;
    private float _fogHides, _drawDistance, _pixelsAtUnitDistance;
    private QualityPreset _preset = QualityPreset.For(RenderQuality.High);
    private int _lightsChosen;
    private readonly (Vector3 P, RlColor C)[] _sky = new (Vector3, RlColor)[4];
    private int _skyCount;
    private Transform? _memoParent;
    private Matrix4x4 _memoParentWorld;

    public SceneRenderer()
    {
        if (!LoadLit(SunOnlyProgram, Shaders.SunLitVertex, Shaders.SunLitFragment)) throw new InvalidOperationException("The sun-lit shader did not compile; see the log above.");
        if (!LoadLit(PerVertexProgram, Shaders.VertexLitVertex, Shaders.FlatFragment)) throw new InvalidOperationException("The vertex-lit shader did not compile; see the log above.");
        // The programs the driving scene's world needs at once (the rest are built when a scene with lamps is prepared).
        for (int lamps = 0; lamps <= 1; lamps++)
        {
            if (!LoadLit(PerPixelProgram(flatTriangles: true, highlights: false, lamps), Shaders.FlatLitVertex, Shaders.LitFragmentFor(true, lamps, false))
                || !LoadLit(PerPixelProgram(flatTriangles: true, highlights: true, lamps), Shaders.FlatLitVertex, Shaders.LitFragmentFor(true, lamps, true))
                || !LoadLit(PerPixelProgram(flatTriangles: false, highlights: false, lamps), Shaders.LitVertex, Shaders.LitFragmentFor(false, lamps, false)))
                throw new InvalidOperationException("The lit shader did not compile; see the log above.");
        }
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _litShaders[SunOnlyProgram];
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

    private static Vector4[] DarkLampAfter(Vector4 dark)
    {
        var slots = new Vector4[Shaders.LampSlots];
        slots[Shaders.MaxLights] = dark;
        return slots;
    }

    private const int PerPixelPrograms = 2 * 2 * (Shaders.MaxLights + 1), SunOnlyProgram = PerPixelPrograms, PerVertexProgram = PerPixelPrograms + 1, LitPrograms = PerPixelPrograms + 2;

    /// <summary>The slot of the per-pixel lit program for smooth or flat triangles, with or without highlights, and so many lamps.</summary>
    private static int PerPixelProgram(bool flatTriangles, bool highlights, int lamps)
        => ((flatTriangles ? 2 : 0) + (highlights ? 1 : 0)) * (Shaders.MaxLights + 1) + Math.Clamp(lamps, 0, Shaders.MaxLights);

    /// <summary>
    /// A lit program with this view's frame uniforms, built first if it is a per-pixel one not needed before (should
    /// one not compile, its surfaces are lit per vertex rather than not drawn).
    /// </summary>
    private Shader LitProgram(int slot)
    {
        if (_litShaders[slot].Id == 0)
        {
            _programsBuilt++;
            BuildPerPixel(slot);
        }
        if (_litView[slot] != _view)
        {
            _litView[slot] = _view;
            SetLitUniforms(_litShaders[slot], _litLocs[slot]);
        }
        return _litShaders[slot];
    }

    /// <summary>Builds the per-pixel program of a slot (should it not compile, the slot shares the per-vertex one).</summary>
    private void BuildPerPixel(int slot)
    {
        int variant = slot % (2 * (Shaders.MaxLights + 1)), lamps = variant % (Shaders.MaxLights + 1);
        bool flatTriangles = slot >= 2 * (Shaders.MaxLights + 1), highlights = variant > Shaders.MaxLights;
        if (LoadLit(slot, flatTriangles ? Shaders.FlatLitVertex : Shaders.LitVertex, Shaders.LitFragmentFor(flatTriangles, lamps, highlights))) return;
        Log.Warning($"Renderer: the lit program for {lamps} lamps did not compile (see the log above); those surfaces are lit per vertex.");
        _litShaders[slot] = _litShaders[PerVertexProgram];
        _litLocs[slot] = _litLocs[PerVertexProgram];
    }

    /// <summary>
    /// Builds the per-pixel programs the quality preset can use and that are not built yet (about 2 ms each: up to its
    /// lamp count, highlights only where it shows them; none for per-vertex light), so that a scene with lamps never
    /// waits for one mid-drive the first time a group is lit by so many lamps.
    /// </summary>
    private void BuildPerPixelFor(QualityPreset preset)
    {
        if (!preset.PerPixelLighting) return;
        for (int lamps = 0; lamps <= Math.Min(preset.Lights, Shaders.MaxLights); lamps++)
            for (int kind = 0; kind < 4; kind++)
            {
                bool flatTriangles = kind >= 2, highlights = (kind & 1) == 1;
                if (highlights && !preset.Highlights) continue;
                int slot = PerPixelProgram(flatTriangles, highlights, lamps);
                if (_litShaders[slot].Id == 0) BuildPerPixel(slot);
            }
    }

    /// <summary>Builds a lit program into its slot; false (and the slot left empty) if it did not compile.</summary>
    private bool LoadLit(int slot, string vertex, string fragment)
    {
        Shader shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (!Raylib.IsShaderValid(shader)) return false;
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        _litShaders[slot] = shader;
        _litLocs[slot] = Locations.Of(shader);
        _litView[slot] = -1;
        return true;
    }

    /// <summary>The shader of trails and particles (world-space batch vertices, fogged per vertex).</summary>
    internal Shader BatchShader => _batch;

    /// <summary>The vertex-colour-only shader of the sky, the vignette and the interface's flat shapes.</summary>
    internal Shader FlatShader => _flat;

    /// <summary>Point and spot lights shaded at most (the player's cap; the quality preset may shade fewer).</summary>
    public int LightLimit { get; set; } = Shaders.MaxLights;

    /// <summary>The quality preset (see <see cref="QualityPreset"/>); applies from the next view drawn.</summary>
    public RenderQuality Quality { get; set; } = RenderQuality.High;

    /// <summary>Draw calls issued by the last frame (instanced groups, batches, sky, the stretch of a scaled view).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Instances drawn in the last frame.</summary>
    public int Instances { get; private set; }

    /// <summary>Lights listed for the instances of the last frame, summed (a measure of fragment cost).</summary>
    public int LightInstances { get; private set; }

    /// <summary>
    /// Meshes uploaded, (mesh, material) groups made and lit programs built as they were first drawn rather than
    /// prepared ahead (see <see cref="Prepare"/>): each allocates once; after that drawing allocates nothing.
    /// </summary>
    internal int FirstSights => _meshes.LateUploads + LateGroups + _programsBuilt;

    /// <summary>One particle in this many is drawn (the preset of the last view).</summary>
    internal int ParticleShare => _preset.ParticleShare;

    /// <summary>The groups of the last view, transparent ones last, farthest first (for the render benchmark).</summary>
    internal IReadOnlyList<DrawGroup> FrameGroups => _frameGroups;

    /// <summary>The sky quad of the last view (world positions, graded colours) for the render benchmark.</summary>
    internal ReadOnlySpan<(Vector3 P, RlColor C)> LastSky => _sky.AsSpan(0, _skyCount);

    /// <summary>The colour the last view was cleared to: the graded horizon, which is the sky below the horizon.</summary>
    internal RlColor LastClear { get; private set; }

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
        if (camera is null || !camera.IsActiveAndEnabled)
        {
            Raylib.ClearBackground(ToRl(settings.SkyHorizon, 1f));
            Raylib.DrawRectangleGradientV(0, 0, width, height / 2, ToRl(settings.SkyTop, 1f), ToRl(settings.SkyHorizon, 1f));
            DrawCalls++;
            return;
        }

        // Below the horizon the sky is the horizon colour all the way down: the clear paints it, so only the part above
        // the horizon is drawn.
        LastClear = Graded(Rgb(settings.SkyHorizon), graded ? Math.Max(0f, settings.Saturation) : 1f);
        Raylib.ClearBackground(LastClear);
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

        _preset = QualityPreset.For(Quality);
        bool fogged = settings.FogEnabled && settings.FogEnd > settings.FogStart;
        // The preset's view distance pulls the fog in with it, so what is not drawn would have been fog anyway.
        _fogHides = fogged ? settings.FogEnd * _preset.ViewDistance : float.PositiveInfinity;
        _drawDistance = fogged || _preset.ViewDistance >= 1f ? float.PositiveInfinity : camera.FarClip * _preset.ViewDistance;
        _pixelsAtUnitDistance = height / (2f * MathF.Tan(Math.Clamp(camera.FieldOfView, 1f, 179f) * MathF.PI / 360f));
        SetFrameUniforms(settings, graded);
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
    /// The raylib material that draws a surface of this kind, shininess and colour: a lit program (per pixel, on smooth or
    /// flat triangles, for so many lamps, with highlights or not; per vertex; or sun only) or the glow shader with its
    /// uniforms set (the render benchmark replays frozen groups through it too).
    /// </summary>
    internal Raylib_cs.Material MaterialFor(MaterialKind kind, float shininess, EngineColor colour, bool sunOnly, bool flatTriangles, int lamps)
    {
        if (IsLit(kind))
        {
            float shine = _preset.Highlights ? Math.Clamp(shininess, 0f, 1f) : 0f;
            int slot = !_preset.PerPixelLighting ? PerVertexProgram
                : sunOnly ? SunOnlyProgram
                : PerPixelProgram(flatTriangles, shine > 0f, lamps);
            Shader shader = LitProgram(slot);
            if (slot < PerPixelPrograms) Raylib.SetShaderValue(shader, _litLocs[slot].Shininess, &shine, ShaderUniformDataType.Float);
            _material.Shader = shader;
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
        // A slot whose program did not compile shares the per-vertex one.
        for (int i = 0; i < LitPrograms; i++)
            if (_litShaders[i].Id != 0 && (i == PerVertexProgram || _litShaders[i].Id != _litShaders[PerVertexProgram].Id)) Raylib.UnloadShader(_litShaders[i]);
        Raylib.UnloadShader(_flat);
        Raylib.UnloadShader(_batch);
        Raylib.UnloadShader(_glow);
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

        public static Locations Of(Shader shader) => new()
        {
            Shininess = Raylib.GetShaderLocation(shader, "shininess"),
            ViewPos = Raylib.GetShaderLocation(shader, "viewPos"),
            SunDir = Raylib.GetShaderLocation(shader, "sunDir"),
            SunColor = Raylib.GetShaderLocation(shader, "sunColor"),
            Ambient = Raylib.GetShaderLocation(shader, "ambient"),
            FogColor = Raylib.GetShaderLocation(shader, "fogColor"),
            FogRange = Raylib.GetShaderLocation(shader, "fogRange"),
            Saturation = Raylib.GetShaderLocation(shader, "saturation"),
            LightPos = Raylib.GetShaderLocation(shader, "lightPos"),
            LightDir = Raylib.GetShaderLocation(shader, "lightDir"),
            LightColor = Raylib.GetShaderLocation(shader, "lightColor"),
        };
    }
}
