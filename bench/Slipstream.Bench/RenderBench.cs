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
/// The night showcase (300 cars, 40 street lamps, rain, skid marks, interface) in a window: the whole frame against a
/// bare raylib replay of one frozen frame in the same window, the two run in alternating blocks of frames so machine
/// noise hits both alike. The replay has no engine in between: the same instanced draws in the same order (same
/// transforms, the same per-instance light lists, the same compiled shader and its uniforms), the sky, the skid-mark
/// ribbons and the rain streaks as the same batch vertices, the transparent groups farthest first, and the same
/// interface commands through the painter. What the engine adds on top: game logic, particle and trail simulation,
/// culling, grouping, light choice, sorting and uniform uploads.
/// <para>`render [WxH ...] [--quality low,medium,high] [--frames N]`: one child process per case (defaults: 1280x720 and
/// 1920x1080 at high quality), each also timing every quality preset in alternating blocks; `render passes [WxH [driving ENV wet|dry]] [--mode M] [--frame N] [--only Part,...]`: what each pass of a
/// frozen frame of the showcase (or of a drive) costs, and what each group draws with how many lights (and the lamps that are on); `render shot PATH [quality]`; `render diff A B OUT`.</para>
/// Prints figures; never fails.
/// </summary>
public static unsafe class RenderBench
{
    private const double TargetFps = 144, TargetP99Ratio = 1.5;

    public static int Run(string[] args)
    {
        if (args.Length >= 4 && args[0] == "diff") return Diff(args[1], args[2], args[3]);
        if (!DesktopBackend.HasDisplay(out string why))
        {
            Console.WriteLine($"render: skipped: {why}");
            return 0;
        }
        Log.MinimumLevel = LogLevel.Warning;
        if (args.Length >= 2 && args[0] == "shot")
            return Shot(args[1], args.Length > 2 ? Enum.Parse<RenderQuality>(args[2], ignoreCase: true) : RenderQuality.High);
        if (args.Length >= 1 && args[0] == "--case") return Case(args[1], Enum.Parse<RenderQuality>(args[2], ignoreCase: true), int.Parse(args[3], Bench.Inv));
        if (args.Length >= 1 && args[0] == "passes") return Passes(args[1..]);

        var sizes = new List<string>();
        string qualities = "high";
        int frames = 600;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--quality" when i + 1 < args.Length: qualities = args[++i]; break;
                case "--frames" when i + 1 < args.Length: frames = Bench.IntArg(args, ++i, frames, 100); break;
                default: sizes.Add(args[i]); break;
            }
        }
        if (sizes.Count == 0) sizes.AddRange(["1280x720", "1920x1080"]);
        Console.WriteLine($"render: showcase, {ShowcaseScene.CarCount} cars, {frames} timed frames a case after a warm-up of at least {Bench.MinWarmupSeconds:F0} s; target {TargetFps} fps and p99 within {TargetP99Ratio}x the median");
        foreach (string size in sizes)
            foreach (string quality in qualities.Split(','))
                ChildProcess.Run(["render", "--case", size, quality, frames.ToString(Bench.Inv)]);
        return 0;
    }

    private static (GameHost Host, DesktopBackend Desktop, CountingBackend Counting) Open(string size, RenderQuality quality)
    {
        (int width, int height) = WindowSize.Parse(size);
        var desktop = new DesktopBackend(new DesktopSettings { Width = width, Height = height, VSync = false, FrameRateCap = 0, Quality = quality }, null) { Uncapped = true };
        var counting = new CountingBackend(desktop);
        var host = new GameHost(counting, GameScenes.CreateDirectory());
        host.Start(ShowcaseScene.BuildIndex);
        return (host, desktop, counting);
    }

    private static int Case(string size, RenderQuality quality, int frames)
    {
        (GameHost host, DesktopBackend desktop, CountingBackend counting) = Open(size, quality);
        using (host)
        {
            WindowedResult r = WindowedResult.Measure(host, desktop, counting, frames);
            r.Print("render", $"{size} showcase, {quality.ToString().ToLowerInvariant()} quality", TargetFps, TargetP99Ratio);
            Console.WriteLine($"  the quality presets in the same window, alternating blocks of frames:");
            WindowedResult.PrintPresets("render", host, desktop, frames, quality);
        }
        return 0;
    }

    /// <summary>Frame 150 of the showcase at a fixed 1/60 s step, saved as a PNG: the same instant on every run.</summary>
    private static int Shot(string path, RenderQuality quality)
    {
        var settings = new DesktopSettings { Width = 1280, Height = 720, VSync = false, FrameRateCap = 0, Quality = quality };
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
        int total = ia.Width * ia.Height, any = 0, over4 = 0, over16 = 0, max = 0, maxAt = 0;
        double sum = 0;
        for (int i = 0; i < total; i++)
        {
            int d = Math.Max(Math.Abs(ca[i].R - cb[i].R), Math.Max(Math.Abs(ca[i].G - cb[i].G), Math.Abs(ca[i].B - cb[i].B)));
            if (d > 0) any++;
            if (d > 4) over4++;
            if (d > 16) over16++;
            if (d > max) (max, maxAt) = (d, i);
            sum += d;
            byte v = (byte)Math.Min(255, d * 8);
            Raylib.ImageDrawPixel(ref diff, i % ia.Width, i / ia.Width, new Raylib_cs.Color(v, v, v, (byte)255));
        }
        Raylib.ExportImage(diff, output);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"render: {total} pixels, {any} differ, {over4} by more than 4, {over16} by more than 16, max {max} at ({maxAt % ia.Width}, {maxAt / ia.Width}), mean {sum / total:F3}"));
        Raylib.UnloadImageColors(ca);
        Raylib.UnloadImageColors(cb);
        return 0;
    }

    /// <summary>
    /// What each pass of the frozen frame costs: the replay with one part left out at a time, interleaved in short
    /// blocks; and how much of each frame waits in raylib's end of frame (the rasteriser finishing, then the swap).
    /// </summary>
    private static int Passes(string[] args)
    {
        // `--only Part,Part` times only those parts (the first of them stands for the whole frame in the figures).
        ReplayPart[] parts = Enum.GetValues<ReplayPart>();
        int only = Array.IndexOf(args, "--only");
        if (only >= 0 && only + 1 < args.Length)
        {
            parts = args[only + 1].Split(',').Select(p => Enum.Parse<ReplayPart>(p, ignoreCase: true)).ToArray();
            args = [.. args[..only], .. args[(only + 2)..]];
        }
        string mode = "endless";
        int modeAt = Array.IndexOf(args, "--mode");
        if (modeAt >= 0 && modeAt + 1 < args.Length)
        {
            mode = args[modeAt + 1];
            args = [.. args[..modeAt], .. args[(modeAt + 2)..]];
        }
        int frozen = 900;
        int frameAt = Array.IndexOf(args, "--frame");
        if (frameAt >= 0 && frameAt + 1 < args.Length)
        {
            frozen = Bench.IntArg(args, frameAt + 1, frozen, 1);
            args = [.. args[..frameAt], .. args[(frameAt + 2)..]];
        }
        string size = args.Length > 0 ? args[0] : "1280x720";
        (int width, int height) = WindowSize.Parse(size);
        // `passes WxH` the showcase; `passes WxH driving ENV wet|dry` the driving scene, in the endless mode or --mode's, frozen at frame 900 or --frame's.
        (GameHost host, DesktopBackend desktop, _) = args.Length > 2 && args[1] == "driving"
            ? DrivingBench.Open(width, height, int.Parse(args[2], Bench.Inv), args.Length > 3 && args[3] == "wet", RenderQuality.High, mode: mode)
            : Open(size, RenderQuality.High);
        using GameHost owned = host;
        // A drive runs in fixed steps, so its frame 900 (or --frame's) is the same picture on every run (before and after a change);
        // the replay is what is timed, and it warms up on its own.
        if (args.Length > 2 && args[1] == "driving") host.Run(frozen);
        else Bench.WarmUp(() => host.Run(1));
        using BareFrame bare = BareFrame.Freeze(host, desktop);
        PrintLamps(host.Runtime.Render);
        Bench.WarmUp(bare.Draw);
        PrintGroups(bare);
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
                ReplayPart.Nothing => "whole frame",
                ReplayPart.Lighting => "opaque drawn unlit",
                ReplayPart.Pixels => "opaque without pixels",
                ReplayPart.Everything => "clear and swap only",
                _ => "without " + parts[v].ToString().ToLowerInvariant(),
            };
            double ms = Median(times[v]);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"render: pass  {label,-22} {ms,6:F2} ms  ({full - ms,5:F2} ms for it)  end of frame {ends[v]:F2} ms"));
        }
        return 0;
    }

    /// <summary>The frozen frame's point and spot lights that are on: which object holds each, its reach and its distance from the eye.</summary>
    private static void PrintLamps(RenderSettings render)
    {
        Vector3 eye = render.MainCamera!.Transform.Position;
        foreach (Light l in render.Lights)
        {
            if (!l.IsActiveAndEnabled || l.Kind == LightKind.Directional) continue;
            string cone = l.Kind == LightKind.Spot ? string.Create(CultureInfo.InvariantCulture, $", {l.SpotAngle:F0} degree cone") : "";
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"render: lamp  {l.Object.Name,-26} {l.Kind.ToString().ToLowerInvariant()}, range {l.Range:F0}{cone}, {Vector3.Distance(l.Transform.Position, eye):F1} m from the eye"));
        }
    }

    /// <summary>What the frozen frame draws: each group's mesh, material and vertex work, then the totals.</summary>
    private static void PrintGroups(BareFrame bare)
    {
        int groups = 0;
        long vertices = 0, triangles = 0, instances = 0;
        foreach ((string mesh, string material, string kind, int v, int t, int n, int lights) in bare.Groups.OrderByDescending(g => (long)g.Vertices * g.Instances))
        {
            groups++;
            vertices += (long)v * n;
            triangles += (long)t * n;
            instances += n;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"render: group {mesh,-26} {material,-16} {kind,-11} {v,7} vertices {t,7} triangles x {n,3} = {(long)v * n,8} vertices, {lights} lights"));
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"render: {groups} groups, {instances} instances, {vertices} vertices and {triangles} triangles a frame"));
    }

    private static double Median(List<double> values) => Percentile(values, 0.5);

    private static double Percentile(List<double> values, double q)
    {
        if (values.Count == 0) return double.NaN;
        double[] copy = values.ToArray();
        Array.Sort(copy);
        return copy[Math.Clamp((int)Math.Round(q * (copy.Length - 1)), 0, copy.Length - 1)];
    }
}
