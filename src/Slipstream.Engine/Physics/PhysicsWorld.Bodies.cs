using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Slipstream.Engine.Objects;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Slipstream.Engine.Physics;

public sealed partial class PhysicsWorld
{
    internal void AddBody(RigidBody body)
    {
        if (body.World is not null) return;
        body.World = this;
        JBody native = TakeSpare(body) ?? CreateNative();
        native.Tag = body;
        native.Damping = (0f, 0f);
        native.AffectedByGravity = body.UseGravity;
        body.Native = native;
        ApplyMotionType(body);
        native.SetActivationState(true); // a kept body was put to sleep when it was hidden
        native.AllowedMotion = ToMotionAxes(body.Freeze);
        SetNativePose(body);
        native.Velocity = ToJ(body.MaskLinear(body.StoredVelocity));
        native.AngularVelocity = ToJ(body.MaskAngular(body.StoredAngularVelocity));
        _bodies.Add(body);
        body.Chain.Attach(body.Transform);

        // Colliders already in the world below this body now belong to it.
        _scratchColliders.Clear();
        body.Object.GetComponentsInChildren(_scratchColliders);
        foreach (Collider c in _scratchColliders)
            if (c.World == this && c.Host != body && Collider.FindBody(c.Object) == body) Replace(c);
        _scratchColliders.Clear();
        RebuildShapes(body);
    }

    internal void RemoveBody(RigidBody body)
    {
        if (body.World != this) return;
        body.Remember();
        body.Chain.Detach();
        foreach (BoxCollider c in body.Colliders)
        {
            if (c.Shape is not null) _shapes.Remove(c.Shape.ShapeId);
            // Kept for the body's next showing (a box that stays shown without it makes its own static one).
            c.SpareShape = c.Shape;
            c.Shape = null;
            c.Host = null;
        }
        Spare(body);
        _bodies.Remove(body);
        body.Native = null;
        body.World = null;
        // Its colliders fall back to an enclosing body or become static; those hidden with it (their own removal comes
        // next) are left out rather than made static boxes for that moment.
        _scratchColliders.Clear();
        _scratchColliders.AddRange(body.Colliders);
        body.Colliders.Clear();
        foreach (Collider c in _scratchColliders)
            if (c.Enabled && c.Object.ActiveInHierarchy) Place((BoxCollider)c);
        _scratchColliders.Clear();
    }

    internal void ApplyMotionType(RigidBody body)
    {
        JBody native = body.Native!;
        native.MotionType = body.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        RefreshMass(body);
    }

    /// <summary>Mass as set; inertia from the solid (non-trigger) boxes only, scaled to that mass.</summary>
    internal void RefreshMass(RigidBody body)
    {
        if (body.IsKinematic) return;
        JBody native = body.Native!;
        JSymmetricMatrix inertia = default;
        float volume = 0f;
        foreach (RigidBodyShape shape in native.Shapes)
        {
            if (shape is not ColliderShape { Owner.IsTrigger: false } solid) continue;
            solid.CalculateMassInertia(out JSymmetricMatrix part, out JVector _, out float partMass);
            inertia += part;
            volume += partMass;
        }
        if (volume > 1e-9f) native.SetMassInertia(inertia * (body.Mass / volume), body.Mass);
        else native.SetMassInertia(body.Mass);
    }

    internal void RebuildShapes(RigidBody body)
    {
        JBody native = body.Native!;
        foreach (RigidBodyShape old in native.Shapes)
            if (old is ColliderShape cs) _shapes.Remove(cs.ShapeId);
        native.ClearShapes();
        Vector3 bodyPosition = ToVector(native.Position);
        Quaternion inverse = Quaternion.Conjugate(ToQuaternion(native.Orientation));
        foreach (BoxCollider c in body.Colliders)
        {
            Transform t = c.Transform;
            Vector3 local = Vector3.Transform(c.WorldCenter - bodyPosition, inverse);
            Quaternion rotation = inverse * t.Rotation;
            c.Shape = ReshapeOrMake(c.Shape ?? c.SpareShape, c, local, rotation);
            c.SpareShape = null;
            c.PlacedScale = t.LossyScale;
            native.AddShape(c.Shape);
            _shapes[c.Shape.ShapeId] = c.Shape;
        }
        body.PlacedScale = body.Transform.LossyScale;
        RefreshMass(body);
    }

    /// <summary>
    /// Takes a hidden body's native body out of play without leaving the native world: its shapes come off (dropping
    /// their contacts and broad-phase places), it stands still, static and asleep, and waits for the next showing, so
    /// showing a body again (the pursuit car, a race car) makes nothing new.
    /// </summary>
    private void Spare(RigidBody body)
    {
        JBody native = body.Native!;
        native.ClearShapes(MassInertiaUpdateMode.Preserve);
        native.Velocity = JVector.Zero;
        native.AngularVelocity = JVector.Zero;
        native.MotionType = MotionType.Static;
        native.Tag = null;
        Rest(native);
        body.SpareNative = native;
    }

    /// <summary>The body's kept native body if it belongs to this world, else none.</summary>
    private JBody? TakeSpare(RigidBody body)
    {
        JBody? native = body.SpareNative;
        body.SpareNative = null;
        if (native is null) return null;
        if (native.IsValid && native.World == _world) return native;
        if (native.IsValid) native.World.Remove(native); // kept by another runtime's world
        return null;
    }

    /// <summary>Frees a body's kept native body (when the body is destroyed).</summary>
    internal static void FreeSpare(RigidBody body)
    {
        JBody? native = body.SpareNative;
        body.SpareNative = null;
        if (native is { IsValid: true }) native.World.Remove(native);
    }

    /// <summary>A collider's box in its body's frame: its kept shape set to the box as it is now, or a new one.</summary>
    private static ColliderShape ReshapeOrMake(ColliderShape? kept, BoxCollider box, Vector3 translation, Quaternion rotation)
    {
        if (kept is null || kept.Owner != box) return MakeShape(box, translation, rotation);
        ((BoxShape)kept.OriginalShape).Size = ToJ(ShapeSize(box));
        kept.Translation = ToJ(translation);
        kept.Transformation = JMatrix.CreateFromQuaternion(ToJ(rotation));
        return kept;
    }

    internal void Teleport(RigidBody body)
    {
        if (body.Native is null) return;
        SetNativePose(body);
    }

    private static void SetNativePose(RigidBody body)
    {
        Transform t = body.Transform;
        Quaternion rotation = t.Rotation;
        body.Native!.Orientation = ToJ(rotation);
        body.Native.Position = ToJ(t.Position + Vector3.Transform(body.CenterOfMass, rotation));
    }

    internal void BodyPoseWritten(RigidBody body, Transform written)
    {
        if (_writingBack || body.Native is null) return;
        if (body.Chain.Changed()) body.Chain.Attach(body.Transform);
        SetNativePose(body);
        if (body.Transform.LossyScale != body.PlacedScale) RebuildShapes(body);
    }

    /// <summary>Applies the world inverse inertia of the body to a torque (angular impulse to angular velocity change).</summary>
    internal Vector3 ApplyInverseInertia(RigidBody body, Vector3 torque)
    {
        if (torque == Vector3.Zero || body.Native is null) return Vector3.Zero;
        JSymmetricMatrix m = body.Native.Data.InverseInertiaWorld;
        return new Vector3(
            m.M11 * torque.X + m.M12 * torque.Y + m.M13 * torque.Z,
            m.M12 * torque.X + m.M22 * torque.Y + m.M23 * torque.Z,
            m.M13 * torque.X + m.M23 * torque.Y + m.M33 * torque.Z);
    }
}
