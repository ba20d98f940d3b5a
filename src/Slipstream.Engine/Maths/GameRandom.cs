using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Slipstream.Engine.Maths;

/// <summary>The one seeded random source all game code draws from, so a seeded run repeats exactly.</summary>
[SuppressMessage("ApiDesign", "RS0030:Do not use banned APIs", Justification = "The one seeded source wraps System.Random.")]
public static class GameRandom
{
    private static Random _random = new(1);

    public static void Seed(int seed) => _random = new Random(seed);

    /// <summary>An integer in [min, maxExclusive); returns min when the range is empty.</summary>
    public static int Range(int min, int maxExclusive) => maxExclusive <= min ? min : _random.Next(min, maxExclusive);

    /// <summary>A float in [min, max].</summary>
    public static float Range(float min, float max) => min + (float)_random.NextDouble() * (max - min);

    public static float Value => (float)_random.NextDouble();

    public static Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }
}
