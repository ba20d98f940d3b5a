using System.Text.Json;

namespace Slipstream.Game.Content;

/// <summary>What a challenge asks for.</summary>
public enum ChallengeGoalKind { Distance, Stars, NearMisses, ExactNearMisses, Score, HoldSpeed }

/// <summary>
/// One challenge: its title and description, what completes it (<see cref="Target"/> in km, stars, near misses,
/// points, or seconds held at <see cref="Speed"/>), and what can fail it: a time limit, a distance the goal must be
/// met within, braking. Zero means the challenge has no such limit.
/// </summary>
public sealed record ChallengeData(
    string Title,
    string Description,
    ChallengeGoalKind Goal,
    float Target,
    float Speed = 0f,
    float Seconds = 0f,
    float WithinKm = 0f,
    bool NoBraking = false)
{
    public bool NeedsStars => Goal == ChallengeGoalKind.Stars;
    public bool TimeLimited => Seconds > 0f;
}

/// <summary>
/// The thirty challenges from Content/challenges.json, range-checked. A broken file is reported with the field at
/// fault, and then the challenge list shows no challenges to play (nothing of the player's progress is touched).
/// </summary>
public sealed class ChallengeTable
{
    public const string FileName = "challenges.json";
    public const int Count = 30;
    public const int LaneCount = 4;
    public const float LongestKm = 100f;
    public const float LongestSeconds = 600f;
    public const int MostStars = 50;
    public const int MostNearMisses = 100;
    public const int MostScore = 1_000_000;

    private static ChallengeTable? _shared;

    public ChallengeTable(IReadOnlyList<ChallengeData> challenges, IReadOnlyList<int> starLanes)
    {
        Challenges = challenges;
        StarLanes = starLanes;
    }

    /// <summary>Indexed by challenge number - 1; empty when the file could not be used.</summary>
    public IReadOnlyList<ChallengeData> Challenges { get; }

    /// <summary>The lanes (0 to 3, left to right) stars appear in.</summary>
    public IReadOnlyList<int> StarLanes { get; }

    public static ChallengeTable Shared => _shared ??= LoadOrDefault(ContentFiles.PathOf(FileName));

    public static ChallengeTable None { get; } = new([], []);

    /// <summary>Challenge <paramref name="number"/> (1 to 30), or null for a number the table does not hold.</summary>
    public ChallengeData? ByNumber(int number) => number >= 1 && number <= Challenges.Count ? Challenges[number - 1] : null;

    public static ChallengeTable LoadOrDefault(string path)
    {
        try { return Load(path); }
        catch (ContentError e)
        {
            ContentFiles.Report(e, "no challenges can be played");
            return None;
        }
    }

    /// <summary>Loads and validates a challenge file; throws <see cref="ContentError"/> naming the file and field.</summary>
    public static ChallengeTable Load(string path)
    {
        string file = Path.GetFileName(path);
        using JsonDocument doc = ContentFiles.Open(path);
        var root = new JsonFields(file, "", doc.RootElement);

        JsonElement lanes = root.Array("starLanes");
        if (lanes.GetArrayLength() == 0) throw new ContentError(file, "starLanes", "must name at least one lane");
        var starLanes = new int[lanes.GetArrayLength()];
        for (int i = 0; i < starLanes.Length; i++) starLanes[i] = root.IntAt("starLanes", i, 0, LaneCount - 1);

        JsonElement list = root.Array("challenges");
        if (list.GetArrayLength() != Count) throw new ContentError(file, "challenges", $"must list exactly {Count} challenges, found {list.GetArrayLength()}");
        var challenges = new ChallengeData[Count];
        int n = 0;
        foreach (JsonElement e in list.EnumerateArray())
        {
            var f = new JsonFields(file, $"challenges[{n}]", e);
            challenges[n++] = Read(file, f);
        }
        return new ChallengeTable(challenges, starLanes);
    }

    private static ChallengeData Read(string file, JsonFields f)
    {
        string goalName = f.String("goal");
        ChallengeGoalKind goal = goalName switch
        {
            "distance" => ChallengeGoalKind.Distance,
            "stars" => ChallengeGoalKind.Stars,
            "nearMisses" => ChallengeGoalKind.NearMisses,
            "exactNearMisses" => ChallengeGoalKind.ExactNearMisses,
            "score" => ChallengeGoalKind.Score,
            "holdSpeed" => ChallengeGoalKind.HoldSpeed,
            _ => throw new ContentError(file, f.Field("goal"), $"must be distance, stars, nearMisses, exactNearMisses, score or holdSpeed, found \"{goalName}\""),
        };
        float target = goal switch
        {
            ChallengeGoalKind.Distance => f.Number("target", 0.1f, LongestKm),
            ChallengeGoalKind.Stars => f.Int("target", 1, MostStars),
            ChallengeGoalKind.NearMisses or ChallengeGoalKind.ExactNearMisses => f.Int("target", 1, MostNearMisses),
            ChallengeGoalKind.Score => f.Int("target", 1, MostScore),
            _ => f.Number("target", 1f, LongestSeconds),
        };
        float speed = goal == ChallengeGoalKind.HoldSpeed ? f.Number("speed", 1f, ContentFiles.FastestKmh) : 0f;
        float seconds = Has(f, "seconds") ? f.Number("seconds", 1f, LongestSeconds) : 0f;
        float withinKm = Has(f, "withinKm") ? f.Number("withinKm", 0.1f, LongestKm) : 0f;
        if (goal == ChallengeGoalKind.Distance && withinKm > 0f) throw new ContentError(file, f.Field("withinKm"), "cannot limit a distance goal");
        bool noBraking = Has(f, "noBraking") && Flag(file, f, "noBraking");
        return new ChallengeData(f.String("title"), f.String("description"), goal, target, speed, seconds, withinKm, noBraking);
    }

    private static bool Has(JsonFields f, string name) => f.Element.ValueKind == JsonValueKind.Object && f.Element.TryGetProperty(name, out _);

    private static bool Flag(string file, JsonFields f, string name)
    {
        JsonElement v = f.Element.GetProperty(name);
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new ContentError(file, f.Field(name), "must be true or false"),
        };
    }

    internal static void ResetStatics() => _shared = null;
}
