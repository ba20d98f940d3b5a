namespace Slipstream.Engine.Hosting;

/// <summary>The running game's standing with the platform: window focus and application pause.</summary>
public static class Application
{
    /// <summary>Whether the window has focus (always true headless).</summary>
    public static bool Focused => Runtime.Current.Focused;

    /// <summary>Whether the application is paused by the platform (focus loss, a full-screen advert).</summary>
    public static bool Paused => Runtime.Current.ApplicationPaused;

    /// <summary>
    /// Pauses or resumes the application as the platform would, for game code that stands in for it (an advert that
    /// covers the window): live components get their pause call at once; nothing happens when the state is unchanged.
    /// </summary>
    public static void RaisePause(bool paused) => Runtime.Current.RaiseApplicationPause(paused);

    /// <summary>Asks the application to close after this frame (a quit button).</summary>
    public static void Quit() => Runtime.Current.RequestQuit();
}
