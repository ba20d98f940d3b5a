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
using Slipstream.Bench;
using Slipstream.Engine.Time;

/// <summary>
/// The engine core under a driving-sized load: 60 dynamic car-sized bodies on a ground, 500 components with per-frame
/// calls and 200 running routines, one 0.02 s physics step per frame. Compared with a bare native loop stepping the same
/// 60 bodies in the same run, and checked for managed allocation per frame after warm-up. Then 100 static colliders
/// (boxes beside the cars and triggers around them) are hidden and shown again 1000 times, a step after each, and the
/// managed bytes of that churn are reported: showing a pooled car or a recycled road piece should cost nothing.
/// </summary>
internal static class EngineBench
{
    private const int Cars = 60, Components = 500, Routines = 200;
    private const int Toggled = 100, Toggles = 1000, ToggleWarmup = 20;
    private const float Step = 0.02f;

    public static int Run(string[] args)
    {
        int frames = Bench.IntArg(args, 0, 3000, 100);

        // Both loops advance side by side, so machine noise hits them alike.
        World bareWorld = BareWorld();
        var scenes = new SceneDirectory().Add(0, "engine bench", BuildScene);
        using var host = new GameHost(new HeadlessBackend(Step), scenes);
        host.Start(0);
        var warm = Bench.WarmUp(() =>
        {
            bareWorld.Step(Step, false);
            host.Run(1);
        });
        var bare = new FrameSamples();
        var engine = new FrameSamples();
        Action bareStep = () => bareWorld.Step(Step, false), engineFrame = () => host.Run(1);
        for (int i = 0; i < frames; i++)
        {
            bare.Time(bareStep);
            engine.Time(engineFrame);
        }
        bareWorld.Dispose();
        (long toggleBytes, int toggleFrames) = ToggleStatics(host);

        CultureInfo inv = CultureInfo.InvariantCulture;
        double ratio = engine.Median / bare.Median;
        Console.WriteLine(string.Create(inv, $"engine: {Cars} cars, {Components} frame components, {Routines} routines, {frames} frames of one {Step} s step ({host.Runtime.Physics.BodyCount} bodies in the world), {Bench.WarmupNote(warm)}"));
        Console.WriteLine($"  engine frame   {Bench.Micros(engine)}");
        Console.WriteLine($"  bare step      {Bench.Micros(bare)}");
        Console.WriteLine(string.Create(inv, $"  ratio engine / bare: median {ratio:F2}, mean {engine.Mean / bare.Mean:F2} (target 1.30: {Bench.Verdict(ratio, 1.30)})"));
        Console.WriteLine($"  managed        {Bench.Allocation(engine)}");
        Console.WriteLine(string.Create(inv, $"  hiding and showing {Toggled} static colliders {Toggles} times: {toggleBytes} managed bytes, {(double)toggleBytes / ((long)Toggled * Toggles):F1} per show ({toggleFrames} rounds of the {Toggles} allocated; target 0: {Bench.Verdict(toggleBytes, 0)})"));
        return 0;
    }

    /// <summary>
    /// Adds 100 static colliders (50 solid slabs beside the cars, 50 triggers around cars) and hides and shows them all,
    /// stepping once after each; returns the managed bytes after the first rounds and how many rounds allocated.
    /// </summary>
    private static (long Bytes, int Rounds) ToggleStatics(GameHost host)
    {
        var boxes = new SceneObject[Toggled];
        for (int i = 0; i < Toggled; i++)
        {
            bool trigger = i % 2 == 1;
            var o = new SceneObject((trigger ? "gate " : "slab ") + i);
            Vector3 car = CarPosition(i / 2 % Cars);
            o.Transform.Position = trigger ? car : car + new Vector3(2.6f, 0.2f, 0f);
            BoxCollider box = o.AddComponent<BoxCollider>();
            box.Size = trigger ? new Vector3(3f, 3f, 6f) : new Vector3(1f, 0.4f, 4f);
            box.IsTrigger = trigger;
            boxes[i] = o;
        }
        host.Run(1);
        long bytes = 0;
        int frames = 0;
        for (int round = 0; round < ToggleWarmup + Toggles; round++)
        {
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < Toggled; i++) boxes[i].SetActive(false);
            host.Run(1);
            for (int i = 0; i < Toggled; i++) boxes[i].SetActive(true);
            host.Run(1);
            long b = GC.GetAllocatedBytesForCurrentThread() - allocated;
            if (round < ToggleWarmup) continue;
            bytes += b;
            if (b > 0) frames++;
        }
        return (bytes, frames);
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

    private static World BareWorld()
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
        return world;
    }

    private static void AddGround(World world)
    {
        var ground = world.CreateRigidBody();
        ground.AddShape(new BoxShape(200, 1, 400));
        ground.Position = new JVector(0, -0.5f, 0);
        ground.MotionType = MotionType.Static;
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
