using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Slipstream.Desktop;
using Slipstream.Engine.Hosting;
using Slipstream.Engine.Rendering;
using Slipstream.Game.Scenes;
using EngineCamera = Slipstream.Engine.Rendering.Camera;
using EngineMaterial = Slipstream.Engine.Rendering.Material;
using EngineMesh = Slipstream.Engine.Rendering.Mesh;

namespace Slipstream.Bench;

/// <summary>
/// The night showcase in a 1280x720 window: median frame time over 600 frames, against a bare raylib loop in the same
/// window drawing the same meshes instanced with the same shader and lights (no objects, rain, trails, post pass or
/// interface). Prints figures; never fails.
/// </summary>
public static unsafe class RenderBench
{
    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], CultureInfo.InvariantCulture, out int n) && n > 10 ? n : 600;
        if (!DesktopBackend.HasDisplay(out string why))
        {
            Console.WriteLine($"render: skipped: {why}");
            return 0;
        }
        Log.MinimumLevel = LogLevel.Warning;
        var backend = new DesktopBackend(new DesktopSettings { Width = 1280, Height = 720, VSync = false, FrameRateCap = 0 }, null) { Uncapped = true };
        using var host = new GameHost(backend, GameScenes.CreateDirectory());
        host.Start(ShowcaseScene.BuildIndex);
        host.Run(60); // warm up: uploads, JIT, light selection settle

        long gcBefore = GC.CollectionCount(0);
        long allocBefore = GC.GetAllocatedBytesForCurrentThread();
        double engineMs = TimeFrames(host, frames);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
        long gcs = GC.CollectionCount(0) - gcBefore;
        int drawCalls = backend.DrawCalls, instances = backend.Instances;

        // The same window and scene at the low quality preset.
        backend.Settings.RenderScale = 0.75f;
        backend.Settings.MaxLights = 4;
        host.Run(10);
        double fastMs = TimeFrames(host, frames / 2);

        double bareMs = BareLoop(host.Runtime, frames);

        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(inv, $"render: showcase {ShowcaseScene.CarCount} cars, 1280x720, {frames} frames, renderer '{Rlgl.GetVersion()}'"));
        Console.WriteLine(string.Create(inv, $"render: engine  median {engineMs:F2} ms  ({1000.0 / engineMs:F0} fps)  draw calls {drawCalls}  instances {instances}"));
        Console.WriteLine(string.Create(inv, $"render: bare    median {bareMs:F2} ms  ({1000.0 / bareMs:F0} fps)  same visible meshes instanced, same shader and lights"));
        Console.WriteLine(string.Create(inv, $"render: fast    median {fastMs:F2} ms  ({1000.0 / fastMs:F0} fps)  quality preset: 3D at 0.75 scale, 4 lamps"));
        Console.WriteLine(string.Create(inv, $"render: engine / bare = {engineMs / bareMs:F2}  (overhead {(engineMs / bareMs - 1) * 100:F0}%; target under 20%)  fps target 120: {(1000.0 / engineMs >= 120 ? "met" : "not met")}"));
        Console.WriteLine(string.Create(inv, $"render: managed allocation during the timed frames {allocated / 1024.0:F1} KB, gen-0 collections {gcs}"));
        return 0;
    }

    private static double TimeFrames(GameHost host, int frames)
    {
        var times = new double[frames];
        int index = 0;
        long last = Stopwatch.GetTimestamp();
        void Measure(GameHost _)
        {
            long now = Stopwatch.GetTimestamp();
            if (index < times.Length) times[index++] = (now - last) * 1000.0 / Stopwatch.Frequency;
            last = now;
        }
        host.FrameEnded += Measure;
        host.Run(frames);
        host.FrameEnded -= Measure;
        return Median(times, index);
    }

    /// <summary>Draws the scene's meshes as they stand, grouped and instanced, straight through raylib.</summary>
    private static double BareLoop(Runtime runtime, int frames)
    {
        RenderSettings settings = runtime.Render;
        EngineCamera camera = settings.MainCamera!;
        var groups = new Dictionary<(int, int), (EngineMesh Mesh, EngineMaterial Material, List<Matrix4x4> Transforms)>();
        var screenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Matrix4x4 vpm = WorldFrame.View(camera) * WorldFrame.Projection(camera, screenSize);
        foreach (MeshRenderer? r in settings.Renderers)
        {
            if (r is null || !r.IsActiveAndEnabled || r.Mesh is null || r.Material is null) continue;
            // Only what the engine would draw from this viewpoint (culled once here, not per frame).
            Matrix4x4 m = r.Transform.LocalToWorld;
            Vector3 c = Vector3.Transform(r.Mesh.Bounds.Center, m);
            float radius = r.Mesh.Bounds.Size.Length() * 0.5f * MathF.Sqrt(Math.Max(m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13, Math.Max(m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23, m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33)));
            if (!Visible(vpm, c, radius)) continue;
            if (!groups.TryGetValue((r.Mesh.Id, r.Material.Id), out var g)) groups[(r.Mesh.Id, r.Material.Id)] = g = (r.Mesh, r.Material, new List<Matrix4x4>());
            g.Transforms.Add(Matrix4x4.Transpose(r.Transform.LocalToWorld));
        }
        var meshes = new MeshCache();
        var drawList = new List<(Raylib_cs.Mesh[] Parts, Raylib_cs.Color Color, int Kind, float Shininess, Matrix4x4[] Transforms)>();
        foreach (var g in groups.Values)
        {
            int kind = g.Material.Kind switch { MaterialKind.Unlit => 1, MaterialKind.Emissive => 2, MaterialKind.Transparent => 3, _ => 0 };
            drawList.Add((meshes.Get(g.Mesh), new Raylib_cs.Color(g.Material.Color.R8, g.Material.Color.G8, g.Material.Color.B8, g.Material.Color.A8), kind, g.Material.Shininess, g.Transforms.ToArray()));
        }

        Shader shader = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        Raylib_cs.Material material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        SetStaticUniforms(shader, settings, camera);
        int kindLoc = Raylib.GetShaderLocation(shader, "kind"), shineLoc = Raylib.GetShaderLocation(shader, "shininess");

        var screen = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Matrix4x4 view = Matrix4x4.Transpose(WorldFrame.View(camera));
        Matrix4x4 projection = Matrix4x4.Transpose(WorldFrame.Projection(camera, screen));
        Raylib_cs.Color sky = new(settings.SkyHorizon.R8, settings.SkyHorizon.G8, settings.SkyHorizon.B8, (byte)255);
        var times = new double[frames];
        for (int f = -30; f < frames; f++)
        {
            long start = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(sky);
            Rlgl.DrawRenderBatchActive();
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.PushMatrix();
            Rlgl.LoadIdentity();
            Rlgl.MultMatrixf(projection);
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
            Rlgl.MultMatrixf(view);
            Rlgl.EnableDepthTest();
            Rlgl.SetCullFace(0);
            foreach (var d in drawList)
            {
                int kind = d.Kind;
                float shine = d.Shininess;
                Raylib.SetShaderValue(shader, kindLoc, &kind, ShaderUniformDataType.Int);
                Raylib.SetShaderValue(shader, shineLoc, &shine, ShaderUniformDataType.Float);
                material.Maps[(int)MaterialMapIndex.Albedo].Color = d.Color;
                foreach (Raylib_cs.Mesh part in d.Parts) Raylib.DrawMeshInstanced(part, material, d.Transforms, d.Transforms.Length);
            }
            Rlgl.SetCullFace(1);
            Raylib.EndMode3D();
            Raylib.EndDrawing();
            if (f >= 0) times[f] = (Stopwatch.GetTimestamp() - start) * 1000.0 / Stopwatch.Frequency;
        }
        material.Shader = default;
        Raylib.UnloadShader(shader);
        meshes.Dispose();
        return Median(times, frames);
    }

    private static void SetStaticUniforms(Shader shader, RenderSettings s, EngineCamera camera)
    {
        void Set<T>(string name, T value, ShaderUniformDataType type) where T : unmanaged
            => Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, name), &value, type);
        Set("instanced", 1, ShaderUniformDataType.Int);
        Set("viewPos", camera.Transform.Position, ShaderUniformDataType.Vec3);
        Set("ambient", new Vector3(s.AmbientColor.R, s.AmbientColor.G, s.AmbientColor.B) * s.AmbientIntensity, ShaderUniformDataType.Vec3);
        Set("fogColor", new Vector3(s.FogColor.R, s.FogColor.G, s.FogColor.B), ShaderUniformDataType.Vec3);
        Set("fogRange", s.FogEnabled ? new Vector2(s.FogStart, s.FogEnd) : Vector2.Zero, ShaderUniformDataType.Vec2);
        var pos = new Vector4[Shaders.MaxLights];
        var dir = new Vector4[Shaders.MaxLights];
        var col = new Vector4[Shaders.MaxLights];
        int count = 0;
        Vector3 eye = camera.Transform.Position;
        var lamps = new List<Light>();
        foreach (Light l in s.Lights)
        {
            if (l.Kind == LightKind.Directional)
            {
                Set("sunDir", l.Transform.Forward, ShaderUniformDataType.Vec3);
                Set("sunColor", new Vector3(l.Color.R, l.Color.G, l.Color.B) * l.Intensity, ShaderUniformDataType.Vec3);
            }
            else lamps.Add(l);
        }
        lamps.Sort((a, b) => (Vector3.Distance(a.Transform.Position, eye) - a.Range).CompareTo(Vector3.Distance(b.Transform.Position, eye) - b.Range));
        foreach (Light l in lamps)
        {
            if (count == Shaders.MaxLights) break;
            float half = l.SpotAngle * 0.5f * MathF.PI / 180f;
            pos[count] = new Vector4(l.Transform.Position, l.Range);
            dir[count] = l.Kind == LightKind.Spot ? new Vector4(l.Transform.Forward, MathF.Cos(half)) : new Vector4(0, -1, 0, -2);
            col[count] = new Vector4(new Vector3(l.Color.R, l.Color.G, l.Color.B) * l.Intensity, MathF.Cos(half * 0.7f));
            count++;
        }
        Set("lightCount", count, ShaderUniformDataType.Int);
        fixed (Vector4* p = pos) Raylib.SetShaderValueV(shader, Raylib.GetShaderLocation(shader, "lightPos"), p, ShaderUniformDataType.Vec4, Shaders.MaxLights);
        fixed (Vector4* p = dir) Raylib.SetShaderValueV(shader, Raylib.GetShaderLocation(shader, "lightDir"), p, ShaderUniformDataType.Vec4, Shaders.MaxLights);
        fixed (Vector4* p = col) Raylib.SetShaderValueV(shader, Raylib.GetShaderLocation(shader, "lightColor"), p, ShaderUniformDataType.Vec4, Shaders.MaxLights);
    }

    private static bool Visible(in Matrix4x4 m, Vector3 c, float r)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        foreach (Vector4 p in (Vector4[])[c4 + c1, c4 - c1, c4 + c2, c4 - c2, c4 + c3, c4 - c3])
        {
            float len = new Vector3(p.X, p.Y, p.Z).Length();
            if ((p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W) / len < -r) return false;
        }
        return true;
    }

    private static double Median(double[] values, int count)
    {
        if (count == 0) return double.NaN;
        double[] copy = values[..count];
        Array.Sort(copy);
        return count % 2 == 1 ? copy[count / 2] : (copy[count / 2 - 1] + copy[count / 2]) * 0.5;
    }
}
