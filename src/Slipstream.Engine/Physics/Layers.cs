namespace Slipstream.Engine.Physics;

/// <summary>
/// The 32 physics layers (0..31): names and which pairs of layers collide. Every pair collides until switched off.
/// A switch takes effect at the next physics step, also for pairs already touching.
/// </summary>
public static class Layers
{
    public const int Count = 32;
    public const int AllLayers = -1;

    private static readonly string[] Names = new string[Count];
    private static readonly uint[] Matrix = new uint[Count];

    /// <summary>Bumped on every collision switch so the world can drop contacts that are no longer allowed.</summary>
    internal static int Version { get; private set; }

    static Layers() => Reset();

    /// <summary>Restores the default names (0 "Default", others empty) and lets every pair collide again.</summary>
    public static void Reset()
    {
        for (int i = 0; i < Count; i++)
        {
            Names[i] = "";
            Matrix[i] = uint.MaxValue;
        }
        Names[0] = "Default";
        Version++;
    }

    public static void SetName(int layer, string name)
    {
        Check(layer);
        Names[layer] = name ?? "";
    }

    public static string NameOf(int layer) => layer is >= 0 and < Count ? Names[layer] : "";

    /// <summary>The layer with that name, or -1 if none has it.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < Count; i++)
            if (Names[i] == name) return i;
        return -1;
    }

    /// <summary>A mask with the bit of one layer (no allocation, unlike the list form).</summary>
    public static int Mask(int layer)
    {
        Check(layer);
        return 1 << layer;
    }

    public static int Mask(int a, int b) => Mask(a) | Mask(b);

    public static int Mask(int a, int b, int c) => Mask(a) | Mask(b) | Mask(c);

    /// <summary>A mask with a bit for each layer given.</summary>
    public static int Mask(params int[] layers)
    {
        int mask = 0;
        foreach (int layer in layers)
        {
            Check(layer);
            mask |= 1 << layer;
        }
        return mask;
    }

    public static void SetCollision(int a, int b, bool enabled)
    {
        Check(a);
        Check(b);
        if (enabled)
        {
            Matrix[a] |= 1u << b;
            Matrix[b] |= 1u << a;
        }
        else
        {
            Matrix[a] &= ~(1u << b);
            Matrix[b] &= ~(1u << a);
        }
        Version++;
    }

    public static bool CollidesWith(int a, int b)
        => a is >= 0 and < Count && b is >= 0 and < Count && (Matrix[a] & (1u << b)) != 0;

    private static void Check(int layer)
    {
        if (layer is < 0 or >= Count) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are 0..31.");
    }
}
