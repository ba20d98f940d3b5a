using System.Text;
using MimeKit;

namespace Slipstream.Game.Services;

/// <summary>
/// What a player's text may become in a mail: header values on one line (no CR or LF, so nothing typed can add a
/// header or a recipient) and bounded, bodies without control characters and bounded.
/// </summary>
public static class MailText
{
    /// <summary>Longest subject sent.</summary>
    public const int MaxSubject = 120;

    /// <summary>Longest body sent; the feedback field takes no more either.</summary>
    public const int MaxBody = 2000;

    /// <summary>
    /// <paramref name="text"/> on one line: every control character (CR and LF among them) and run of white space
    /// becomes one space, the ends are trimmed and at most <paramref name="max"/> characters are kept.
    /// </summary>
    public static string OneLine(string? text, int max)
    {
        if (string.IsNullOrEmpty(text) || max <= 0) return "";
        var b = new StringBuilder(Math.Min(text.Length, max));
        bool space = false;
        foreach (char c in text)
        {
            if (char.IsControl(c) || char.IsWhiteSpace(c) || c is '\u2028' or '\u2029')
            {
                space = b.Length > 0;
                continue;
            }
            if (space)
            {
                if (b.Length + 1 >= max) break;
                b.Append(' ');
                space = false;
            }
            if (b.Length >= max) break;
            b.Append(c);
        }
        // A cut must not leave half of a surrogate pair behind.
        if (b.Length > 0 && char.IsHighSurrogate(b[^1])) b.Length--;
        return b.ToString();
    }

    /// <summary>A mail body: line breaks kept as LF, other control characters dropped, at most <see cref="MaxBody"/> characters.</summary>
    public static string Body(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var b = new StringBuilder(Math.Min(text.Length, MaxBody));
        for (int i = 0; i < text.Length && b.Length < MaxBody; i++)
        {
            char c = text[i];
            if (c == '\r')
            {
                if (i + 1 < text.Length && text[i + 1] == '\n') continue;
                b.Append('\n');
            }
            else if (c == '\n' || c == '\t' || !char.IsControl(c)) b.Append(c);
        }
        if (b.Length > 0 && char.IsHighSurrogate(b[^1])) b.Length--;
        return b.ToString().Trim();
    }

    /// <summary>Whether <paramref name="address"/> is one plain mail address (local@domain, no name, no list).</summary>
    public static bool IsAddress(string? address)
    {
        if (string.IsNullOrWhiteSpace(address) || address.Length > 254 || OneLine(address, 254) != address) return false;
        if (!MailboxAddress.TryParse(ParserOptions.Default, address, out MailboxAddress? mailbox)) return false;
        return mailbox.Address == address && address.IndexOf('@', StringComparison.Ordinal) is > 0 and var at && at < address.Length - 1;
    }
}
