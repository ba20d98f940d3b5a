namespace Slipstream.Engine.Hosting;

/// <summary>The running game's standing with the platform: window focus and application pause.</summary>
public static class Application
{
    /// <summary>Whether the window has focus (always true headless).</summary>
    public static bool Focused => Runtime.Current.Focused;

    /// <summary>Whether the application is paused by the platform (focus loss, a full-screen advert).</summary>
    public static bool Paused => Runtime.Current.ApplicationPaused;
}
