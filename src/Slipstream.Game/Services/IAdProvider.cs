namespace Slipstream.Game.Services;

/// <summary>
/// An advertising service as the ad manager uses it: adverts are loaded ahead, become ready when one has filled,
/// and are shown once each. A full-screen advert covers the game until it closes and then reports how it ended through
/// <see cref="Closed"/>, which a network may raise on any thread. Banners only show and hide. Everything else is called
/// on the main thread.
/// </summary>
public interface IAdProvider
{
    /// <summary>The full-screen advert that was showing closed (or could not start), with how it ended.</summary>
    event Action<AdOutcome>? Closed;

    /// <summary>Whether a full-screen advert covers the game now.</summary>
    bool IsCovering { get; }

    /// <summary>Whether an advert of this format has loaded and can be shown.</summary>
    bool IsReady(AdFormat format);

    /// <summary>Starts loading an advert of this format unless one is loaded or loading.</summary>
    void Load(AdFormat format);

    /// <summary>
    /// Shows a ready advert, only while none covers the game. For a full-screen format, <paramref name="placement"/>
    /// names the reward it is watched for (none for an interstitial or an ad break), and <see cref="Closed"/> follows;
    /// one that was not ready closes at once as not available.
    /// </summary>
    void Show(AdFormat format, AdPlacement? placement);

    /// <summary>Hides a banner.</summary>
    void Hide(AdFormat format);

    /// <summary>Whether an advert of this format is on screen.</summary>
    bool IsShown(AdFormat format);
}
