using Slipstream.Engine.Storage;
using Slipstream.Game.Menus;

namespace Slipstream.Game.Services;

/// <summary>The objects every scene shares and keeps across loads: the loading screen, the ad service and the dialog of a quit that could not save.</summary>
public static class GameServices
{
    /// <summary>Places what is not there yet; a scene builder calls this first.</summary>
    public static void Place()
    {
        LoadingOverlay.Place();
        AdManager.Ensure(GameConfig.Current);
        UnsavedQuitDialog.Place();
    }
}
