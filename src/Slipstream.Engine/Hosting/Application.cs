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

    /// <summary>The window, frame pacing, focus and pad options the player sets; each change applies at once.</summary>
    public static IPlatformSettings Platform => Runtime.Current.Platform;

    /// <summary>
    /// Asks the application to close after this frame (a quit button). The profile saves first, while the window is
    /// open; if it cannot, <see cref="QuitHeldBack"/> is raised instead and the game stays.
    /// </summary>
    public static void Quit() => Runtime.Current.RequestQuit();

    /// <summary>Closes after this frame even though the profile could not save every change.</summary>
    public static void QuitWithoutSaving() => Runtime.Current.QuitWithoutSaving();

    /// <summary>Raised with the reason in plain words when a quit is held back because progress could not be saved.</summary>
    public static event Action<string>? QuitHeldBack
    {
        add => Runtime.Current.QuitHeldBack += value;
        remove => Runtime.Current.QuitHeldBack -= value;
    }
}
