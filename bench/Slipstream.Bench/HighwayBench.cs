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
using Slipstream.Game.Session;
using Slipstream.Game.World;

/// <summary>
/// A headless endless drive on the highway: 3 minutes (at 60 frames a second) in the desert at difficulty 2, a car
/// weaving between the lanes at about 125 km/h with the camera behind it. Reports the frame time median and p99, the
/// managed bytes allocated per frame after warm-up, and the ratio to the same drive with traffic and pickups off.
/// Options: [seconds] [environment 1..4].
/// </summary>
internal static class HighwayBench
{
    private const float FrameSeconds = 1f / 60f;
    private const int WarmupFrames = 600;

    public static int Run(string[] args)
    {
        float seconds = args.Length > 0 && float.TryParse(args[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float s) && s > 20 ? s : 180f;
        int env = args.Length > 1 && int.TryParse(args[1], out int e) && e is >= 1 and <= 4 ? e : 1;
        int frames = (int)(seconds / FrameSeconds);

        Result full = Drive(env, frames, traffic: true);
        Result bare = Drive(env, frames, traffic: false);

        CultureInfo inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(inv, $"highway: {seconds:F0} s endless drive in environment {env} at difficulty 2, {frames} frames of {FrameSeconds * 1000:F2} ms"));
        Console.WriteLine(string.Create(inv, $"  full traffic   {full.Cars} cars, median {full.Median:F1} us   p99 {full.P99:F1} us   {full.Segments} segments recycled, {full.Km:F1} km"));
        Console.WriteLine(string.Create(inv, $"  road only      median {bare.Median:F1} us   p99 {bare.P99:F1} us"));
        Console.WriteLine(string.Create(inv, $"  ratio full / road only: median {full.Median / bare.Median:F2}, p99 {full.P99 / bare.P99:F2}"));
        Console.WriteLine(string.Create(inv, $"  managed bytes per frame after warm-up: full {full.BytesPerFrame:F1}, road only {bare.BytesPerFrame:F1} (target 0)"));
        Console.WriteLine(string.Create(inv, $"  frames that allocated: full {full.AllocatingFrames} (largest {full.LargestAllocation} B), road only {bare.AllocatingFrames} (largest {bare.LargestAllocation} B)"));
        return 0;
    }

    private readonly record struct Result(double Median, double P99, double BytesPerFrame, int AllocatingFrames, long LargestAllocation, int Cars, int Segments, double Km);

    private static Result Drive(int env, int frames, bool traffic)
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
            highway.Pickups.SetActive(true);
            var player = new SceneObject("Player") { Tag = "Player", Layer = 11 };
            player.Transform.Position = new Vector3(HighwayLayout.LaneX[2], 0.5f, 20f);
            player.AddComponent<RigidBody>(b => { b.IsKinematic = true; b.UseGravity = false; });
            player.AddComponent<BoxCollider>(c => c.Size = new Vector3(1.8f, 1.2f, 4.4f));
            car = player.AddComponent<BenchCar>(c => c.Camera = cam.Transform);
        });
        using var host = new GameHost(new HeadlessBackend(FrameSeconds), scenes);
        host.Start(0);

        var times = new double[frames];
        long bytes = 0, largest = 0;
        int allocatingFrames = 0;
        for (int i = 0; i < frames; i++)
        {
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            host.Run(1);
            times[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
            if (i >= WarmupFrames)
            {
                long b = GC.GetAllocatedBytesForCurrentThread() - allocated;
                bytes += b;
                if (b > 0) { allocatingFrames++; largest = Math.Max(largest, b); }
            }
        }
        double[] measured = times[WarmupFrames..];
        Array.Sort(measured);
        int cars = highway!.Traffic.Cars.Count;
        int recycled = highway.Ring.RecycleCount;
        double km = car!.Transform.Position.Z / 1000.0;
        return new Result(measured[measured.Length / 2], measured[(int)(measured.Length * 0.99)], (double)bytes / (frames - WarmupFrames), allocatingFrames, largest, cars, recycled, km);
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
