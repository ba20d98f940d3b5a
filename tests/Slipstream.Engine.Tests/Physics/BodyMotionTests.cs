/*
 * Checks RigidBody motion against numbers worked out by hand: drag, freezes, force kinds, spin,
 * gravity, kinematic movement and teleports. Apart from one test of the freeze flags alone, each
 * test creates its bodies inside the callback given to PhysicsScene.Start and then advances time
 * only through scene.Steps. Expected values are written in terms of H, the length of one step, so
 * the number of steps is part of each calculation. Tolerances leave room for solver rounding.
 */
using System.Numerics;
using Slipstream.Engine.Maths;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Physics;

namespace Slipstream.Engine.Tests.Physics;

public class BodyMotionTests
{
    /// <summary>
    /// Length of one step in seconds. The gravity test counts 50 steps as one second, which makes
    /// it 0.02.
    /// </summary>
    private const float H = PhysicsScene.Step;

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void DragDampsVelocityByOneOverOnePlusDragTimesStep(float drag)
    {
        // Assigned inside the callback, which must have run by the time Start returns, hence the
        // null! placeholder.
        RigidBody body = null!;
        using var scene = PhysicsScene.Start(() =>
        {
            body = PhysicsScene.Body("car", new Vector3(0, 10, 0), Vector3.One, gravity: false);
            body.Drag = drag;
            body.Velocity = new Vector3(10, 0, 0);
        });
        scene.Steps(50);
        // Each step multiplies the speed by 1 / (1 + drag * H). With drag 1 that is 1/1.02, and
        // after 50 steps 10 has dropped to about 3.72.
        float expected = 10f * MathF.Pow(1f / (1f + drag * H), 50);
        Assert.Equal(expected, body.Velocity.X, 3);
        // The object moved with the body (between the damped and the undamped distance).
        Assert.InRange(body.Transform.Position.X, expected * 50 * H * 0.9f, 10f * 50 * H + 1e-3f);
    }

    [Fact]
    public void AngularDragDampsSpin()
    {
        RigidBody body = null!;
        using var scene = PhysicsScene.Start(() =>
        {
            body = PhysicsScene.Body("spinner", Vector3.Zero, Vector3.One, gravity: false);
            body.AngularDrag = 2f;
            body.AngularVelocity = new Vector3(0, 3, 0);
        });
        scene.Steps(10);
        // With drag 2 each step divides the spin by 1.04, so 3 falls to about 2.03 after ten
        // steps.
        Assert.Equal(3f * MathF.Pow(1f / (1f + 2f * H), 10), body.AngularVelocity.Y, 2);
    }

    public static TheoryData<BodyFreeze> SingleFreezes => new()
    {
        BodyFreeze.PositionX, BodyFreeze.PositionY, BodyFreeze.PositionZ,
        BodyFreeze.RotationX, BodyFreeze.RotationY, BodyFreeze.RotationZ,
    };

    [Theory]
    [MemberData(nameof(SingleFreezes))]
    public void ASingleFreezeStopsOnlyItsAxisAndPoseWritesStillTeleport(BodyFreeze flag)
    {
        RigidBody body = null!;
        using var scene = PhysicsScene.Start(() =>
        {
            body = PhysicsScene.Body("car", Vector3.Zero, Vector3.One, gravity: false);
            // Everything is frozen and then cleared first, so the test also fails if SetFreeze
            // cannot remove flags: only the one set last may remain.
            body.Freeze = BodyFreeze.All;
            body.SetFreeze(BodyFreeze.All, false);
            body.SetFreeze(flag, true);
        });
        Assert.Equal(flag, body.Freeze);
        scene.Steps(1);
        body.AddForce(new Vector3(1, 1, 1), ForceKind.VelocityChange);
        body.AddTorque(new Vector3(1, 1, 1), ForceKind.VelocityChange);
        scene.Steps(5);

        Vector3 v = body.Velocity, w = body.AngularVelocity;
        float[] linear = [v.X, v.Y, v.Z], angular = [w.X, w.Y, w.Z];
        for (int axis = 0; axis < 3; axis++)
        {
            // Relies on the flag layout: position X, Y, Z are bits 1, 2, 4 and rotation X, Y, Z
            // are 8, 16, 32. For RotationY, axis 1 gives 8 << 1 = 16.
            bool linearFrozen = ((int)flag & (1 << axis)) != 0;
            bool angularFrozen = ((int)flag & (8 << axis)) != 0;
            // The free axes must keep a good part of the change of 1 they were given, so a freeze
            // that also stops its neighbours fails.
            if (linearFrozen) Assert.Equal(0f, linear[axis], 5); else Assert.True(MathF.Abs(linear[axis]) > 0.5f, $"linear {axis} moved");
            if (angularFrozen) Assert.Equal(0f, angular[axis], 5); else Assert.True(MathF.Abs(angular[axis]) > 0.1f, $"angular {axis} moved");
        }

        // A direct write moves the body even along a frozen axis, and the body continues from there.
        body.Transform.Position = new Vector3(5, 6, 7);
        // Read before any step, so the write must reach the body immediately.
        Assert.Equal(new Vector3(5, 6, 7), body.WorldCenterOfMass);
        scene.Steps(1);
        Vector3 p = body.Transform.Position;
        // The body still drifts at up to about 1 unit per second on each free axis, which is at
        // most 0.035 in one step and well inside 0.1.
        Assert.True(Vector3.Distance(p, new Vector3(5, 6, 7)) < 0.1f, $"teleported body at {p}");
    }

    [Fact]
    public void SettingOneFreezeFlagReplacesOrKeepsTheOthersAsAsked()
    {
        // This body belongs to no object or scene, so the flags have to work before any simulation
        // exists.
        var body = new RigidBody();
        body.Freeze = BodyFreeze.RotationX;
        // Assigning Freeze replaces the whole set, so RotationX is gone, whereas SetFreeze below
        // changes only the flag it is given.
        body.Freeze = BodyFreeze.RotationZ;
        Assert.Equal(BodyFreeze.RotationZ, body.Freeze);
        body.SetFreeze(BodyFreeze.PositionX, true);
        Assert.Equal(BodyFreeze.RotationZ | BodyFreeze.PositionX, body.Freeze);
        body.SetFreeze(BodyFreeze.RotationZ, false);
        Assert.Equal(BodyFreeze.PositionX, body.Freeze);
    }

    // Mass 2, 10 units of force: Force gives 10/2 per second, Acceleration 10 per second, both over one step;
    // Impulse 10/2 at once; VelocityChange 10 at once.
    [Theory]
    [InlineData(ForceKind.Force, false, 10f / 2f * H)]
    [InlineData(ForceKind.Acceleration, false, 10f * H)]
    [InlineData(ForceKind.Impulse, false, 10f / 2f)]
    [InlineData(ForceKind.VelocityChange, false, 10f)]
    [InlineData(ForceKind.Force, true, 10f / 2f * H)]
    [InlineData(ForceKind.Acceleration, true, 10f * H)]
    [InlineData(ForceKind.Impulse, true, 10f / 2f)]
    [InlineData(ForceKind.VelocityChange, true, 10f)]
    public void ForceKindsChangeVelocityByTheExpectedAmount(ForceKind kind, bool relative, float expectedSpeed)
    {
        RigidBody body = null!;
        using var scene = PhysicsScene.Start(() =>
        {
            body = PhysicsScene.Body("car", Vector3.Zero, Vector3.One, mass: 2f, gravity: false);
            // A quarter turn about Y puts the body's forward along the world X axis, so mixing up
            // local and world directions changes the result.
            body.Transform.Rotation = Rotations.FromEuler(0, 90, 0);
        });
        Vector3 worldDirection = relative ? body.Transform.Forward : Vector3.UnitZ;
        if (relative) Assert.True(MathF.Abs(worldDirection.Z) < 1e-4f, "the relative case must differ from the world one");
        if (relative) body.AddRelativeForce(new Vector3(0, 0, 10), kind);
        else body.AddForce(new Vector3(0, 0, 10), kind);
        // Force and Acceleration act over a step, so velocity is read after exactly one. With H at
        // 0.02, Force gives 10 / 2 * 0.02 = 0.1 and Acceleration 0.2.
        scene.Steps(1);
        Assert.Equal(worldDirection * expectedSpeed, body.Velocity, new VectorTolerance(1e-3f));
        scene.Steps(3);
        Assert.Equal(worldDirection * expectedSpeed, body.Velocity, new VectorTolerance(1e-3f)); // applied once only
    }

    [Fact]
    public void ForcesAddedInSeveralFramesBeforeAStepAddUp()
    {
        RigidBody body = null!;
        using var scene = PhysicsScene.Start(() => body = PhysicsScene.Body("car", Vector3.Zero, Vector3.One, mass: 4f, gravity: false));
        body.AddForce(new Vector3(8, 0, 0));
        body.AddForce(new Vector3(8, 0, 0));
        body.AddForce(new Vector3(0, 0, 1), ForceKind.Acceleration);
        scene.Steps(1);
        // The two forces sum to 16 and are divided by the mass of 4, giving 0.08 along X after one
        // step. Acceleration ignores mass and gives 0.02 along Z.
        Assert.Equal(new Vector3(16f / 4f * H, 0, 1f * H), body.Velocity, new VectorTolerance(1e-4f));
    }

    [Fact]
    public void TorqueAndForceAtAPointSpinTheBody()
    {
        RigidBody spun = null!, pushed = null!;
        using var scene = PhysicsScene.Start(() =>
        {
            spun = PhysicsScene.Body("spun", new Vector3(-10, 0, 0), Vector3.One, gravity: false);
            pushed = PhysicsScene.Body("pushed", new Vector3(10, 0, 0), Vector3.One, gravity: false);
        });
        scene.Steps(1);
        spun.AddRelativeTorque(new Vector3(0, 2, 0), ForceKind.VelocityChange);
        pushed.AddForceAtPosition(new Vector3(0, 0, 1), new Vector3(11, 0, 0), ForceKind.Impulse);
        // No step runs between the calls and these reads, so VelocityChange and Impulse must take
        // effect at once. The force is applied one unit from the centre, yet the centre still
        // gains the full impulse.
        Assert.Equal(2f, spun.AngularVelocity.Y, 4);
        Assert.Equal(1f, pushed.Velocity.Z, 4);
        // Pushing +z at the +x side turns the body about -y.
        Assert.True(pushed.AngularVelocity.Y < -0.5f, $"w = {pushed.AngularVelocity}");
        // The velocity at a point is the centre's velocity plus the spin crossed with the offset.
        // A spin about -y at an offset of +x adds to +z.
        Vector3 edge = pushed.GetPointVelocity(new Vector3(11, 0, 0));
        Assert.True(edge.Z > pushed.Velocity.Z, "the pushed edge moves faster than the centre");
    }

    [Fact]
    public void TriggerBoxesOnABodyDoNotAddToItsInertia()
    {
        RigidBody body = null!;
        using var scene = PhysicsScene.Start(() =>
        {
            body = PhysicsScene.Body("car", Vector3.Zero, Vector3.One, mass: 1f, gravity: false);
            var sensor = new SceneObject("sensor");
            sensor.Transform.SetParent(body.Transform, keepWorldPose: false);
            // Far off centre and ten units wide, this box would raise the inertia a great deal if
            // it were counted.
            sensor.Transform.LocalPosition = new Vector3(0, 0, 5);
            BoxCollider wide = sensor.AddComponent<BoxCollider>();
            wide.Size = new Vector3(10, 1, 10);
            wide.IsTrigger = true;
        });
        scene.Steps(1);
        body.AddTorque(new Vector3(0, 1, 0), ForceKind.Impulse);
        // A unit cube of mass 1 has inertia 1/6 about each axis.
        Assert.Equal(6f, body.AngularVelocity.Y, 2);
    }

    [Fact]
    public void ABodySpinsAboutItsCentreOfMassAndTheObjectKeepsItsOffset()
    {
        RigidBody body = null!;
        using var scene = PhysicsScene.Start(() =>
        {
            body = PhysicsScene.Body("car", new Vector3(0, 0, 0), Vector3.One, gravity: false);
            body.CenterOfMass = new Vector3(1, 0, 0);
        });
        Assert.Equal(new Vector3(1, 0, 0), body.WorldCenterOfMass, new VectorTolerance(1e-5f));
        scene.Steps(5);
        Assert.Equal(Vector3.Zero, body.Transform.Position, new VectorTolerance(1e-4f)); // no drift from the offset
        body.AngularVelocity = new Vector3(0, MathF.PI, 0); // half a turn per second about the centre of mass
        scene.Steps(50);
        Assert.Equal(new Vector3(1, 0, 0), body.WorldCenterOfMass, new VectorTolerance(1e-3f));
        // At pi radians per second, 50 steps make half a turn. The object's origin starts one unit
        // to the left of the centre of mass at x = 1 and swings round to x = 2, while the centre
        // stays put. The tolerance is looser because the integrated angle is only approximate.
        Assert.Equal(new Vector3(2, 0, 0), body.Transform.Position, new VectorTolerance(2e-2f));
    }

    [Fact]
    public void GravityFlagDecidesWhetherABodyFalls()
    {
        RigidBody falling = null!, floating = null!;
        using var scene = PhysicsScene.Start(() =>
        {
            falling = PhysicsScene.Body("falling", new Vector3(0, 100, 0), Vector3.One);
            floating = PhysicsScene.Body("floating", new Vector3(5, 100, 0), Vector3.One, gravity: false);
        });
        scene.Steps(50);
        Assert.InRange(falling.Velocity.Y, -9.9f, -9.5f); // one second of gravity (the native solver lags it by a step)
        // Free fall for one second covers about 4.9 units, and the range allows for the error of
        // moving in discrete steps.
        Assert.InRange(falling.Transform.Position.Y, 100f - 5.2f, 100f - 4.7f);
        Assert.Equal(100f, floating.Transform.Position.Y, 4);
        floating.UseGravity = true;
        scene.Steps(10);
        // Ten steps are 0.2 seconds, enough for a speed of about 1.96, so the flag must work on a
        // body that is already being simulated.
        Assert.True(floating.Velocity.Y < -1.5f);
    }

    [Fact]
    public void KinematicBodyMovesByItsVelocityAndIgnoresGravityAndForces()
    {
        RigidBody body = null!;
        using var scene = PhysicsScene.Start(() =>
        {
            // Created with gravity left on, so the unchanged height below shows that being
            // kinematic overrides it.
            body = PhysicsScene.Body("kinematic", new Vector3(0, 0, -10), Vector3.One);
            body.IsKinematic = true;
            body.Velocity = new Vector3(0, 0, 8);
        });
        body.AddForce(new Vector3(1000, 0, 0));
        scene.Steps(100);
        // 100 steps at 8 units per second cover 16 units, from z = -10 to 6. X and Y must stay at
        // zero despite the large sideways force and gravity.
        Assert.Equal(new Vector3(0, 0, -10 + 8 * 100 * H), body.Transform.Position, new VectorTolerance(1e-2f));
    }

    [Fact]
    public void TransformWritesTeleportAtOnceAndChildrenFollowTheBody()
    {
        RigidBody body = null!;
        SceneObject child = null!;
        using var scene = PhysicsScene.Start(() =>
        {
            body = PhysicsScene.Body("car", Vector3.Zero, Vector3.One, gravity: false);
            child = new SceneObject("wheel");
            child.Transform.SetParent(body.Transform, keepWorldPose: false);
            child.Transform.LocalPosition = new Vector3(1, 0, 0);
            body.Velocity = new Vector3(0, 0, 5);
        });
        scene.Steps(10);
        // Ten steps at speed 5 move the body by 1 along Z, and the child keeps its local offset of
        // 1 along X.
        Assert.Equal(new Vector3(1, 0, 5 * 10 * H), child.Transform.Position, new VectorTolerance(1e-3f));
        body.Transform.Position = new Vector3(50, 0, 0);
        // Cast before the next step, so the collider must already be at the new place for queries
        // to find it.
        Assert.True(PhysicsQuery.Raycast(new Vector3(50, 10, 0), -Vector3.UnitY, 20, Layers.AllLayers, out RayHit hit));
        Assert.Same(body, hit.Body);
        Assert.Equal(5f, body.Velocity.Z, 4); // velocity kept
        scene.Steps(1);
        // Motion resumes from the written position: Z restarts at 0 and gains 5 * 0.02 = 0.1, and
        // the unit travelled before the teleport is not added back.
        Assert.Equal(new Vector3(50, 0, 5 * H), body.Transform.Position, new VectorTolerance(1e-3f));
    }
}
