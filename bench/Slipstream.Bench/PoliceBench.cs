using System.Numerics;
using Slipstream.Desktop;
using Slipstream.Engine.Hosting;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Physics;
using Slipstream.Engine.Storage;
using Slipstream.Game.Art;
using Slipstream.Game.Content;
using Slipstream.Game.Core;
using Slipstream.Game.Modes;
using Slipstream.Game.Scenes;
using Slipstream.Game.Vehicle;
using Slipstream.Game.World;

namespace Slipstream.Bench;

/// <summary>
/// `police [frames]`: the endless drive by night in the rain with the fullest traffic, the autopilot at the wheel,
/// headless at fixed 1/60 s steps: once with four pursuit cars on the player's tail (their probes, forces, sirens,
/// light bars and health bars), once the same seeded drive without any police; time and bytes per frame of each and
/// the ratio of their medians. The gate's own pursuit is switched off in both, so the two differ by the four cars
/// alone. Never fails.
/// </summary>
internal static class PoliceBench
{
    private const float FrameSeconds = 1f / 60f;
    public const int Pursuers = 4;
    private const double TargetRatio = 1.25;
    private const int Rounds = 3;

    public static int Run(string[] args)
    {
        if (args.Length > 0 && args[0] == "windowed") return Windowed(Bench.IntArg(args, 1, 1200, 100));
        if (args.Length > 0 && args[0] == "--case") return WindowedCase(int.Parse(args[1], Bench.Inv), int.Parse(args[2], Bench.Inv));
        int frames = Bench.IntArg(args, 0, 3600, 10);
        Measure(600, Pursuers, new FrameSamples(), out _); // warms the code up
        // Alternating drives, so that a busy machine slows both cases alike.
        FrameSamples without = new(), with = new();
        int left = 0;
        for (int round = 0; round < Rounds; round++)
        {
            Measure(frames, 0, without, out _);
            Measure(frames, Pursuers, with, out int chasing);
            left += chasing;
        }
        double ratio = with.Median / without.Median;
        Console.WriteLine($"police: headless, desert by night, wet, full traffic: {Rounds} alternating drives of {frames} frames a case after 420, warmed up by an earlier drive; {left} of {Rounds * Pursuers} pursuit cars still chasing at the ends");
        Console.WriteLine($"  with {Pursuers} pursuers  {Bench.Micros(with)}");
        Console.WriteLine($"                  {Bench.Allocation(with)}");
        Console.WriteLine($"  without police  {Bench.Micros(without)}");
        Console.WriteLine($"                  {Bench.Allocation(without)}");
        Console.WriteLine(string.Create(Bench.Inv, $"  ratio with / without: median {ratio:F2}, p99 {with.P99 / without.P99:F2} (target {TargetRatio:F2}: {Bench.Verdict(ratio, TargetRatio)}); bytes per frame with police {with.BytesPerFrame:F1} (target 0: {Bench.Verdict(with.BytesPerFrame, 0)})"));
        return 0;
    }

    /// <summary>`police windowed [frames]`: the same drive in a 1280x720 window, with and without the pursuers, one child process each.</summary>
    private static int Windowed(int frames)
    {
        if (!DesktopBackend.HasDisplay(out string why))
        {
            Console.WriteLine($"police: windowed cases skipped: {why}");
            return 0;
        }
        Console.WriteLine($"police: 1280x720, desert by night, wet, high quality, the autopilot at the wheel, {frames} timed frames a case");
        foreach (int pursuers in (int[])[0, Pursuers])
            ChildProcess.Run(["police", "--case", pursuers.ToString(Bench.Inv), frames.ToString(Bench.Inv)]);
        return 0;
    }

    private static int WindowedCase(int pursuers, int frames)
    {
        (GameHost opened, DesktopBackend desktop, CountingBackend counting) = DrivingBench.Open(1280, 720, 3, rain: true, RenderQuality.High);
        using GameHost host = opened;
        Profile.SetInt(ProfileKeys.Difficulty, 2);
        host.Run(300);
        PursuitController.Current?.Object.SetActive(false);
        Place(pursuers);
        WindowedResult r = WindowedResult.Measure(host, desktop, counting, frames, minWarmupFrames: 600);
        r.Print("police", pursuers == 0 ? "without police" : $"with {pursuers} pursuers", 144, 1.5);
        return 0;
    }

    private static void Place(int pursuers)
    {
        if (PlayerCar.Current is not { } player) return;
        Template template = PoliceProps.PursuitCar(PursuitTuning.Shared);
        Vector3 p = player.Transform.Position;
        for (int i = 0; i < pursuers; i++)
        {
            SceneObject car = template.Instantiate(new Vector3(HighwayLayout.LaneX[i % HighwayLayout.LaneX.Length], 0.06f, p.Z - 25f - 12f * i), Quaternion.Identity);
            if (car.GetComponent<RigidBody>() is { } body && player.Body is { } playerBody) body.Velocity = playerBody.Velocity;
        }
    }

    private static void Measure(int frames, int pursuers, FrameSamples samples, out int left)
    {
        GameStatics.ResetAll();
        Log.MinimumLevel = LogLevel.Warning;
        Profile.Use(ProfileStore.InMemory());
        foreach (string key in (string[])[ProfileKeys.GameplayTutorial, ProfileKeys.OnceTutorial, ProfileKeys.ButtonTutorial, ProfileKeys.AdsOn])
            Profile.SetInt(key, 1);
        Profile.SetInt(ProfileKeys.Difficulty, 2);
        GameState.GameMode = GameModes.Endless;
        GameState.Environment = 3;
        GameState.IsRaining = true;
        var pilot = new Autopilot();
        using var host = new GameHost(new HeadlessBackend(FrameSeconds) { Script = pilot.Drive }, GameScenes.CreateDirectory());
        host.Start(GameScenes.Driving);
        host.Run(300); // the start gate and the first gear changes
        PursuitController.Current?.Object.SetActive(false);
        Place(pursuers);
        host.Run(120); // the cars settle in behind the player
        for (int i = 0; i < frames; i++) samples.Time(() => host.Run(1));
        var chasing = new List<PursuitCar>();
        Engine.Scenes.Scene.FindAll(chasing);
        left = chasing.Count;
    }
}
