namespace Slipstream.Game.Services;

/// <summary>The moments at which the game may show an advert unasked; <see cref="AdManager.ShowPaced"/> decides what shows.</summary>
public enum AdOccasion
{
    /// <summary>The results screen opened and no rating prompt took its place (after it counted itself).</summary>
    ResultsScreen,
    /// <summary>The pause button was pressed.</summary>
    PauseButton,
    /// <summary>"Later" on the rating prompt.</summary>
    RateUsLater,
    /// <summary>The loading overlay started a scene load.</summary>
    Loading,
    /// <summary>A run is left for the main menu (the first, guided run loads the menu directly).</summary>
    RunLeftForMenu,
    /// <summary>The advert button of the main menu or of the results screen.</summary>
    AdButton,
}
