using Slipstream.Engine.Hosting;

namespace Slipstream.Game.Services;

/// <summary>
/// The one place usage events leave the game. Each event is a log line "analytics: name parameter" for now; a real
/// sender plugs in here. Sending never fails the caller and needs no check for a sender first.
/// </summary>
public static class Analytics
{
    public static void Send(string eventName, string parameter = "")
    {
        try
        {
            Log.Info(string.IsNullOrEmpty(parameter) ? $"analytics: {eventName}" : $"analytics: {eventName} {parameter}");
        }
        catch (Exception e)
        {
            // A broken log sink must not take a menu button down with it.
            System.Diagnostics.Debug.WriteLine($"analytics: {eventName} was not sent ({e.Message})");
        }
    }
}
