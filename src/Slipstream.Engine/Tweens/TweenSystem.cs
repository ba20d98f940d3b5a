using Slipstream.Engine.Hosting;

namespace Slipstream.Engine.Tweens;

/// <summary>
/// Advances every running tween once a frame, after the late frame calls (registered on the runtime the first time a
/// tween or an interface object is made, so it ticks before the UI system). Tween records are pooled: a running
/// tween allocates nothing per frame.
/// </summary>
public sealed class TweenSystem : IEngineSystem
{
    /// <summary>Records made up front: pop-ups and pulses started by events in play take them instead of new ones.</summary>
    private const int Pooled = 64;

    private readonly List<TweenRecord> _active = new(Pooled);
    private readonly Stack<TweenRecord> _free = new(Pooled);

    public TweenSystem()
    {
        for (int i = 0; i < Pooled; i++) _free.Push(new TweenRecord());
    }

    /// <summary>Tweens alive (running, waiting, paused or kept after finishing).</summary>
    public int Count => _active.Count;

    public static TweenSystem Ensure()
    {
        Runtime runtime = Runtime.Current;
        TweenSystem? system = runtime.GetSystem<TweenSystem>();
        if (system is not null) return system;
        system = new TweenSystem();
        runtime.AddSystem(system);
        return system;
    }

    internal TweenRecord Rent()
    {
        TweenRecord r = _free.Count > 0 ? _free.Pop() : new TweenRecord();
        r.Reset();
        r.Serial++;
        r.InUse = true;
        r.Playing = true;
        _active.Add(r);
        return r;
    }

    public void Tick()
    {
        int count = _active.Count; // tweens started by completion handlers run from next frame
        for (int i = 0; i < count; i++)
        {
            TweenRecord r = _active[i];
            bool keep;
            try { keep = r.Advance(); }
            catch (Exception e)
            {
                Log.Unhandled(e, "a tween");
                keep = false;
            }
            if (!keep) r.Dead = true;
        }
        Sweep();
    }

    /// <summary>Stops every tween owned by an object (or with it as target) without completing them.</summary>
    public void KillOwnedBy(Objects.SceneObject owner)
    {
        foreach (TweenRecord r in _active)
            if (r.Owner == owner) r.Dead = true;
    }

    public void SceneUnloaded()
    {
        foreach (TweenRecord r in _active)
            if (r.Owner is not null && r.Owner.IsDestroyed) r.Dead = true;
        Sweep();
    }

    private void Sweep()
    {
        int write = 0;
        for (int read = 0; read < _active.Count; read++)
        {
            TweenRecord r = _active[read];
            if (r.Dead)
            {
                r.Reset();
                _free.Push(r);
                continue;
            }
            _active[write++] = r;
        }
        if (write < _active.Count) _active.RemoveRange(write, _active.Count - write);
    }
}
