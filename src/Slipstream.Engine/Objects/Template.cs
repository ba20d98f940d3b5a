using System.Numerics;
using Slipstream.Engine.Hosting;

namespace Slipstream.Engine.Objects;

/// <summary>
/// A reusable object tree: a builder that fills a fresh root object. Copies are named "&lt;name&gt;(Clone)" and come
/// alive (creation, enable) inside <see cref="Instantiate(Vector3, Quaternion, Transform)"/> when the template is active.
/// </summary>
public sealed class Template
{
    private readonly Action<SceneObject> _build;

    public Template(string name, Action<SceneObject> build, bool active = true)
    {
        Name = name;
        _build = build;
        Active = active;
    }

    public string Name { get; }

    /// <summary>Whether copies start active.</summary>
    public bool Active { get; }

    public SceneObject Instantiate() => Instantiate(Vector3.Zero, Quaternion.Identity, null);

    public SceneObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null)
        => Build(parent, root => root.Transform.SetPositionAndRotation(position, rotation));

    /// <summary>A copy at the position and rotation the builder gave the root.</summary>
    public SceneObject InstantiateInPlace(Transform? parent = null) => Build(parent, null);

    private SceneObject Build(Transform? parent, Action<SceneObject>? place)
    {
        ObjectRegistry registry = Runtime.Current.Objects;
        registry.Hold();
        try
        {
            var root = new SceneObject(Name + "(Clone)");
            _build(root);
            root.Name = Name + "(Clone)";
            if (parent is not null) root.Transform.SetParent(parent, keepWorldPose: false);
            place?.Invoke(root);
            if (!Active) root.SetActive(false);
            return root;
        }
        finally { registry.Release(); }
    }
}
