/*
 * Turns the daily bonus calendar from JSON into a list of thirty rewards, looked up by day index.
 * The first read of Shared goes through LoadOrDefault to Load, which hands each list item to
 * ReadDay; a ContentError raised anywhere on that path makes LoadOrDefault return BuiltIn. Both
 * sources pass through the constructor, whose length check the clamping indexer relies on.
 * Checking a car reward reads CarCatalog.Shared, so loading the calendar also draws on the car
 * catalogue.
 */
using System.Text.Json;
using Slipstream.Game.Core;

namespace Slipstream.Game.Content;

/// <summary>What a day of the daily bonus unlocks instead of paying gold and silver.</summary>
public enum DailyUnlock { None, Racing, TimeTrial, PoliceChase, Car }

/// <summary>One day of the calendar: gold and silver, or an unlock (a mode, or the car named <see cref="Car"/>).</summary>
public sealed record DailyReward(Price Amount, DailyUnlock Unlock = DailyUnlock.None, string Car = "");

/// <summary>
/// The thirty days of the daily bonus. Loaded once from Content/dailybonus.json; a broken file is reported and the
/// built-in calendar is used.
/// </summary>
public sealed class DailyBonusTable
{
    public const string FileName = "dailybonus.json";
    public const int Days = 30;
    private const int MaxAmount = 1_000_000;

    /// <summary>
    /// Null until the first read of Shared, and again after ResetStatics, which makes the next read
    /// load the file anew.
    /// </summary>
    private static DailyBonusTable? _shared;

    internal static void ResetStatics() => _shared = null;

    public DailyBonusTable(IReadOnlyList<DailyReward> days)
    {
        // The indexer clamps to Days - 1 and not to the list's length, so a shorter list would
        // make it read past the end.
        if (days.Count != Days) throw new ArgumentException($"the calendar has {Days} days", nameof(days));
        Rewards = days;
    }

    /// <summary>Days 1..30 at indices 0..29.</summary>
    public IReadOnlyList<DailyReward> Rewards { get; }

    /// <summary>Day index 0..29 (clamped).</summary>
    public DailyReward this[int day] => Rewards[Math.Clamp(day, 0, Days - 1)];

    public static DailyBonusTable Shared
    {
        get => _shared ??= LoadOrDefault(ContentFiles.PathOf(FileName));
        set => _shared = value;
    }

    public static DailyBonusTable LoadOrDefault(string path)
    {
        try { return Load(path); }
        catch (ContentError e)
        {
            ContentFiles.Report(e, "using the built-in daily bonus");
            return BuiltIn;
        }
    }

    /// <summary>Loads and validates a calendar; throws <see cref="ContentError"/> naming the file and field.</summary>
    public static DailyBonusTable Load(string path)
    {
        string file = Path.GetFileName(path);
        using JsonDocument doc = ContentFiles.Open(path);
        JsonElement list = new JsonFields(file, "", doc.RootElement).Array("days");
        // Checked before any day is read, so a wrong count surfaces as a ContentError that
        // LoadOrDefault catches, not as the constructor's ArgumentException, which it does not.
        if (list.GetArrayLength() != Days) throw new ContentError(file, "days", $"must list exactly {Days} days, found {list.GetArrayLength()}");
        var days = new List<DailyReward>(Days);
        int i = 0;
        foreach (JsonElement e in list.EnumerateArray())
        {
            string at = $"days[{i}]";
            // ReadDay calls TryGetProperty directly, which throws InvalidOperationException on
            // anything but an object; that would get past LoadOrDefault.
            if (e.ValueKind != JsonValueKind.Object) throw new ContentError(file, at, "must be an object");
            days.Add(ReadDay(file, new JsonFields(file, at, e)));
            i++;
        }
        return new DailyBonusTable(days);
    }

    private static DailyReward ReadDay(string file, JsonFields f)
    {
        // The first match decides: unlock, then car, then coins. A day with both "unlock" and
        // "gold" gives the mode, and its gold is never read.
        if (f.Element.TryGetProperty("unlock", out _))
        {
            string mode = f.String("unlock");
            DailyUnlock unlock = mode switch
            {
                "racing" => DailyUnlock.Racing,
                "timeTrial" => DailyUnlock.TimeTrial,
                "policeChase" => DailyUnlock.PoliceChase,
                _ => throw new ContentError(file, f.Field("unlock"), $"'{mode}' is not one of racing, timeTrial, policeChase"),
            };
            return new DailyReward(default, unlock);
        }
        if (f.Element.TryGetProperty("car", out _))
        {
            string car = f.String("car");
            bool known = false;
            // The comparison is case-sensitive, so a key must be spelled as the catalogue has it.
            foreach (CarData c in CarCatalog.Shared.Cars) known |= c.Key == car;
            if (!known) throw new ContentError(file, f.Field("car"), $"'{car}' is not a car of {CarCatalog.FileName}");
            return new DailyReward(default, DailyUnlock.Car, car);
        }
        // Both fields must be present, even when one is 0: gold 250 with silver 0 passes, while
        // leaving silver out is reported as missing.
        var amount = new Price(f.Int("gold", 0, MaxAmount), f.Int("silver", 0, MaxAmount));
        if (amount == default) throw new ContentError(file, f.Field("gold"), "a day must pay something, or unlock a mode or a car");
        return new DailyReward(amount);
    }

    /// <summary>The shipped calendar, used when the data file cannot be read.</summary>
    public static DailyBonusTable BuiltIn { get; } = new(
    [
        Coins(250, 2), Coins(300, 2), new(default, DailyUnlock.Racing), Coins(400, 3), Coins(500, 3),
        Coins(600, 4), new(default, DailyUnlock.TimeTrial), Coins(700, 4), Coins(800, 5), Coins(1000, 6),
        Coins(900, 5), Coins(1000, 6), Coins(1100, 6), Coins(1250, 7), new(default, DailyUnlock.PoliceChase),
        Coins(1300, 7), Coins(1400, 8), Coins(1500, 8), Coins(1600, 9), Coins(2000, 10),
        new(default, DailyUnlock.Car, ProfileKeys.CarCorvette), Coins(1800, 10), Coins(1900, 10), Coins(2000, 11), Coins(2500, 12),
        Coins(2200, 12), Coins(2300, 13), Coins(2400, 13), Coins(2500, 14), new(default, DailyUnlock.Car, ProfileKeys.CarSports),
    ]);

    private static DailyReward Coins(int gold, int silver) => new(new Price(gold, silver));
}
