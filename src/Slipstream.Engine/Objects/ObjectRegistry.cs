using Slipstream.Engine.Hosting;
using Slipstream.Engine.Time;

namespace Slipstream.Engine.Objects;

/// <summary>Every scene object of the runtime, the hook lists, first-frame queue, held construction and destruction.</summary>
public sealed class ObjectRegistry
{
    internal const int FrameSlot = 0, StepSlot = 1, LateSlot = 2, FocusSlot = 3, PauseSlot = 4, StartSlot = 5;

    private readonly List<SceneObject?> _objects = new();
    private int _objectHoles;
    private readonly List<SceneObject> _held = new();
    private readonly List<Component> _pendingRemoval = new();
    private readonly List<(SceneObject Target, double Due)> _timedDestroys = new();
    private int _holdDepth;

    internal readonly HookList Frame = new(FrameSlot);
    internal readonly HookList Step = new(StepSlot);
    internal readonly HookList Late = new(LateSlot);
    internal readonly HookList Focus = new(FocusSlot);
    internal readonly HookList Pause = new(PauseSlot);
    internal readonly HookList FirstFrame = new(StartSlot);

    internal int SceneGeneration;

    /// <summary>Scene objects not yet destroyed.</summary>
    public int LiveCount { get; private set; }

    /// <summary>Every live object in creation order (holes skipped).</summary>
    public IEnumerable<SceneObject> All
    {
        get
        {
            for (int i = 0; i < _objects.Count; i++)
                if (_objects[i] is { IsDestroyed: false } o) yield return o;
        }
    }

    internal int RawCount => _objects.Count;
    internal SceneObject? RawAt(int index) => _objects[index];

    internal void Register(SceneObject obj)
    {
        obj.SceneGeneration = SceneGeneration;
        _objects.Add(obj);
        LiveCount++;
        if (_holdDepth > 0)
        {
            obj.Held = true;
            _held.Add(obj);
        }
    }

    /// <summary>Holds back the lifecycle of objects created until the matching <see cref="Release"/>.</summary>
    internal void Hold() => _holdDepth++;

    /// <summary>Ends a hold; at the outermost one every held tree is activated in creation order.</summary>
    internal void Release()
    {
        if (_holdDepth == 0) throw new InvalidOperationException("Release without Hold.");
        if (--_holdDepth > 0) return;
        var released = _held.ToArray();
        _held.Clear();
        foreach (SceneObject o in released) o.Held = false;
        foreach (SceneObject o in released)
        {
            if (o.IsDestroyed) continue;
            SceneObject? parent = o.Parent;
            if (parent is null || Array.IndexOf(released, parent) < 0) o.RefreshTree();
        }
    }

    /// <summary>Brings one component in line with its object's state: creation, enable, or disable.</summary>
    internal void Activate(Component c)
    {
        if (c.Destroyed) return;
        if (!c.Object.ActiveInHierarchy) { Deactivate(c); return; }
        if (!c.Created)
        {
            c.Created = true;
            Invoke(c, static x => x.OnCreated(), "creation");
            if (c.Destroyed || !c.Object.ActiveInHierarchy) return;
        }
        if (!c.Enabled) { Deactivate(c); return; }
        if (c.Live) return;
        c.Live = true;
        HookMask h = c.Hooks;
        if ((h & HookMask.Frame) != 0) Frame.Add(c);
        if ((h & HookMask.PhysicsStep) != 0) Step.Add(c);
        if ((h & HookMask.LateFrame) != 0) Late.Add(c);
        if ((h & HookMask.Focus) != 0) Focus.Add(c);
        if ((h & HookMask.Pause) != 0) Pause.Add(c);
        if (!c.Started)
        {
            if ((h & HookMask.FirstFrame) != 0) FirstFrame.Add(c);
            else c.Started = true;
        }
        Invoke(c, static x => x.OnEnabled(), "enable");
    }

    internal void Deactivate(Component c)
    {
        if (!c.Live) return;
        c.Live = false;
        Frame.Remove(c);
        Step.Remove(c);
        Late.Remove(c);
        Focus.Remove(c);
        Pause.Remove(c);
        FirstFrame.Remove(c);
        Runtime.Current.Routines.StopAll(c);
        Invoke(c, static x => x.OnDisabled(), "disable");
    }

    /// <summary>Runs pending first-frame hooks (those made live since the last call, in order).</summary>
    internal void RunFirstFrames()
    {
        // A first-frame hook may create components whose first frame must also run before their first update.
        while (FirstFrame.Count > 0)
        {
            int count = FirstFrame.Count;
            for (int i = 0; i < count; i++)
            {
                Component? c = FirstFrame[i];
                if (c is null) continue;
                FirstFrame.Remove(c);
                c.Started = true;
                Invoke(c, static x => x.OnFirstFrame(), "first frame");
            }
            FirstFrame.Commit();
        }
    }

    /// <summary>Destroys an object and its children now: disable and destroy hooks run, then it tests as absent.</summary>
    public void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        // Children first, then the object itself, each disabled before destroyed.
        for (int i = obj.Transform.ChildCount - 1; i >= 0; i--)
            DestroyNow(obj.Transform.GetChild(i).Object);
        foreach (Component c in obj.Components) Deactivate(c);
        foreach (Component c in obj.Components) DestroyComponentCore(c, removeEntry: false);
        obj.MarkDestroyed();
        obj.Transform.DetachFromParentSilently();
        int index = _objects.IndexOf(obj);
        if (index >= 0) { _objects[index] = null; _objectHoles++; }
        LiveCount--;
    }

    public void DestroyNow(Component component) => DestroyComponentCore(component, removeEntry: true);

    /// <summary>Destroys the object after <paramref name="gameSeconds"/> of scaled time (at an end of frame).</summary>
    public void DestroyAfter(SceneObject obj, float gameSeconds)
        => _timedDestroys.Add((obj, Clock.GameTime + Math.Max(0f, gameSeconds)));

    private void DestroyComponentCore(Component c, bool removeEntry)
    {
        if (c.Destroyed) return;
        Deactivate(c);
        bool wasCreated = c.Created;
        c.Destroyed = true;
        Runtime.Current.Routines.StopAll(c);
        if (wasCreated) Invoke(c, static x => x.OnDestroyed(), "destroy");
        if (removeEntry) _pendingRemoval.Add(c);
    }

    /// <summary>End-of-frame work: timed destroys that came due, then removal of destroyed entries.</summary>
    internal void EndOfFrame()
    {
        if (_timedDestroys.Count > 0)
        {
            double now = Clock.GameTime;
            for (int i = _timedDestroys.Count - 1; i >= 0; i--)
            {
                if (_timedDestroys[i].Due > now) continue;
                SceneObject target = _timedDestroys[i].Target;
                _timedDestroys.RemoveAt(i);
                DestroyNow(target);
            }
        }
        if (_pendingRemoval.Count > 0)
        {
            foreach (Component c in _pendingRemoval) c.Object.RemoveComponentEntry(c);
            _pendingRemoval.Clear();
        }
        CommitLists();
    }

    internal void CommitLists()
    {
        Frame.Commit(); Step.Commit(); Late.Commit(); Focus.Commit(); Pause.Commit(); FirstFrame.Commit();
        if (_objectHoles > 64 && _objectHoles > _objects.Count / 4)
        {
            _objects.RemoveAll(static o => o is null);
            _objectHoles = 0;
        }
    }

    /// <summary>Destroys every object not kept across loads (a scene switch).</summary>
    internal void DestroySceneObjects()
    {
        for (int i = 0; i < _objects.Count; i++)
        {
            SceneObject? o = _objects[i];
            if (o is null || o.IsDestroyed || o.Parent is not null) continue;
            if (!o.KeptAcrossLoads) DestroyNow(o);
        }
        _timedDestroys.RemoveAll(static t => t.Target.IsDestroyed);
        EndOfFrame();
        SceneGeneration++;
    }

    internal static void Invoke(Component c, Action<Component> hook, string what)
    {
        try { hook(c); }
        catch (Exception e) { Log.Unhandled(e, $"{what} of {c}"); }
    }
}
