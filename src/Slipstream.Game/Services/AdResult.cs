namespace Slipstream.Game.Services;

/// <summary>The answer to a rewarded video request, handed to the caller on the main thread.</summary>
public readonly record struct AdResult(AdPlacement Placement, AdOutcome Outcome)
{
    /// <summary>
    /// Whether the caller grants its reward. Only a video watched to the end pays, at every placement: the skip button
    /// is there to let the player out early, and a skip that paid would make it the quickest way to every reward.
    /// </summary>
    public bool Pays => Outcome == AdOutcome.Completed;
}
