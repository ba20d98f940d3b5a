namespace Slipstream.Game.Services;

/// <summary>Every place that offers the player a reward for watching a video.</summary>
public enum AdPlacement
{
    /// <summary>Continue an endless run after a fatal crash.</summary>
    Revive,
    /// <summary>Pay the run's score again (twice or three times) on the results screen.</summary>
    DoubleScore,
    /// <summary>Refill fuel from the fuel panel.</summary>
    Fuel,
    /// <summary>One of the videos that unlock the car offered for videos in the garage.</summary>
    CarUnlock,
    /// <summary>An exchange on the resource panel (fuel, silver or gold).</summary>
    Exchange,
    /// <summary>Unlock a bonus challenge.</summary>
    BonusChallenge,
}
