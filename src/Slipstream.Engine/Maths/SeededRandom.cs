using System.Diagnostics.CodeAnalysis;

namespace Slipstream.Engine.Maths;

/// <summary>
/// A random sequence of its own, fixed by its seed: for what must come out the same every time whatever else has
/// been drawn, such as procedural art or the fills of a stand-in service. Draws never touch <see cref="GameRandom"/>,
/// so they cannot shift a seeded run.
/// </summary>
[SuppressMessage("ApiDesign", "RS0030:Do not use banned APIs", Justification = "A seeded sequence wraps System.Random.")]
public sealed class SeededRandom(int seed)
{
    private readonly Random _random = new(seed);

    /// <summary>An integer in [0, maxExclusive).</summary>
    public int Next(int maxExclusive) => _random.Next(maxExclusive);

    /// <summary>An integer in [min, maxExclusive).</summary>
    public int Next(int min, int maxExclusive) => _random.Next(min, maxExclusive);

    /// <summary>A number in [0, 1).</summary>
    public double NextDouble() => _random.NextDouble();

    /// <summary>A float in [0, 1).</summary>
    public float Value => (float)_random.NextDouble();
}
