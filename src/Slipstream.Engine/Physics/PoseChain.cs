using Slipstream.Engine.Objects;

namespace Slipstream.Engine.Physics;

/// <summary>
/// Listens to pose writes on a transform and every ancestor (a moved parent moves the child's world pose too), and
/// re-subscribes when the chain of parents changes.
/// </summary>
internal sealed class PoseChain
{
    private readonly List<Transform> _chain = new();
    private readonly Action<Transform> _handler;

    public PoseChain(Action<Transform> handler) => _handler = handler;

    public void Attach(Transform start)
    {
        Detach();
        for (Transform? t = start; t is not null; t = t.Parent)
        {
            t.PoseWritten += _handler;
            _chain.Add(t);
        }
    }

    /// <summary>
    /// Attaches unless already listening to exactly this chain. Subscribing to a transform that has other listeners
    /// builds a new delegate list, so a collider shown again keeps the listeners it had while hidden.
    /// </summary>
    public void Follow(Transform start)
    {
        if (_chain.Count > 0 && _chain[0] == start && !Changed()) return;
        Attach(start);
    }

    public void Detach()
    {
        foreach (Transform t in _chain) t.PoseWritten -= _handler;
        _chain.Clear();
    }

    /// <summary>True when some transform of the chain has a different parent than when attached.</summary>
    public bool Changed()
    {
        for (int i = 0; i < _chain.Count; i++)
        {
            Transform? expected = i + 1 < _chain.Count ? _chain[i + 1] : null;
            if (_chain[i].Parent != expected) return true;
        }
        return false;
    }
}
