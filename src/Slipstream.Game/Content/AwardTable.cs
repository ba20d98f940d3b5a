using System.Text.Json;

namespace Slipstream.Game.Content;

/// <summary>
/// What the awards pay: one award for each of the 30 challenges completed and one for each of the 10 races won.
/// Loaded once from Content/awards.json; a broken file is reported and the built-in table is used.
/// </summary>
public sealed class AwardTable
{
    public const string FileName = "awards.json";
    public const int ChallengeAwards = 30;
    public const int RaceAwards = 10;
    private const int MaxAmount = 1_000_000;

    private static AwardTable? _shared;

    internal static void ResetStatics() => _shared = null;

    public AwardTable(IReadOnlyList<Price> challenges, IReadOnlyList<Price> races)
    {
        if (challenges.Count != ChallengeAwards) throw new ArgumentException($"there are {ChallengeAwards} challenge awards", nameof(challenges));
        if (races.Count != RaceAwards) throw new ArgumentException($"there are {RaceAwards} race awards", nameof(races));
        Challenges = challenges;
        Races = races;
    }

    /// <summary>Challenge awards 1..30 at indices 0..29.</summary>
    public IReadOnlyList<Price> Challenges { get; }

    /// <summary>Race awards 1..10 at indices 0..9.</summary>
    public IReadOnlyList<Price> Races { get; }

    public static AwardTable Shared
    {
        get => _shared ??= LoadOrDefault(ContentFiles.PathOf(FileName));
        set => _shared = value;
    }

    public static AwardTable LoadOrDefault(string path)
    {
        try { return Load(path); }
        catch (ContentError e)
        {
            ContentFiles.Report(e, "using the built-in awards");
            return BuiltIn;
        }
    }

    /// <summary>Loads and validates an award file; throws <see cref="ContentError"/> naming the file and field.</summary>
    public static AwardTable Load(string path)
    {
        string file = Path.GetFileName(path);
        using JsonDocument doc = ContentFiles.Open(path);
        var root = new JsonFields(file, "", doc.RootElement);
        return new AwardTable(ReadList(file, root, "challenges", ChallengeAwards), ReadList(file, root, "races", RaceAwards));
    }

    private static List<Price> ReadList(string file, JsonFields root, string name, int count)
    {
        JsonElement list = root.Array(name);
        if (list.GetArrayLength() != count) throw new ContentError(file, name, $"must list exactly {count} awards, found {list.GetArrayLength()}");
        var awards = new List<Price>(count);
        int i = 0;
        foreach (JsonElement e in list.EnumerateArray())
        {
            var f = new JsonFields(file, $"{name}[{i}]", e);
            var amount = new Price(f.Int("gold", 0, MaxAmount), f.Int("silver", 0, MaxAmount));
            if (amount == default) throw new ContentError(file, f.Field("gold"), "an award must pay something");
            awards.Add(amount);
            i++;
        }
        return awards;
    }

    /// <summary>
    /// The shipped table, used when the data file cannot be read: challenge award k pays 400 + 100 k gold and 5 k
    /// silver; race awards pay gold only.
    /// </summary>
    public static AwardTable BuiltIn { get; } = new(
        Enumerable.Range(1, ChallengeAwards).Select(k => new Price(400 + 100 * k, 5 * k)).ToArray(),
        [
            new(10000, 0), new(12000, 0), new(14000, 0), new(16000, 0), new(18000, 0),
            new(19000, 0), new(20000, 0), new(22000, 0), new(24000, 0), new(25000, 0),
        ]);
}
