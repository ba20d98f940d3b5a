using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Slipstream.Desktop;
using Slipstream.Engine.Hosting;
using Slipstream.Engine.Rendering;
using Slipstream.Engine.UI;
using EngineCamera = Slipstream.Engine.Rendering.Camera;
using EngineColor = Slipstream.Engine.Rendering.Color;

namespace Slipstream.Bench;

/// <summary>Parts of the replayed frame the per-pass breakdown leaves out one at a time.</summary>
/// <see cref="Pixels"/> draws the opaque world into a one-pixel scissor (its vertex work without its pixels);
/// <see cref="Everything"/> leaves only the clear and the buffer swap.
internal enum ReplayPart { Nothing, PointLights, Lighting, Pixels, Opaque, Sky, Trails, Transparent, Rain, Vignette, Interface, Everything }

/// <summary>One engine frame frozen into plain arrays and replayed straight through raylib.</summary>
internal sealed unsafe class BareFrame : IDisposable
{
    private readonly MeshCache _meshes = new();
    private readonly List<Pass> _opaque = new(), _transparent = new();
    private readonly List<(Vector3 P, EngineColor C, byte A)> _sky = new(), _trails = new(), _rain = new();
    private readonly SceneRenderer _renderer;
    private readonly Matrix4x4 _view, _projection;
    private readonly Raylib_cs.Color _clear;
    private readonly UiPainter _painter;
    private readonly UiDrawList _ui;
    private readonly int _width, _height;
    private readonly float _vignette;
    private readonly Shader _flat, _batch;

    /// <summary>Runs one engine frame and freezes it (its draws and its interface) for replay.</summary>
    public static BareFrame Freeze(GameHost host, DesktopBackend backend)
    {
        var ui = new UiDrawList();
        backend.InterfacePainted = list => CopyInto(list, ui);
        host.Run(1);
        backend.InterfacePainted = null;
        return new BareFrame(backend, host.Runtime, ui);
    }

    private BareFrame(DesktopBackend backend, Runtime runtime, UiDrawList ui)
    {
        SceneRenderer renderer = backend.Renderer!;
        _painter = backend.Painter!;
        _ui = ui;
        _renderer = renderer;
        _flat = renderer.FlatShader;
        _batch = renderer.BatchShader;
        RenderSettings s = runtime.Render;
        EngineCamera camera = s.MainCamera!;
        _width = Raylib.GetScreenWidth();
        _height = Raylib.GetScreenHeight();
        var screen = new Vector2(_width, _height);
        _view = Matrix4x4.Transpose(WorldFrame.View(camera));
        _projection = Matrix4x4.Transpose(WorldFrame.Projection(camera, screen));
        _clear = renderer.LastClear;

        // The renderer's groups as they were drawn: opaque nearest first, transparent farthest first.
        var groups = new List<DrawGroup>(renderer.FrameGroups);
        var opaque = groups.Where(g => !SceneRenderer.IsBlended(g.Material.Kind)).OrderBy(g => g.NearestSq);
        foreach (DrawGroup g in opaque) _opaque.Add(Capture(g));
        foreach (DrawGroup g in groups.Where(g => SceneRenderer.IsBlended(g.Material.Kind))) _transparent.Add(Capture(g));
        _vignette = s.VignetteIntensity;

        // The sky as the renderer built it (graded colours, the flat shader).
        foreach ((Vector3 p, Raylib_cs.Color c) in renderer.LastSky) _sky.Add((p, new EngineColor(c.R / 255f, c.G / 255f, c.B / 255f), c.A));

        float now = (float)Engine.Time.Clock.GameTime;
        foreach (Trail trail in s.Trails)
        {
            float half = trail.Width * 0.5f;
            for (int i = 1; i < trail.PointCount; i++)
            {
                TrailPoint a = trail[i - 1], b = trail[i];
                Vector3 along = b.Position - a.Position;
                if (b.StartsStretch || along.LengthSquared() < 1e-8f) continue;
                Vector3 side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, along)) * half;
                byte aa = (byte)Math.Clamp((int)(trail.Color.A * (1f - trail.AgeFraction(a, now)) * 255f), 0, 255);
                byte ab = (byte)Math.Clamp((int)(trail.Color.A * (1f - trail.AgeFraction(b, now)) * 255f), 0, 255);
                _trails.AddRange([(a.Position - side, trail.Color, aa), (a.Position + side, trail.Color, aa), (b.Position + side, trail.Color, ab), (b.Position - side, trail.Color, ab)]);
            }
        }
        foreach (ParticleSystem ps in s.ParticleSystems)
        {
            ReadOnlySpan<Particle> particles = ps.Particles;
            for (int i = 0; i < particles.Length; i += renderer.ParticleShare)
            {
                Particle p = particles[i];
                ps.Appearance(p, out EngineColor color, out _);
                if (color.A8 == 0) continue;
                Vector3 tail = p.Position - (p.Velocity + ps.Wind) * ps.StreakSeconds;
                // The streaks the renderer sends: those in view.
                if (!renderer.InView((p.Position + tail) * 0.5f, Vector3.Distance(p.Position, tail) * 0.5f)) continue;
                _rain.Add((p.Position, color, color.A8));
                _rain.Add((tail, color, 0));
            }
        }
    }

    /// <summary>The frozen opaque and transparent groups: mesh, material, vertices, triangles and instances.</summary>
    public IEnumerable<(string Mesh, string Material, string Shading, int Vertices, int Triangles, int Instances, int Lights)> Groups
        => _opaque.Concat(_transparent).Select(p => (p.Name, p.MaterialName, p.SunOnly ? "sun only" : p.Flat ? p.Kind + " flat" : p.Kind.ToString(), p.Parts.Sum(m => m.VertexCount), p.Parts.Sum(m => m.TriangleCount), p.Transforms.Length, p.Lamps));

    private Pass Capture(DrawGroup g)
    {
        MeshChunk chunk = _meshes.Get(g.Mesh)[g.Chunk];
        return new Pass(chunk.Parts, g.Material.Color, g.Material.Kind, g.Material.Shininess, g.Transforms[..g.Count]) { Name = g.Mesh.Name, MaterialName = g.Material.Name, SunOnly = g.SunOnly, Flat = chunk.Flat, Lamps = g.Lamps };
    }

    /// <summary>A part left out of the replay (for the per-pass breakdown).</summary>
    public ReplayPart Without;


    /// <summary>Milliseconds spent in raylib's end of frame (rasterising what was queued, then the swap), summed.</summary>
    public double EndMs;

    public void Draw()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(_clear);
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(_projection);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(_view);
        Rlgl.EnableDepthTest();
        Rlgl.SetCullFace(0);
        bool all = Without == ReplayPart.Everything;
        if (Without == ReplayPart.Opaque || all) { }
        else if (Without == ReplayPart.Pixels)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(0, 0, 1, 1);
            foreach (Pass d in _opaque) Instanced(d);
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableScissorTest();
        }
        else if (Without == ReplayPart.PointLights) foreach (Pass d in _opaque) Instanced(d with { Transforms = d.Unlit, Lamps = 0 });
        else if (Without == ReplayPart.Lighting) foreach (Pass d in _opaque) Instanced(d with { Kind = MaterialKind.Unlit });
        else
        {
            // Handed to the rasteriser in parts, as the renderer does.
            int queued = 0;
            foreach (Pass d in _opaque)
            {
                Instanced(d);
                queued += d.Transforms.Length;
                if (queued < SceneRenderer.InstancesPerHandOver) continue;
                Gl.Flush();
                queued = 0;
            }
        }
        Gl.Flush();
        Rlgl.DisableDepthMask();
        if (Without != ReplayPart.Sky && !all) Batch(_flat, _sky, DrawMode.Quads);
        if (Without != ReplayPart.Trails && !all) Batch(_batch, _trails, DrawMode.Quads);
        if (Without != ReplayPart.Transparent && !all) foreach (Pass d in _transparent) Instanced(d);
        if (Without != ReplayPart.Rain && !all) Batch(_batch, _rain, DrawMode.Lines);
        Rlgl.EnableDepthMask();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        Raylib.EndMode3D();
        if (Without != ReplayPart.Vignette && !all) Vignette.Draw(_flat, _width, _height, _vignette);
        if (Without != ReplayPart.Interface && !all) _painter.Paint(_ui, _width, _height);
        Rlgl.DrawRenderBatchActive();
        long t0 = Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        EndMs += Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    private void Instanced(Pass d)
    {
        Raylib_cs.Material material = _renderer.MaterialFor(d.Kind, d.Shininess, d.Color, d.SunOnly, d.Flat, d.Lamps);
        if (d.Kind == MaterialKind.Additive) Rlgl.SetBlendMode(BlendMode.Additive);
        foreach (Raylib_cs.Mesh part in d.Parts) Raylib.DrawMeshInstanced(part, material, d.Transforms, d.Transforms.Length);
        Rlgl.SetBlendMode(BlendMode.Alpha);
    }

    /// <summary>Batch vertices through one of the renderer's batch shaders (uniforms as the frozen frame left them).</summary>
    private static void Batch(Shader shader, List<(Vector3 P, EngineColor C, byte A)> vertices, DrawMode mode)
    {
        if (vertices.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginShaderMode(shader);
        Rlgl.DisableBackfaceCulling();
        Rlgl.Begin(mode);
        for (int i = 0; i < vertices.Count; i++)
        {
            if ((i & 255) == 0) Rlgl.CheckRenderBatchLimit(1024);
            (Vector3 p, EngineColor c, byte a) = vertices[i];
            Rlgl.Color4ub(c.R8, c.G8, c.B8, a);
            Rlgl.Vertex3f(p.X, p.Y, p.Z);
        }
        Rlgl.End();
        Raylib.EndShaderMode();
        Rlgl.EnableBackfaceCulling();
    }

    private static void CopyInto(UiDrawList from, UiDrawList to)
    {
        to.Clear();
        for (int i = 0; i < from.Count; i++)
        {
            UiCommand c = from[i];
            switch (c.Kind)
            {
                case UiCommandKind.FillRect: to.FillRect(c.Position, c.Size, c.Color, c.A, c.B, c.Pivot); break;
                case UiCommandKind.StrokeRect: to.StrokeRect(c.Position, c.Size, c.Color, c.A, c.C); break;
                case UiCommandKind.Text: to.Text(c.Text.ToArray(), c.Position, c.A, c.Color, c.B); break;
                case UiCommandKind.Triangle: to.Triangle(c.P0, c.P1, c.P2, c.Color); break;
                case UiCommandKind.Circle: to.Circle(c.Position, c.A, c.Color); break;
                case UiCommandKind.Ring: to.Ring(c.Position, c.Size.X, c.Size.Y, c.B, c.C, c.Color); break;
                case UiCommandKind.Line: to.Line(c.P0, c.P1, c.A, c.Color); break;
                case UiCommandKind.Texture: to.Texture(c.TextureId, c.Position, c.Size, c.Source, c.Color, c.B, c.Pivot); break;
                case UiCommandKind.PushClip: to.PushClip(c.Position, c.Size); break;
                case UiCommandKind.PopClip: to.PopClip(); break;
            }
        }
    }

    public void Dispose() => _meshes.Dispose();

    private sealed record Pass(Raylib_cs.Mesh[] Parts, EngineColor Color, MaterialKind Kind, float Shininess, Matrix4x4[] Transforms)
    {
        /// <summary>The same instances with empty light lists.</summary>
        public Matrix4x4[] Unlit { get; } = Transforms.Select(m => m with { M41 = SceneRenderer.EmptyLampList, M42 = SceneRenderer.EmptyLampRest }).ToArray();

        public string Name { get; init; } = "";
        public string MaterialName { get; init; } = "";
        public bool SunOnly { get; init; }

        /// <summary>Every triangle of the chunk flat (its three normals alike).</summary>
        public bool Flat { get; init; }

        /// <summary>The most lights an instance has listed, which its lit program is built for.</summary>
        public int Lamps { get; init; }
    }
}
