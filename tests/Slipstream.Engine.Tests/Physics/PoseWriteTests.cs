/*
 * Checks how physics follows changes made from outside the solver: poses written to transforms,
 * colliders moved in and out of a body's hierarchy, and bodies switched off and on. Each test
 * builds a scene, makes its change either every step or once between runs of steps, and compares
 * positions with simple speed times time sums. Attachment and velocity are also read right after a
 * change, before the next step.
 */
using System.Numerics;
using Slipstream.Engine.Maths;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Physics;

namespace Slipstream.Engine.Tests.Physics;

public class PoseWriteTests
{
    /// <summary>Moves its body sideways and straightens it every physics step, as the player car's controller does.</summary>
    private sealed class SideStepper : Component
    {
        public float Movement = 0.01f;
        protected internal override void OnPhysicsStep()
        {
            // At 0.01 a step the body advances 0.5 units a second, and 200 steps bring it to x =
            // 2.
            Transform.Translate(new Vector3(Movement, 0, 0), Space.World);
            Transform.Rotation = Quaternion.Identity;
        }
    }

    [Fact]
    public void ABodyWrittenEveryStepKeepsRestingOnTheRoadWithOneContinuousContact()
    {
        RigidBody car = null!;
        EventRecorder log = null!;
        using var scene = PhysicsScene.Start(() =>
        {
            PhysicsScene.Box("road", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
            car = PhysicsScene.Body("car", new Vector3(0, 0.75f, 0), new Vector3(2, 1.5f, 4.5f), mass: 1200f);
            car.Freeze = BodyFreeze.PositionX; // frozen for the solver, still moved by the writes
            car.Object.AddComponent<SideStepper>();
            log = car.Object.AddComponent<EventRecorder>();
        });
        scene.Steps(200);
        // A pose write must not break and remake the contact: a single enter with no exit means
        // that the pair lived through all 200 writes.
        Assert.Equal(1, log.Count("enter"));
        Assert.Equal(0, log.Count("exit"));
        Assert.Equal(200 * 0.01f, car.Transform.Position.X, 2);
        Assert.InRange(car.Transform.Position.Y, 0.70f, 0.80f);
        Assert.True(MathF.Abs(car.Velocity.Y) < 0.05f, $"v = {car.Velocity}");
    }

    [Fact]
    public void AKinematicVolumePlacedByWritesMeetsStaticTriggersOnceEach()
    {
        RigidBody volume = null!;
        EventRecorder volumeLog = null!;
        using var scene = PhysicsScene.Start(() =>
        {
            for (int i = 0; i < 3; i++)
            {
                BoxCollider marker = PhysicsScene.Box("segment " + i, new Vector3(0, 0, 20 + i * 20), new Vector3(10, 1, 1), trigger: true);
                marker.Object.Tag = "RoadPoolCollider";
            }
            volume = PhysicsScene.Body("pool volume", Vector3.Zero, new Vector3(20, 4, 2));
            volume.IsKinematic = true;
            volume.Object.GetComponent<BoxCollider>()!.IsTrigger = true;
            volumeLog = volume.Object.AddComponent<EventRecorder>();
        });
        // The volume and a marker overlap while their centres are within 1.5 of each other, a
        // window 3 long, so steps of 0.8 cannot jump over one. The last position is z = 79.2,
        // clear of the marker at 60, so all three exits have arrived.
        for (int i = 0; i < 100; i++)
        {
            volume.Transform.Position = new Vector3(0, 0, i * 0.8f);
            scene.Steps(1);
        }
        Assert.Equal(["segment 0", "segment 1", "segment 2"], volumeLog.Triggers.Where(t => t.Kind == "enter").Select(t => t.Other));
        Assert.Equal(3, volumeLog.TriggerCount("exit"));
    }

    [Fact]
    public void AColliderParentedUnderABodyJoinsItAndLeavesItWhenUnparented()
    {
        RigidBody car = null!;
        BoxCollider bumper = null!;
        using var scene = PhysicsScene.Start(() =>
        {
            car = PhysicsScene.Body("car", Vector3.Zero, Vector3.One, gravity: false);
            bumper = PhysicsScene.Box("bumper", new Vector3(0, 0, 1), new Vector3(1, 0.5f, 0.5f));
        });
        Assert.Null(bumper.AttachedBody);
        bumper.Transform.SetParent(car.Transform);
        // Joining takes effect as soon as the parent is set, without a step in between.
        Assert.Same(car, bumper.AttachedBody);
        car.Velocity = new Vector3(0, 0, 5);
        scene.Steps(10);
        // Ten steps at speed 5 carry the bumper from z = 1 to z = 2 along with the car.
        Assert.Equal(1f + 5f * 10 * PhysicsScene.Step, bumper.Transform.Position.Z, 3);
        // The car's own box ends at z = 1.5 by now and the bumper spans 1.75 to 2.25, so the ray
        // at 2.2 can only hit the bumper.
        Assert.True(PhysicsQuery.Raycast(new Vector3(0, 5, bumper.Transform.Position.Z + 0.2f), -Vector3.UnitY, 10, Layers.AllLayers, out RayHit hit));
        Assert.Same(bumper, hit.Collider);
        Assert.Same(car, hit.Body);

        bumper.Transform.SetParent(null);
        Assert.Null(bumper.AttachedBody);
        float z = bumper.Transform.Position.Z;
        scene.Steps(10);
        // The car keeps its velocity, so a bumper that stays put has really left the body.
        Assert.Equal(z, bumper.Transform.Position.Z, 4);
    }

    [Fact]
    public void DisablingABodyTurnsItsCollidersStaticAndEnablingItRestoresItsVelocity()
    {
        RigidBody car = null!;
        using var scene = PhysicsScene.Start(() =>
        {
            car = PhysicsScene.Body("car", Vector3.Zero, Vector3.One, gravity: false);
            car.Velocity = new Vector3(0, 0, 4);
        });
        scene.Steps(5);
        car.Enabled = false;
        Assert.Null(car.GetComponent<BoxCollider>()!.AttachedBody);
        float z = car.Transform.Position.Z;
        scene.Steps(5);
        Assert.Equal(z, car.Transform.Position.Z, 5);
        car.Enabled = true;
        // Read before any step, so the velocity must come back on enabling. Five steps at 4 then
        // add 0.4 to z.
        Assert.Equal(4f, car.Velocity.Z, 4);
        scene.Steps(5);
        Assert.Equal(z + 4f * 5 * PhysicsScene.Step, car.Transform.Position.Z, 3);
        Assert.Equal(Rotations.FromEuler(0, 0, 0), car.Transform.Rotation);
    }
}
