/*
 * Checks that a seeded source repeats its sequence for the same seed and shares no state with the
 * game-wide random source.
 */
using Slipstream.Engine.Maths;

namespace Slipstream.Engine.Tests.Core;

public sealed class SeededRandomTests
{
    private static (int, int, double, float)[] Draw(SeededRandom r, bool drawFromTheGameBetween)
    {
        var draws = new (int, int, double, float)[50];
        for (int i = 0; i < draws.Length; i++)
        {
            // The result is dropped; the call only advances the game's source, which would shift
            // the following draws if both shared one state.
            if (drawFromTheGameBetween) GameRandom.Range(0, 100);
            draws[i] = (r.Next(3), r.Next(10, 20), r.NextDouble(), r.Value);
        }
        return draws;
    }

    [Fact]
    public void ASeedGivesTheSameSequenceWhateverTheGameDrawsMeanwhile()
    {
        GameRandom.Seed(1);
        var first = Draw(new SeededRandom(42), drawFromTheGameBetween: false);
        Assert.Equal(first, Draw(new SeededRandom(42), drawFromTheGameBetween: true));
        Assert.NotEqual(first, Draw(new SeededRandom(43), drawFromTheGameBetween: false));
        // Upper bounds are exclusive, for whole numbers and fractions alike: Next(10, 20) gives 10
        // to 19.
        Assert.All(first, d => Assert.True(d.Item1 is >= 0 and < 3 && d.Item2 is >= 10 and < 20 && d.Item3 is >= 0 and < 1 && d.Item4 is >= 0 and < 1));
    }
}
