using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using Slipstream.Engine.Hosting;

namespace Slipstream.Game.Services;

/// <summary>
/// Opens web pages and mail addresses in the player's own programs. Only http, https and mailto addresses are opened,
/// and never through a shell: the checked address goes to the desktop's opener as one argument. Until the windowed
/// game switches to the desktop opener (<see cref="UseDesktopOpener"/>), addresses are only recorded, so tests, timed
/// runs and the headless host never start a browser.
/// </summary>
public static class Links
{
    /// <summary>Longest address opened; configuration and content give short ones.</summary>
    public const int MaxLength = 2048;

    private static readonly List<string> RecordedAddresses = new();

    /// <summary>
    /// Hands a checked address on; true when it went. Records it until <see cref="UseDesktopOpener"/>; tests may put
    /// a stand-in of their own here.
    /// </summary>
    public static Func<Uri, bool> Launcher { get; set; }

    static Links() => ResetStatics();

    /// <summary>Links are recorded again, and the record is emptied (a fresh process in the test host).</summary>
    [MemberNotNull(nameof(Launcher))]
    internal static void ResetStatics()
    {
        Launcher = Record;
        RecordedAddresses.Clear();
    }

    /// <summary>The addresses recorded instead of opened, oldest first.</summary>
    public static IReadOnlyList<string> Recorded => RecordedAddresses;

    /// <summary>From now on links open in the desktop's programs (the windowed game calls this once).</summary>
    public static void UseDesktopOpener() => Launcher = Launch;

    /// <summary>Whether <paramref name="address"/> is an http or https address that <see cref="Open"/> would open.</summary>
    public static bool IsWebAddress(string? address) => TryCheck(address, out Uri? uri) && uri.Scheme != Uri.UriSchemeMailto;

    /// <summary>
    /// The address as it is opened, when it is a safe one: absolute http or https with a host and no account in it,
    /// or mailto with a recipient; no white space, quotes, control characters or shell metacharacters anywhere.
    /// </summary>
    public static bool TryCheck(string? address, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Uri? safe)
    {
        safe = null;
        if (string.IsNullOrEmpty(address) || address.Length > MaxLength) return false;
        foreach (char c in address)
            if (c <= ' ' || c >= '\u007f' || c is '"' or '\'' or '`' or '\\' or '<' or '>' or '|' or ';' or '$' or '{' or '}' or '^')
                return false;
        if (!Uri.TryCreate(address, UriKind.Absolute, out Uri? uri)) return false;
        if (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        {
            if (uri.Host.Length == 0 || uri.UserInfo.Length > 0) return false;
        }
        else if (uri.Scheme == Uri.UriSchemeMailto)
        {
            string to = uri.GetComponents(UriComponents.UserInfo | UriComponents.Host, UriFormat.Unescaped);
            if (to.Length == 0 || to.StartsWith('-') || !to.Contains('@', StringComparison.Ordinal)) return false;
        }
        else return false;
        // An opener reads an argument that starts with a dash as an option; an absolute address never does.
        if (uri.AbsoluteUri.StartsWith('-')) return false;
        safe = uri;
        return true;
    }

    /// <summary>Opens a checked address; anything else is refused with a warning. True when it was handed over.</summary>
    public static bool Open(string? address)
    {
        if (!TryCheck(address, out Uri? uri))
        {
            Log.Warning($"Links: '{MailText.OneLine(address, 120)}' is not an http, https or mailto address that can be opened safely; it is not opened.");
            return false;
        }
        return Launcher(uri);
    }

    private static bool Record(Uri uri)
    {
        RecordedAddresses.Add(uri.AbsoluteUri);
        Log.Info($"Links: {uri.AbsoluteUri} (recorded, not opened)");
        return true;
    }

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
            Log.Warning($"Links: {uri.AbsoluteUri} could not be opened ({e.Message}).");
            return false;
        }
    }

    private static string Opener() => OperatingSystem.IsMacOS() ? "open" : OperatingSystem.IsWindows() ? "explorer.exe" : "xdg-open";
}
