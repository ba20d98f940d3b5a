using System.Diagnostics;
using Slipstream.Desktop;
using Slipstream.Engine.Hosting;
using Slipstream.Engine.Storage;
using Slipstream.Game.Core;
using Slipstream.Game.Scenes;
using Slipstream.Game.Session;
using Slipstream.Game.Vehicle;

namespace Slipstream.Bench;

/// <summary>
/// The real driving scene, the autopilot at the wheel (guided run done, in-memory profile), every frame a fixed 1/60 s
/// of game time, in one of the modes (<see cref="Modes"/>; endless by default).
/// <para>`driving headless [frames] [--mode endless,police,race,trial,challenge,free]`: the simulation alone, time and
/// bytes per frame, per mode.</para>
/// <para>`driving [WxH ...] [--mode ...] [--env 1,2,3,4] [--weather dry,wet] [--quality low,medium,high] [--frames N] [--presets]`: in a window,
/// one child process per case (a fresh window and fresh game state each): the whole frame against a bare raylib replay
/// of one frozen frame of the same drive (the renderer's draws with no engine or game code), bytes per frame in all and
/// from the desktop backend alone; with --presets also every quality preset in alternating blocks of frames. Defaults:
/// 1280x720 and 1920x1080, every environment, dry and wet, high quality.</para>
/// Never fails.
/// </summary>
public static class DrivingBench
{
    private const float FrameSeconds = 1f / 60f;
    private const double TargetFps = 144, TargetP99Ratio = 1.5;

    /// <summary>The modes by the names the options take: the game's mode number and what its menu would have chosen.</summary>
    private static readonly (string Name, int Mode, Action Choose)[] Modes =
    [
        ("endless", GameModes.Endless, () => { }),
        ("police", GameModes.PoliceChase, () => { }),
        ("race", GameModes.Racing, () => Profile.SetInt(ProfileKeys.RaceSelected, 1)),
        ("trial", GameModes.TimeTrial, () => { }),
        ("challenge", GameModes.Challenges, () => Profile.SetInt(ProfileKeys.ChallengeNumber, 1)),
        ("free", GameModes.FreeMode, () => { }),
    ];

    public static int Run(string[] args)
    {
        if (args.Length > 0 && args[0] == "headless")
        {
            foreach (string mode in (OptionValue(args, "--mode") ?? "endless").Split(',')) Headless(Bench.IntArg(args, 1, 3600, 10), mode);
            return 0;
        }
        if (args.Length > 0 && args[0] == "--case") return WindowedCase(args[1..]);
        if (args.Length > 2 && args[0] == "shot") return Shot(args[1..]);
        if (!DesktopBackend.HasDisplay(out string why))
        {
            Console.WriteLine($"driving: windowed cases skipped: {why}");
            return Headless(3600, "endless");
        }
        var sizes = new List<string>();
        string envs = "1,2,3,4", weathers = "dry,wet", qualities = "high", modes = "endless";
        int frames = 1200;
        bool presets = false;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--mode" when i + 1 < args.Length: modes = args[++i]; break;
                case "--env" when i + 1 < args.Length: envs = args[++i]; break;
                case "--weather" when i + 1 < args.Length: weathers = args[++i]; break;
                case "--quality" when i + 1 < args.Length: qualities = args[++i]; break;
                case "--frames" when i + 1 < args.Length: frames = Bench.IntArg(args, ++i, frames, 100); break;
                case "--presets": presets = true; break;
                default: sizes.Add(args[i]); break;
            }
        }
        if (sizes.Count == 0) sizes.AddRange(["1280x720", "1920x1080"]);
        Console.WriteLine($"driving: autopilot in {modes.Replace(",", ", ", StringComparison.Ordinal)} mode, {frames} timed frames a case after a warm-up of at least {Bench.MinWarmupSeconds:F0} s, fixed 1/60 s steps; target {TargetFps} fps and p99 within {TargetP99Ratio}x the median");
        foreach (string mode in modes.Split(','))
            foreach (string size in sizes)
                foreach (string quality in qualities.Split(','))
                    foreach (string env in envs.Split(','))
                        foreach (string weather in weathers.Split(','))
                            ChildProcess.Run(["driving", "--case", size, env, weather, quality, frames.ToString(Bench.Inv), presets ? "presets" : "one", mode]);
        return 0;
    }

    private static string? OptionValue(string[] args, string option)
    {
        int i = Array.IndexOf(args, option);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    /// <summary>
    /// Prepares a fresh run of <paramref name="mode"/> (a name of <see cref="Modes"/>) in <paramref name="environment"/>
    /// (1..4), wet or dry; a race drives where its race is set.
    /// </summary>
    private static void PrepareRun(int environment, bool rain, string mode = "endless")
    {
        Log.MinimumLevel = LogLevel.Warning;
        Profile.Use(ProfileStore.InMemory());
        foreach (string key in (string[])[ProfileKeys.GameplayTutorial, ProfileKeys.OnceTutorial, ProfileKeys.ButtonTutorial, ProfileKeys.AdsOn])
            Profile.SetInt(key, 1);
        int index = Array.FindIndex(Modes, m => m.Name == mode);
        if (index < 0) throw new ArgumentException($"no mode '{mode}'; the modes are {string.Join(", ", Modes.Select(m => m.Name))}");
        GameState.GameMode = Modes[index].Mode;
        Profile.SetInt(ProfileKeys.GameMode, Modes[index].Mode);
        Modes[index].Choose();
        GameState.Environment = environment;
        GameState.IsRaining = rain;
    }

    private static string RunState() => SessionController.RunOver ? "the run is over" : "the run goes on";

    private static string Distance() => string.Create(Bench.Inv, $"{GameState.KilometresDriven:F2} km, top {GameState.TopSpeed:F0} km/h");

    private static int Headless(int frames, string mode)
    {
        // The code warms up on a first run; a fresh run from the start is timed (a long warm-up would reach the end
        // of the drive).
        var warm = Bench.WarmUp(HeadlessRun(mode, out GameHost first, out _));
        first.Dispose();
        Action frame = HeadlessRun(mode, out GameHost host, out Autopilot _);
        using (host)
        {
            int before = StartDriving(host);
            var samples = new FrameSamples();
            // Driving only: a run that ends (a race won, a challenge met, a crash) is timed up to its end.
            for (int i = 0; i < frames && !SessionController.RunOver; i++) samples.Time(frame);
            Console.WriteLine($"driving: headless, {mode}, {EnvironmentName(GameState.Environment)}, {(GameState.IsRaining ? "wet" : "dry")}: {samples.Count} frames of driving after {before}, {Bench.WarmupNote(warm)} on an earlier run, {Distance()}, {RunState()}");
            Console.WriteLine($"  frame   {Bench.Micros(samples)}");
            Console.WriteLine($"  managed {Bench.Allocation(samples)}");
        }
        return 0;
    }

    /// <summary>
    /// Runs the start of the run (the start gate, a race's intro, the first gear changes): 5 s of game time, or until
    /// 2 s after the run has started when that is later. Returns the frames run.
    /// </summary>
    private static int StartDriving(GameHost host)
    {
        int frames = 0;
        while (!SessionController.RunStarted && frames < 3600) { host.Run(1); frames++; }
        int until = Math.Max(300, frames + 120);
        host.Run(until - frames);
        return until;
    }

    private static Action HeadlessRun(string mode, out GameHost host, out Autopilot pilot)
    {
        GameStatics.ResetAll();
        PrepareRun(1, rain: false, mode);
        Autopilot p = pilot = new Autopilot();
        GameHost h = host = new GameHost(new HeadlessBackend(FrameSeconds) { Script = p.Drive }, GameScenes.CreateDirectory());
        h.Start(GameScenes.Driving);
        return () => h.Run(1);
    }

    /// <summary>One windowed case: size, environment, weather, quality, frames, presets or one, mode.</summary>
    private static int WindowedCase(string[] args)
    {
        (int width, int height) = WindowSize.Parse(args[0]);
        int env = int.Parse(args[1], Bench.Inv);
        bool rain = args[2] == "wet";
        RenderQuality quality = Enum.Parse<RenderQuality>(args[3], ignoreCase: true);
        int frames = int.Parse(args[4], Bench.Inv);
        string mode = args.Length > 6 ? args[6] : "endless";
        (GameHost opened, DesktopBackend desktop, CountingBackend counting) = Open(width, height, env, rain, quality, mode: mode);
        using GameHost host = opened;
        // At least 900 frames (15 s of game time) first: past the start and into open road, the same point every run.
        WindowedResult r = WindowedResult.Measure(host, desktop, counting, frames, minWarmupFrames: 900, stop: static () => SessionController.RunOver);
        string name = $"{width}x{height} {mode}, {EnvironmentName(GameState.Environment)}, {(GameState.IsRaining ? "wet" : "dry")}, {quality.ToString().ToLowerInvariant()} quality";
        r.Print("driving", name, TargetFps, TargetP99Ratio);
        if (args.Length > 5 && args[5] == "presets")
        {
            Console.WriteLine($"  the quality presets in the same window, alternating blocks of frames:");
            WindowedResult.PrintPresets("driving", host, desktop, frames, quality);
        }
        Console.WriteLine($"  run     {Distance()}, {RunState()}");
        return 0;
    }

    /// <summary>
    /// `driving shot PATH ENV wet|dry [quality] [frame] [WxH] [--mode M]`: one frame of a drive (of the endless mode or --mode's) (default frame 900, 1920x1080, high
    /// quality) saved as a PNG; fixed steps and the autopilot make it the same instant on every run, for comparing the
    /// look before and after a renderer change (`render diff`).
    /// </summary>
    private static int Shot(string[] args)
    {
        string mode = OptionValue(args, "--mode") ?? "endless";
        int modeAt = Array.IndexOf(args, "--mode");
        if (modeAt >= 0) args = [.. args[..modeAt], .. args[Math.Min(args.Length, modeAt + 2)..]];
        if (!DesktopBackend.HasDisplay(out string why))
        {
            Console.WriteLine($"driving: skipped: {why}");
            return 0;
        }
        RenderQuality quality = args.Length > 3 ? Enum.Parse<RenderQuality>(args[3], ignoreCase: true) : RenderQuality.High;
        int frame = args.Length > 4 ? int.Parse(args[4], Bench.Inv) : 900;
        (int width, int height) = args.Length > 5 ? WindowSize.Parse(args[5]) : (1920, 1080);
        (GameHost opened, DesktopBackend desktop, _) = Open(width, height, int.Parse(args[1], Bench.Inv), args[2] == "wet", quality, Path.GetFullPath(args[0]), frame, mode);
        using GameHost host = opened;
        host.Run(frame);
        Console.WriteLine(desktop.ScreenshotSaved ? $"driving: frame {frame} saved to {args[0]}" : "driving: the screenshot was not saved");
        return 0;
    }

    /// <summary>A window on a fresh run of <paramref name="mode"/> with the autopilot at the wheel.</summary>
    internal static (GameHost Host, DesktopBackend Desktop, CountingBackend Counting) Open(int width, int height, int env, bool rain, RenderQuality quality, string? screenshotPath = null, long screenshotFrame = 0, string mode = "endless")
    {
        PrepareRun(env, rain, mode);
        Profile.SetInt(ProfileKeys.Quality, (int)quality); // the game hands its quality setting to the renderer
        var pilot = new Autopilot();
        var desktop = new DesktopBackend(new DesktopSettings { Width = width, Height = height, VSync = false, FrameRateCap = 0, Quality = quality }, null)
        {
            Uncapped = true, FixedFrameSeconds = FrameSeconds, ScreenshotPath = screenshotPath, ScreenshotFrame = screenshotFrame,
        };
        var counting = new CountingBackend(desktop) { AfterBeginFrame = h => pilot.Drive(Engine.Time.Clock.FrameCount + 1, h.Runtime.Input) };
        var host = new GameHost(counting, GameScenes.CreateDirectory());
        host.Start(GameScenes.Driving);
        return (host, desktop, counting);
    }

    private static string EnvironmentName(int env) => env switch
    {
        1 => "desert by day", 2 => "forest by day", 3 => "desert by night", 4 => "forest by night", _ => $"environment {env}",
    };
}

/// <summary>Runs this benchmark program again with other arguments and passes its output through.</summary>
internal static class ChildProcess
{
    public static void Run(string[] args)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!) { UseShellExecute = false };
        string self = typeof(ChildProcess).Assembly.Location;
        if (!Path.GetFileNameWithoutExtension(Environment.ProcessPath!).Equals(Path.GetFileNameWithoutExtension(self), StringComparison.Ordinal))
            start.ArgumentList.Add(self);
        foreach (string a in args) start.ArgumentList.Add(a);
        using Process p = Process.Start(start)!;
        p.WaitForExit();
        if (p.ExitCode != 0) Console.WriteLine($"  (case {string.Join(' ', args)} exited with {p.ExitCode})");
    }
}

internal static class WindowSize
{
    public static (int Width, int Height) Parse(string text)
    {
        string[] parts = text.Split('x');
        return (int.Parse(parts[0], Bench.Inv), int.Parse(parts[1], Bench.Inv));
    }
}
