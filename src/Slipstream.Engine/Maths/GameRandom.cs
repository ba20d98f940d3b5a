using System.Numerics;
using Slipstream.Engine.Hosting;

namespace Slipstream.Engine.Maths;

/// <summary>
/// The one seeded random source all game code draws from (<see cref="Runtime.Random"/>, seeded by the host), so a
/// seeded run repeats exactly. While no game runs it reads a source of seed 1 that the next game does not inherit.
/// </summary>
public static class GameRandom
{
    private static RandomSource Source => EngineState.Current.Random;

    public static void Seed(int seed) => Source.Seed(seed);

    /// <summary>An integer in [min, maxExclusive); returns min when the range is empty.</summary>
    public static int Range(int min, int maxExclusive) => Source.Range(min, maxExclusive);

    /// <summary>A float in [min, max).</summary>
    public static float Range(float min, float max) => Source.Range(min, max);

    /// <summary>A float in [0, 1).</summary>
    public static float Value => Source.Value;

    /// <summary>A point in the ball of radius 1.</summary>
    public static Vector3 InsideUnitSphere => Source.InsideUnitSphere;
}
