using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using Slipstream.Engine.Hosting;

namespace Slipstream.Game.Services;

/// <summary>
/// Opens web pages in the player's browser. Only http and https addresses are opened, and never through a shell: the
/// address is passed to the desktop's opener as one argument.
/// </summary>
public static class Links
{
    /// <summary>
    /// Hands a checked address to the desktop's opener; true when it started. Tests put a stand-in here so that no
    /// browser starts.
    /// </summary>
    public static Func<Uri, bool> Launcher { get; set; }

    static Links() => ResetStatics();

    [MemberNotNull(nameof(Launcher))]
    internal static void ResetStatics() => Launcher = Launch;

    /// <summary>Whether <paramref name="address"/> is an absolute http or https address.</summary>
    public static bool IsWebAddress(string address) => AsWebAddress(address) is not null;

    public static bool Open(string address)
    {
        if (AsWebAddress(address) is not { } uri)
        {
            Log.Warning($"Links: '{address}' is not an http or https address; it is not opened.");
            return false;
        }
        return Launcher(uri);
    }

    private static Uri? AsWebAddress(string address)
        => Uri.TryCreate(address, UriKind.Absolute, out Uri? uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) ? uri : null;

    private static bool Launch(Uri uri)
    {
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
