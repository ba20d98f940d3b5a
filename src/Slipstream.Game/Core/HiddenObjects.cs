using Slipstream.Engine.Objects;

namespace Slipstream.Game.Core;

/// <summary>
/// Objects the game keeps hidden until a moment of play needs them (a scrape's sparks, a road block): shown and hidden
/// again once as the run is built, so that what their components make when first shown (their creation, their places
/// in the engine's lists) is made then rather than in play.
/// </summary>
public static class HiddenObjects
{
    /// <summary>Shows and hides <paramref name="hidden"/> at once; an object already shown, or none, is left alone.</summary>
    public static void MakeReady(SceneObject? hidden)
    {
        if (hidden is null || hidden.ActiveSelf) return;
        hidden.SetActive(true);
        hidden.SetActive(false);
    }
}
