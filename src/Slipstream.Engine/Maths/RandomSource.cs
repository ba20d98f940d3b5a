using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Slipstream.Engine.Maths;

/// <summary>One runtime's seeded random numbers; game code draws from it through <see cref="GameRandom"/>.</summary>
[SuppressMessage("ApiDesign", "RS0030:Do not use banned APIs", Justification = "The one seeded source wraps System.Random.")]
public sealed class RandomSource
{
    private Random _random;

    public RandomSource(int seed = 1) => _random = new Random(seed);

    /// <summary>Starts the sequence of <paramref name="seed"/> again.</summary>
    public void Seed(int seed) => _random = new Random(seed);

    /// <summary>An integer in [min, maxExclusive); returns min when the range is empty.</summary>
    public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : _random.Next(min, maxExclusive);

    /// <summary>A float in [min, max).</summary>
    public float Range(float min, float max) => min + (float)_random.NextDouble() * (max - min);

    /// <summary>A float in [0, 1).</summary>
    public float Value => (float)_random.NextDouble();

    /// <summary>A point in the ball of radius 1.</summary>
    public Vector3 InsideUnitSphere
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
