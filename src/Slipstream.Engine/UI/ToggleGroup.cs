using Slipstream.Engine.Objects;

namespace Slipstream.Engine.UI;

/// <summary>
/// Toggles of which at most one is on (quality low / medium / high). Toggles join with <see cref="Toggle.Group"/>, in
/// order, so element n of <see cref="Toggles"/> can stand for choice n.
/// </summary>
public sealed class ToggleGroup : Component
{
    private readonly List<Toggle> _toggles = new();

    /// <summary>Whether clicking the toggle that is on turns it off (leaving none on).</summary>
    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => _toggles;

    /// <summary>Raised with the toggle the player turned on.</summary>
    public event Action<Toggle>? Changed;

    public bool AnyOn
    {
        get
        {
            foreach (Toggle t in _toggles) if (t.IsOn) return true;
            return false;
        }
    }

    /// <summary>The toggle that is on, or null.</summary>
    public Toggle? Active
    {
        get
        {
            foreach (Toggle t in _toggles) if (t.IsOn) return t;
            return null;
        }
    }

    /// <summary>Index of the toggle that is on, or -1.</summary>
    public int ActiveIndex
    {
        get
        {
            for (int i = 0; i < _toggles.Count; i++) if (_toggles[i].IsOn) return i;
            return -1;
        }
    }

    /// <summary>Turns one toggle on (and the others off) without raising any handler; -1 turns all off.</summary>
    public void SetActiveSilently(int index)
    {
        for (int i = 0; i < _toggles.Count; i++) _toggles[i].SetSilently(i == index);
    }

    internal void Add(Toggle toggle)
    {
        if (_toggles.Contains(toggle)) return;
        _toggles.Add(toggle);
        if (toggle.IsOn) TurnOthersOff(toggle, false);
    }

    internal void Remove(Toggle toggle) => _toggles.Remove(toggle);

    internal void TurnOthersOff(Toggle keep, bool notify)
    {
        foreach (Toggle t in _toggles)
            if (t != keep && t.IsOn) t.Apply(false, notify);
    }

    internal void RaiseChanged(Toggle toggle) => Changed?.Invoke(toggle);
}
