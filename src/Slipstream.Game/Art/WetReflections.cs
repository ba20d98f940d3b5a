using System.Numerics;
using Slipstream.Engine.Rendering;

namespace Slipstream.Game.Art;

/// <summary>
/// The wet road's mirror of a car's lamps: a streak on the asphalt under each head light, stretched ahead, and under
/// each tail light, stretched behind, bright at the car and fading to nothing. Added light, so it shows on the dark wet
/// road and fades with the fog; one mesh per traffic shape, shared (drawn instanced) by every car of that shape.
/// </summary>
public static class WetReflections
{
    /// <summary>Added onto the road; the colour is in the streaks' vertices.</summary>
    public static Material Material { get; } = new("wet reflection", Color.White, MaterialKind.Additive);

    private static readonly Color Head = new(0.30f, 0.29f, 0.25f);
    private static readonly Color Tail = new(0.26f, 0.025f, 0.02f);
    /// <summary>Just above the asphalt, below the lane paint's height, so it never flickers against the road.</summary>
    private const float Height = 0.025f;

    /// <summary>The streaks under a car of <paramref name="size"/> (width, height, length) with its lamps this far in from the sides.</summary>
    public static Mesh For(string name, Vector3 size, float lampInset = 0.3f) => RoadArt.Cached($"wet reflections {name}", () =>
    {
        var b = new MeshBuilder();
        float x = size.X / 2 - lampInset, front = size.Z / 2, back = -size.Z / 2;
        foreach (float side in (float[])[-x, x])
        {
            Streak(b, side, front + 0.1f, front + 3.6f, 0.26f, Head);
            Streak(b, side, back - 0.1f, back - 4.5f, 0.22f, Tail);
        }
        return b.Build($"{name} wet reflections");
    });

    /// <summary>One tapering streak along z from <paramref name="from"/> to <paramref name="to"/>, fading out towards its end.</summary>
    private static void Streak(MeshBuilder b, float x, float from, float to, float width, Color color)
    {
        float near = width / 2, far = width * 0.22f;
        var faded = new Color(0f, 0f, 0f);
        Vector3 up = Vector3.UnitY;
        int a = b.Vertex(new Vector3(x - near, Height, from), up, color);
        int c = b.Vertex(new Vector3(x + near, Height, from), up, color);
        int d = b.Vertex(new Vector3(x + far, Height, to), up, faded);
        int e = b.Vertex(new Vector3(x - far, Height, to), up, faded);
        // Wound to face up whichever way the streak runs.
        if (to > from) { b.Triangle(a, e, d); b.Triangle(a, d, c); }
        else { b.Triangle(a, c, d); b.Triangle(a, d, e); }
    }
}
