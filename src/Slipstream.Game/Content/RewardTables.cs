using System.Text.Json;

namespace Slipstream.Game.Content;

/// <summary>Gold and silver paid once, the first time a challenge is completed or a race is won.</summary>
public readonly record struct Reward(int Gold, int Silver);

/// <summary>
/// The first-time rewards of the 30 challenges and the 10 races, from Content/rewards.json. A broken file is reported
/// with the field at fault, and then no first-time reward is paid (nothing already earned is touched).
/// </summary>
public sealed class RewardTables
{
    public const string FileName = "rewards.json";
    public const int ChallengeCount = 30;
    public const int RaceCount = 10;
    public const int MostGold = 1_000_000;
    public const int MostSilver = 10_000;

    private static RewardTables? _shared;

    public RewardTables(IReadOnlyList<Reward> challenges, IReadOnlyList<Reward> races)
    {
        Challenges = challenges;
        Races = races;
    }

    /// <summary>Indexed by challenge number - 1.</summary>
    public IReadOnlyList<Reward> Challenges { get; }
    /// <summary>Indexed by race number - 1.</summary>
    public IReadOnlyList<Reward> Races { get; }

    /// <summary>The tables of the game, loaded once from Content/rewards.json.</summary>
    public static RewardTables Shared => _shared ??= LoadOrDefault(ContentFiles.PathOf(FileName));

    /// <summary>What a broken file leaves: no first-time rewards.</summary>
    public static RewardTables None { get; } = new([], []);

    /// <summary>The reward of a challenge or race by index; an index past the table (a stale profile) pays nothing.</summary>
    public Reward ForChallenge(int index) => At(Challenges, index);
    public Reward ForRace(int index) => At(Races, index);

    private static Reward At(IReadOnlyList<Reward> table, int index) => index >= 0 && index < table.Count ? table[index] : default;

    public static RewardTables LoadOrDefault(string path)
    {
        try { return Load(path); }
        catch (ContentError e)
        {
            ContentFiles.Report(e, "no first-time rewards are paid");
            return None;
        }
    }

    /// <summary>Loads and validates a reward file; throws <see cref="ContentError"/> naming the file and field.</summary>
    public static RewardTables Load(string path)
    {
        string file = Path.GetFileName(path);
        using JsonDocument doc = ContentFiles.Open(path);
        var root = new JsonFields(file, "", doc.RootElement);
        return new RewardTables(Table(file, root, "challenges", ChallengeCount), Table(file, root, "races", RaceCount));
    }

    private static Reward[] Table(string file, JsonFields root, string name, int count)
    {
        JsonElement list = root.Array(name);
        if (list.GetArrayLength() != count) throw new ContentError(file, name, $"must list exactly {count} rewards, found {list.GetArrayLength()}");
        var rewards = new Reward[count];
        int i = 0;
        foreach (JsonElement e in list.EnumerateArray())
        {
            var f = new JsonFields(file, $"{name}[{i}]", e);
            rewards[i++] = new Reward(f.Int("gold", 0, MostGold), f.Int("silver", 0, MostSilver));
        }
        return rewards;
    }

    internal static void ResetStatics() => _shared = null;
}
