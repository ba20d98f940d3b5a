namespace Slipstream.Game.Services;

/// <summary>How a request for a full-screen advert ended.</summary>
public enum AdOutcome
{
    /// <summary>Watched to the end and closed.</summary>
    Completed,
    /// <summary>Closed by the player before the end.</summary>
    Skipped,
    /// <summary>An advert was ready but could not be played.</summary>
    Failed,
    /// <summary>No advert was ready (none loaded yet, none filled, or another one is showing); nothing was shown.</summary>
    NotAvailable,
}
