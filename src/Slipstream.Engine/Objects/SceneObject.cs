using System.Diagnostics.CodeAnalysis;
using Slipstream.Engine.Hosting;

namespace Slipstream.Engine.Objects;

/// <summary>
/// A node of the scene: a name, a tag, a physics layer, an active flag, a transform and an ordered list of components.
/// Creating one adds it to the loaded scene as a root.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private int _layer;

    public SceneObject(string name = "Object")
    {
        Name = name;
        Transform = new Transform(this);
        Runtime.Current.Objects.Register(this);
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }
    public IReadOnlyList<Component> Components => _components;

    /// <summary>Physics layer, 0..31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "Layers are 0..31.");
            _layer = value;
        }
    }

    /// <summary>True once destroyed; such an object tests as absent.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>True while the object kept across scene loads.</summary>
    public bool KeptAcrossLoads { get; private set; }

    /// <summary>The scene generation this object belongs to (persistent objects keep theirs).</summary>
    internal int SceneGeneration;

    /// <summary>Set while the object is part of a tree whose lifecycle is held back (a template or scene being built).</summary>
    internal bool Held;

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            if (IsDestroyed || Held) return false;
            for (Transform? t = Transform; t is not null; t = t.Parent)
                if (!t.Object._activeSelf || t.Object.Held) return false;
            return true;
        }
    }

    public SceneObject? Parent => Transform.Parent?.Object;

    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed) return;
        _activeSelf = active;
        RefreshTree();
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Attaches a component built elsewhere (so a builder can set fields before creation runs).</summary>
    public Component AddComponent(Component component)
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed.");
        if (component.Object is not null) throw new InvalidOperationException($"{component.GetType().Name} is already attached to '{component.Object.Name}'.");
        component.Object = this;
        component.Hooks = HookScanner.For(component.GetType());
        _components.Add(component);
        if (ActiveInHierarchy) Runtime.Current.Objects.Activate(component);
        return component;
    }

    /// <summary>Adds a component whose fields are set by <paramref name="configure"/> before its creation hook runs.</summary>
    public T AddComponent<T>(Action<T> configure) where T : Component, new()
    {
        var component = new T();
        configure(component);
        AddComponent(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (Component c in _components)
            if (c is T match && !c.Destroyed) return match;
        return null;
    }

    public bool TryGetComponent<T>([NotNullWhen(true)] out T? component) where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (Component c in _components)
            if (c is T match && !c.Destroyed) results.Add(match);
    }

    /// <summary>On this object or the nearest ancestor that has one.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (Transform? t = Transform; t is not null; t = t.Parent)
            if (t.Object.GetComponent<T>() is { } found) return found;
        return null;
    }

    /// <summary>On this object or its descendants, depth first; inactive ones only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        if (GetComponent<T>() is { } own) return own;
        foreach (Transform child in Transform.Children)
            if (child.Object.GetComponentInChildren<T>(includeInactive) is { } found) return found;
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        foreach (Transform child in Transform.Children)
            child.Object.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>Delivers a named message to every live component of this object; true if any handled it.</summary>
    public bool SendMessage(string message, object? argument = null)
    {
        bool handled = false;
        for (int i = 0; i < _components.Count; i++)
        {
            Component c = _components[i];
            if (!c.Live) continue;
            try { handled |= c.OnMessage(message, argument); }
            catch (Exception e) { Log.Unhandled(e, $"message '{message}' to {c}"); }
        }
        return handled;
    }

    /// <summary>Keeps this root object (and its children) alive across scene loads.</summary>
    public void KeepAcrossLoads()
    {
        if (Transform.Parent is not null) Transform.SetParent(null);
        KeptAcrossLoads = true;
    }

    public bool CompareTag(string tag) => Tag == tag;

    internal void RemoveComponentEntry(Component component) => _components.Remove(component);

    internal void MarkDestroyed() => IsDestroyed = true;

    internal void OnParentChanged() => RefreshTree();

    /// <summary>Brings every component in this subtree in line with its effective active state.</summary>
    internal void RefreshTree()
    {
        bool active = ActiveInHierarchy;
        ObjectRegistry registry = Runtime.Current.Objects;
        for (int i = 0; i < _components.Count; i++)
        {
            Component c = _components[i];
            if (active) registry.Activate(c);
            else registry.Deactivate(c);
        }
        for (int i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).Object.RefreshTree();
    }

    internal void RefreshLiveness(Component component)
    {
        if (ActiveInHierarchy) Runtime.Current.Objects.Activate(component);
        else Runtime.Current.Objects.Deactivate(component);
    }

    public override string ToString() => Name;
}
