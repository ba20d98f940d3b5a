using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Slipstream.Engine.Hosting;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Physics;
using Slipstream.Engine.Rendering;
using Slipstream.Engine.Scenes;
using Slipstream.Engine.Storage;
using Slipstream.Engine.Time;
using Slipstream.Game.Core;
using Slipstream.Bench;
using Slipstream.Game.Session;
using Slipstream.Game.World;
using Slipstream.Game.World.Traffic;

/// <summary>
/// A headless endless drive on the highway: 3 minutes (at 60 frames a second) in the desert at difficulty 2, a car
/// weaving between the lanes at about 125 km/h with the camera behind it. Reports the frame time median and p99, the
/// managed bytes allocated per frame, and the ratio to the same drive with traffic and pickups off.
/// Options: [seconds] [environment 1..4]. `traffic-scale [seconds]` drives with 1, 2, 4 and 8 times the traffic.
/// </summary>
internal static class HighwayBench
{
    private const float FrameSeconds = 1f / 60f;
    private const int SettleFrames = 600;
    private const double TargetScale = 1.5;

    public static int Run(string[] args)
    {
        float seconds = Seconds(args, 180f);
        int env = args.Length > 1 && int.TryParse(args[1], out int e) && e is >= 1 and <= 4 ? e : 1;
        int frames = (int)(seconds / FrameSeconds);
        var warm = WarmUp(env);

        Result full = Drive(env, frames, traffic: true, trafficScale: 1);
        Result bare = Drive(env, frames, traffic: false, trafficScale: 1);

        CultureInfo inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(inv, $"highway: {seconds:F0} s endless drive in environment {env} at difficulty 2, {frames} frames of {FrameSeconds * 1000:F2} ms after {SettleFrames}, {Bench.WarmupNote(warm)} on an earlier drive"));
        Console.WriteLine($"  full traffic   {full.Cars} cars, {Bench.Micros(full.Frames)}   {full.Segments} segments recycled, {full.Km.ToString("F1", inv)} km");
        Console.WriteLine($"  road only      {Bench.Micros(bare.Frames)}");
        Console.WriteLine(string.Create(inv, $"  ratio full / road only: median {full.Frames.Median / bare.Frames.Median:F2}, p99 {full.Frames.P99 / bare.Frames.P99:F2}"));
        Console.WriteLine($"  managed full   {Bench.Allocation(full.Frames)}");
        Console.WriteLine($"  managed road   {Bench.Allocation(bare.Frames)}");
        return 0;
    }

    /// <summary>The same drive with 1, 2, 4 and 8 times the pooled traffic: how the frame cost grows with the cars.</summary>
    public static int TrafficScale(string[] args)
    {
        float seconds = Seconds(args, 60f);
        int frames = (int)(seconds / FrameSeconds);
        var warm = WarmUp(1);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"traffic-scale: {seconds:F0} s endless drive in the desert at difficulty 2, {frames} frames after {SettleFrames}, {Bench.WarmupNote(warm)} on an earlier drive; target: 8x traffic at most {TargetScale}x the frame of 1x"));
        double baseline = 0;
        foreach (int scale in (int[])[1, 2, 4, 8])
        {
            Result r = Drive(1, frames, traffic: true, trafficScale: scale);
            if (scale == 1) baseline = r.Frames.Median;
            double ratio = r.Frames.Median / baseline;
            string verdict = scale == 8 ? $" (target {TargetScale}: {Bench.Verdict(ratio, TargetScale)})" : "";
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {scale}x  {r.Cars,4} cars  {Bench.Micros(r.Frames)}  {ratio:F2}x the frame of 1x{verdict}  {r.Frames.BytesPerFrame:F1} B/frame"));
        }
        return 0;
    }

    private static float Seconds(string[] args, float fallback)
        => args.Length > 0 && float.TryParse(args[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float s) && s >= 10 ? s : fallback;

    /// <summary>A drive run only to let the JIT settle (process-wide), so the timed drives start on optimised code.</summary>
    private static (int Frames, double Seconds) WarmUp(int env)
    {
        (int Frames, double Seconds) warm = default;
        Drive(env, 0, traffic: true, trafficScale: 1, frame => warm = Bench.WarmUp(frame));
        return warm;
    }

    private readonly record struct Result(FrameSamples Frames, int Cars, int Segments, double Km);

    private static Result Drive(int env, int frames, bool traffic, int trafficScale, Action<Action>? warmUp = null)
    {
        using ProfileStore store = ProfileStore.InMemory();
        Profile.Use(store);
        GameStatics.ResetAll();
        // No session in this scene: the run is under way from the first frame.
        SessionController.RunStarted = SessionController.ControlsLive = true;
        GameState.Environment = env;
        GameState.GameMode = GameModes.Endless;
        Profile.SetInt(ProfileKeys.AdsOn, 1);
        Profile.SetInt(ProfileKeys.GameplayTutorial, 1);
        Profile.SetInt(ProfileKeys.Difficulty, 2);

        Highway? highway = null;
        BenchCar? car = null;
        var scenes = new SceneDirectory().Add(0, "highway bench", () =>
        {
            var cam = new SceneObject("Camera") { Tag = "MainCamera" };
            cam.AddComponent<Camera>(c => c.FarClip = 600f);
            highway = HighwayBuilder.Build(traffic, pickups: traffic);
            highway.Traffic.Density = trafficScale;
            highway.Pickups.SetActive(true);
            var player = new SceneObject("Player") { Tag = "Player", Layer = 11 };
            player.Transform.Position = new Vector3(HighwayLayout.LaneX[2], 0.5f, 20f);
            player.AddComponent<RigidBody>(b => { b.IsKinematic = true; b.UseGravity = false; });
            player.AddComponent<BoxCollider>(c => c.Size = new Vector3(1.8f, 1.2f, 4.4f));
            car = player.AddComponent<BenchCar>(c => c.Camera = cam.Transform);
        });
        using var host = new GameHost(new HeadlessBackend(FrameSeconds), scenes);
        host.Start(0);
        Action frame = () => host.Run(1);
        if (warmUp is not null)
        {
            warmUp(frame);
            return default;
        }
        for (int i = 0; i < SettleFrames; i++) frame();
        var samples = new FrameSamples();
        for (int i = 0; i < frames; i++) samples.Time(frame);
        return new Result(samples, highway!.Traffic.Cars.Count, highway.Ring.RecycleCount, car!.Transform.Position.Z / 1000.0);
    }

    /// <summary>Drives along +z at a steady speed, drifting from lane to lane; the camera trails it.</summary>
    private sealed class BenchCar : Component
    {
        public Transform? Camera;
        private const float UnitsPerSecond = 72f;
        private float _t;

        protected internal override void OnFrame()
        {
            _t += Clock.FrameTime;
            float x = 3.5f + 1.75f * MathF.Sin(_t * 0.4f);
            Vector3 p = Transform.Position;
            Transform.Position = new Vector3(x, p.Y, p.Z + UnitsPerSecond * Clock.FrameTime);
            GameState.Speed = Units.ToKmh(UnitsPerSecond);
            if (Camera is not null) Camera.Position = Transform.Position + new Vector3(0, 2.7f, -7f);
        }
    }
}
