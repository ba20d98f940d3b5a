namespace Slipstream.Game.Services;

/// <summary>The kinds of advert: two that cover the whole screen until closed, and two banners.</summary>
public enum AdFormat
{
    /// <summary>A short full-screen advert between screens; nothing is paid for it.</summary>
    Interstitial,
    /// <summary>A full-screen video; shown for a placement it pays that placement's reward, else it is an ad break.</summary>
    RewardedVideo,
    /// <summary>The small banner at the top of the screen.</summary>
    SmallBanner,
    /// <summary>The large banner at the bottom left.</summary>
    LargeBanner,
}
