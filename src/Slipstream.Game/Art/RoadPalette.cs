/*
 * Holds one immutable set of colours per environment and picks the set by environment number. The
 * four sets are created once and shared, and the art code bakes their colours into mesh vertices
 * that it then caches, so a palette affects a mesh only while that mesh is being built.
 */
using Slipstream.Engine.Rendering;

namespace Slipstream.Game.Art;

/// <summary>The colours of one environment's road and scenery.</summary>
public sealed record RoadPalette(
    Color Ground, Color GroundDark, Color Shoulder, Color Wall, Color Rail, Color Post,
    Color Rock, Color Plant, Color PlantDark, Color Trunk, Color Far, Color Pole)
{
    /// <summary>
    /// Arguments are positional and all of one type, so a swapped pair still compiles. The rows
    /// read Ground, GroundDark, Shoulder; Wall, Rail, Post; Rock, Plant, PlantDark; Trunk, Far,
    /// Pole.
    /// </summary>
    private static readonly RoadPalette DesertDay = new(
        new Color(0.86f, 0.72f, 0.50f), new Color(0.76f, 0.60f, 0.40f), new Color(0.42f, 0.40f, 0.38f),
        new Color(0.78f, 0.77f, 0.74f), new Color(0.80f, 0.82f, 0.85f), new Color(0.45f, 0.45f, 0.48f),
        new Color(0.62f, 0.40f, 0.28f), new Color(0.30f, 0.55f, 0.28f), new Color(0.22f, 0.42f, 0.22f),
        new Color(0.45f, 0.32f, 0.20f), new Color(0.72f, 0.44f, 0.30f), new Color(0.40f, 0.28f, 0.18f));

    private static readonly RoadPalette DesertNight = new(
        new Color(0.30f, 0.32f, 0.40f), new Color(0.24f, 0.26f, 0.34f), new Color(0.22f, 0.22f, 0.25f),
        new Color(0.45f, 0.46f, 0.50f), new Color(0.55f, 0.57f, 0.62f), new Color(0.30f, 0.30f, 0.34f),
        new Color(0.30f, 0.26f, 0.30f), new Color(0.16f, 0.28f, 0.22f), new Color(0.12f, 0.22f, 0.18f),
        new Color(0.22f, 0.18f, 0.16f), new Color(0.22f, 0.20f, 0.28f), new Color(0.20f, 0.20f, 0.22f));

    private static readonly RoadPalette ForestDay = new(
        new Color(0.35f, 0.55f, 0.25f), new Color(0.28f, 0.46f, 0.20f), new Color(0.40f, 0.40f, 0.38f),
        new Color(0.76f, 0.76f, 0.74f), new Color(0.80f, 0.82f, 0.85f), new Color(0.45f, 0.45f, 0.48f),
        new Color(0.50f, 0.50f, 0.48f), new Color(0.16f, 0.42f, 0.20f), new Color(0.10f, 0.30f, 0.14f),
        new Color(0.38f, 0.26f, 0.16f), new Color(0.30f, 0.50f, 0.32f), new Color(0.40f, 0.28f, 0.18f));

    private static readonly RoadPalette ForestNight = new(
        new Color(0.10f, 0.20f, 0.12f), new Color(0.07f, 0.15f, 0.09f), new Color(0.20f, 0.20f, 0.22f),
        new Color(0.40f, 0.40f, 0.42f), new Color(0.50f, 0.52f, 0.56f), new Color(0.28f, 0.28f, 0.30f),
        new Color(0.22f, 0.22f, 0.24f), new Color(0.06f, 0.18f, 0.10f), new Color(0.04f, 0.12f, 0.07f),
        new Color(0.18f, 0.13f, 0.10f), new Color(0.08f, 0.16f, 0.12f), new Color(0.20f, 0.20f, 0.22f));

    /// <summary>
    /// Any number other than 2, 3 or 4, including 0 or a negative one, yields the desert day set
    /// rather than an error.
    /// </summary>
    public static RoadPalette For(int env) => env switch
    {
        2 => ForestDay,
        3 => DesertNight,
        4 => ForestNight,
        _ => DesertDay,
    };
}
