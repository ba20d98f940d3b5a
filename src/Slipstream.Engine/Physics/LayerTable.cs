namespace Slipstream.Engine.Physics;

/// <summary>
/// One runtime's 32 physics layers: their names and which pairs collide. Game code reaches it through
/// <see cref="Layers"/>.
/// </summary>
public sealed class LayerTable
{
    private readonly string[] _names = new string[Layers.Count];
    private readonly uint[] _matrix = new uint[Layers.Count];

    public LayerTable() => Reset();

    /// <summary>Bumped on every collision switch so the world can drop contacts that are no longer allowed.</summary>
    internal int Version { get; private set; }

    /// <summary>Restores the default names (0 "Default", others empty) and lets every pair collide again.</summary>
    public void Reset()
    {
        for (int i = 0; i < Layers.Count; i++)
        {
            _names[i] = "";
            _matrix[i] = uint.MaxValue;
        }
        _names[0] = "Default";
        Version++;
    }

    public void SetName(int layer, string name)
    {
        Layers.Check(layer);
        _names[layer] = name ?? "";
    }

    public string NameOf(int layer) => layer is >= 0 and < Layers.Count ? _names[layer] : "";

    /// <summary>The layer with that name, or -1 if none has it.</summary>
    public int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < Layers.Count; i++)
            if (_names[i] == name) return i;
        return -1;
    }

    public void SetCollision(int a, int b, bool enabled)
    {
        Layers.Check(a);
        Layers.Check(b);
        if (enabled)
        {
            _matrix[a] |= 1u << b;
            _matrix[b] |= 1u << a;
        }
        else
        {
            _matrix[a] &= ~(1u << b);
            _matrix[b] &= ~(1u << a);
        }
        Version++;
    }

    public bool CollidesWith(int a, int b)
        => a is >= 0 and < Layers.Count && b is >= 0 and < Layers.Count && (_matrix[a] & (1u << b)) != 0;
}
