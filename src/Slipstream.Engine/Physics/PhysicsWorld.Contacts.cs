/*
 * Turns the native solver's touching pairs and the trigger overlaps of a step into enter, stay and
 * exit calls on scene components. During the native step, impulses are summed per arbiter and
 * trigger overlaps are recorded. Afterwards the contact sweep, the kinematic trigger search and
 * the trigger sweep queue events, which are then sorted and delivered. A pair is kept alive by
 * stamping its Seen with the current step number, and a sweep ends each pair whose stamp is older.
 * Pairs come from pools and go back only after delivery, because queued events still point at
 * them.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Slipstream.Engine.Hosting;
using Slipstream.Engine.Objects;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Slipstream.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Must run after the native step and before Dispatch: it refreshes or creates pairs through
    /// ReadArbiter, then ends those that were not refreshed.
    /// </summary>
    private void SweepContacts()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            JBody native = _bodies[i].Native!;
            foreach (Arbiter arbiter in native.Contacts)
            {
                // The current body can be on either side of the arbiter, so the other one is
                // picked by comparison.
                JBody other = arbiter.Body1 == native ? arbiter.Body2 : arbiter.Body1;
                // A pair of two bodies is seen from both; take it once, from its first body.
                if (other.Tag is RigidBody && arbiter.Body1 != native) continue;
                ReadArbiter(arbiter);
            }
        }
        // ReadArbiter only collects arbiters to drop, since removing one inside the foreach would
        // change the contact set being walked.
        for (int i = 0; i < _dropArbiters.Count; i++) _world.Remove(_dropArbiters[i]);
        _dropArbiters.Clear();

        foreach (KeyValuePair<(int, int), ContactPair> entry in _contacts)
        {
            // A pair not stamped in this step no longer touches. Removing the current entry during
            // the walk is allowed, as Dictionary.Remove does not invalidate its enumerators in
            // modern .NET.
            if (entry.Value.Seen == _step) continue;
            _contacts.Remove(entry.Key);
            _events.Add(new PendingEvent(EventKind.ContactExit, entry.Value, null));
            _releasedContacts.Add(entry.Value);
        }
    }

    private void ReadArbiter(Arbiter arbiter)
    {
        ref ContactData data = ref arbiter.Handle.Data;
        // The low four bits tell which of the four contact slots are in use. With none set the
        // pair is not stamped, so a pair that was touching gets its exit in this same step.
        uint mask = data.UsageMask & 0xFu;
        if (mask == 0) return;
        if (!_shapes.TryGetValue(data.Key.Key1, out ColliderShape? s1) || !_shapes.TryGetValue(data.Key.Key2, out ColliderShape? s2)) return;
        BoxCollider c1 = s1.Owner, c2 = s2.Owner;
        // Shape key order need not match body order, so the colliders are swapped when needed to
        // put c1 on Body1, which the normal and the relative positions refer to.
        if (NativeOf(c1) != arbiter.Body1) (c1, c2) = (c2, c1);
        if (!Layers.CollidesWith(c1.Object.Layer, c2.Object.Layer))
        {
            // Returning before the stamp means that a pair whose layers stopped colliding also
            // ends with an exit.
            _dropArbiters.Add(arbiter);
            return;
        }

        (int, int) key = c1.Id < c2.Id ? (c1.Id, c2.Id) : (c2.Id, c1.Id);
        // The key holds the smaller id first, so colliders 7 and 3 give (3, 7) whichever comes
        // first. The sides A and B are fixed at the enter and may be in the other order.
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
        // Contact positions are relative to the native body's position, so adding p1 gives world
        // points.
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
            // Normal and relative velocity come from the first slot in use alone, while points and
            // impulse cover all used slots.
            if (first)
            {
                first = false;
                pair.Normal = n * sign;
                Vector3 r1 = ToVector(c.RelativePosition1), r2 = ToVector(c.RelativePosition2);
                Vector3 v1 = PointVelocity(c1.Host, r1), v2 = PointVelocity(c2.Host, r2);
                // Built from the velocities saved before the solver ran, so it is the approach
                // velocity and not what is left after the impact. If A moves at (0, 0, 20) into a
                // static collider, A's side is told (0, 0, 20) and B's side (0, 0, -20).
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
        // Runs from the native world's PostSubStep event, and Step empties the table before each
        // native step. Impulses of 3 and 4 along one normal in two substeps therefore add up to 7.
        for (int i = 0; i < _bodies.Count; i++)
        {
            JBody native = _bodies[i].Native!;
            foreach (Arbiter arbiter in native.Contacts)
            {
                JBody other = arbiter.Body1 == native ? arbiter.Body2 : arbiter.Body1;
                // Without this check a pair of two bodies would be met from both sides and its
                // impulse counted twice.
                if (other.Tag is RigidBody && arbiter.Body1 != native) continue;
                ref ContactData data = ref arbiter.Handle.Data;
                uint mask = data.UsageMask & 0xFu;
                if (mask == 0) continue;
                Vector3 sum = Vector3.Zero;
                for (int k = 0; k < 4; k++)
                {
                    if ((mask & (1u << k)) == 0) continue;
                    ref ContactData.Contact c = ref ContactAt(ref data, k);
                    // Subtracting the native normal gives the direction towards body 1, the same
                    // sense ReadArbiter uses, so the total can replace its own sum directly.
                    sum -= ToVector(c.Normal) * c.Impulse;
                }
                // Gives a reference to the stored total, zero for a new key, so one lookup serves
                // both read and write. The reference must not be used after another key is added,
                // as the table may then move its storage.
                ref Vector3 slot = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(_stepImpulses, data.Key, out _);
                slot += sum;
            }
        }
    }

    /// <summary>
    /// Velocity of a point at offset r from the body's position: linear part plus spin cross r. A
    /// spin of (0, 2, 0) with r = (1, 0, 0) adds (0, 0, -2). A collider without a body counts as
    /// still.
    /// </summary>
    private static Vector3 PointVelocity(RigidBody? body, Vector3 r)
        => body is null ? Vector3.Zero : body.StepStartVelocity + Vector3.Cross(body.StepStartAngularVelocity, r);

    /// <summary>
    /// Returns a reference into the arbiter's own data, so no contact is copied. Callers pass 0 to
    /// 3.
    /// </summary>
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
        // Pairs are keyed by the other side's body when it has one. A body with two colliders in
        // the trigger thus gets one enter, and its exit only once neither overlaps.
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
        // Several colliders of one body may stamp the same pair in a step, which changes nothing
        // after the first.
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
                // The list is shared with OverlapBox, so it is emptied before each use.
                _candidates.Clear();
                _world.DynamicTree.Query(_candidates, in box);
                foreach (IDynamicTreeProxy proxy in _candidates)
                {
                    if (proxy is not ColliderShape shape) continue;
                    BoxCollider c = shape.Owner;
                    RigidBody? host = c.Host;
                    if (host == body || (host is not null && !host.IsKinematic)) continue; // dynamic pairs: native
                    if (!k.IsTrigger && !c.IsTrigger) continue;
                    // Both kinematic bodies come up in the outer loop, and only the one with the
                    // lower native id handles the pair.
                    if (host is not null && host.Native!.RigidBodyId < body.Native!.RigidBodyId) continue; // two kinematic bodies: once
                    if (!Layers.CollidesWith(k.Object.Layer, c.Object.Layer)) continue;
                    // The tree query compares only axis-aligned bounds, so a rotated box can be a
                    // candidate without touching; this tests the oriented boxes themselves.
                    if (!BoxOverlap.Test(k.WorldCenter, k.Transform.Rotation, k.WorldHalfExtents, c.WorldCenter, c.Transform.Rotation, c.WorldHalfExtents)) continue;
                    // When both are triggers the pair is recorded under k, and Dispatch still
                    // calls both sides.
                    if (k.IsTrigger) RecordTrigger(k, c);
                    else RecordTrigger(c, k);
                }
            }
        }
        _candidates.Clear();
    }

    /// <summary>
    /// Has to follow FindKinematicTriggers, whose stamps keep kinematic pairs alive; run earlier,
    /// it would end pairs that still overlap.
    /// </summary>
    private void SweepTriggers()
    {
        foreach (KeyValuePair<(BoxCollider, object), TriggerPair> entry in _triggers)
        {
            if (entry.Value.Seen == _step) continue;
            _triggers.Remove(entry.Key);
            _events.Add(new PendingEvent(EventKind.TriggerExit, null, entry.Value));
            // The pair waits here instead of going straight to the pool, because the exit event
            // just queued still reads its colliders.
            _releasedTriggers.Add(entry.Value);
        }
    }

    /// <summary>
    /// Puts the step's events in one order that does not depend on the native pair set's (a hash seeded per process):
    /// trigger enters, contact enters and stays, contact exits, trigger exits, each by collider id. An insertion sort:
    /// the list is short and nearly in order, and it allocates nothing.
    /// </summary>
    private void SortEvents()
    {
        for (int i = 1; i < _events.Count; i++)
        {
            PendingEvent e = _events[i];
            int j = i - 1;
            // The strict comparison leaves events that compare equal in the order they were
            // queued.
            while (j >= 0 && Compare(_events[j], e) > 0)
            {
                _events[j + 1] = _events[j];
                j--;
            }
            _events[j + 1] = e;
        }

        // Kind rank decides first, then the first id, then the second: within one rank, (2, 9)
        // comes before (3, 4).
        static int Compare(PendingEvent a, PendingEvent b)
        {
            int byKind = Rank(a.Kind).CompareTo(Rank(b.Kind));
            if (byKind != 0) return byKind;
            (int a1, int a2) = Ids(a);
            (int b1, int b2) = Ids(b);
            return a1 != b1 ? a1.CompareTo(b1) : a2.CompareTo(b2);
        }

        // Enter and stay share a rank, so they are mixed together by collider id.
        static int Rank(EventKind kind) => kind switch
        {
            EventKind.TriggerEnter => 0,
            EventKind.ContactEnter or EventKind.ContactStay => 1,
            EventKind.ContactExit => 2,
            _ => 3,
        };

        // A contact's side A may have the larger id, so its ids are put in order here. A trigger
        // pair keeps the trigger's id first.
        static (int, int) Ids(PendingEvent e) => e.Contact is { } c
            ? (Math.Min(c.A.Id, c.B.Id), Math.Max(c.A.Id, c.B.Id))
            : (e.Trigger!.Trigger.Id, e.Trigger.Other.Id);
    }

    /// <summary>
    /// Runs last in the step, on the sorted list.
    /// </summary>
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
            // The finally block empties the queue and recycles pairs even if a delivery throws, so
            // no event is repeated at the next step. References are cleared so that pooled pairs
            // do not keep colliders and bodies alive.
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
        // The bodies were stored when the contact began, so an exit still names them if a collider
        // has since left its body.
        RigidBody? selfBody = sideA ? pair.BodyA : pair.BodyB;
        float sign = sideA ? 1f : -1f;
        // One Contact object is reused for every call and overwritten by the next, so a hook has
        // to read what it needs before returning.
        Contact c = _contact;
        c.ThisCollider = self;
        c.OtherCollider = other;
        c.Other = (sideA ? pair.BodyB : pair.BodyA)?.Object ?? other.Object;
        c.OtherBody = sideA ? pair.BodyB : pair.BodyA;
        // Pair data is stored as side A sees it, so side B gets normal, velocity and impulse
        // negated.
        c.Normal = pair.Normal * sign;
        c.RelativeVelocity = pair.RelativeVelocity * sign;
        // An exit has no touching points or impulse; its normal and relative velocity are those of
        // the last step in which the pair touched.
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
        // A collider on a child object notifies that child as well as the body's object; when both
        // are the same object it is called once.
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
        // An earlier hook in the same dispatch may have destroyed the target.
        if (target.IsDestroyed) return;
        IReadOnlyList<Component> components = target.Components;
        // Count is read again on each pass because a hook may add or remove components.
        for (int i = 0; i < components.Count; i++)
        {
            Component comp = components[i];
            if (!comp.Live) continue;
            // Each call has its own try, so a component that throws is logged and the rest are
            // still called.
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
        // Step calls this when the layer rules' version changes, before the native step, so pairs
        // that may no longer collide are not solved again. Their contacts are then not stamped,
        // and SweepContacts ends them.
        for (int i = 0; i < _bodies.Count; i++)
        {
            foreach (Arbiter arbiter in _bodies[i].Native!.Contacts)
            {
                ref ContactData data = ref arbiter.Handle.Data;
                if (!_shapes.TryGetValue(data.Key.Key1, out ColliderShape? s1) || !_shapes.TryGetValue(data.Key.Key2, out ColliderShape? s2)) continue;
                // An arbiter between two bodies is met once from each, so the list is checked to
                // avoid removing it twice.
                if (!Layers.CollidesWith(s1.Owner.Object.Layer, s2.Owner.Object.Layer) && !_dropArbiters.Contains(arbiter))
                    _dropArbiters.Add(arbiter);
            }
        }
        for (int i = 0; i < _dropArbiters.Count; i++) _world.Remove(_dropArbiters[i]);
        _dropArbiters.Clear();
    }

    private enum EventKind { ContactEnter, ContactStay, ContactExit, TriggerEnter, TriggerExit }

    /// <summary>
    /// One of Contact and Trigger is set and the other is null, matching the kind; Dispatch and Ids
    /// choose their path by which one it is.
    /// </summary>
    private readonly record struct PendingEvent(EventKind Kind, ContactPair? Contact, TriggerPair? Trigger);
}
