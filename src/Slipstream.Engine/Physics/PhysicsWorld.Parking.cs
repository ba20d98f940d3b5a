using System.Numerics;
using Jitter2.Dynamics;
using Slipstream.Engine.Objects;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Slipstream.Engine.Physics;

// Parking: a moving static collider far from every body (a traffic car a long way up the road) leaves the broad phase,
// so the many moves of far-off traffic cost the native world nothing. It comes back before a step in which a body is
// within its park distance of it, plus as far as the body goes in that step at its speed, and before any query whose
// bounds reach it; a query keeps it back for a while, so a ray cast every step along a lane does not take it in and
// out each time.
public sealed partial class PhysicsWorld
{
    /// <summary>Steps a collider a query brought back stays in the broad phase although no body is near.</summary>
    private const int QueryKeepSteps = 30;

    private readonly List<BoxCollider> _parked = new(256);
    private readonly List<Vector3> _bodyPositions = new(32);
    /// <summary>How far each body goes in the coming step at its speed (beside its position in <see cref="_bodyPositions"/>).</summary>
    private readonly List<float> _bodyTravel = new(32);

    /// <summary>Colliders out of the broad phase now (benchmarks and tests).</summary>
    internal int ParkedCount => _parked.Count;

    private void GatherBodyPositions(float h)
    {
        _bodyPositions.Clear();
        _bodyTravel.Clear();
        for (int i = 0; i < _bodies.Count; i++)
        {
            JBody native = _bodies[i].Native!;
            _bodyPositions.Add(ToVector(native.Position));
            _bodyTravel.Add(ToVector(native.Velocity).Length() * h);
        }
    }

    /// <summary>Whether a parkable collider must be in the broad phase for the coming step.</summary>
    private bool NeedsBroadPhase(BoxCollider box)
    {
        box.ParkChecked = _step;
        if (_step - box.QueriedStep <= QueryKeepSteps) return true;
        Vector3 at = box.Transform.Position;
        for (int i = 0; i < _bodyPositions.Count; i++)
        {
            float reach = box.ParkDistance + _bodyTravel[i];
            if (Vector3.DistanceSquared(_bodyPositions[i], at) <= reach * reach) return true;
        }
        return false;
    }

    private void Park(BoxCollider box)
    {
        box.StaticNative!.RemoveShape(box.Shape!, MassInertiaUpdateMode.Preserve);
        AddParked(box);
    }

    private void AddParked(BoxCollider box)
    {
        box.Parked = true;
        box.ParkedSlot = _parked.Count;
        _parked.Add(box);
        UpdateParkedBounds(box);
    }

    private void Unpark(BoxCollider box)
    {
        ForgetParked(box);
        WritePose(box, box.StaticNative!);
        box.StaticNative!.AddShape(box.Shape!, MassInertiaUpdateMode.Preserve);
    }

    /// <summary>Takes the collider off the parked list (its shape is already off the native body).</summary>
    private void ForgetParked(BoxCollider box)
    {
        int slot = box.ParkedSlot;
        BoxCollider last = _parked[^1];
        _parked[slot] = last;
        last.ParkedSlot = slot;
        _parked.RemoveAt(_parked.Count - 1);
        box.Parked = false;
        box.ParkedSlot = -1;
    }

    /// <summary>Works out a parked collider's bounds about its position, for its rotation now.</summary>
    private static void UpdateParkedBounds(BoxCollider box)
    {
        Transform t = box.Transform;
        Quaternion rotation = t.Rotation;
        Vector3 c = box.WorldCenter - t.Position, e = Extents(rotation, box.WorldHalfExtents);
        box.ParkedMin = c - e;
        box.ParkedMax = c + e;
        box.ParkedRotation = rotation;
    }

    /// <summary>Before a step: brings back the parked colliders a body has come near (the moved ones were judged already).</summary>
    private void RecallParked()
    {
        for (int i = _parked.Count - 1; i >= 0; i--)
        {
            BoxCollider box = _parked[i];
            if (box.ParkChecked != _step && NeedsBroadPhase(box)) Unpark(box);
        }
    }

    /// <summary>Before a query: brings back the parked colliders whose bounds meet the query's.</summary>
    private void RecallParked(Vector3 min, Vector3 max)
    {
        for (int i = _parked.Count - 1; i >= 0; i--)
        {
            BoxCollider box = _parked[i];
            Transform t = box.Transform;
            // A parked collider that only slid keeps its bounds about its position; one that turned works them out again.
            if (t.Rotation != box.ParkedRotation) UpdateParkedBounds(box);
            Vector3 at = t.Position, low = at + box.ParkedMin, high = at + box.ParkedMax;
            if (high.X < min.X || low.X > max.X || high.Y < min.Y || low.Y > max.Y || high.Z < min.Z || low.Z > max.Z) continue;
            box.QueriedStep = _step;
            Unpark(box);
        }
    }
}
