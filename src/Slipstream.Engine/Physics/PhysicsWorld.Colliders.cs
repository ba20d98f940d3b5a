using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Slipstream.Engine.Hosting;
using Slipstream.Engine.Objects;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Slipstream.Engine.Physics;

public sealed partial class PhysicsWorld
{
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
        // Moving a static body re-inserts its shape in the broad phase: a collider moved several times before the
        // next step or query (a traffic car every frame) is moved there once. A parked one is not in the broad phase:
        // each step looks at it anyway, and a query at its bounds.
        if (box.PoseDirty || box.Parked) return;
        box.PoseDirty = true;
        _movedStatics.Add(box);
    }

    /// <summary>
    /// Brings the moved static colliders' native poses up to their transforms (before a step or a query). Before a
    /// step (<paramref name="stepping"/>) a parkable collider far from every body leaves the broad phase instead
    /// (parked ones are never on the list).
    /// </summary>
    private void SyncMovedStatics(bool stepping)
    {
        for (int i = 0; i < _movedStatics.Count; i++)
        {
            BoxCollider box = _movedStatics[i];
            box.PoseDirty = false;
            if (box.World != this || box.StaticNative is not { } native) continue;
            if (box.ParkDistance > 0f)
            {
                if (stepping && !NeedsBroadPhase(box))
                {
                    Park(box);
                    continue;
                }
            }
            WritePose(box, native);
        }
        _movedStatics.Clear();
    }

    private void WritePose(BoxCollider box, JBody native)
    {
        Transform t = box.Transform;
        // Each setter moves the shape in the broad phase: a collider that only slid keeps its orientation.
        JQuaternion rotation = ToJ(t.Rotation);
        if (!Same(native.Orientation, rotation)) native.Orientation = rotation;
        native.Position = ToJ(t.Position);
        Rest(native);

        static bool Same(in JQuaternion a, in JQuaternion b) => a.X == b.X && a.Y == b.Y && a.Z == b.Z && a.W == b.W;
    }

    /// <summary>
    /// Puts a static collider's native body to sleep, as it is from the moment it is made and again after every move
    /// (a move wakes it). A sleeping static body still meets every awake body in the broad phase and the solver; it
    /// only drops out of the native step's loops over bodies and islands, so the many static boxes of the road and
    /// its traffic cost the step nothing while no body touches them.
    /// </summary>
    private void Rest(JBody native) => _world.ForceSleepIsland(native.Island);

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
            // A kept static body is of no use in a body; the kept shape is (the body's rebuild takes it).
            ColliderShape? kept = box.SpareShape;
            FreeSpare(box);
            box.SpareShape = kept;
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
            native = CreateNative();
            native.MotionType = MotionType.Static;
            native.Tag = box;
            Rest(native);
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
        box.Shape = shape;
        box.PlacedScale = t.LossyScale;
        _shapes[shape.ShapeId] = shape;
        box.StaticNative = native;
        if (box.ParkDistance > 0f)
        {
            // Shown parked: the next step brings it into the broad phase if a body is near (a query sooner).
            AddParked(box);
            return;
        }
        native.Orientation = ToJ(t.Rotation);
        native.Position = ToJ(t.Position);
        Rest(native);
        native.AddShape(shape, MassInertiaUpdateMode.Preserve);
    }

    private void Unplace(BoxCollider box)
    {
        if (box.Host is { } host)
        {
            host.Colliders.Remove(box);
            box.Host = null;
            // Kept for the box's next showing in a body (hidden with its car, say).
            box.SpareShape = box.Shape;
            box.Shape = null;
            if (host.Native is not null) RebuildShapes(host);
            return;
        }
        if (box.StaticNative is { } native && box.Shape is { } shape)
        {
            // Taking the shape off drops its contacts and its place in the broad phase; body and shape are kept
            // for the next showing.
            _shapes.Remove(shape.ShapeId);
            if (box.Parked) ForgetParked(box);
            else native.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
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
}
