/*
 * Runs one physics step, from pending forces through the native solver to transforms, drag and
 * event delivery. The order matters: static colliders are settled before the solver runs, and game
 * hooks are called only once all poses are written.
 */
using System.Numerics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Slipstream.Engine.Physics;

public sealed partial class PhysicsWorld
{
    internal void Step(float h)
    {
        if (!(h > 0f)) return;
        // Raised first, because parking checks and pair stamps in this step compare against it.
        _step++;
        if (Layers.Version != _layersVersion)
        {
            _layersVersion = Layers.Version;
            DropFilteredContacts();
        }
        _world.Gravity = ToJ(Gravity);
        // Gathered before the parked colliders are judged, as NeedsBroadPhase reads these
        // positions.
        GatherBodyPositions(h);
        SyncMovedStatics(stepping: true);
        RecallParked();

        for (int i = 0; i < _bodies.Count; i++) ApplyPendingForces(_bodies[i], h);

        _stepImpulses.Clear();
        _world.Step(h, false);

        _writingBack = true;
        try
        {
            for (int i = 0; i < _bodies.Count; i++) WriteBack(_bodies[i]);
        }
        finally { _writingBack = false; }

        for (int i = 0; i < _bodies.Count; i++) ApplyDrag(_bodies[i], h);

        SweepContacts();
        FindKinematicTriggers();
        SweepTriggers();
        SortEvents();
        Dispatch();
    }

    private void ApplyPendingForces(RigidBody body, float h)
    {
        JBody native = body.Native!;
        Vector3 v = ToVector(native.Velocity), w = ToVector(native.AngularVelocity);
        if (!body.IsKinematic)
        {
            // A force of 5000 on a mass of 1000 over 0.02 s adds 0.1 to the velocity.
            Vector3 dv = (body.PendingForce / body.Mass + body.PendingAcceleration) * h;
            Vector3 dw = (ApplyInverseInertia(body, body.PendingTorque) + body.PendingAngularAcceleration) * h;
            if (dv != Vector3.Zero)
            {
                v = body.MaskLinear(v + dv);
                native.Velocity = ToJ(v);
            }
            if (dw != Vector3.Zero)
            {
                w = body.MaskAngular(w + dw);
                native.AngularVelocity = ToJ(w);
            }
        }
        // Cleared for kinematic bodies too, so forces given to them are discarded.
        body.PendingForce = body.PendingAcceleration = body.PendingTorque = body.PendingAngularAcceleration = Vector3.Zero;
        body.StepStartVelocity = v;
        body.StepStartAngularVelocity = w;
    }

    private static void WriteBack(RigidBody body)
    {
        JBody native = body.Native!;
        Quaternion rotation = ToQuaternion(native.Orientation);
        // The native position is the centre of mass, so its rotated offset is taken off to get the
        // transform's origin.
        Vector3 position = ToVector(native.Position) - Vector3.Transform(body.CenterOfMass, rotation);
        body.Transform.SetPositionAndRotation(position, rotation);
    }

    private static void ApplyDrag(RigidBody body, float h)
    {
        if (body.IsKinematic) return;
        JBody native = body.Native!;
        // Dividing by 1 + drag * h slows the body but never reverses it, however large the drag.
        if (body.Drag > 0f) native.Velocity = ToJ(ToVector(native.Velocity) * (1f / (1f + body.Drag * h)));
        if (body.AngularDrag > 0f) native.AngularVelocity = ToJ(ToVector(native.AngularVelocity) * (1f / (1f + body.AngularDrag * h)));
    }
}
