using System.Diagnostics;
using Slipstream.Engine.Hosting;

namespace Slipstream.Game.Services;

/// <summary>
/// Opens web pages in the player's browser. Only http and https addresses are opened, and never through a shell: the
/// address is passed to the desktop's opener as one argument.
/// </summary>
public static class Links
{
    public static bool Open(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning($"Links: '{address}' is not an http or https address; it is not opened.");
            return false;
        }
        var start = new ProcessStartInfo(Opener()) { UseShellExecute = false };
        start.ArgumentList.Add(uri.AbsoluteUri);
        try
        {
            using Process? process = Process.Start(start);
            return process is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning($"Links: {uri.Host} could not be opened ({e.Message}).");
            return false;
        }
    }

    private static string Opener() => OperatingSystem.IsMacOS() ? "open" : OperatingSystem.IsWindows() ? "explorer.exe" : "xdg-open";
}
