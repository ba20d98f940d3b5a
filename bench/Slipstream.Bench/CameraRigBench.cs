using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Slipstream.Engine.Hosting;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Rendering;
using Slipstream.Engine.Scenes;
using Slipstream.Game.Cameras;
using Slipstream.Game.Core;
using Slipstream.Game.Fitting;
using Slipstream.Bench;
using Slipstream.Game.Session;
using Slipstream.Game.Vehicle;

/// <summary>
/// The driving camera, its shake and the car's fitting-out, headless: time per frame against the same scene without
/// them (a bare car), and bytes allocated per frame once warm (should be 0). `camera-rig [frames]`.
/// </summary>
internal static class CameraRigBench
{
    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out int n) ? n : 20000;
        (double bareUs, long bareBytes) = Measure(frames, withRig: false);
        (double rigUs, long rigBytes) = Measure(frames, withRig: true);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"camera-rig: {frames} frames after a warm-up of at least {Bench.MinWarmupSeconds:F0} s; bare {bareUs:F2} us/frame ({bareBytes} B), with camera+shake+fitting {rigUs:F2} us/frame ({rigBytes} B/frame, target 0: {Bench.Verdict(rigBytes, 0)}); ratio {rigUs / Math.Max(1e-9, bareUs):F2}x, extra {rigUs - bareUs:F2} us/frame"));
        return 0;
    }

    private static (double microseconds, long bytesPerFrame) Measure(int frames, bool withRig)
    {
        SceneObject? car = null;
        var scenes = new SceneDirectory();
        scenes.Add(2, "bench", () =>
        {
            car = new SceneObject("PlayerCar1(Clone)") { Tag = "Player" };
            var body = new SceneObject("Body");
            body.Transform.SetParent(car.Transform, keepWorldPose: false);
            body.AddComponent<MeshRenderer>(r => { r.Mesh = Meshes.Cube; r.Material = new Material("paint", Color.White); });
            if (!withRig) return;
            CarFitting.Apply(car, 1);
            GameplayCameras.Build();
        });
        GameStatics.ResetAll();
        GameState.TopSpeed = 220f;
        GameState.Speed = 160f;
        GameState.RaceStarted = true;
        SessionController.ControlsLive = SessionController.RunStarted = true;
        using var host = new GameHost(new HeadlessBackend(1f / 60f), scenes);
        Log.MinimumLevel = LogLevel.Warning;
        host.Start(2);
        float step = 160f / 1.75f / 60f;
        void Frame(int i)
        {
            car!.Transform.Position += new Vector3(0f, 0f, step);
            DrivingInput.Steering = MathF.Sin(i * 0.01f);
            DrivingInput.NitrousOn = i % 600 < 120;
            DrivingInput.Nitrous = DrivingInput.NitrousOn ? 0.5f : 0f;
            if (i % 90 == 0) DrivingShake.Current?.GearJoltNow();
            host.Run(1);
        }
        int n = 0;
        Bench.WarmUp(() => Frame(n++)); // every path taken, tiered compilation settled
        long before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) Frame(i);
        watch.Stop();
        long bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / frames;
        return (watch.Elapsed.TotalMilliseconds * 1000.0 / frames, bytes);
    }
}
