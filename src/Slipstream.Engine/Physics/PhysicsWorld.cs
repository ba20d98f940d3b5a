using System.Numerics;
using System.Reflection;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Slipstream.Engine.Physics;

/// <summary>
/// The physics world of a runtime over the native solver. Bodies and colliders join and leave it as their components
/// are enabled and disabled. Each step (called by the frame loop after the components' step calls): forces added since
/// the last step are applied, the native world steps once (two substeps, one thread), body poses are written back to
/// their transforms, drag is applied, then contact enter/stay/exit and trigger enter/exit calls are delivered.
/// Dynamic and kinematic bodies never sleep (every body is simulated every step), so moved static colliders and
/// triggers always see bodies; static colliders always do (a sleeping static box meets every awake body but costs the
/// native step's loops over bodies and islands nothing). A static collider's native pose follows its transform once
/// per step or query, however often it was moved in between.
/// Contacts are reported for pairs with at least one dynamic body (a kinematic body touching a static collider or
/// another kinematic body makes none). Trigger calls need a body (dynamic or kinematic) on at least one side.
/// Removing or adding bodies and colliders from inside contact and trigger calls is safe; a pair that lost a side
/// gets its exit at the next step.
/// </summary>
public sealed partial class PhysicsWorld
{
    public const int Substeps = 2;

    /// <summary>
    /// Contact and trigger pairs made up front, and room for as many in the lists and tables that track them, so a
    /// busy stretch of road does not grow them mid-drive.
    /// </summary>
    private const int PooledPairs = 32;

    /// <summary>
    /// Native arbiters made up front: the native world makes one for every pair of shapes whose bounds meet (the
    /// car against each road stretch, barrier and car near it), touching or not, and keeps removed ones for reuse.
    /// </summary>
    private const int PooledArbiters = 256;

    private readonly World _world;
    private readonly List<RigidBody> _bodies = new();
    private readonly Dictionary<ulong, ColliderShape> _shapes = new();
    private readonly Dictionary<(int, int), ContactPair> _contacts = new(PooledPairs * 2);
    private readonly Dictionary<(BoxCollider, object), TriggerPair> _triggers = new(PooledPairs * 2);
    private readonly Stack<ContactPair> _contactPool = new(PooledPairs);
    private readonly Stack<TriggerPair> _triggerPool = new(PooledPairs);
    private readonly List<PendingEvent> _events = new(PooledPairs * 4);
    private readonly List<ContactPair> _releasedContacts = new(PooledPairs);
    private readonly List<TriggerPair> _releasedTriggers = new(PooledPairs);
    private readonly List<Arbiter> _dropArbiters = new(PooledPairs);
    private readonly Dictionary<ArbiterKey, Vector3> _stepImpulses = new(PooledPairs * 2);
    private readonly List<Collider> _scratchColliders = new();
    private readonly List<BoxCollider> _movedStatics = new(256);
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

    public PhysicsWorld()
    {
        _world = new World
        {
            SubstepCount = Substeps,
            AllowDeactivation = false,
            // The native pair set is ordered by a hash seeded afresh in every process; this mode solves contacts in
            // the order of their shapes' ids instead, so a seeded run repeats exactly.
            SolveMode = SolveMode.Deterministic,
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
        FillArbiterPool();
        GiveSolverRoom();
    }

    /// <summary>
    /// The native world sorts its active bodies and touching pairs into islands every step (to solve them in a fixed
    /// order), and lists the pairs that began touching, in lists and a table it starts empty and grows mid-drive: at
    /// the first touch, the first time a police car joins, or when more pairs touch at once than before. Nothing
    /// outside the library can size them, so they are given their room here, by name; a version of the library
    /// without them simply grows its own.
    /// </summary>
    private void GiveSolverRoom()
    {
        const BindingFlags Private = BindingFlags.NonPublic | BindingFlags.Instance;
        foreach (string name in (string[])["sortedContacts", "islandRanges", "dispatchArbiters"])
            if (typeof(World).GetField(name, Private)?.GetValue(_world) is { } list)
                list.GetType().GetProperty("Capacity")?.SetValue(list, PooledArbiters);
        if (typeof(World).GetField("handleToIsland", Private)?.GetValue(_world) is Dictionary<int, int> islands)
            islands.EnsureCapacity(PooledPairs * 2);
    }

    /// <summary>
    /// Makes native arbiters up front and gives them back: the native world keeps removed ones for the next touching
    /// pairs, so the first contacts of a run take them instead of new ones.
    /// </summary>
    private void FillArbiterPool()
    {
        JBody a = _world.CreateRigidBody(), b = _world.CreateRigidBody();
        var made = new Arbiter[PooledArbiters];
        for (int i = 0; i < made.Length; i++) _world.GetOrCreateArbiter((ulong)(2 * i + 1), (ulong)(2 * i + 2), a, b, out made[i]);
        foreach (Arbiter arbiter in made) _world.Remove(arbiter);
        _world.Remove(a);
        _world.Remove(b);
    }

    /// <summary>Room in a native body's set of touching pairs, made when the body is made.</summary>
    private const int PooledBodyContacts = 8;

    /// <summary>The native body's set of touching pairs (found by name, as the solver's lists are).</summary>
    private static readonly FieldInfo? NativeContacts = typeof(JBody).GetField("InternalContacts", BindingFlags.NonPublic | BindingFlags.Instance);

    /// <summary>
    /// A native body with room for its touching pairs: the native library starts each body's set of them empty and
    /// makes its storage at the body's first touch, mid-drive (a traffic car the player brushes, a stretch of road).
    /// </summary>
    private JBody CreateNative()
    {
        JBody native = _world.CreateRigidBody();
        if (NativeContacts?.GetValue(native) is HashSet<Arbiter> contacts) contacts.EnsureCapacity(PooledBodyContacts);
        return native;
    }

    /// <summary>World gravity, metres per second squared.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Bodies in the world.</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>Physics steps run so far.</summary>
    public long StepCount => _step;

    /// <summary>The native world (benchmarks and diagnostics only).</summary>
    internal World Native => _world;

    // ---------------------------------------------------------------- conversions

    internal static JVector ToJ(Vector3 v) => new(v.X, v.Y, v.Z);
    internal static Vector3 ToVector(JVector v) => new(v.X, v.Y, v.Z);
    internal static JQuaternion ToJ(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    internal static Quaternion ToQuaternion(JQuaternion q) => Quaternion.Normalize(new Quaternion(q.X, q.Y, q.Z, q.W));
    internal static MotionAxes ToMotionAxes(BodyFreeze freeze) => (MotionAxes)((int)BodyFreeze.All & ~(int)freeze);
}
