using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Slipstream.Desktop;
using Slipstream.Engine.Hosting;
using Slipstream.Engine.Rendering;
using Slipstream.Engine.UI;
using Slipstream.Game.Scenes;
using Slipstream.Game.Scenes.Demos;
using EngineCamera = Slipstream.Engine.Rendering.Camera;
using EngineColor = Slipstream.Engine.Rendering.Color;

namespace Slipstream.Bench;

/// <summary>
/// The night showcase in a 1280x720 window: median frame time of the engine against a bare raylib loop in the same
/// window, the two run in alternating blocks of frames so machine noise hits both alike. The bare loop replays one
/// frozen engine frame with no engine in between: the same instanced draws in the same order (same transforms, the
/// same per-instance light lists, the same compiled shader and its uniforms), the sky, the skid-mark ribbons and the
/// rain streaks as the same batch vertices, the transparent groups farthest first, and the same interface commands
/// through the painter. What the engine adds on top: game logic, particle and trail simulation, culling, grouping,
/// light choice, sorting and uniform uploads. Prints figures; never fails.
/// </summary>
public static unsafe class RenderBench
{
    private const int Block = 20;

    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], CultureInfo.InvariantCulture, out int n) && n > 10 ? n : 600;
        if (args.Length >= 4 && args[0] == "diff") return Diff(args[1], args[2], args[3]);
        if (!DesktopBackend.HasDisplay(out string why))
        {
            Console.WriteLine($"render: skipped: {why}");
            return 0;
        }
        Log.MinimumLevel = LogLevel.Warning;
        if (args.Length >= 2 && args[0] == "shot") return Shot(args[1], args.Length > 2 && float.TryParse(args[2], CultureInfo.InvariantCulture, out float k) ? k : 1f);

        var backend = new DesktopBackend(new DesktopSettings { Width = 1280, Height = 720, VSync = false, FrameRateCap = 0 }, null) { Uncapped = true };
        using var host = new GameHost(backend, GameScenes.CreateDirectory());
        host.Start(ShowcaseScene.BuildIndex);
        host.Run(60); // warm up: uploads, JIT, light selection settle

        // Freeze one engine frame for the bare loop.
        var ui = new UiDrawList();
        backend.InterfacePainted = list => CopyInto(list, ui);
        host.Run(1);
        backend.InterfacePainted = null;
        var bare = new BareFrame(backend, host.Runtime, ui);
        int drawCalls = backend.DrawCalls, instances = backend.Instances, lights = backend.LightInstances;

        if (args.Contains("passes")) return Passes(bare);
        var engineTimes = new List<double>(frames);
        var bareTimes = new List<double>(frames);
        long allocated = 0, gcBefore = GC.CollectionCount(0);
        for (int done = 0; done < frames; done += Block)
        {
            long allocBefore = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < Block; i++)
            {
                long start = Stopwatch.GetTimestamp();
                host.Run(1);
                engineTimes.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }
            allocated += GC.GetAllocatedBytesForCurrentThread() - allocBefore;
            bare.Draw(); // the first bare frame after engine frames settles the state switch; not timed
            for (int i = 0; i < Block; i++)
            {
                long start = Stopwatch.GetTimestamp();
                bare.Draw();
                bareTimes.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }
        }
        long gcs = GC.CollectionCount(0) - gcBefore;
        bare.Dispose();
        double engineMs = Median(engineTimes), bareMs = Median(bareTimes);

        // The same window and scene at the low quality preset.
        backend.Settings.RenderScale = 0.75f;
        backend.Settings.MaxLights = 4;
        host.Run(10);
        var fastTimes = new List<double>();
        for (int i = 0; i < frames / 2; i++)
        {
            long start = Stopwatch.GetTimestamp();
            host.Run(1);
            fastTimes.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        double fastMs = Median(fastTimes);

        var inv = CultureInfo.InvariantCulture;
        string threads = Environment.GetEnvironmentVariable("LP_NUM_THREADS") is { Length: > 0 } t ? t : "default";
        Console.WriteLine(string.Create(inv, $"render: showcase {ShowcaseScene.CarCount} cars, 1280x720, {frames} frames each in blocks of {Block}, renderer '{Rlgl.GetVersion()}', LP_NUM_THREADS {threads}"));
        Console.WriteLine(string.Create(inv, $"render: engine  median {engineMs:F2} ms  ({1000.0 / engineMs:F0} fps)  p90 {Percentile(engineTimes, 0.9):F2} ms  draw calls {drawCalls}  instances {instances}  lights per lit instance {lights / (double)Math.Max(1, instances):F2}"));
        Console.WriteLine(string.Create(inv, $"render: bare    median {bareMs:F2} ms  ({1000.0 / bareMs:F0} fps)  p90 {Percentile(bareTimes, 0.9):F2} ms  one frozen frame replayed: same draws, sky, trails, rain, transparency, interface"));
        Console.WriteLine(string.Create(inv, $"render: fast    median {fastMs:F2} ms  ({1000.0 / fastMs:F0} fps)  quality preset: 3D at 0.75 scale, 4 lamps"));
        Console.WriteLine(string.Create(inv, $"render: engine / bare = {engineMs / bareMs:F2}  (overhead {(engineMs / bareMs - 1) * 100:F0}%; target under 20%)  fps target 120: {(1000.0 / engineMs >= 120 ? "met" : "not met")}"));
        Console.WriteLine(string.Create(inv, $"render: managed allocation during the timed engine frames {allocated / 1024.0:F1} KB, gen-0 collections {gcs}"));
        return 0;
    }

    /// <summary>Frame 150 of the showcase at a fixed 1/60 s step, saved as a PNG: the same instant on every run.</summary>
    private static int Shot(string path, float renderScale)
    {
        var settings = new DesktopSettings { Width = 1280, Height = 720, VSync = false, FrameRateCap = 0, RenderScale = renderScale };
        var backend = new DesktopBackend(settings, null)
        {
            Uncapped = true, FixedFrameSeconds = 1f / 60f, ScreenshotPath = Path.GetFullPath(path), ScreenshotFrame = 150,
        };
        using var host = new GameHost(backend, GameScenes.CreateDirectory());
        host.Start(ShowcaseScene.BuildIndex);
        host.Run(150);
        Console.WriteLine(backend.ScreenshotSaved ? $"render: frame 150 saved to {path}" : "render: the screenshot was not saved");
        return 0;
    }

    /// <summary>Compares two screenshots: how many pixels differ and by how much; writes the difference x8.</summary>
    private static int Diff(string a, string b, string output)
    {
        Image ia = Raylib.LoadImage(a), ib = Raylib.LoadImage(b);
        if (ia.Width != ib.Width || ia.Height != ib.Height || ia.Width == 0)
        {
            Console.WriteLine("render: the pictures differ in size or could not be read");
            return 0;
        }
        Raylib_cs.Color* ca = Raylib.LoadImageColors(ia), cb = Raylib.LoadImageColors(ib);
        Image diff = Raylib.GenImageColor(ia.Width, ia.Height, Raylib_cs.Color.Black);
        int total = ia.Width * ia.Height, any = 0, over4 = 0, over16 = 0, max = 0;
        double sum = 0;
        for (int i = 0; i < total; i++)
        {
            int d = Math.Max(Math.Abs(ca[i].R - cb[i].R), Math.Max(Math.Abs(ca[i].G - cb[i].G), Math.Abs(ca[i].B - cb[i].B)));
            if (d > 0) any++;
            if (d > 4) over4++;
            if (d > 16) over16++;
            max = Math.Max(max, d);
            sum += d;
            byte v = (byte)Math.Min(255, d * 8);
            Raylib.ImageDrawPixel(ref diff, i % ia.Width, i / ia.Width, new Raylib_cs.Color(v, v, v, (byte)255));
        }
        Raylib.ExportImage(diff, output);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"render: {total} pixels, {any} differ, {over4} by more than 4, {over16} by more than 16, max {max}, mean {sum / total:F3}"));
        Raylib.UnloadImageColors(ca);
        Raylib.UnloadImageColors(cb);
        return 0;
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
                case UiCommandKind.Text: to.Text(c.Text ?? "", c.Position, c.A, c.Color, c.B); break;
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

    /// <summary>Parts of the frame the breakdown leaves out one at a time.</summary>
    private enum Part { Nothing, PointLights, Lighting, Opaque, Sky, Trails, Transparent, Rain, Interface }

    /// <summary>
    /// What each pass of the frozen frame costs: the replay with one part left out at a time, interleaved in short
    /// blocks; and how much of each frame waits in raylib's end of frame (the rasteriser finishing, then the swap).
    /// </summary>
    private static int Passes(BareFrame bare)
    {
        Part[] parts = Enum.GetValues<Part>();
        var times = parts.Select(_ => new List<double>()).ToArray();
        var ends = new double[parts.Length];
        const int Rounds = 15, PerRound = 10;
        for (int round = 0; round < Rounds; round++)
        {
            for (int v = 0; v < parts.Length; v++)
            {
                bare.Without = parts[v];

                bare.Draw();
                bare.EndMs = 0;
                for (int i = 0; i < PerRound; i++)
                {
                    long start = Stopwatch.GetTimestamp();
                    bare.Draw();
                    times[v].Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                }
                ends[v] += bare.EndMs / (Rounds * PerRound);
            }
        }
        double full = Median(times[0]);
        for (int v = 0; v < parts.Length; v++)
        {
            string label = parts[v] switch
            {
                Part.Nothing => "whole frame",
                Part.Lighting => "opaque drawn unlit",
                _ => "without " + parts[v].ToString().ToLowerInvariant(),
            };
            double ms = Median(times[v]);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"render: pass  {label,-22} {ms,6:F2} ms  ({full - ms,5:F2} ms for it)  end of frame {ends[v]:F2} ms"));
        }
        bare.Dispose();
        return 0;
    }

    private static double Median(List<double> values) => Percentile(values, 0.5);

    private static double Percentile(List<double> values, double q)
    {
        if (values.Count == 0) return double.NaN;
        double[] copy = values.ToArray();
        Array.Sort(copy);
        return copy[Math.Clamp((int)Math.Round(q * (copy.Length - 1)), 0, copy.Length - 1)];
    }

    /// <summary>One engine frame frozen into plain arrays and replayed straight through raylib.</summary>
    private sealed class BareFrame : IDisposable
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

        public BareFrame(DesktopBackend backend, Runtime runtime, UiDrawList ui)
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
            _clear = new Raylib_cs.Color(s.SkyHorizon.R8, s.SkyHorizon.G8, s.SkyHorizon.B8, (byte)255);

            // The renderer's groups as they were drawn: opaque nearest first, transparent farthest first.
            var groups = new List<DrawGroup>(renderer.FrameGroups);
            var opaque = groups.Where(g => !SceneRenderer.IsBlended(g.Material.Kind)).OrderBy(g => g.NearestSq);
            foreach (DrawGroup g in opaque) _opaque.Add(Capture(g));
            foreach (DrawGroup g in groups.Where(g => SceneRenderer.IsBlended(g.Material.Kind))) _transparent.Add(Capture(g));
            _vignette = s.VignetteIntensity;

            // The sky grid as the renderer built it (graded colours, default shader).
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
                foreach (Particle p in ps.Particles)
                {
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

        private Pass Capture(DrawGroup g)
        {
            return new Pass(_meshes.Get(g.Mesh), g.Material.Color, g.Material.Kind, g.Material.Shininess, g.Transforms[..g.Count]);
        }

        /// <summary>A part left out of the replay (for the per-pass breakdown).</summary>
        public Part Without;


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
            if (Without == Part.Opaque) { }
            else if (Without == Part.PointLights) foreach (Pass d in _opaque) Instanced(d with { Transforms = d.Unlit });
            else if (Without == Part.Lighting) foreach (Pass d in _opaque) Instanced(d with { Kind = MaterialKind.Unlit });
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
            if (Without != Part.Sky) Batch(_flat, _sky, DrawMode.Quads);
            if (Without != Part.Trails) Batch(_batch, _trails, DrawMode.Quads);
            if (Without != Part.Transparent) foreach (Pass d in _transparent) Instanced(d);
            if (Without != Part.Rain) Batch(_batch, _rain, DrawMode.Lines);
            Rlgl.EnableDepthMask();
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetCullFace(1);
            Raylib.EndMode3D();
            Vignette.Draw(_flat, _width, _height, _vignette);
            if (Without != Part.Interface) _painter.Paint(_ui, _width, _height);
            Rlgl.DrawRenderBatchActive();
            long t0 = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            EndMs += Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }

        private void Instanced(Pass d)
        {
            Raylib_cs.Material material = _renderer.MaterialFor(d.Kind, d.Shininess, d.Color);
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

        public void Dispose() => _meshes.Dispose();

        private sealed record Pass(Raylib_cs.Mesh[] Parts, EngineColor Color, MaterialKind Kind, float Shininess, Matrix4x4[] Transforms)
        {
            /// <summary>The same instances with empty light lists.</summary>
            public Matrix4x4[] Unlit { get; } = Transforms.Select(m => m with { M41 = 0f, M42 = 0f }).ToArray();
        }
    }
}
