using Raylib_cs;
using Slipstream.Desktop;
using Slipstream.Engine.Hosting;
using Slipstream.Game.Core;

namespace Slipstream.Bench;

/// <summary>
/// A windowed scene timed against the bare replay of one of its frames, in alternating blocks of frames so that the
/// shared machine's noise hits both alike, with the managed bytes of the timed frames (all, and the desktop backend's).
/// </summary>
internal sealed class WindowedResult
{
    private const int Block = 20;

    public FrameSamples Engine { get; } = new();
    public FrameSamples Bare { get; } = new();
    /// <summary>Bytes the desktop backend allocated in timed frames that saw no mesh or group for the first time.</summary>
    public long BackendBytes { get; private set; }
    /// <summary>Bytes the desktop backend allocated in timed frames that saw a mesh or group for the first time.</summary>
    public long FirstSightBytes { get; private set; }
    /// <summary>Bytes the desktop backend allocated in timed frames that prepared renderers the game made in them.</summary>
    public long PreparationBytes { get; private set; }
    /// <summary>Timed frames in which the renderer prepared renderers the game had made.</summary>
    public int Preparations { get; private set; }
    public int DrawCalls { get; private set; }
    public int Instances { get; private set; }
    public int LightInstances { get; private set; }
    public (int Frames, double Seconds) Warmup { get; private set; }
    /// <summary>Meshes and (mesh, material) pairs the renderer saw for the first time in the timed frames (each allocates once).</summary>
    public int FirstSights { get; private set; }


    /// <summary>
    /// Warms up, freezes a frame for the replay, then times <paramref name="frames"/> frames of each, or fewer when
    /// <paramref name="stop"/> says the scene has stopped being what is measured (a drive that ended).
    /// </summary>
    public static WindowedResult Measure(GameHost host, DesktopBackend desktop, CountingBackend counting, int frames, int minWarmupFrames = 0, Func<bool>? stop = null)
    {
        var r = new WindowedResult { Warmup = Bench.WarmUp(() => host.Run(1), minFrames: minWarmupFrames) };
        using BareFrame bare = BareFrame.Freeze(host, desktop);
        r.DrawCalls = desktop.DrawCalls;
        r.Instances = desktop.Instances;
        r.LightInstances = desktop.LightInstances;
        Bench.WarmUp(bare.Draw);
        host.Run(1); // the first engine frame after the replay settles the state switch; not timed
        int uploads = desktop.Renderer!.FirstSights;
        Action engineFrame = () => host.Run(1);
        for (int done = 0; done < frames && stop?.Invoke() != true; done += Block)
        {
            for (int i = 0; i < Block && stop?.Invoke() != true; i++)
            {
                counting.ResetCount();
                int before = desktop.Renderer.FirstSights, prepared = desktop.Renderer.Preparations;
                r.Engine.Time(engineFrame);
                if (desktop.Renderer.FirstSights != before) r.FirstSightBytes += counting.Bytes;
                else if (desktop.Renderer.Preparations != prepared)
                {
                    r.PreparationBytes += counting.Bytes;
                    r.Preparations++;
                }
                else r.BackendBytes += counting.Bytes;
            }
            bare.Draw(); // likewise the first replayed frame after engine frames
            for (int i = 0; i < Block; i++) r.Bare.Time(bare.Draw);
            host.Run(1);
        }
        r.FirstSights = desktop.Renderer.FirstSights - uploads;
        return r;
    }

    /// <summary>
    /// Each quality preset in the same window, in alternating blocks of frames (a preset applies from the next frame),
    /// so the comparison holds on a busy machine; the window is left at <paramref name="restore"/>.
    /// </summary>
    public static void PrintPresets(string bench, GameHost host, DesktopBackend desktop, int frames, RenderQuality restore)
    {
        RenderQuality[] presets = Enum.GetValues<RenderQuality>();
        var samples = presets.Select(_ => new FrameSamples()).ToArray();
        var instances = new int[presets.Length];
        Action frame = () => host.Run(1);
        for (int done = 0; done < frames; done += Block)
        {
            for (int q = 0; q < presets.Length; q++)
            {
                QualityPresets.Apply((int)presets[q]); // the renderer's share and the world's
                host.Run(1); // the switch settles; not timed
                for (int i = 0; i < Block; i++) samples[q].Time(frame);
                instances[q] = desktop.Instances;
            }
        }
        QualityPresets.Apply((int)restore);
        for (int q = 0; q < presets.Length; q++)
        {
            string next = q + 1 < presets.Length
                ? string.Create(Bench.Inv, $"  {samples[q].Median / samples[q + 1].Median:F2} of {presets[q + 1].ToString().ToLowerInvariant()} (target below 1: {Bench.Verdict(samples[q].Median, samples[q + 1].Median * 0.999)})")
                : "";
            Console.WriteLine(string.Create(Bench.Inv, $"  {presets[q].ToString().ToLowerInvariant(),-7} {Bench.Millis(samples[q])}  {instances[q]} instances{next}"));
        }
    }

    public void Print(string bench, string name, double targetFps, double targetP99Ratio)
    {
        double fps = 1e6 / Engine.Median, spread = Engine.P99 / Engine.Median;
        string threads = Environment.GetEnvironmentVariable("LP_NUM_THREADS") is { Length: > 0 } t ? t : "default";
        Console.WriteLine($"{bench}: {name} ({Engine.Count} frames each, {Bench.WarmupNote(Warmup)}, '{Rlgl.GetVersion()}', LP_NUM_THREADS {threads})");
        Console.WriteLine(string.Create(Bench.Inv, $"  engine  {Bench.Millis(Engine)}  fps target {targetFps}: {Bench.VerdictAtLeast(fps, targetFps)}; p99/median {spread:F2} (target {targetP99Ratio}: {Bench.Verdict(spread, targetP99Ratio)})"));
        Console.WriteLine(string.Create(Bench.Inv, $"  bare    {Bench.Millis(Bare)}  (one frozen frame replayed straight through raylib)"));
        Console.WriteLine(string.Create(Bench.Inv, $"  engine / bare  median {Engine.Median / Bare.Median:F2}, mean {Engine.Mean / Bare.Mean:F2}"));
        Console.WriteLine(string.Create(Bench.Inv, $"  drawn   {DrawCalls} draw calls, {Instances} instances, {LightInstances / (double)Math.Max(1, Instances):F2} lights per instance"));
        Console.WriteLine($"  managed {Bench.Allocation(Engine)}");
        Console.WriteLine(string.Create(Bench.Inv, $"  backend {BackendBytes / (double)Engine.Count:F1} B/frame from the desktop backend in steady frames (target 0: {Bench.Verdict(BackendBytes, 0)}); {FirstSights} meshes and groups seen for the first time took {FirstSightBytes} B more; {Preparations} frames prepared renderers made in them, {PreparationBytes} B"));
    }
}
