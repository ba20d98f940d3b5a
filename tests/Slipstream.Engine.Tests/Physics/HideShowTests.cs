/*
 * Plays scenes in which colliders are hidden and shown, and compares them with scenes left alone
 * or with worked-out distances. RunDrive performs one fixed drive and returns all it observed as a
 * Drive; two tests run it with and without churn and match the results entry by entry through
 * AssertSameTouches. Touches carry their step number, so RunDrive must take the same number of
 * steps whatever its arguments. The remaining tests build their own scenes and check the
 * recorders, the queries and the count of native bodies.
 */
using System.Numerics;
using Slipstream.Engine.Hosting;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Physics;

namespace Slipstream.Engine.Tests.Physics;

/// <summary>
/// Static colliders hidden and shown again, as pooled traffic and recycled road pieces are: a hidden one is out of every
/// contact, trigger and query, and one shown again behaves exactly like one that was never hidden.
/// </summary>
public class HideShowTests
{
    /// <summary>
    /// WallTop and GateTop are ray distances measured down from y = 10, not heights: a top face at
    /// y = 2 gives 8.
    /// </summary>
    private sealed record Drive(List<EventRecorder.Touch> CarTouches, List<(string Kind, string Other)> CarTriggers,
        List<(string Kind, string Other)> GateTriggers, List<EventRecorder.Touch> WallTouches, Vector3 Position,
        float WallTop, float GateTop, int Overlaps);

    /// <summary>
    /// A car drives through a trigger gate into a wall and stops there; then the wall and gate are hidden for one step and
    /// shown again. Before the drive the wall and gate are hidden and shown <paramref name="churn"/> times, the car
    /// <paramref name="carChurn"/> times (a moving body keeps its native body and shapes while hidden).
    /// </summary>
    private static Drive RunDrive(int churn, int carChurn = 0)
    {
        BoxCollider wall = null!, gate = null!;
        RigidBody car = null!;
        EventRecorder carLog = null!, gateLog = null!, wallLog = null!;
        using var scene = PhysicsScene.Start(() =>
        {
            // The wall's near face is at z = 9.5 and the gate fills z = 6 to 10, so a car stopped
            // by the wall is still inside the gate.
            wall = PhysicsScene.Box("wall", new Vector3(0, 0, 10), new Vector3(6, 4, 1));
            gate = PhysicsScene.Box("gate", new Vector3(0, 0, 8), new Vector3(6, 4, 4), trigger: true);
            // Gravity is off and there is no ground, so the wall is the only solid thing the car
            // can touch.
            car = PhysicsScene.Body("car", Vector3.Zero, new Vector3(2, 1, 2), mass: 1000f, gravity: false);
            carLog = car.Object.AddComponent<EventRecorder>();
            gateLog = gate.Object.AddComponent<EventRecorder>();
            wallLog = wall.Object.AddComponent<EventRecorder>();
        });
        // All six rounds run even with no churn, taking 12 steps in each case. This keeps the step
        // numbers of two drives comparable.
        for (int i = 0; i < 6; i++)
        {
            bool hide = i < churn;
            if (hide)
            {
                wall.Object.SetActive(false);
                gate.Object.SetActive(false);
            }
            if (i < carChurn)
            {
                car.Object.SetActive(false);
                // Checked before any step has run, so hiding must take effect on queries at once.
                Assert.False(PhysicsQuery.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, 20, Layers.AllLayers, out _));
            }
            scene.Steps(1);
            wall.Object.SetActive(true);
            gate.Object.SetActive(true);
            car.Object.SetActive(true);
            scene.Steps(1);
        }
        // x = 2.5 lies within the 6-wide wall and gate but outside the 2-wide car. Without
        // hitTriggers the gate cannot answer in place of the wall.
        Assert.True(PhysicsQuery.Raycast(new Vector3(2.5f, 10, 10), -Vector3.UnitY, 20, Layers.AllLayers, out RayHit wallHit));
        // z = 7 is inside the gate and in front of the wall, so this hit can only be the gate.
        Assert.True(PhysicsQuery.Raycast(new Vector3(2.5f, 10, 7), -Vector3.UnitY, 20, Layers.AllLayers, out RayHit gateHit, hitTriggers: true));
        var found = new List<Collider>();
        int overlaps = PhysicsQuery.OverlapBox(new Vector3(0, 0, 9), new Vector3(1, 1, 1), Quaternion.Identity, Layers.AllLayers, found, hitTriggers: true);

        car.Velocity = new Vector3(0, 0, 6);
        // At 6 units a second the car's front covers the 8.5 to the wall in about 71 steps, and
        // the rest of the 150 are spent in contact.
        scene.Steps(150);
        // One step hidden gives the exits, and three steps shown give a new enter followed by
        // stays.
        wall.Object.SetActive(false);
        gate.Object.SetActive(false);
        scene.Steps(1);
        wall.Object.SetActive(true);
        gate.Object.SetActive(true);
        scene.Steps(3);
        return new Drive(carLog.Touches, carLog.Triggers, gateLog.Triggers, wallLog.Touches, car.Transform.Position,
            wallHit.Distance, gateHit.Distance, overlaps);
    }

    [Fact]
    public void AWallAndGateShownAgainMeetTheCarExactlyAsOnesNeverHidden()
    {
        // Six churns means that every warm-up round hides the wall and the gate.
        Drive never = RunDrive(churn: 0), churned = RunDrive(churn: 6);

        // The plot itself: in through the gate, against the wall, and out of both (and back) when they are hidden.
        Assert.Equal([("enter", "gate"), ("exit", "gate"), ("enter", "gate")], churned.CarTriggers);
        // The gate's own components are inactive while it is hidden, so only the car hears that exit.
        Assert.Equal([("enter", "car"), ("enter", "car")], churned.GateTriggers);
        Assert.Equal(["enter", "stay", "exit", "enter", "stay"], SequenceOf(churned.CarTouches));
        // The wall's face at 9.5 less the car's half length of 1.
        Assert.Equal(8.5f, churned.Position.Z, 1);
        Assert.Equal(2, churned.Overlaps);

        Assert.Equal(never.CarTriggers, churned.CarTriggers);
        Assert.Equal(never.GateTriggers, churned.GateTriggers);
        AssertSameTouches(never.CarTouches, churned.CarTouches);
        AssertSameTouches(never.WallTouches, churned.WallTouches);
        Assert.Equal(never.Position, churned.Position, new VectorTolerance(1e-4f));
        Assert.Equal(never.WallTop, churned.WallTop, 4);
        Assert.Equal(never.GateTop, churned.GateTop, 4);
        Assert.Equal(never.Overlaps, churned.Overlaps);
    }

    [Fact]
    public void ACarShownAgainDrivesThroughTheGateIntoTheWallExactlyAsOneNeverHidden()
    {
        // Here the wall and gate stay shown and the car itself is hidden in all six warm-up
        // rounds.
        Drive never = RunDrive(churn: 0), churned = RunDrive(churn: 0, carChurn: 6);

        Assert.Equal(["enter", "stay"], SequenceOf(churned.CarTouches).Take(2));
        Assert.Equal(never.CarTriggers, churned.CarTriggers);
        Assert.Equal(never.GateTriggers, churned.GateTriggers);
        AssertSameTouches(never.CarTouches, churned.CarTouches);
        AssertSameTouches(never.WallTouches, churned.WallTouches);
        Assert.Equal(never.Position, churned.Position, new VectorTolerance(1e-4f));
        Assert.Equal(never.Overlaps, churned.Overlaps);
    }

    [Fact]
    public void AHiddenCarIsPassedThroughUnheard()
    {
        RigidBody parked = null!, mover = null!;
        EventRecorder moverLog = null!;
        using var scene = PhysicsScene.Start(() =>
        {
            parked = PhysicsScene.Body("parked car", new Vector3(0, 0, 10), new Vector3(2, 1, 2), gravity: false);
            mover = PhysicsScene.Body("moving car", Vector3.Zero, new Vector3(2, 1, 2), gravity: false);
            moverLog = mover.Object.AddComponent<EventRecorder>();
        });
        scene.Steps(1);
        parked.Object.SetActive(false);
        mover.Velocity = new Vector3(0, 0, 10);
        scene.Steps(150);
        Assert.Empty(moverLog.Touches);
        // Velocity unchanged after passing z = 10 shows that the hidden car gave no impulse, as
        // well as no call. Three seconds at 10 take the mover to about z = 30.
        Assert.Equal(10f, mover.Velocity.Z, 3);
        Assert.True(mover.Transform.Position.Z > 20f);
    }

    /// <summary>The contact kinds in order, runs of the same kind collapsed.</summary>
    private static string[] SequenceOf(List<EventRecorder.Touch> touches)
    {
        var kinds = new List<string>();
        // For example, enter, stay, stay, exit becomes enter, stay, exit. An empty log gives an
        // empty array.
        foreach (EventRecorder.Touch t in touches)
            if (kinds.Count == 0 || kinds[^1] != t.Kind) kinds.Add(t.Kind);
        return kinds.ToArray();
    }

    private static void AssertSameTouches(List<EventRecorder.Touch> expected, List<EventRecorder.Touch> actual)
    {
        // Compared first, so the loop can index both lists by the same i.
        Assert.Equal(expected.Count, actual.Count);
        var near = new VectorTolerance(1e-3f);
        for (int i = 0; i < expected.Count; i++)
        {
            EventRecorder.Touch e = expected[i], a = actual[i];
            // Names, kinds, point counts and step numbers must match exactly; only the solver's
            // vectors below get a tolerance.
            Assert.Equal((e.Kind, e.Other, e.ThisCollider, e.OtherCollider, e.PointCount, e.Step), (a.Kind, a.Other, a.ThisCollider, a.OtherCollider, a.PointCount, a.Step));
            Assert.Equal(e.Normal, a.Normal, near);
            Assert.Equal(e.Impulse, a.Impulse, near);
            Assert.Equal(e.RelativeVelocity, a.RelativeVelocity, near);
            Assert.Equal(e.Point, a.Point, near);
        }
    }

    [Fact]
    public void HiddenCollidersArePassedThroughUnheardAndMissedByEveryQuery()
    {
        BoxCollider wall = null!, gate = null!;
        RigidBody dynamicCar = null!, kinematicCar = null!;
        var logs = new List<EventRecorder>();
        using var scene = PhysicsScene.Start(() =>
        {
            // Both are 20 wide, so they stand across the paths of the two cars at x = -3 and x =
            // 3.
            wall = PhysicsScene.Box("wall", new Vector3(0, 0, 10), new Vector3(20, 4, 1));
            gate = PhysicsScene.Box("gate", new Vector3(0, 0, 5), new Vector3(20, 4, 2), trigger: true);
            dynamicCar = PhysicsScene.Body("dynamic car", new Vector3(-3, 0, 0), new Vector3(2, 1, 2), gravity: false);
            kinematicCar = PhysicsScene.Body("kinematic car", new Vector3(3, 0, 0), new Vector3(2, 1, 2), gravity: false);
            kinematicCar.IsKinematic = true;
            foreach (Component c in new Component[] { wall, gate, dynamicCar, kinematicCar }) logs.Add(c.Object.AddComponent<EventRecorder>());
        });
        scene.Steps(1);
        wall.Object.SetActive(false);
        // The wall is hidden through its object and the gate through its component, so that both
        // ways are covered.
        gate.Enabled = false;

        var found = new List<Collider>();
        Vector3 half = new(1, 0.5f, 1);
        Assert.False(PhysicsQuery.Raycast(Vector3.Zero, Vector3.UnitZ, 50, Layers.AllLayers, out _, hitTriggers: true));
        Assert.False(PhysicsQuery.BoxCast(Vector3.Zero, half, Vector3.UnitZ, Quaternion.Identity, 50, Layers.AllLayers, out _, hitTriggers: true));
        Assert.Equal(0, PhysicsQuery.OverlapBox(new Vector3(0, 0, 7.5f), new Vector3(10, 2, 4), Quaternion.Identity, Layers.AllLayers, found, hitTriggers: true));

        dynamicCar.Velocity = kinematicCar.Velocity = new Vector3(0, 0, 10);
        scene.Steps(150);
        // The logs include those on the wall and the gate, so neither side of a pair may have
        // heard anything.
        foreach (EventRecorder log in logs)
        {
            Assert.Empty(log.Touches);
            Assert.Empty(log.Triggers);
        }
        Assert.Equal(10f, dynamicCar.Velocity.Z, 3);
        Assert.True(dynamicCar.Transform.Position.Z > 25f && kinematicCar.Transform.Position.Z > 25f);

        // Shown again, they are back in the queries where they were.
        wall.Object.SetActive(true);
        gate.Enabled = true;
        // The ray meets the gate's face at z = 4 before the wall's at 9.5. The cars are to the
        // sides and already past z = 25.
        Assert.True(PhysicsQuery.Raycast(Vector3.Zero, Vector3.UnitZ, 50, Layers.AllLayers, out RayHit hit, hitTriggers: true));
        Assert.Equal("gate", hit.Object.Name);
        // Without hitTriggers the gate is skipped and the wall behind it is found.
        Assert.True(PhysicsQuery.BoxCast(Vector3.Zero, half, Vector3.UnitZ, Quaternion.Identity, 50, Layers.AllLayers, out hit));
        Assert.Equal("wall", hit.Object.Name);
        Assert.Equal(2, PhysicsQuery.OverlapBox(new Vector3(0, 0, 7.5f), new Vector3(10, 2, 4), Quaternion.Identity, Layers.AllLayers, found, hitTriggers: true));
    }

    /// <summary>A wall at z = 10 (1 deep, a child of a segment at the origin) is changed while hidden; a ray along +z from the origin measures it once shown.</summary>
    [Theory]
    [InlineData("size", 8.5f, 8.5f)]
    [InlineData("centre", 7.5f, 7.5f)]
    [InlineData("own scale", 8f, 8f)]
    [InlineData("segment scale", 19f, 19f)]
    [InlineData("moved", 29.5f, 29.5f)]
    [InlineData("segment moved", 14.5f, 14.5f)]
    [InlineData("trigger", -1f, 9.5f)]
    [InlineData("layer", -1f, -1f)]
    public void ChangesMadeWhileHiddenAreInForceWhenShown(string change, float solidDistance, float triggerDistance)
    {
        BoxCollider wall = null!;
        SceneObject segment = null!;
        using var scene = PhysicsScene.Start(() =>
        {
            segment = new SceneObject("segment");
            wall = PhysicsScene.Box("wall", new Vector3(0, 0, 10), new Vector3(4, 4, 1));
            wall.Transform.SetParent(segment.Transform, keepWorldPose: true);
        });
        scene.Steps(1);
        // The starting distance is the wall's centre at 10 less half its depth.
        Assert.Equal(9.5f, Distance(triggers: false), 3);
        wall.Object.SetActive(false);
        scene.Steps(1);
        // The expected distance is the new centre less half the new depth. Size 3 gives 10 - 1.5 =
        // 8.5, and a centre offset of -2 gives 8 - 0.5 = 7.5. Own scale 4 gives 10 - 2 = 8.
        // Segment scale 2 doubles both the offset and the depth: 20 - 1 = 19. A trigger is missed
        // by the solid ray but still found at 9.5.
        switch (change)
        {
            case "size": wall.Size = new Vector3(4, 4, 3); break;
            case "centre": wall.Center = new Vector3(0, 0, -2); break;
            case "own scale": wall.Transform.LocalScale = new Vector3(1, 1, 4); break;
            case "segment scale": segment.Transform.LocalScale = new Vector3(2, 2, 2); break;
            case "moved": wall.Transform.Position = new Vector3(0, 0, 30); break;
            case "segment moved": segment.Transform.Position = new Vector3(0, 0, 5); break;
            case "trigger": wall.IsTrigger = true; break;
            case "layer": wall.Object.Layer = 3; break;
        }
        scene.Steps(1);
        Assert.Equal(-1f, Distance(triggers: true));
        wall.Object.SetActive(true);
        // Measured straight after showing, before a step, and once more after one, so the change
        // may neither come late nor be undone by stepping.
        Assert.Equal(solidDistance, Distance(triggers: false), 3);
        Assert.Equal(triggerDistance, Distance(triggers: true), 3);
        scene.Steps(1);
        Assert.Equal(solidDistance, Distance(triggers: false), 3);

        // A miss is reported as -1. The mask holds layer 0 alone, which is why the wall moved to
        // layer 3 gives -1 with and without triggers.
        static float Distance(bool triggers)
            => PhysicsQuery.Raycast(Vector3.Zero, Vector3.UnitZ, 50, Layers.Mask(0), out RayHit hit, triggers) ? hit.Distance : -1f;
    }

    [Fact]
    public void AHiddenColliderKeepsItsNativeBodyUntilDestroyedOrTakenIntoABody()
    {
        BoxCollider wall = null!, crate = null!;
        using var scene = PhysicsScene.Start(() =>
        {
            wall = PhysicsScene.Box("wall", new Vector3(0, 0, 10), new Vector3(4, 4, 1));
            crate = PhysicsScene.Box("crate", new Vector3(0, 0, 20), Vector3.One);
        });
        int NativeBodies() => Runtime.Current.Physics.Native.RigidBodies.Count;
        int start = NativeBodies();

        wall.Object.SetActive(false);
        // Hiding keeps the native body, so showing the wall again does not have to add one.
        Assert.Equal(start, NativeBodies());
        wall.Object.SetActive(true);
        Assert.Equal(start, NativeBodies());
        wall.Object.SetActive(false);
        Scenes.Scene.Destroy(wall.Object);
        scene.Steps(1);
        // Destroying the wall while it is hidden must still release the native body it kept; the
        // count is read after a step.
        Assert.Equal(start - 1, NativeBodies());

        // Hidden, then given a body: shown again it is part of the body and its own static native is gone.
        crate.Enabled = false;
        RigidBody body = crate.Object.AddComponent<RigidBody>();
        body.UseGravity = false;
        // The wall's native is gone and the new body has added one, while the hidden crate still
        // holds its static one. Starting from 2, the count goes to 1, back to 2, and to 1 again
        // once the crate is enabled.
        Assert.Equal(start, NativeBodies());
        crate.Enabled = true;
        Assert.Equal(start - 1, NativeBodies());
        Assert.Same(body, crate.AttachedBody);
        // The ray starts where the wall stood and finds the crate at z = 20, now reported as part
        // of the body.
        Assert.True(PhysicsQuery.Raycast(new Vector3(0, 0, 10), Vector3.UnitZ, 50, Layers.AllLayers, out RayHit hit));
        Assert.Same(body, hit.Body);
    }
}
