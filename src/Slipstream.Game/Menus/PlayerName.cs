using System.Text;

namespace Slipstream.Game.Menus;

/// <summary>
/// The player's name as the top bar keeps it in "nmae": at most <see cref="MaxLength"/> characters of letters,
/// digits, spaces and - _ . only, no leading, trailing or doubled spaces. It is shown on labels and goes into the
/// subject of a feedback mail, so nothing else (control characters, line breaks, markup) may pass, whether it was
/// typed, pasted or hand-edited into the profile.
/// </summary>
public static class PlayerName
{
    public const int MaxLength = 16;

    /// <summary>The name a player who leaves the field empty gets.</summary>
    public const string Default = "dravo";

    public static bool Allowed(char c) => char.IsLetterOrDigit(c) || c is ' ' or '-' or '_' or '.';

    /// <summary>The stored form of <paramref name="typed"/>; <see cref="Default"/> when nothing usable is left.</summary>
    public static string Clean(string? typed)
    {
        if (string.IsNullOrEmpty(typed)) return Default;
        var b = new StringBuilder(Math.Min(typed.Length, MaxLength));
        bool space = false;
        foreach (char c in typed)
        {
            if (b.Length == MaxLength) break;
            if (char.IsWhiteSpace(c))
            {
                space = b.Length > 0;
                continue;
            }
            if (!Allowed(c)) continue;
            if (space)
            {
                if (b.Length >= MaxLength - 1) break;
                b.Append(' ');
                space = false;
            }
            b.Append(c);
        }
        return b.Length == 0 ? Default : b.ToString();
    }
}
