using System.Numerics;
using Slipstream.Engine.Hosting;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Rendering;

namespace Slipstream.Engine.Physics;

/// <summary>
/// A collision shape on a scene object. It belongs to the nearest enabled <see cref="RigidBody"/> on its object or an
/// ancestor; without one it is static and follows writes to its transform. A trigger never pushes anything and reports
/// enter/exit instead of contacts. The component's enabled flag (and its object's active state) puts it in the world.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;

    internal PhysicsWorld? World;
    internal readonly PoseChain Chain;

    /// <summary>The body the shape is part of while in the world (null = static).</summary>
    internal RigidBody? Host;

    /// <summary>The native static body of a collider without a body, and the shape in the native world.</summary>
    internal Jitter2.Dynamics.RigidBody? StaticNative;
    internal ColliderShape? Shape;
    internal Vector3 PlacedScale;

    /// <summary>A static collider moved since its native pose was last synced (it waits in the world's list).</summary>
    internal bool PoseDirty;

    /// <summary>
    /// A static collider's native body and shape kept while it is out of the world, so showing it again creates
    /// nothing. The body stays in its native world with no shape, so no pair or query can reach it; destroying the
    /// collider frees it.
    /// </summary>
    internal Jitter2.Dynamics.RigidBody? SpareNative;
    internal ColliderShape? SpareShape;

    /// <summary>Stable number given when first placed in a world (orders contact pairs deterministically).</summary>
    internal int Id;

    /// <summary>A static collider taken out of the broad phase while far from every body (see <see cref="ParkDistance"/>).</summary>
    internal bool Parked;
    internal int ParkedSlot = -1;
    /// <summary>The physics step at which it was last judged near a body or not.</summary>
    internal long ParkChecked = -1;
    /// <summary>While parked: its world bounds about its position at the rotation they were worked out for (queries test them).</summary>
    internal Vector3 ParkedMin, ParkedMax;
    internal Quaternion ParkedRotation;
    /// <summary>The physics step at which a query last brought it back.</summary>
    internal long QueriedStep = long.MinValue / 2;

    /// <summary>
    /// For a static collider that moves (a traffic car's box): farther than this from every body, plus as far as the
    /// body goes in the coming step at its speed, it leaves the broad phase, so moving it costs the physics world
    /// nothing, and comes back before a step that could bring them together or a query whose bounds reach it. It must
    /// exceed the largest distance between a body's and this collider's positions at which their shapes can touch, with
    /// room for a body that speeds up within a step (a knock). 0 (the default): always in the broad phase.
    /// </summary>
    public float ParkDistance { get; set; }

    protected Collider() => Chain = new PoseChain(OnPoseWritten);

    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            ShapeChanged();
        }
    }

    /// <summary>The body this collider moves with: the enabled RigidBody on this object or the nearest ancestor; else null.</summary>
    public RigidBody? AttachedBody => World is not null ? Host : FindBody(Object);

    /// <summary>World axis-aligned bounds, current right after any transform write.</summary>
    public abstract BoundingBox Bounds { get; }

    /// <summary>The point of the shape nearest to <paramref name="worldPoint"/> (the point itself when inside).</summary>
    public abstract Vector3 ClosestPoint(Vector3 worldPoint);

    /// <summary>Called when the shape's geometry or trigger flag changed.</summary>
    protected void ShapeChanged() => World?.ColliderChanged(this);

    protected internal override void OnEnabled() => Runtime.Current.Physics.AddCollider(this);

    protected internal override void OnDisabled() => World?.RemoveCollider(this);

    protected internal override void OnDestroyed()
    {
        Chain.Detach();
        PhysicsWorld.FreeSpare(this);
    }

    internal static RigidBody? FindBody(SceneObject start)
    {
        for (Transform? t = start.Transform; t is not null; t = t.Parent)
        {
            RigidBody? body = t.Object.GetComponent<RigidBody>();
            if (body is not null && body.Live) return body;
        }
        return null;
    }

    private void OnPoseWritten(Transform written) => World?.ColliderPoseWritten(this, written);
}
