using System.Diagnostics;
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
    private static bool _desktop;

    /// <summary>The addresses that would have been opened while links are recorded, oldest first.</summary>
    public static IReadOnlyList<string> Recorded => RecordedAddresses;

    /// <summary>From now on links open in the desktop's programs (the windowed game calls this once).</summary>
    public static void UseDesktopOpener() => _desktop = true;

    /// <summary>Links are recorded again, and the record is emptied (a fresh process in the test host).</summary>
    internal static void RecordOnly()
    {
        _desktop = false;
        RecordedAddresses.Clear();
    }

    /// <summary>
    /// The address in the form it is opened in, when it is a safe one: absolute http or https with a host, or mailto
    /// with an address; no white space, quotes, control characters or shell metacharacters anywhere.
    /// </summary>
    public static bool TryCheck(string? address, out string safe)
    {
        safe = "";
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
        safe = uri.AbsoluteUri;
        // An opener reads an argument that starts with a dash as an option; an absolute address never does.
        return !safe.StartsWith('-');
    }

    /// <summary>Opens a checked address; anything else is refused with a warning. True when it was handed over.</summary>
    public static bool Open(string? address)
    {
        if (!TryCheck(address, out string safe))
        {
            Log.Warning($"Links: '{Shown(address)}' is not an http, https or mailto address that can be opened safely; it is not opened.");
            return false;
        }
        if (!_desktop)
        {
            RecordedAddresses.Add(safe);
            Log.Info($"Links: {safe} (recorded, not opened)");
            return true;
        }
        var start = new ProcessStartInfo(Opener()) { UseShellExecute = false };
        start.ArgumentList.Add(safe);
        try
        {
            using Process? process = Process.Start(start);
            return process is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning($"Links: {safe} could not be opened ({e.Message}).");
            return false;
        }
    }

    private static string Shown(string? address) => MailText.OneLine(address, 120);

    private static string Opener() => OperatingSystem.IsMacOS() ? "open" : OperatingSystem.IsWindows() ? "explorer.exe" : "xdg-open";
}
