/*
 * Drops, pushes and rests boxes in a headless scene and checks what the contact calls report and
 * how the bodies move. A typical test builds its objects inside the callback given to
 * PhysicsScene.Start, which also fills the captured locals, adds an EventRecorder to each object
 * it wants to hear from, runs a number of 0.02 s steps, and then reads the logs and poses.
 * Recorder counts add up over the whole test, so a later phase expects the running total. Layer
 * pairs are shared static state that PhysicsScene resets before and after each scene.
 */
using Xunit.Abstractions;
using System.Numerics;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Physics;
using Slipstream.Engine.Scenes;

namespace Slipstream.Engine.Tests.Physics;

public class ContactTests(ITestOutputHelper output)
{
    /// <summary>
    /// The ground's top is at y = 0 and the box's underside starts at y = 1, so the fall takes
    /// about 0.45 s, or 23 of the 60 steps. That leaves well over 20 steps of resting contact for
    /// the stay count.
    /// </summary>
    [Fact]
    public void ABoxLandingOnTheGroundEntersStaysAndExitsWithDataSeenFromEachSide()
    {
        RigidBody box = null!;
        EventRecorder boxLog = null!, groundLog = null!;
        using var scene = PhysicsScene.Start(() =>
        {
            BoxCollider ground = PhysicsScene.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
            groundLog = ground.Object.AddComponent<EventRecorder>();
            box = PhysicsScene.Body("box", new Vector3(0, 1.5f, 0), Vector3.One, mass: 10f);
            boxLog = box.Object.AddComponent<EventRecorder>();
        });
        scene.Steps(60);

        Assert.Equal(1, boxLog.Count("enter"));
        Assert.Equal(1, groundLog.Count("enter"));
        Assert.True(boxLog.Count("stay") > 20);
        Assert.Equal(0, boxLog.Count("exit"));

        EventRecorder.Touch enter = boxLog.Touches.First(t => t.Kind == "enter");
        Assert.Equal("ground", enter.Other);
        Assert.Equal("box", enter.ThisCollider);
        // The normal points from the other collider towards the object that receives the call, so
        // the box sees +Y here and the ground sees -Y below.
        Assert.True(enter.Normal.Y > 0.99f, $"normal towards the box: {enter.Normal}");
        // Relative velocity is the receiver's own velocity minus the other's. After a 1 m fall the
        // box arrives at roughly -4.4 m/s, and the ground's copy is the exact negation.
        Assert.True(enter.RelativeVelocity.Y < -2f, $"the box approached downwards: {enter.RelativeVelocity}");
        Assert.InRange(enter.PointCount, 1, 4);
        Assert.InRange(enter.Point.Y, -0.1f, 0.1f);

        EventRecorder.Touch groundEnter = groundLog.Touches.First(t => t.Kind == "enter");
        Assert.Equal("box", groundEnter.Other);
        Assert.True(groundEnter.Normal.Y < -0.99f, $"normal towards the ground: {groundEnter.Normal}");
        Assert.Equal(-enter.RelativeVelocity, groundEnter.RelativeVelocity);

        // At rest the impulse per step carries the weight: m g h upwards on the box.
        EventRecorder.Touch resting = boxLog.Touches.Last();
        // With 10 kg the expected impulse is 10 * 9.81 * 0.02 = 1.96 per step, and the solver is
        // allowed 30 percent either way.
        Assert.InRange(resting.Impulse.Y, 10f * 9.81f * PhysicsScene.Step * 0.7f, 10f * 9.81f * PhysicsScene.Step * 1.3f);
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);

        // Moving the box clear by a pose write must end the pair in the very next step. The exit
        // is then the last entry in the log and carries no contact points.
        box.Transform.Position = new Vector3(0, 5, 0);
        scene.Steps(1);
        Assert.Equal(1, boxLog.Count("exit"));
        Assert.Equal(1, groundLog.Count("exit"));
        Assert.Equal(0, boxLog.Touches.Last().PointCount);
    }

    [Fact]
    public void TheEnterImpulseMatchesTheMomentumTheGroundTookOutOfAFallingBox()
    {
        RigidBody box = null!;
        EventRecorder log = null!;
        using var scene = PhysicsScene.Start(() =>
        {
            PhysicsScene.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
            box = PhysicsScene.Body("box", new Vector3(0, 3f, 0), Vector3.One, mass: 10f);
            log = box.Object.AddComponent<EventRecorder>();
        });
        float before = 0f;
        while (log.Count("enter") == 0)
        {
            // Refreshed ahead of each step, so when the loop ends it holds the velocity from just
            // before the step that reported the contact.
            before = box.Velocity.Y;
            scene.Steps(1);
        }
        float after = box.Velocity.Y;
        // During the step the velocity changes by impulse / mass - g * Step, so the impulse is
        // mass * (after - before + g * Step). A 2.5 m fall stopped from -7 m/s to 0 gives 10 * (7
        // + 0.196), about 72.
        float expected = 10f * (after - before + 9.81f * PhysicsScene.Step); // gravity's share of the step removed
        output.WriteLine($"impact: v {before:F3} -> {after:F3}, impulse {log.Touches[0].Impulse.Y:F2}, momentum change {expected:F2}");
        Assert.InRange(log.Touches[0].Impulse.Y, expected * 0.8f, expected * 1.2f);
    }

    [Fact]
    public void AKinematicBodyPushesADynamicOneAndBothReportTheContact()
    {
        RigidBody mover = null!, target = null!;
        EventRecorder moverLog = null!, targetLog = null!;
        bool kinematicSeenInCall = false;
        using var scene = PhysicsScene.Start(() =>
        {
            PhysicsScene.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 60));
            mover = PhysicsScene.Body("mover", new Vector3(0, 0.5f, -10), Vector3.One);
            mover.IsKinematic = true;
            mover.Velocity = new Vector3(0, 0, 8);
            moverLog = mover.Object.AddComponent<EventRecorder>();
            // Runs during the contact call itself. A touch with something that has no body, such
            // as the ground, contributes false, and |= keeps an earlier true.
            moverLog.OnEnter = c => kinematicSeenInCall |= c.OtherBody is null ? false : mover.IsKinematic;
            target = PhysicsScene.Body("target", new Vector3(0, 0.5f, 0), Vector3.One, mass: 100f);
            targetLog = target.Object.AddComponent<EventRecorder>();
        });
        scene.Steps(120);

        // The faces are 9 m apart and close at 8 m/s, so they meet after about 56 steps. The
        // remaining 64 steps carry the mover some 10 m further, pushing the target ahead of it.
        Assert.True(target.Transform.Position.Z > 3f, $"target at {target.Transform.Position}");
        // Filtered by name because the mover's underside is level with the ground's top, so its
        // first enter need not be the target.
        EventRecorder.Touch hit = moverLog.Touches.First(t => t.Kind == "enter" && t.Other == "target");
        Assert.True(kinematicSeenInCall);
        Assert.Equal(8f, hit.RelativeVelocity.Z, 1);
        Assert.True(hit.Normal.Z < -0.9f, $"normal towards the mover: {hit.Normal}");
        Assert.Contains(targetLog.Touches, t => t.Kind == "enter" && t.Other == "mover");
    }

    [Fact]
    public void ACompoundBodyReportsToTheBodyObjectAndToTheChildThatWasHit()
    {
        // The chassis spans 1 m to 0 m below the car's origin and the roof sits above it, so only
        // the chassis can reach the ground. Both the car object, which owns the body, and the
        // chassis object must hear that one enter.
        EventRecorder bodyLog = null!, childLog = null!;
        using var scene = PhysicsScene.Start(() =>
        {
            PhysicsScene.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
            var car = new SceneObject("car");
            car.Transform.Position = new Vector3(0, 2, 0);
            RigidBody body = car.AddComponent<RigidBody>();
            body.Mass = 1200f;
            bodyLog = car.AddComponent<EventRecorder>();
            var chassis = new SceneObject("chassis");
            chassis.Transform.SetParent(car.Transform, keepWorldPose: false);
            chassis.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
            chassis.AddComponent<BoxCollider>().Size = new Vector3(2, 1, 4);
            childLog = chassis.AddComponent<EventRecorder>();
            var roof = new SceneObject("roof");
            roof.Transform.SetParent(car.Transform, keepWorldPose: false);
            roof.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
            roof.AddComponent<BoxCollider>().Size = new Vector3(1.6f, 1, 2);
        });
        scene.Steps(80);
        EventRecorder.Touch enter = Assert.Single(bodyLog.Touches, t => t.Kind == "enter");
        Assert.Equal("chassis", enter.ThisCollider);
        Assert.Single(childLog.Touches, t => t.Kind == "enter");
        Assert.InRange(Scene.Find("car")!.Transform.Position.Y, 0.95f, 1.05f); // the chassis rests on the ground
    }

    [Fact]
    public void DestroyingAnObjectInsideAContactCallIsSafeAndEndsThePair()
    {
        EventRecorder groundLog = null!;
        using var scene = PhysicsScene.Start(() =>
        {
            BoxCollider ground = PhysicsScene.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
            groundLog = ground.Object.AddComponent<EventRecorder>();
            // The recorder sits on the ground, so Other is the crate. Each crate is destroyed
            // while the engine is still delivering contact calls.
            groundLog.OnEnter = c => Scene.Destroy(c.Other);
            // The crates start 0.1 m above the ground, which takes about 7 steps to fall, and
            // stand 2 m apart so that they cannot touch each other. They land in the same step,
            // giving several destructions in one round of calls.
            for (int i = 0; i < 3; i++) PhysicsScene.Body("crate" + i, new Vector3(i * 2, 0.6f, 0), Vector3.One);
        });
        scene.Steps(10);
        Assert.Equal(3, groundLog.Count("enter"));
        Assert.Null(Scene.Find("crate0"));
        // The ground has no RigidBody and does not count here, so zero means that the crates'
        // bodies are gone.
        Assert.Equal(0, scene.Host.Runtime.Physics.BodyCount);
        Assert.Equal(0, Hosting.Log.UnhandledErrors);
    }

    [Fact]
    public void SwitchingOffALayerPairSeparatesBodiesAlreadyTouching()
    {
        RigidBody box = null!;
        EventRecorder boxLog = null!;
        using var scene = PhysicsScene.Start(() =>
        {
            PhysicsScene.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), layer: 15);
            box = PhysicsScene.Body("box", new Vector3(0, 0.5f, 0), Vector3.One, layer: 12);
            boxLog = box.Object.AddComponent<EventRecorder>();
        });
        scene.Steps(20);
        Assert.Equal(1, boxLog.Count("enter"));
        Layers.SetCollision(12, 15, false);
        // Read with the layers swapped, because the pair has no order.
        Assert.False(Layers.CollidesWith(15, 12));
        scene.Steps(20);
        Assert.Equal(1, boxLog.Count("exit"));
        // Twenty steps of free fall are about 0.8 m, which takes the box from 0.5 to roughly -0.3.
        Assert.True(box.Transform.Position.Y < 0f, $"the box fell through the ground: {box.Transform.Position}");

        Layers.SetCollision(12, 15, true);
        // The box is inside the ground by now and still falling. It has to be lifted out and
        // stopped before stepping, or it would not land afresh and give the second enter.
        box.Transform.Position = new Vector3(0, 0.6f, 0);
        box.Velocity = Vector3.Zero;
        scene.Steps(20);
        Assert.Equal(2, boxLog.Count("enter"));
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void ALayerChangeAtRunTimeTakesEffect()
    {
        RigidBody box = null!;
        using var scene = PhysicsScene.Start(() =>
        {
            PhysicsScene.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), layer: 8);
            box = PhysicsScene.Body("box", new Vector3(0, 0.5f, 0), Vector3.One, layer: 14);
            // Set inside the build callback, which runs after Start has reset the layers. The box
            // is still on layer 14, so it rests on the ground until its layer changes.
            Layers.SetCollision(8, 19, false);
        });
        scene.Steps(10);
        box.Object.Layer = 19; // a wreck no longer touches traffic
        scene.Steps(30);
        Assert.True(box.Transform.Position.Y < -0.5f);
    }

    [Fact]
    public void ACarSizedBodyRestingFarDownTheRoadStaysStill()
    {
        RigidBody car = null!;
        using var scene = PhysicsScene.Start(() =>
        {
            PhysicsScene.Box("road", new Vector3(0, -0.5f, 100000f), new Vector3(20, 1, 400));
            car = PhysicsScene.Body("car", new Vector3(0, 0.75f, 100000f), new Vector3(2, 1.5f, 4.5f), mass: 1200f);
        });
        // The baseline is taken after 2 s, so the landing itself does not count as drift.
        scene.Steps(100); // settle
        Vector3 start = car.Transform.Position;
        float maxDrift = 0f, maxSpeed = 0f;
        for (int i = 0; i < 250; i++)
        {
            scene.Steps(1);
            maxDrift = MathF.Max(maxDrift, Vector3.Distance(car.Transform.Position, start));
            maxSpeed = MathF.Max(maxSpeed, car.Velocity.Length());
        }
        output.WriteLine($"at z = 1e5: rest height {start.Y:F4}, drift over 5 s {maxDrift * 1000f:F2} mm, peak speed {maxSpeed * 1000f:F2} mm/s");
        Assert.InRange(start.Y, 0.70f, 0.80f);
        // Near 100000 a float can only change in steps of 1/128, about 7.8 mm, so this limit
        // leaves room for a single such step along z.
        Assert.True(maxDrift < 0.01f, $"drifted {maxDrift * 1000f:F1} mm");
        Assert.True(maxSpeed < 0.05f, $"reached {maxSpeed} m/s at rest");
    }

    [Fact]
    public void SteppingTheSameSceneTwiceGivesTheSamePoses()
    {
        static Vector3[] Run()
        {
            var bodies = new List<RigidBody>();
            using var scene = PhysicsScene.Start(() =>
            {
                PhysicsScene.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
                for (int i = 0; i < 12; i++)
                {
                    // The boxes start in staggered columns 1.1 apart in height, so they collide
                    // and tumble on the way down. Box 4, for example, starts at (0.7, 5.4, 0).
                    RigidBody b = PhysicsScene.Body("b" + i, new Vector3(i % 3 * 0.7f, 1 + i * 1.1f, i % 2 * 0.4f), Vector3.One);
                    b.AngularVelocity = new Vector3(i, 0, 1);
                    bodies.Add(b);
                }
            });
            scene.Steps(120);
            // ToArray copies the positions out before the using declaration disposes the scene.
            return bodies.Select(b => b.Transform.Position).ToArray();
        }
        // Compared without a tolerance: any difference in the order of solving between two fresh
        // scenes would show up in this pile.
        Assert.Equal(Run(), Run());
    }
}
