/*
 * Supplies the promoted games that the rotating tile and the cycling button show and open. The
 * first read of Shared loads the data file through LoadOrDefault and keeps the result for later
 * reads. Load checks the whole file before it builds an instance, so one bad entry in either list
 * discards both lists in favour of BuiltIn. The tile and the button take their list from Shared
 * when they are constructed, so a replacement must be set before then to reach them.
 */
using System.Text.Json;
using Slipstream.Engine.Rendering;
using Slipstream.Game.Content;

namespace Slipstream.Game.Services;

/// <summary>One promoted game: what its card shows, the page it opens and its analytics prefix ("" for none).</summary>
public sealed record PromotedGame(string Title, string Tagline, Color Colour, string Link, string EventPrefix);

/// <summary>
/// The studio's other games as promotions.json lists them: six slots for the rotating tile, three games for the
/// cycling icon button. Links must be http or https addresses; an event prefix is one word of letters and digits.
/// A broken file is reported with the field at fault and the built-in list is used.
/// </summary>
public sealed class CrossPromotionGames
{
    public const string FileName = "promotions.json";
    /// <summary>
    /// Load demands exactly this many tile entries, but the constructor does not count, so a change
    /// here also needs the data file and BuiltIn changed by hand.
    /// </summary>
    public const int TileSlots = 6;
    public const int ButtonGames = 3;

    private static CrossPromotionGames? _shared;

    /// <summary>
    /// The next read of Shared loads the file again; components already constructed keep the list
    /// they hold.
    /// </summary>
    internal static void ResetStatics() => _shared = null;

    public CrossPromotionGames(IReadOnlyList<PromotedGame> tile, IReadOnlyList<PromotedGame> button)
    {
        Tile = tile;
        Button = button;
    }

    public IReadOnlyList<PromotedGame> Tile { get; }
    public IReadOnlyList<PromotedGame> Button { get; }

    public static CrossPromotionGames Shared
    {
        get => _shared ??= LoadOrDefault(ContentFiles.PathOf(FileName));
        set => _shared = value;
    }

    public static CrossPromotionGames LoadOrDefault(string path)
    {
        // Only a ContentError leads to the built-in list; an exception of another type passes to
        // whoever read Shared.
        try { return Load(path); }
        catch (ContentError e)
        {
            ContentFiles.Report(e, "using the built-in promotions");
            return BuiltIn;
        }
    }

    public static CrossPromotionGames Load(string path)
    {
        string file = Path.GetFileName(path);
        using JsonDocument doc = ContentFiles.Open(path);
        var root = new JsonFields(file, "", doc.RootElement);
        // Both lists are filled before the document is disposed on return, since its elements
        // cannot be read afterwards.
        return new CrossPromotionGames(Games(file, root, "tile", TileSlots), Games(file, root, "button", ButtonGames));
    }

    private static List<PromotedGame> Games(string file, JsonFields root, string name, int count)
    {
        JsonElement list = root.Array(name);
        if (list.GetArrayLength() != count) throw new ContentError(file, name, $"must list exactly {count} games, found {list.GetArrayLength()}");
        var games = new List<PromotedGame>(count);
        int i = 0;
        foreach (JsonElement e in list.EnumerateArray())
        {
            // The index goes into the path that errors name, counted from zero: a fault in the
            // third tile entry is reported under "tile[2]".
            var f = new JsonFields(file, $"{name}[{i++}]", e);
            string colour = f.String("colour");
            // The length is tested first, so colour[0] is not reached on an empty string.
            // "#7A4DFF" passes; "#FFF" fails on its length.
            if (colour.Length != 7 || colour[0] != '#' || colour.AsSpan(1).ContainsAnyExcept("0123456789abcdefABCDEF")) throw new ContentError(file, f.Field("colour"), "must be a colour written #RRGGBB");
            string link = f.String("link");
            // Links.Open applies the same check plus mailto, so a link accepted here is not
            // refused when the player presses it.
            if (!Links.IsWebAddress(link))
                throw new ContentError(file, f.Field("link"), "must be an http or https address");
            // The tile sends this prefix, a space and the game version as one event name, so a
            // space inside it would blur where the prefix ends. An empty one passes the loop and
            // sends no event.
            string prefix = f.String("event", allowEmpty: true);
            foreach (char c in prefix)
                if (!char.IsAsciiLetterOrDigit(c)) throw new ContentError(file, f.Field("event"), "must be one word of letters and digits, or empty");
            games.Add(new PromotedGame(f.String("title"), f.String("tagline", allowEmpty: true), Color.FromHex(colour), link, prefix));
        }
        return games;
    }

    /// <summary>The shipped promotions, used when the data file cannot be read.</summary>
    public static CrossPromotionGames BuiltIn { get; } = new(
        [
            new("NIGHT DRIFT", "Neon streets, no brakes", Color.FromHex("#7A4DFF"), "https://games.slipstream.example/night-drift", "nightdrift"),
            new("RALLY KINGS", "Mud, gravel and glory", Color.FromHex("#D8741E"), "https://games.slipstream.example/rally-kings", "rallykings"),
            new("TRUCK HAUL", "Eighteen wheels, one deadline", Color.FromHex("#2F8F4E"), "https://games.slipstream.example/truck-haul", "truckhaul"),
            new("HARBOUR RUN", "Boats, bridges and big jumps", Color.FromHex("#1AB8D0"), "https://games.slipstream.example/harbour-run", "harbourrun"),
            new("SKY COURIER", "Deliver it before it lands", Color.FromHex("#E8C21A"), "https://games.slipstream.example/sky-courier", "skycourier"),
            new("ALL OUR GAMES", "Find your next ride", Color.FromHex("#FF8C00"), "https://games.slipstream.example/", ""),
        ],
        [
            new("NIGHT DRIFT", "Neon streets, no brakes", Color.FromHex("#7A4DFF"), "https://games.slipstream.example/night-drift", ""),
            new("RALLY KINGS", "Mud, gravel and glory", Color.FromHex("#D8741E"), "https://games.slipstream.example/rally-kings", ""),
            new("TRUCK HAUL", "Eighteen wheels, one deadline", Color.FromHex("#2F8F4E"), "https://games.slipstream.example/truck-haul", ""),
        ]);
}
