using Slipstream.Engine.Storage;
using Slipstream.Game.Content;

namespace Slipstream.Game.Menus;

/// <summary>Where the daily bonus stands: a day to claim now, a day that comes tomorrow, or the calendar done.</summary>
public enum BonusState { Open, Waiting, Complete }

/// <summary>The day (0..29) to claim next and whether it can be claimed now; <see cref="Restarted"/> when a missed day sent it back to the first.</summary>
public readonly record struct BonusCheck(BonusState State, int Day, bool Restarted = false);

/// <summary>
/// The daily bonus keeps to the calendar, not to 24-hour spans: one claim per calendar day of the player's clock, so
/// a claim at 23:00 and the next at 00:30 are both fine. The day after a claim continues the streak; a whole day
/// missed starts it again at day 1. A clock set back before the last claim only waits.
/// </summary>
public static class DailyBonusCalendar
{
    private const int Days = DailyBonusTable.Days;

    /// <param name="lastClaim">The stored moment of the last claim, as the profile keeps it ("" when never claimed).</param>
    /// <param name="nextDay">The stored index of the next day to claim.</param>
    public static BonusCheck Check(bool complete, string lastClaim, int nextDay, DateTime now)
    {
        if (complete) return new BonusCheck(BonusState.Complete, Days - 1);
        int day = Math.Clamp(nextDay, 0, Days - 1);
        if (!ProfileDates.TryRead(lastClaim, out DateTime claimed)) return new BonusCheck(BonusState.Open, day);
        int days = (Local(now).Date - Local(claimed).Date).Days;
        if (days <= 0) return new BonusCheck(BonusState.Waiting, day);
        if (days == 1) return new BonusCheck(BonusState.Open, day);
        return new BonusCheck(BonusState.Open, 0, Restarted: day != 0);
    }

    /// <summary>Time left until the next calendar day begins, when the next claim opens.</summary>
    public static TimeSpan UntilNextDay(DateTime now)
    {
        DateTime local = Local(now);
        return local.Date.AddDays(1) - local;
    }

    private static DateTime Local(DateTime moment) => moment.Kind == DateTimeKind.Utc ? moment.ToLocalTime() : moment;
}
