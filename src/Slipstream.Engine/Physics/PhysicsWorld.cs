using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Slipstream.Engine.Hosting;
using Slipstream.Engine.Objects;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Slipstream.Engine.Physics;

/// <summary>
/// The physics world of a runtime over the native solver. Bodies and colliders join and leave it as their components
/// are enabled and disabled. Each step (called by the frame loop after the components' step calls): forces added since
/// the last step are applied, the native world steps once (two substeps, one thread), body poses are written back to
/// their transforms, drag is applied, then contact enter/stay/exit and trigger enter/exit calls are delivered.
/// Nothing sleeps (every body is simulated every step), so moved static colliders and triggers always see bodies.
/// Contacts are reported for pairs with at least one dynamic body (a kinematic body touching a static collider or
/// another kinematic body makes none). Trigger calls need a body (dynamic or kinematic) on at least one side.
/// Removing or adding bodies and colliders from inside contact and trigger calls is safe; a pair that lost a side
/// gets its exit at the next step.
/// </summary>
public sealed class PhysicsWorld
{
    public const int Substeps = 2;

    /// <summary>Contact and trigger pairs made up front, so a busy stretch of road does not grow the pools mid-drive.</summary>
    private const int PooledPairs = 32;

    private readonly World _world;
    private readonly List<RigidBody> _bodies = new();
    private readonly Dictionary<ulong, ColliderShape> _shapes = new();
    private readonly Dictionary<(int, int), ContactPair> _contacts = new(PooledPairs * 2);
    private readonly Dictionary<(BoxCollider, object), TriggerPair> _triggers = new(PooledPairs * 2);
    private readonly Stack<ContactPair> _contactPool = new();
    private readonly Stack<TriggerPair> _triggerPool = new();
    private readonly List<PendingEvent> _events = new();
    private readonly List<ContactPair> _releasedContacts = new();
    private readonly List<TriggerPair> _releasedTriggers = new();
    private readonly List<Arbiter> _dropArbiters = new();
    private readonly Dictionary<ArbiterKey, Vector3> _stepImpulses = new();
    private readonly List<Collider> _scratchColliders = new();
    private readonly List<IDynamicTreeProxy> _candidates = new(64);
    private readonly Contact _contact = new();
    private readonly Vector3[] _scratchPoints = new Vector3[Contact.MaxPoints];
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.SweepCastFilterPre _sweepPre;
    private readonly DynamicTree.SweepCastFilterPost _sweepPost;
    private long _step;
    private int _nextColliderId;
    private int _layersVersion;
    private bool _writingBack;

    // Current query settings, read by the cached filter delegates (no closure per query).
    private int _queryMask;
    private bool _queryTriggers;
    private RigidBody? _ignoreBody;
    private SceneObject? _ignoreObject;

    public PhysicsWorld()
    {
        _world = new World
        {
            SubstepCount = Substeps,
            AllowDeactivation = false,
        };
        var filter = new PairFilter(this);
        _world.BroadPhaseFilter = filter;
        _world.NarrowPhaseFilter = filter;
        _world.PostSubStep += _ => AccumulateImpulses();
        _rayPre = proxy => proxy is ColliderShape s && Accept(s.Owner);
        _sweepPre = proxy => proxy is ColliderShape s && Accept(s.Owner);
        _sweepPost = result => result.Lambda > 0f;
        _layersVersion = Layers.Version;
        for (int i = 0; i < PooledPairs; i++)
        {
            _contactPool.Push(new ContactPair());
            _triggerPool.Push(new TriggerPair());
        }
    }

    /// <summary>World gravity, metres per second squared.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Bodies in the world.</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>Physics steps run so far.</summary>
    public long StepCount => _step;

    /// <summary>The native world (benchmarks and diagnostics only).</summary>
    internal World Native => _world;

    // ---------------------------------------------------------------- the step

    internal void Step(float h)
    {
        if (!(h > 0f)) return;
        _step++;
        if (Layers.Version != _layersVersion)
        {
            _layersVersion = Layers.Version;
            DropFilteredContacts();
        }
        _world.Gravity = ToJ(Gravity);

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
        Dispatch();
    }

    private void ApplyPendingForces(RigidBody body, float h)
    {
        JBody native = body.Native!;
        Vector3 v = ToVector(native.Velocity), w = ToVector(native.AngularVelocity);
        if (!body.IsKinematic)
        {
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
        body.PendingForce = body.PendingAcceleration = body.PendingTorque = body.PendingAngularAcceleration = Vector3.Zero;
        body.StepStartVelocity = v;
        body.StepStartAngularVelocity = w;
    }

    private static void WriteBack(RigidBody body)
    {
        JBody native = body.Native!;
        Quaternion rotation = ToQuaternion(native.Orientation);
        Vector3 position = ToVector(native.Position) - Vector3.Transform(body.CenterOfMass, rotation);
        body.Transform.SetPositionAndRotation(position, rotation);
    }

    private static void ApplyDrag(RigidBody body, float h)
    {
        if (body.IsKinematic) return;
        JBody native = body.Native!;
        if (body.Drag > 0f) native.Velocity = ToJ(ToVector(native.Velocity) * (1f / (1f + body.Drag * h)));
        if (body.AngularDrag > 0f) native.AngularVelocity = ToJ(ToVector(native.AngularVelocity) * (1f / (1f + body.AngularDrag * h)));
    }

    // ---------------------------------------------------------------- contacts and triggers

    private void SweepContacts()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            JBody native = _bodies[i].Native!;
            foreach (Arbiter arbiter in native.Contacts)
            {
                JBody other = arbiter.Body1 == native ? arbiter.Body2 : arbiter.Body1;
                // A pair of two bodies is seen from both; take it once, from its first body.
                if (other.Tag is RigidBody && arbiter.Body1 != native) continue;
                ReadArbiter(arbiter);
            }
        }
        for (int i = 0; i < _dropArbiters.Count; i++) _world.Remove(_dropArbiters[i]);
        _dropArbiters.Clear();

        foreach (KeyValuePair<(int, int), ContactPair> entry in _contacts)
        {
            if (entry.Value.Seen == _step) continue;
            _contacts.Remove(entry.Key);
            _events.Add(new PendingEvent(EventKind.ContactExit, entry.Value, null));
            _releasedContacts.Add(entry.Value);
        }
    }

    private void ReadArbiter(Arbiter arbiter)
    {
        ref ContactData data = ref arbiter.Handle.Data;
        uint mask = data.UsageMask & 0xFu;
        if (mask == 0) return;
        if (!_shapes.TryGetValue(data.Key.Key1, out ColliderShape? s1) || !_shapes.TryGetValue(data.Key.Key2, out ColliderShape? s2)) return;
        BoxCollider c1 = s1.Owner, c2 = s2.Owner;
        if (NativeOf(c1) != arbiter.Body1) (c1, c2) = (c2, c1);
        if (!Layers.CollidesWith(c1.Object.Layer, c2.Object.Layer))
        {
            _dropArbiters.Add(arbiter);
            return;
        }

        (int, int) key = c1.Id < c2.Id ? (c1.Id, c2.Id) : (c2.Id, c1.Id);
        if (!_contacts.TryGetValue(key, out ContactPair? pair))
        {
            pair = _contactPool.Count > 0 ? _contactPool.Pop() : new ContactPair();
            pair.A = c1;
            pair.B = c2;
            pair.BodyA = c1.Host;
            pair.BodyB = c2.Host;
            _contacts.Add(key, pair);
            _events.Add(new PendingEvent(EventKind.ContactEnter, pair, null));
        }
        else _events.Add(new PendingEvent(EventKind.ContactStay, pair, null));
        pair.Seen = _step;

        // Native normals point from body 1 towards body 2; store everything as seen by side A.
        float sign = pair.A == c1 ? 1f : -1f;
        Vector3 p1 = ToVector(arbiter.Body1.Position);
        Vector3 impulse = Vector3.Zero;
        int count = 0;
        bool first = true;
        for (int k = 0; k < 4; k++)
        {
            if ((mask & (1u << k)) == 0) continue;
            ref ContactData.Contact c = ref ContactAt(ref data, k);
            Vector3 n = -ToVector(c.Normal); // towards body 1
            pair.Points[count++] = p1 + ToVector(c.RelativePosition1);
            impulse += n * c.Impulse;
            if (first)
            {
                first = false;
                pair.Normal = n * sign;
                Vector3 r1 = ToVector(c.RelativePosition1), r2 = ToVector(c.RelativePosition2);
                Vector3 v1 = PointVelocity(c1.Host, r1), v2 = PointVelocity(c2.Host, r2);
                pair.RelativeVelocity = (v1 - v2) * sign;
            }
        }
        pair.PointCount = count;
        // The native contact keeps only the last substep's impulse; the step's total was summed after each substep.
        if (_stepImpulses.TryGetValue(data.Key, out Vector3 total)) impulse = total;
        pair.Impulse = impulse * sign;
    }

    /// <summary>After each substep: adds every touching arbiter's impulse (towards its first body) to the step's total.</summary>
    private void AccumulateImpulses()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            JBody native = _bodies[i].Native!;
            foreach (Arbiter arbiter in native.Contacts)
            {
                JBody other = arbiter.Body1 == native ? arbiter.Body2 : arbiter.Body1;
                if (other.Tag is RigidBody && arbiter.Body1 != native) continue;
                ref ContactData data = ref arbiter.Handle.Data;
                uint mask = data.UsageMask & 0xFu;
                if (mask == 0) continue;
                Vector3 sum = Vector3.Zero;
                for (int k = 0; k < 4; k++)
                {
                    if ((mask & (1u << k)) == 0) continue;
                    ref ContactData.Contact c = ref ContactAt(ref data, k);
                    sum -= ToVector(c.Normal) * c.Impulse;
                }
                ref Vector3 slot = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(_stepImpulses, data.Key, out _);
                slot += sum;
            }
        }
    }

    private static Vector3 PointVelocity(RigidBody? body, Vector3 r)
        => body is null ? Vector3.Zero : body.StepStartVelocity + Vector3.Cross(body.StepStartAngularVelocity, r);

    private static ref ContactData.Contact ContactAt(ref ContactData data, int k)
    {
        switch (k)
        {
            case 0: return ref data.Contact0;
            case 1: return ref data.Contact1;
            case 2: return ref data.Contact2;
            default: return ref data.Contact3;
        }
    }

    /// <summary>Called by the narrow phase for a trigger overlapping another collider.</summary>
    internal void RecordTrigger(BoxCollider trigger, BoxCollider other)
    {
        object otherKey = (object?)other.Host ?? other;
        if (!_triggers.TryGetValue((trigger, otherKey), out TriggerPair? pair))
        {
            pair = _triggerPool.Count > 0 ? _triggerPool.Pop() : new TriggerPair();
            pair.Trigger = trigger;
            pair.OtherKey = otherKey;
            pair.Other = other;
            _triggers.Add((trigger, otherKey), pair);
            _events.Add(new PendingEvent(EventKind.TriggerEnter, null, pair));
        }
        else if (pair.Other.World != this) pair.Other = other;
        pair.Seen = _step;
    }

    /// <summary>
    /// The native narrow phase skips pairs without a dynamic body, so a trigger on a kinematic body (or a static trigger
    /// meeting one) is found here: each kinematic body's colliders against static and kinematic colliders, exactly.
    /// </summary>
    private void FindKinematicTriggers()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            RigidBody body = _bodies[i];
            if (!body.IsKinematic) continue;
            foreach (BoxCollider k in body.Colliders)
            {
                if (k.Shape is null) continue;
                JBoundingBox box = k.Shape.WorldBoundingBox;
                _candidates.Clear();
                _world.DynamicTree.Query(_candidates, in box);
                foreach (IDynamicTreeProxy proxy in _candidates)
                {
                    if (proxy is not ColliderShape shape) continue;
                    BoxCollider c = shape.Owner;
                    RigidBody? host = c.Host;
                    if (host == body || (host is not null && !host.IsKinematic)) continue; // dynamic pairs: native
                    if (!k.IsTrigger && !c.IsTrigger) continue;
                    if (host is not null && host.Native!.RigidBodyId < body.Native!.RigidBodyId) continue; // two kinematic bodies: once
                    if (!Layers.CollidesWith(k.Object.Layer, c.Object.Layer)) continue;
                    if (!BoxOverlap.Test(k.WorldCenter, k.Transform.Rotation, k.WorldHalfExtents, c.WorldCenter, c.Transform.Rotation, c.WorldHalfExtents)) continue;
                    if (k.IsTrigger) RecordTrigger(k, c);
                    else RecordTrigger(c, k);
                }
            }
        }
        _candidates.Clear();
    }

    private void SweepTriggers()
    {
        foreach (KeyValuePair<(BoxCollider, object), TriggerPair> entry in _triggers)
        {
            if (entry.Value.Seen == _step) continue;
            _triggers.Remove(entry.Key);
            _events.Add(new PendingEvent(EventKind.TriggerExit, null, entry.Value));
            _releasedTriggers.Add(entry.Value);
        }
    }

    private void Dispatch()
    {
        // Game code may enable, disable or destroy anything here: it never touches the lists iterated above, and
        // pairs that lose a side end with an exit at the next step.
        try
        {
            for (int i = 0; i < _events.Count; i++)
            {
                PendingEvent e = _events[i];
                if (e.Contact is { } pair)
                {
                    DeliverContact(e.Kind, pair, sideA: true);
                    DeliverContact(e.Kind, pair, sideA: false);
                }
                else if (e.Trigger is { } t)
                {
                    bool enter = e.Kind == EventKind.TriggerEnter;
                    DeliverTrigger(t.Trigger, t.Other, enter);
                    DeliverTrigger(t.Other, t.Trigger, enter);
                }
            }
        }
        finally
        {
            _events.Clear();
            foreach (ContactPair p in _releasedContacts)
            {
                p.A = p.B = null!;
                p.BodyA = p.BodyB = null;
                _contactPool.Push(p);
            }
            _releasedContacts.Clear();
            foreach (TriggerPair p in _releasedTriggers)
            {
                p.Trigger = p.Other = null!;
                p.OtherKey = null!;
                _triggerPool.Push(p);
            }
            _releasedTriggers.Clear();
        }
    }

    private void DeliverContact(EventKind kind, ContactPair pair, bool sideA)
    {
        BoxCollider self = sideA ? pair.A : pair.B, other = sideA ? pair.B : pair.A;
        RigidBody? selfBody = sideA ? pair.BodyA : pair.BodyB;
        float sign = sideA ? 1f : -1f;
        Contact c = _contact;
        c.ThisCollider = self;
        c.OtherCollider = other;
        c.Other = (sideA ? pair.BodyB : pair.BodyA)?.Object ?? other.Object;
        c.OtherBody = sideA ? pair.BodyB : pair.BodyA;
        c.Normal = pair.Normal * sign;
        c.RelativeVelocity = pair.RelativeVelocity * sign;
        if (kind == EventKind.ContactExit)
        {
            c.Impulse = Vector3.Zero;
            c.SetPoints(ReadOnlySpan<Vector3>.Empty);
        }
        else
        {
            c.Impulse = pair.Impulse * sign;
            c.SetPoints(pair.Points.AsSpan(0, pair.PointCount));
        }
        SceneObject main = selfBody?.Object ?? self.Object;
        Call(main, kind, c, null);
        if (self.Object != main) Call(self.Object, kind, c, null);
    }

    private static void DeliverTrigger(BoxCollider self, BoxCollider other, bool enter)
    {
        // The receiving side's object is its body's object (or the collider's own for a static one), plus the
        // collider's own object when it sits on a child.
        SceneObject main = self.Host?.Object ?? self.Object;
        EventKind kind = enter ? EventKind.TriggerEnter : EventKind.TriggerExit;
        Call(main, kind, null, other);
        if (self.Object != main) Call(self.Object, kind, null, other);
    }

    /// <summary>Calls one contact or trigger hook on every live component of the object.</summary>
    private static void Call(SceneObject target, EventKind kind, Contact? contact, Collider? other)
    {
        if (target.IsDestroyed) return;
        IReadOnlyList<Component> components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            Component comp = components[i];
            if (!comp.Live) continue;
            try
            {
                switch (kind)
                {
                    case EventKind.ContactEnter: comp.OnContactEnter(contact!); break;
                    case EventKind.ContactStay: comp.OnContactStay(contact!); break;
                    case EventKind.ContactExit: comp.OnContactExit(contact!); break;
                    case EventKind.TriggerEnter: comp.OnTriggerEnter(other!); break;
                    case EventKind.TriggerExit: comp.OnTriggerExit(other!); break;
                }
            }
            catch (Exception ex) { Log.Unhandled(ex, $"{kind} call of {comp}"); }
        }
    }

    private void DropFilteredContacts()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            foreach (Arbiter arbiter in _bodies[i].Native!.Contacts)
            {
                ref ContactData data = ref arbiter.Handle.Data;
                if (!_shapes.TryGetValue(data.Key.Key1, out ColliderShape? s1) || !_shapes.TryGetValue(data.Key.Key2, out ColliderShape? s2)) continue;
                if (!Layers.CollidesWith(s1.Owner.Object.Layer, s2.Owner.Object.Layer) && !_dropArbiters.Contains(arbiter))
                    _dropArbiters.Add(arbiter);
            }
        }
        for (int i = 0; i < _dropArbiters.Count; i++) _world.Remove(_dropArbiters[i]);
        _dropArbiters.Clear();
    }

    // ---------------------------------------------------------------- bodies

    internal void AddBody(RigidBody body)
    {
        if (body.World is not null) return;
        body.World = this;
        JBody native = _world.CreateRigidBody();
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
        // Its colliders fall back to an enclosing body or become static.
        _scratchColliders.Clear();
        _scratchColliders.AddRange(body.Colliders);
        body.Colliders.Clear();
        foreach (Collider c in _scratchColliders) Place((BoxCollider)c);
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

    // ---------------------------------------------------------------- colliders

    internal void AddCollider(Collider collider)
    {
        if (collider.World is not null) return;
        if (collider is not BoxCollider box)
        {
            Log.Warning($"{collider}: only box colliders are supported; it is left out of the physics world.");
            return;
        }
        box.World = this;
        if (box.Id == 0) box.Id = ++_nextColliderId;
        box.Chain.Follow(box.Transform);
        Place(box);
    }

    internal void RemoveCollider(Collider collider)
    {
        if (collider.World != this || collider is not BoxCollider box) return;
        Unplace(box);
        // The pose listeners stay (they do nothing while out of a world) until the collider is destroyed.
        box.World = null;
    }

    internal void ColliderChanged(Collider collider)
    {
        if (collider.World != this || collider is not BoxCollider box) return;
        if (box.Host is not null) RebuildShapes(box.Host);
        else Replace(box);
    }

    internal void ColliderPoseWritten(Collider collider, Transform written)
    {
        if (_writingBack || collider is not BoxCollider box) return;
        if (box.Chain.Changed())
        {
            box.Chain.Attach(box.Transform);
            Replace(box);
            return;
        }
        if (box.Host is { } host)
        {
            // A write at or above the body's object moves the whole body (its own handler); below it moves the shape.
            if (written != host.Transform && written.IsChildOf(host.Transform)) RebuildShapes(host);
            return;
        }
        if (box.StaticNative is not { } native) return;
        Transform t = box.Transform;
        if (t.LossyScale != box.PlacedScale)
        {
            Replace(box);
            return;
        }
        native.Orientation = ToJ(t.Rotation);
        native.Position = ToJ(t.Position);
    }

    private void Replace(Collider collider)
    {
        var box = (BoxCollider)collider;
        Unplace(box);
        Place(box);
    }

    private void Place(BoxCollider box)
    {
        RigidBody? host = Collider.FindBody(box.Object);
        if (host is not null && host.World == this)
        {
            FreeSpare(box);
            box.Host = host;
            host.Colliders.Add(box);
            RebuildShapes(host);
            return;
        }
        Transform t = box.Transform;
        Vector3 offset = box.Center * t.LossyScale;
        JBody? native = box.SpareNative;
        ColliderShape? shape = box.SpareShape;
        if (native is null || shape is null || !native.IsValid || native.World != _world)
        {
            FreeSpare(box); // none kept, or kept by another runtime's world
            native = _world.CreateRigidBody();
            native.MotionType = MotionType.Static;
            native.Tag = box;
            shape = MakeShape(box, offset, Quaternion.Identity);
        }
        else
        {
            // The kept shape takes the size, centre and scale as they are now (they may have changed while hidden).
            box.SpareNative = null;
            box.SpareShape = null;
            ((BoxShape)shape.OriginalShape).Size = ToJ(ShapeSize(box));
            shape.Translation = ToJ(offset);
        }
        native.Orientation = ToJ(t.Rotation);
        native.Position = ToJ(t.Position);
        native.AddShape(shape, MassInertiaUpdateMode.Preserve);
        box.Shape = shape;
        box.PlacedScale = t.LossyScale;
        _shapes[shape.ShapeId] = shape;
        box.StaticNative = native;
    }

    private void Unplace(BoxCollider box)
    {
        if (box.Host is { } host)
        {
            host.Colliders.Remove(box);
            box.Host = null;
            box.Shape = null;
            if (host.Native is not null) RebuildShapes(host);
            return;
        }
        if (box.StaticNative is { } native && box.Shape is { } shape)
        {
            // Taking the shape off drops its contacts and its place in the broad phase; body and shape are kept
            // for the next showing.
            _shapes.Remove(shape.ShapeId);
            native.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            box.StaticNative = null;
            box.Shape = null;
            box.SpareNative = native;
            box.SpareShape = shape;
        }
    }

    /// <summary>Frees a collider's kept native body (when destroyed, or when it now belongs to a body or another world).</summary>
    internal static void FreeSpare(Collider collider)
    {
        JBody? native = collider.SpareNative;
        collider.SpareNative = null;
        collider.SpareShape = null;
        if (native is { IsValid: true }) native.World.Remove(native);
    }

    private static ColliderShape MakeShape(BoxCollider box, Vector3 translation, Quaternion rotation)
    {
        Vector3 size = ShapeSize(box);
        var shape = new BoxShape(size.X, size.Y, size.Z);
        return new ColliderShape(box, shape, ToJ(translation), JMatrix.CreateFromQuaternion(ToJ(rotation)));
    }

    private static Vector3 ShapeSize(BoxCollider box) => Vector3.Max(Vector3.Abs(box.Size * box.Transform.LossyScale), new Vector3(1e-4f));

    private static JBody? NativeOf(BoxCollider c) => c.Host?.Native ?? c.StaticNative;

    // ---------------------------------------------------------------- queries

    internal bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RayHit hit, bool hitTriggers)
    {
        hit = default;
        float length = direction.Length();
        if (!(length > 1e-9f) || !(maxDistance > 0f) || !float.IsFinite(origin.X + origin.Y + origin.Z)) return false;
        Vector3 d = direction / length;
        SetQuery(layerMask, hitTriggers, null, null);
        if (float.IsPositiveInfinity(maxDistance)) maxDistance = float.MaxValue;
        bool found = _world.DynamicTree.RayCast(ToJ(origin), ToJ(d), maxDistance, _rayPre, null, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda);
        ClearQuery();
        if (!found || proxy is not ColliderShape shape || lambda > maxDistance) return false;
        Fill(ref hit, shape.Owner, origin + d * lambda, ToVector(normal), d, lambda);
        return true;
    }

    internal bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, Quaternion orientation, float maxDistance, int layerMask,
        out RayHit hit, bool hitTriggers, RigidBody? ignoreBody, SceneObject? ignoreObject)
    {
        hit = default;
        float length = direction.Length();
        if (!(length > 1e-9f) || !(maxDistance > 0f)) return false;
        Vector3 d = direction / length;
        JVector half = ToJ(Vector3.Max(Vector3.Abs(halfExtents), new Vector3(1e-4f)));
        JQuaternion q = ToJ(Quaternion.Normalize(orientation));
        JVector position = ToJ(center), dir = ToJ(d);
        SetQuery(layerMask, hitTriggers, ignoreBody, ignoreObject);
        if (float.IsPositiveInfinity(maxDistance)) maxDistance = float.MaxValue;
        bool found = _world.DynamicTree.SweepCastBox(in half, in q, in position, in dir, maxDistance, _sweepPre, _sweepPost,
            out IDynamicTreeProxy? proxy, out JVector _, out JVector pointB, out JVector normal, out float lambda);
        ClearQuery();
        if (!found || proxy is not ColliderShape shape || lambda > maxDistance) return false;
        Fill(ref hit, shape.Owner, ToVector(pointB), ToVector(normal), d, lambda);
        return true;
    }

    internal int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask, List<Collider> results, bool hitTriggers)
    {
        results.Clear();
        Quaternion q = Quaternion.Normalize(orientation);
        Vector3 half = Vector3.Abs(halfExtents);
        Matrix4x4 r = Matrix4x4.CreateFromQuaternion(q);
        var e = new Vector3(
            MathF.Abs(r.M11) * half.X + MathF.Abs(r.M21) * half.Y + MathF.Abs(r.M31) * half.Z,
            MathF.Abs(r.M12) * half.X + MathF.Abs(r.M22) * half.Y + MathF.Abs(r.M32) * half.Z,
            MathF.Abs(r.M13) * half.X + MathF.Abs(r.M23) * half.Y + MathF.Abs(r.M33) * half.Z);
        var box = new JBoundingBox(ToJ(center - e), ToJ(center + e));
        _candidates.Clear();
        _world.DynamicTree.Query(_candidates, in box);
        SetQuery(layerMask, hitTriggers, null, null);
        foreach (IDynamicTreeProxy proxy in _candidates)
        {
            if (proxy is not ColliderShape shape || !Accept(shape.Owner)) continue;
            BoxCollider c = shape.Owner;
            if (BoxOverlap.Test(center, q, half, c.WorldCenter, c.Transform.Rotation, c.WorldHalfExtents)) results.Add(c);
        }
        ClearQuery();
        _candidates.Clear();
        return results.Count;
    }

    private void SetQuery(int mask, bool triggers, RigidBody? ignoreBody, SceneObject? ignoreObject)
    {
        _queryMask = mask;
        _queryTriggers = triggers;
        _ignoreBody = ignoreBody;
        _ignoreObject = ignoreObject;
    }

    private void ClearQuery()
    {
        _ignoreBody = null;
        _ignoreObject = null;
    }

    private bool Accept(BoxCollider c)
    {
        if (c.World != this || !c.Live) return false;
        if ((_queryMask & (1 << c.Object.Layer)) == 0) return false;
        if (c.IsTrigger && !_queryTriggers) return false;
        if (_ignoreBody is not null && c.Host == _ignoreBody) return false;
        if (_ignoreObject is not null && c.Transform.IsChildOf(_ignoreObject.Transform)) return false;
        return true;
    }

    private static void Fill(ref RayHit hit, BoxCollider c, Vector3 point, Vector3 normal, Vector3 direction, float distance)
    {
        if (Vector3.Dot(normal, direction) > 0f) normal = -normal;
        float n = normal.Length();
        hit.Collider = c;
        hit.Object = c.Object;
        hit.Body = c.Host;
        hit.Point = point;
        hit.Normal = n > 1e-9f ? normal / n : -direction;
        hit.Distance = distance;
    }

    // ---------------------------------------------------------------- conversions

    internal static JVector ToJ(Vector3 v) => new(v.X, v.Y, v.Z);
    internal static Vector3 ToVector(JVector v) => new(v.X, v.Y, v.Z);
    internal static JQuaternion ToJ(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    internal static Quaternion ToQuaternion(JQuaternion q) => Quaternion.Normalize(new Quaternion(q.X, q.Y, q.Z, q.W));
    internal static MotionAxes ToMotionAxes(BodyFreeze freeze) => (MotionAxes)((int)BodyFreeze.All & ~(int)freeze);

    private enum EventKind { ContactEnter, ContactStay, ContactExit, TriggerEnter, TriggerExit }

    private readonly record struct PendingEvent(EventKind Kind, ContactPair? Contact, TriggerPair? Trigger);
}
