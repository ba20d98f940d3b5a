using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using MotionType = Jitter2.Dynamics.MotionType;
using Jitter2.LinearMath;
using Slipstream.Engine.Hosting;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Physics;
using Slipstream.Engine.Scenes;
using Slipstream.Engine.Time;

/// <summary>
/// The engine core under a driving-sized load: 60 dynamic car-sized bodies on a ground, 500 components with per-frame
/// calls and 200 running routines, one 0.02 s physics step per frame. Compared with a bare native loop stepping the same
/// 60 bodies in the same run, and checked for managed allocation per frame after warm-up.
/// </summary>
internal static class EngineBench
{
    private const int Cars = 60, Components = 500, Routines = 200, Warmup = 300;
    private const float Step = 0.02f;

    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out int f) && f > 0 ? f : 3000;

        double[] bare = BareLoop(frames);
        (double[] engine, long bytes, int measured) = EngineLoop(frames);

        double bareMedian = Percentile(bare, 0.5), engineMedian = Percentile(engine, 0.5);
        CultureInfo inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(inv, $"engine: {Cars} cars, {Components} frame components, {Routines} routines, {frames} frames of one {Step} s step"));
        Console.WriteLine(string.Create(inv, $"  engine frame   median {engineMedian:F1} us   p99 {Percentile(engine, 0.99):F1} us"));
        Console.WriteLine(string.Create(inv, $"  bare step      median {bareMedian:F1} us   p99 {Percentile(bare, 0.99):F1} us"));
        Console.WriteLine(string.Create(inv, $"  ratio engine / bare (median) {engineMedian / bareMedian:F2}   (mean {engine.Average() / bare.Average():F2})"));
        Console.WriteLine(string.Create(inv, $"  managed bytes per frame after warm-up {(double)bytes / measured:F1} ({bytes} over {measured} frames)"));
        return 0;
    }

    private static (double[] Times, long Bytes, int Measured) EngineLoop(int frames)
    {
        var scenes = new SceneDirectory().Add(0, "engine bench", BuildScene);
        using var host = new GameHost(new HeadlessBackend(Step), scenes);
        host.Start(0);
        var times = new double[frames];
        long bytesAtWarmup = 0;
        for (int i = 0; i < frames; i++)
        {
            if (i == Warmup) bytesAtWarmup = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            host.Run(1);
            times[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesAtWarmup;
        return (times[Warmup..], bytes, frames - Warmup);
    }

    private static void BuildScene()
    {
        var ground = new SceneObject("ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 400);
        for (int i = 0; i < Cars; i++)
        {
            var car = new SceneObject("car " + i);
            car.Transform.Position = CarPosition(i);
            car.AddComponent<BoxCollider>().Size = new Vector3(2, 1.5f, 4.5f);
            RigidBody body = car.AddComponent<RigidBody>();
            body.Mass = 1200f;
        }
        var holder = new SceneObject("workers");
        for (int i = 0; i < Components; i++) holder.AddComponent<FrameWorker>();
        for (int i = 0; i < Routines; i++) holder.AddComponent<RoutineWorker>();
    }

    private static Vector3 CarPosition(int i) => new((i % 10 - 5) * 6f, 0.75f, (i / 10 - 3) * 10f);

    private static double[] BareLoop(int frames)
    {
        var world = new World { SubstepCount = PhysicsWorld.Substeps, AllowDeactivation = false };
        AddGround(world);
        for (int i = 0; i < Cars; i++)
        {
            var body = world.CreateRigidBody();
            body.AddShape(new BoxShape(2, 1.5f, 4.5f));
            Vector3 p = CarPosition(i);
            body.Position = new JVector(p.X, p.Y, p.Z);
            body.SetMassInertia(1200f);
            body.Damping = (0f, 0f);
        }
        var times = new double[frames];
        for (int i = 0; i < frames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            world.Step(Step, false);
            times[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
        }
        world.Dispose();
        return times[Warmup..];
    }

    private static void AddGround(World world)
    {
        var ground = world.CreateRigidBody();
        ground.AddShape(new BoxShape(200, 1, 400));
        ground.Position = new JVector(0, -0.5f, 0);
        ground.MotionType = MotionType.Static;
    }

    private static double Percentile(double[] values, double p)
    {
        double[] sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[Math.Clamp((int)(p * (sorted.Length - 1)), 0, sorted.Length - 1)];
    }

    private sealed class FrameWorker : Component
    {
        private float _sum;
        protected internal override void OnFrame() => _sum += Clock.FrameTime;
    }

    private sealed class RoutineWorker : Component
    {
        protected internal override void OnEnabled() => StartRoutine(Loop());

        private IEnumerator<Wait> Loop()
        {
            int n = 0;
            while (true)
            {
                n++;
                yield return (n & 3) == 0 ? Wait.PhysicsStep : Wait.NextFrame;
            }
        }
    }
}
