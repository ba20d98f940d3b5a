using Slipstream.Engine.Storage;

namespace Slipstream.Game.Core;

/// <summary>
/// The one home of the profile's counted amounts (gold, silver, experience, level, score and the lifetime
/// statistics): every change saturates instead of wrapping past the int range, and every read brings a stored value
/// into range, so a hand-edited or long-played profile never shows a negative balance or an impossible level.
/// </summary>
public static class Wallet
{
    public const int XpPerLevel = 1000;

    /// <summary>The last level: the highest whose total experience (level × <see cref="XpPerLevel"/> + XP) still fits an int.</summary>
    public const int LastLevel = int.MaxValue / XpPerLevel - 1;

    /// <summary><paramref name="amount"/> plus <paramref name="delta"/>, held between 0 and <paramref name="ceiling"/>.</summary>
    public static int Sum(long amount, long delta, int ceiling = int.MaxValue) => (int)Math.Clamp(amount + delta, 0L, ceiling);

    /// <summary>The stored amount under <paramref name="key"/>: a negative reads 0, a level above the last reads the last.</summary>
    public static int Read(string key) => Sum(Profile.GetInt(key), 0, CeilingOf(key));

    /// <summary>Adds <paramref name="delta"/> (negative to spend) to the amount under <paramref name="key"/>, saturating; returns the new amount.</summary>
    public static int Add(string key, long delta)
    {
        int to = Sum(Read(key), delta, CeilingOf(key));
        Profile.SetInt(key, to);
        return to;
    }

    private static int CeilingOf(string key) => key == ProfileKeys.PlayerLevel ? LastLevel : int.MaxValue;
}
