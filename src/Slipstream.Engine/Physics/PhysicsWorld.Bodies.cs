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
        JBody native = CreateNative();
        native.Tag = body;
        native.Damping = (0f, 0f);
        native.AffectedByGravity = body.UseGravity;
        body.Native = native;
        ApplyMotionType(body);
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
            c.Shape = null;
            c.Host = null;
        }
        _world.Remove(body.Native!);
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
            c.Shape = MakeShape(c, local, rotation);
            c.PlacedScale = t.LossyScale;
            native.AddShape(c.Shape);
            _shapes[c.Shape.ShapeId] = c.Shape;
        }
        body.PlacedScale = body.Transform.LossyScale;
        RefreshMass(body);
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
