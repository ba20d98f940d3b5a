/*
 * Stores a local pose and the parent and child links of a scene object, and derives world values
 * by recursing up the parent chain. World setters turn their value into a local one with the
 * parent's inverse, then go through the local setters. Pose writes end in Written, which raises
 * Version and calls PoseWritten. SetParent keeps both ends of the link in step, refuses cycles and
 * finally has the owning object refresh the active state of its subtree.
 */
using System.Numerics;
using Slipstream.Engine.Maths;

namespace Slipstream.Engine.Objects;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, in the world frame (+x right, +y up, +z forward).
/// World values are derived from the parent chain on every read; writes to world values are converted to local ones.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    internal Transform(SceneObject owner) => Object = owner;

    public SceneObject Object { get; }
    public Transform? Parent { get; private set; }
    public IReadOnlyList<Transform> Children => _children;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];

    /// <summary>Raised after any write to this transform's pose (the physics layer teleports bodies through it).</summary>
    internal Action<Transform>? PoseWritten;

    /// <summary>Counts writes to this transform; lets caches notice a change cheaply.</summary>
    public int Version { get; private set; }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; Written(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        // The stored rotation is kept at unit length, because Position, InverseTransformPoint and
        // the matrix rely on it being a pure rotation. A quaternion of almost no length becomes
        // identity.
        set { _localRotation = Normalise(value); Written(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; Written(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(_localRotation);
        set => LocalRotation = Rotations.FromEuler(value);
    }

    public Vector3 Position
    {
        // The local position is a point in the parent's space, so the parent's TransformPoint, not
        // this transform's own, takes it to the world.
        get => Parent is null ? _localPosition : Parent.TransformPoint(_localPosition);
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get => Parent is null ? _localRotation : Quaternion.Normalize(Parent.Rotation * _localRotation);
        // World rotation is parent times local, so multiplying by the parent's inverse on the left
        // leaves the local part. With the parent at 30 degrees about Y and a wanted 90, the local
        // rotation becomes 60.
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * Normalise(value);
    }

    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.FromEuler(value);
    }

    /// <summary>Product of the scales up the chain (exact for unrotated or uniformly scaled parents).</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : Parent.LossyScale * _localScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Sets world position and rotation with a single notification.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        // Fields are written directly, since going through the Position and Rotation setters would
        // call Written twice and show listeners a half-updated pose.
        if (Parent is null)
        {
            _localPosition = position;
            _localRotation = Normalise(rotation);
        }
        else
        {
            _localPosition = Parent.InverseTransformPoint(position);
            _localRotation = Normalise(Quaternion.Inverse(Parent.Rotation) * Normalise(rotation));
        }
        Written();
    }

    /// <summary>Moves along the object's own axes (default) or the world's.</summary>
    public void Translate(Vector3 delta, Space space = Space.Self)
        => Position += space == Space.Self ? Vector3.Transform(delta, Rotation) : delta;

    /// <summary>Rotates by Euler degrees about the object's own axes (default) or the world's.</summary>
    public void Rotate(Vector3 eulerDegrees, Space space = Space.Self)
    {
        Quaternion delta = Rotations.FromEuler(eulerDegrees);
        // In a quaternion product the right factor acts first. A delta on the right therefore
        // turns about the object's own axes, and one on the left turns about the world's.
        if (space == Space.Self) LocalRotation = _localRotation * delta;
        else Rotation = delta * Rotation;
    }

    public void Rotate(Vector3 axis, float degrees, Space space = Space.Self)
    {
        Quaternion delta = Rotations.AngleAxis(degrees, axis);
        if (space == Space.Self) LocalRotation = _localRotation * delta;
        else Rotation = delta * Rotation;
    }

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);
    public void LookAt(Vector3 worldTarget, Vector3 up) => Rotation = Rotations.LookRotation(worldTarget - Position, up);

    public Vector3 TransformPoint(Vector3 local)
    {
        // Scale, then rotate, then translate; the parent then does the same to the result. Local
        // (1,0,0) with scale 2, no rotation and position (5,0,0) gives (7,0,0).
        Vector3 p = Vector3.Transform(local * _localScale, _localRotation) + _localPosition;
        return Parent is null ? p : Parent.TransformPoint(p);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        // Undoes TransformPoint in reverse order, outermost ancestor first, then translation,
        // rotation and scale here. World (7,0,0) with position (5,0,0) and scale 2 goes to
        // (2,0,0), then (1,0,0).
        Vector3 p = Parent is null ? world : Parent.InverseTransformPoint(world);
        p = Vector3.Transform(p - _localPosition, Quaternion.Inverse(_localRotation));
        return new Vector3(Div(p.X, _localScale.X), Div(p.Y, _localScale.Y), Div(p.Z, _localScale.Z));
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>The local-to-world matrix (row-vector convention of System.Numerics).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            // With row vectors the leftmost matrix acts first, so this matches the scale, rotate,
            // translate order of TransformPoint, and the parent's matrix comes last.
            Matrix4x4 local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
            return Parent is null ? local : local * Parent.LocalToWorld;
        }
    }

    /// <summary>Re-parents; by default the world pose is kept. A null parent makes this a root.</summary>
    public void SetParent(Transform? parent, bool keepWorldPose = true)
    {
        if (parent == Parent) return;
        // Walks up from the new parent, starting with the parent itself, so self-parenting is
        // refused too. A cycle would make every walk up the chain endless.
        for (Transform? t = parent; t is not null; t = t.Parent)
            if (t == this) throw new InvalidOperationException($"'{Object.Name}' cannot become a child of its own descendant.");
        // World values must be read before the links change, as they are computed through the old
        // parent.
        Vector3 worldPosition = Position;
        Quaternion worldRotation = Rotation;
        Vector3 worldScale = LossyScale;
        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        if (keepWorldPose)
        {
            _localPosition = parent is null ? worldPosition : parent.InverseTransformPoint(worldPosition);
            _localRotation = parent is null ? worldRotation : Normalise(Quaternion.Inverse(parent.Rotation) * worldRotation);
            // Dividing by the new parent's scale keeps the product the same: world scale 6 under a
            // parent of scale 2 gives local 3. Under an axis of scale 0 the local scale becomes 0.
            Vector3 ps = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        // Runs even when the local pose is kept, because the world pose may have changed with the
        // parent. Listeners hear of it before the subtree's components are enabled or disabled.
        Written();
        Object.OnParentChanged();
    }

    /// <summary>
    /// Looks at direct children only and returns the first with exactly this name, or null.
    /// </summary>
    public Transform? Find(string childName)
    {
        foreach (Transform child in _children)
            if (child.Object.Name == childName) return child;
        return null;
    }

    /// <summary>
    /// A transform counts as a child of itself, since the walk starts here.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (Transform? t = this; t is not null; t = t.Parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>
    /// Used while an object is being destroyed: the link is cut without Written or a tree refresh,
    /// and the local values are not converted to world ones.
    /// </summary>
    internal void DetachFromParentSilently()
    {
        Parent?._children.Remove(this);
        Parent = null;
    }

    private void Written()
    {
        // Raised before the callback, so a listener sees the new number. Descendants are not
        // notified and their Version stays put, although their world pose moves as well.
        Version++;
        PoseWritten?.Invoke(this);
    }

    /// <summary>
    /// Yields 0 for a zero divisor, so a flattened axis gives 0 instead of infinity or NaN.
    /// </summary>
    private static float Div(float a, float b) => b == 0f ? 0f : a / b;

    private static Quaternion Normalise(Quaternion q)
    {
        float len = q.Length();
        return len < 1e-9f ? Quaternion.Identity : Quaternion.Multiply(q, 1f / len);
    }
}

public enum Space { Self, World }
