using System.Numerics;
using Slipstream.Engine.Hosting;
using Slipstream.Engine.Objects;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Slipstream.Engine.Physics;

/// <summary>
/// Makes its object (and the colliders on it and its children) move under physics. Velocities are world values
/// (angular in radians per second). Drag damps each step: v *= 1 / (1 + drag * step). A write to the object's
/// transform teleports the body at once without changing its velocity. A kinematic body moves only by its velocity
/// and pose writes, pushes dynamic bodies and still reports contacts.
/// </summary>
public sealed class RigidBody : Component
{
    private Vector3 _velocity, _angularVelocity, _centerOfMass;
    private float _mass = 1f;
    private bool _useGravity = true, _isKinematic;
    private BodyFreeze _freeze;

    internal PhysicsWorld? World;
    internal JBody? Native;
    /// <summary>The native body kept, shapeless and static, while this body is out of the world (hidden), for its next showing.</summary>
    internal JBody? SpareNative;
    internal readonly PoseChain Chain;
    internal readonly List<BoxCollider> Colliders = new();
    internal Vector3 PlacedScale;

    /// <summary>Forces and accelerations waiting for the next step (world).</summary>
    internal Vector3 PendingForce, PendingAcceleration, PendingTorque, PendingAngularAcceleration;

    /// <summary>Velocities at the start of the last step (contact relative velocity is measured with them).</summary>
    internal Vector3 StepStartVelocity, StepStartAngularVelocity;

    public RigidBody() => Chain = new PoseChain(OnPoseWritten);

    public Vector3 Velocity
    {
        get => Native is null ? _velocity : PhysicsWorld.ToVector(Native.Velocity);
        set
        {
            _velocity = value;
            if (Native is not null) Native.Velocity = PhysicsWorld.ToJ(MaskLinear(value));
        }
    }

    /// <summary>Radians per second about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => Native is null ? _angularVelocity : PhysicsWorld.ToVector(Native.AngularVelocity);
        set
        {
            _angularVelocity = value;
            if (Native is not null) Native.AngularVelocity = PhysicsWorld.ToJ(MaskAngular(value));
        }
    }

    /// <summary>Kilograms; must be positive (bad values are ignored with a log line).</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                Log.Warning($"{this}: mass {value} ignored; it must be a positive number.");
                return;
            }
            _mass = value;
            if (Native is not null) World!.RefreshMass(this);
        }
    }

    public float Drag { get; set; }
    public float AngularDrag { get; set; } = 0.05f;

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Native is not null) Native.AffectedByGravity = value;
        }
    }

    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (Native is not null) World!.ApplyMotionType(this);
        }
    }

    /// <summary>
    /// Offset of the centre of mass from the object's origin, in the object's rotated (unscaled) frame. It is not
    /// derived from the colliders: it stays at the origin until set.
    /// </summary>
    public Vector3 CenterOfMass
    {
        get => _centerOfMass;
        set
        {
            if (_centerOfMass == value) return;
            _centerOfMass = value;
            if (Native is not null) World!.Teleport(this);
            MarkShapesDirty();
        }
    }

    /// <summary>World centre of mass.</summary>
    public Vector3 WorldCenterOfMass => Native is null
        ? Transform.Position + Vector3.Transform(_centerOfMass, Transform.Rotation)
        : PhysicsWorld.ToVector(Native.Position);

    /// <summary>Axes the solver may not move the body along or about. Replaces all previous freezes.</summary>
    public BodyFreeze Freeze
    {
        get => _freeze;
        set
        {
            _freeze = value & BodyFreeze.All;
            if (Native is not null) Native.AllowedMotion = PhysicsWorld.ToMotionAxes(_freeze);
        }
    }

    /// <summary>Sets or clears one freeze flag (or a group) and keeps the others.</summary>
    public void SetFreeze(BodyFreeze flag, bool on) => Freeze = on ? _freeze | flag : _freeze & ~flag;

    /// <summary>Adds a world force. Force and Acceleration act over the next physics step (calls add up until then).</summary>
    public void AddForce(Vector3 force, ForceKind kind = ForceKind.Force)
    {
        if (!IsFinite(force)) return;
        switch (kind)
        {
            case ForceKind.Force: PendingForce += force; break;
            case ForceKind.Acceleration: PendingAcceleration += force; break;
            case ForceKind.Impulse: Velocity += force / _mass; break;
            case ForceKind.VelocityChange: Velocity += force; break;
        }
    }

    /// <summary>Adds a force given in the object's own axes.</summary>
    public void AddRelativeForce(Vector3 localForce, ForceKind kind = ForceKind.Force)
        => AddForce(Vector3.Transform(localForce, Transform.Rotation), kind);

    /// <summary>Adds a world torque (impulse kinds are angular impulses / angular velocity changes in radians per second).</summary>
    public void AddTorque(Vector3 torque, ForceKind kind = ForceKind.Force)
    {
        if (!IsFinite(torque)) return;
        switch (kind)
        {
            case ForceKind.Force: PendingTorque += torque; break;
            case ForceKind.Acceleration: PendingAngularAcceleration += torque; break;
            case ForceKind.Impulse: AngularVelocity += World is null ? torque / _mass : World.ApplyInverseInertia(this, torque); break;
            case ForceKind.VelocityChange: AngularVelocity += torque; break;
        }
    }

    public void AddRelativeTorque(Vector3 localTorque, ForceKind kind = ForceKind.Force)
        => AddTorque(Vector3.Transform(localTorque, Transform.Rotation), kind);

    /// <summary>A world force applied at a world point: the force itself plus the torque about the centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceKind kind = ForceKind.Force)
    {
        if (!IsFinite(force) || !IsFinite(worldPoint)) return;
        AddForce(force, kind);
        AddTorque(Vector3.Cross(worldPoint - WorldCenterOfMass, force), kind);
    }

    /// <summary>Velocity of the body's material at a world point: v + w x r.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
        => Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    protected internal override void OnEnabled() => Runtime.Current.Physics.AddBody(this);

    protected internal override void OnDisabled() => World?.RemoveBody(this);

    protected internal override void OnDestroyed() => PhysicsWorld.FreeSpare(this);

    internal void MarkShapesDirty() => World?.RebuildShapes(this);

    /// <summary>Values kept while out of the world, read back when it joins again.</summary>
    internal void Remember()
    {
        if (Native is null) return;
        _velocity = PhysicsWorld.ToVector(Native.Velocity);
        _angularVelocity = PhysicsWorld.ToVector(Native.AngularVelocity);
    }

    internal Vector3 StoredVelocity => _velocity;
    internal Vector3 StoredAngularVelocity => _angularVelocity;

    internal Vector3 MaskLinear(Vector3 v)
    {
        if ((_freeze & BodyFreeze.PositionX) != 0) v.X = 0f;
        if ((_freeze & BodyFreeze.PositionY) != 0) v.Y = 0f;
        if ((_freeze & BodyFreeze.PositionZ) != 0) v.Z = 0f;
        return v;
    }

    internal Vector3 MaskAngular(Vector3 w)
    {
        if ((_freeze & BodyFreeze.RotationX) != 0) w.X = 0f;
        if ((_freeze & BodyFreeze.RotationY) != 0) w.Y = 0f;
        if ((_freeze & BodyFreeze.RotationZ) != 0) w.Z = 0f;
        return w;
    }

    private void OnPoseWritten(Transform written) => World?.BodyPoseWritten(this, written);

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
