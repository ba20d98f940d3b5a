using Slipstream.Engine.Hosting;

namespace Slipstream.Engine.Physics;

/// <summary>
/// The running game's 32 physics layers (0..31, <see cref="Runtime.Layers"/>): names and which pairs of layers collide.
/// Every pair collides until switched off. A switch takes effect at the next physics step, also for pairs already
/// touching. Each host starts with the default table.
/// </summary>
public static class Layers
{
    public const int Count = 32;
    public const int AllLayers = -1;

    private static LayerTable Table => EngineState.Current.Layers;

    /// <summary>Bumped on every collision switch so the world can drop contacts that are no longer allowed.</summary>
    internal static int Version => Table.Version;

    /// <summary>Restores the default names (0 "Default", others empty) and lets every pair collide again.</summary>
    public static void Reset() => Table.Reset();

    public static void SetName(int layer, string name) => Table.SetName(layer, name);

    public static string NameOf(int layer) => Table.NameOf(layer);

    /// <summary>The layer with that name, or -1 if none has it.</summary>
    public static int NameToLayer(string name) => Table.NameToLayer(name);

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

    public static void SetCollision(int a, int b, bool enabled) => Table.SetCollision(a, b, enabled);

    public static bool CollidesWith(int a, int b) => Table.CollidesWith(a, b);

    internal static void Check(int layer)
    {
        if (layer is < 0 or >= Count) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are 0..31.");
    }
}
