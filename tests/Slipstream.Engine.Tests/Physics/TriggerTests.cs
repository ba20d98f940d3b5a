/*
 * Checks the enter and exit events between trigger colliders and rigid bodies, as logged by
 * EventRecorder components placed on either side. The scenes are built in the PhysicsScene.Start
 * delegate and the events arrive while scene.Steps advances the simulation, so every log is read
 * after stepping. A body with two colliders, made by TwoBoxCar, shows that events are counted per
 * body and not per collider.
 */
using System.Numerics;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Physics;

namespace Slipstream.Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>
    /// Builds one body from two colliders: a root box covering local z -1 to 1 and a child box
    /// covering 1 to 2, so the child leads when the car drives along +z. The child gets no
    /// RigidBody of its own and counts towards the parent's.
    /// </summary>
    private static RigidBody TwoBoxCar(string name, Vector3 position)
    {
        var car = new SceneObject(name);
        car.Transform.Position = position;
        RigidBody body = car.AddComponent<RigidBody>();
        body.UseGravity = false;
        car.AddComponent<BoxCollider>().Size = new Vector3(2, 1, 2);
        var front = new SceneObject(name + " front");
        front.Transform.SetParent(car.Transform, keepWorldPose: false);
        front.Transform.LocalPosition = new Vector3(0, 0, 1.5f);
        front.AddComponent<BoxCollider>().Size = new Vector3(2, 1, 1);
        return body;
    }

    [Fact]
    public void ATwoColliderBodyEntersATriggerOnceBothSidesHearItAndItPassesThrough()
    {
        RigidBody car = null!;
        EventRecorder gateLog = null!, carLog = null!;
        using var scene = PhysicsScene.Start(() =>
        {
            BoxCollider gate = PhysicsScene.Box("gate", new Vector3(0, 0, 10), new Vector3(10, 4, 1), trigger: true);
            gateLog = gate.Object.AddComponent<EventRecorder>();
            car = TwoBoxCar("car", Vector3.Zero);
            car.Velocity = new Vector3(0, 0, 10);
            carLog = car.Object.AddComponent<EventRecorder>();
        });
        // The front needs 7.5 units to reach the gate at z 9.5, and the rear leaves it once the
        // car is past 11.5. The distance asserted below, over 30, shows that the car went right
        // through.
        scene.Steps(200);
        // Both boxes cross the gate, yet there is one enter and one exit, and both name the child
        // box that touched first.
        Assert.Equal([("enter", "car front"), ("exit", "car front")], gateLog.Triggers);
        Assert.Equal([("enter", "gate"), ("exit", "gate")], carLog.Triggers);
        Assert.Empty(carLog.Touches); // a trigger never makes contacts
        Assert.Equal(10f, car.Velocity.Z, 3);
        Assert.True(car.Transform.Position.Z > 30f);
    }

    [Fact]
    public void DisablingTheTriggerOrDestroyingTheBodySendsAnExit()
    {
        RigidBody car = null!;
        BoxCollider pickup = null!, gate = null!;
        EventRecorder carLog = null!;
        using var scene = PhysicsScene.Start(() =>
        {
            pickup = PhysicsScene.Box("pickup", new Vector3(0, 0, 0), new Vector3(1, 1, 1), trigger: true);
            gate = PhysicsScene.Box("gate", new Vector3(0, 0, 0), new Vector3(8, 8, 8), trigger: true);
            car = TwoBoxCar("car", Vector3.Zero);
            carLog = car.Object.AddComponent<EventRecorder>();
        });
        scene.Steps(2);
        // One enter for each of the two triggers, although the gate surrounds both of the car's
        // boxes.
        Assert.Equal(2, carLog.TriggerCount("enter"));
        pickup.Object.SetActive(false);
        scene.Steps(2);
        Assert.Equal([("exit", "pickup")], carLog.Triggers.Where(t => t.Kind == "exit"));
        pickup.Object.SetActive(true);
        scene.Steps(2);
        // Reactivating the pickup while it still overlaps counts as a fresh entry, so the total
        // goes from 2 to 3.
        Assert.Equal(3, carLog.TriggerCount("enter"));

        // The exit is logged on the gate because the car's own recorder goes away with the car.
        // Added this late, it has seen no enter, and it must count one exit for the two colliders
        // destroyed.
        EventRecorder gateLog = gate.Object.AddComponent<EventRecorder>();
        Scenes.Scene.Destroy(car.Object);
        scene.Steps(2);
        Assert.Equal(1, gateLog.TriggerCount("exit"));
    }

    [Fact]
    public void APickupMovedByTransformWritesEveryFrameMeetsARestingBody()
    {
        BoxCollider coin = null!;
        EventRecorder coinLog = null!;
        using var scene = PhysicsScene.Start(() =>
        {
            PhysicsScene.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 200));
            PhysicsScene.Body("car", new Vector3(0, 0.5f, 0), new Vector3(2, 1, 4), mass: 1200f);
            coin = PhysicsScene.Box("coin", new Vector3(0, 1, 30), new Vector3(1, 1, 1), trigger: true);
            coinLog = coin.Object.AddComponent<EventRecorder>();
        });
        // Ends at the first event; the limit of 200 moves keeps a missed trigger from looping
        // forever.
        for (int i = 0; i < 200 && coinLog.Triggers.Count == 0; i++)
        {
            coin.Transform.Translate(new Vector3(0, 0, -0.3f));
            Assert.Equal(coin.Transform.Position.Z - 0.5f, coin.Bounds.Min.Z, 4); // bounds follow at once
            scene.Steps(1);
        }
        Assert.Equal([("enter", "car")], coinLog.Triggers);
        // The car's front is at z 2 and the coin is 0.5 deep on each side, so they touch at z 2.5.
        // From 30 in moves of 0.3 that is first passed on move 92, at 30 - 27.6 = 2.4.
        Assert.InRange(coin.Transform.Position.Z, 2f, 3.5f);
    }
}
