using System.Numerics;
using Slipstream.Engine.Hosting;
using Slipstream.Engine.Physics;
using Slipstream.Engine.Time;

namespace Slipstream.Engine.Objects;

/// <summary>
/// Behaviour attached to a scene object. The engine calls the hooks below; override only those you need
/// (a component that does not override a per-frame hook costs nothing per frame).
///
/// Lifecycle order:
/// 1. <see cref="OnCreated"/> once, when the object first becomes active in the hierarchy: inside
///    <c>AddComponent</c> on an active object, inside <c>Template.Instantiate</c> for an active template, or, for a
///    scene being built, after the whole scene is built (every creation of a scene runs before any first frame).
///    A component added disabled is still created.
/// 2. <see cref="OnEnabled"/> right after creation when the component is enabled, and every time it becomes live again
///    (enabled and its object active in the hierarchy). <see cref="OnDisabled"/> every time it stops being live,
///    and before <see cref="OnDestroyed"/>. Losing liveness stops every routine the component owns.
/// 3. <see cref="OnFirstFrame"/> once, before the component's first physics step or frame call, so whoever
///    instantiated it can configure it in between. It is skipped for a component destroyed before it ran.
/// 4. Each frame: physics steps (<see cref="OnPhysicsStep"/>, then contact and trigger calls), then
///    <see cref="OnFrame"/>, then routines, then <see cref="OnLateFrame"/>.
/// 5. <see cref="OnDestroyed"/> once; afterwards the component tests as absent (<see cref="Liveness.IsAlive(Component?)"/>).
/// Only live components get frame, step, late, contact, trigger, message, focus and pause calls.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    internal bool Created;
    internal bool Started;
    internal bool Live;
    internal bool Destroyed;
    internal HookMask Hooks;
    internal readonly int[] Slots = [-1, -1, -1, -1, -1, -1];

    public SceneObject Object { get; internal set; } = null!;
    public Transform Transform => Object.Transform;
    public string Name => Object.Name;
    public string Tag => Object.Tag;

    /// <summary>Whether this component wants calls; distinct from its object's active flag.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Object?.RefreshLiveness(this);
        }
    }

    /// <summary>True while enabled on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => Live;

    protected internal virtual void OnCreated() { }
    protected internal virtual void OnEnabled() { }
    protected internal virtual void OnFirstFrame() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnPhysicsStep() { }
    protected internal virtual void OnLateFrame() { }
    protected internal virtual void OnDisabled() { }
    protected internal virtual void OnDestroyed() { }
    protected internal virtual void OnContactEnter(Contact contact) { }
    protected internal virtual void OnContactStay(Contact contact) { }
    protected internal virtual void OnContactExit(Contact contact) { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnFocusChanged(bool focused) { }
    protected internal virtual void OnPauseChanged(bool paused) { }

    /// <summary>A named message sent to the object; return true if handled.</summary>
    protected internal virtual bool OnMessage(string message, object? argument) => false;

    public T? GetComponent<T>() where T : class => Object.GetComponent<T>();
    public T? GetComponentInParent<T>() where T : class => Object.GetComponentInParent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Object.GetComponentInChildren<T>(includeInactive);

    /// <summary>
    /// Starts a routine owned by this component. It runs at once up to its first wait. On an inactive object or a
    /// disabled component nothing starts (logged) and the returned handle reads as finished.
    /// </summary>
    public Routine StartRoutine(IEnumerator<Wait> body) => Runtime.Current.Routines.Start(this, body);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => Runtime.Current.Routines.StopAll(this);

    public Vector3 Position => Object.Transform.Position;

    public override string ToString() => $"{GetType().Name} on '{Object?.Name}'";
}

[Flags]
internal enum HookMask
{
    None = 0,
    FirstFrame = 1,
    Frame = 2,
    PhysicsStep = 4,
    LateFrame = 8,
    Focus = 16,
    Pause = 32,
}
