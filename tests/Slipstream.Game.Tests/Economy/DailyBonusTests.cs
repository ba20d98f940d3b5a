/*
 * Tests the thirty-day bonus calendar, first as a bare date rule and then through the running main
 * menu. The rule table feeds stored text and a time straight to DailyBonusCalendar.Check. The
 * other tests hold the wall clock with HeldClock, prepare a profile, open the menu and read the
 * result from both the Bonus panel and the Profile keys. The clock must be held before the menu
 * opens, because the calendar decides from the current time whether to show itself and which day
 * it offers.
 */
using Slipstream.Engine.Input;
using Slipstream.Engine.Storage;
using Slipstream.Engine.UI;
using Slipstream.Game.Content;
using Slipstream.Game.Core;
using Slipstream.Game.Menus;
using Slipstream.Game.Tests.Menus;
using static Slipstream.Game.Tests.Economy.EconomyScreens;
using static Slipstream.Game.Tests.Menus.MenuScreens;

namespace Slipstream.Game.Tests.Economy;

public class DailyBonusTests
{
    /// <summary>
    /// One hour before midnight, so a wait of exactly 01:00:00 can be checked, and 90 minutes more
    /// lands at 00:30 on the next calendar day.
    /// </summary>
    private static readonly DateTime March1Evening = new(2026, 3, 1, 23, 0, 0);

    /// <summary>
    /// The day numbers are zero-based, so 4 is the fifth day and 29 the last. A gap is counted in
    /// calendar dates, not hours: 1 March 00:10 to 2 March 23:50 is one date on and keeps day 4,
    /// while 1 March 23:00 to 3 March 00:30 skips a date and falls back to day 0.
    /// </summary>
    public static TheoryData<string, int, string, BonusState, int, string> Checks => new()
    {
        // last claim as stored, next day, now, state, day to claim, why
        { "", 0, "2026-03-01T09:00:00", BonusState.Open, 0, "never claimed: day 1 is open" },
        { "2026-03-01T09:00:00", 4, "2026-03-01T22:59:59", BonusState.Waiting, 4, "one claim a calendar day" },
        { "2026-03-01T23:00:00", 4, "2026-03-02T00:30:00", BonusState.Open, 4, "the next calendar day opens at midnight, not 24 hours later" },
        { "2026-03-01T00:10:00", 4, "2026-03-02T23:50:00", BonusState.Open, 4, "47 hours on it is still only the next day: the streak goes on" },
        { "2026-03-01T23:00:00", 4, "2026-03-03T00:30:00", BonusState.Open, 0, "a whole day missed starts the calendar again" },
        { "2026-03-05T10:00:00", 4, "2026-03-01T10:00:00", BonusState.Waiting, 4, "a clock set back only waits" },
        { "12/22/2026 6:30:00 PM", 9, "2026-12-23T08:00:00", BonusState.Open, 9, "a date stored in the old regional form still reads" },
        { "not a date", 9, "2026-12-23T08:00:00", BonusState.Open, 9, "unreadable text counts as never claimed, and the streak is kept" },
        { "2026-03-01T09:00:00", 57, "2026-03-02T09:00:00", BonusState.Open, 29, "a hand-edited day past the calendar is read as the last" },
    };

    [Theory]
    [MemberData(nameof(Checks))]
    public void TheCalendarKeepsToCalendarDays(string stored, int nextDay, string now, BonusState state, int day, string why)
    {
        // Parsed with the invariant culture so that the rows mean the same moment on a machine
        // with other regional settings.
        BonusCheck check = DailyBonusCalendar.Check(false, stored, nextDay, DateTime.Parse(now, System.Globalization.CultureInfo.InvariantCulture));
        // Both parts are tested in one assertion so that a failing row prints its reason together
        // with the check that came back.
        Assert.True(state == check.State && day == check.Day, $"{why}: {check}");
    }

    [Fact]
    public void TodaysBonusIsPaidOnceAndTheNextCalendarDayOpensEvenUnder24HoursLater()
    {
        // Declared before the run, so it is set before the scene starts and, as using declarations
        // end in reverse order, released only after the game has closed.
        using var clock = new HeldClock(March1Evening);
        using GameRun run = Open(Veteran(gold: 1000, silver: 10));
        run.Choose(DailyBonusButton);
        Assert.True(Bonus.Dialog!.IsShown);
        Assert.True(Top.BackButton!.ActiveSelf);
        Assert.Same(Bonus.ClaimButton, UiNavigation.Focused);

        run.Tap(Key.Enter); // Claim: day 1
        Assert.True(Bonus.RewardNotice!.IsShown);
        Assert.Equal("+250 gold  +2 silver", Bonus.RewardText!.Text);
        // Day 1 adds 250 gold to 1000 and 2 silver to 10. The stored day then becomes 1, the index
        // of the next day to claim.
        Assert.Equal(1250, Profile.GetInt(ProfileKeys.Currency));
        Assert.Equal(12, Profile.GetInt(ProfileKeys.AwardPoints));
        Assert.Equal(1, Profile.GetInt(ProfileKeys.BonusDay));
        Assert.True(ProfileDates.TryRead(Profile.GetString(ProfileKeys.DailyBonus), out DateTime stamp));
        // DateTime equality compares ticks and ignores Kind, so the stamp matches even though the
        // held clock is marked as local time.
        Assert.Equal(March1Evening, stamp);
        run.Tap(Key.Enter); // the notice's OK closes the calendar
        Assert.False(Bonus.IsShown);
        Assert.True(Main.IsOpen);

        // Again the same evening (the focus is back on Play): day 2 waits for midnight, and nothing pays.
        Assert.Same(Main.Home, UiNavigation.Focused);
        run.Choose(DailyBonusButton);
        Assert.Equal(BonusState.Waiting, Bonus.State.State);
        // Waiting locks both ways to claim: the Claim button and the tile of the day that comes
        // next.
        Assert.False(Bonus.ClaimButton!.Interactable);
        Assert.False(Bonus.Tiles[1].Button.Interactable);
        Assert.Equal("01:00:00", Bonus.Tiles[1].Timer!.Text);
        Assert.Equal("Next reward in 01:00:00", Bonus.StatusText!.Text);
        // Clicks the locked button on purpose. The gold must still be 1250 once the menu has
        // settled.
        run.Click(Bonus.ClaimButton);
        run.Frames(Settle);
        Assert.Equal(1250, Profile.GetInt(ProfileKeys.Currency));

        // Half past midnight the calendar, still open, offers day 2.
        clock.Set(March1Evening.AddMinutes(90));
        // The panel is not reopened here, so these frames must be enough for it to notice the new
        // date and unlock by itself.
        run.Frames(2);
        Assert.Equal(BonusState.Open, Bonus.State.State);
        Assert.True(Bonus.Tiles[1].Button.Interactable);
        run.Tap(Bonus.Tiles[1].Button); // the day's own tile claims it too
        // Day 2 pays 300 gold on top of 1250, and the stored index moves on to 2.
        Assert.Equal(1550, Profile.GetInt(ProfileKeys.Currency));
        Assert.Equal(2, Profile.GetInt(ProfileKeys.BonusDay));
        run.Tap(Key.Escape); // Back closes the notice and the calendar
        Assert.False(Bonus.IsShown);
        Assert.False(Top.BackButton!.ActiveSelf);
    }

    /// <summary>
    /// Covers plain coin days, the three mode unlocks and the two cars. Index 29 is also the end of
    /// the calendar, where the stored day is handled differently.
    /// </summary>
    public static TheoryData<int, string, int, int> Days => new()
    {
        // day index, the flag it sets ("" for none), gold, silver
        { 0, "", 250, 2 },
        { 2, ProfileKeys.RacingModeUnlock, 0, 0 },
        { 6, ProfileKeys.TimeTrialModeUnlock, 0, 0 },
        { 14, ProfileKeys.PoliceChaseModeUnlock, 0, 0 },
        { 19, "", 2000, 10 },
        { 20, ProfileKeys.CarCorvette, 0, 0 },
        { 29, ProfileKeys.CarSports, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Days))]
    public void EachDayPaysItsCoinsOrUnlocksItsModeOrCar(int day, string flag, int gold, int silver)
    {
        using var clock = new HeldClock(March1Evening);
        using GameRun run = Open(() =>
        {
            // Veteran returns an action, so it is called here first. The bonus keys are written
            // after it and so have the last word.
            Veteran(gold: 100, silver: 1)();
            Profile.SetString(ProfileKeys.DailyBonus, ProfileDates.Write(March1Evening.AddDays(-1)));
            Profile.SetInt(ProfileKeys.BonusDay, day);
        });
        // Claimed yesterday: the calendar shows itself, with today's day to claim.
        Assert.True(run.UntilFrames(() => Bonus.Dialog!.IsShown, 120));
        run.Frames(Settle);
        Assert.Same(Bonus.ClaimButton, UiNavigation.Focused);
        // The tiles before today's must all be marked as claimed. For day 0 there are none, and
        // the check passes on an empty list.
        Assert.All(Bonus.Tiles.Take(day), t => Assert.True(t.Claimed!.ActiveSelf));
        Assert.True(Bonus.Tiles[day].Selection!.ActiveSelf);

        run.Tap(Key.Enter);
        Assert.Equal(100 + gold, Profile.GetInt(ProfileKeys.Currency));
        Assert.Equal(1 + silver, Profile.GetInt(ProfileKeys.AwardPoints));
        if (flag.Length > 0) Assert.Equal(1, Profile.GetInt(flag));
        bool last = day == DailyBonusTable.Days - 1;
        Assert.Equal(last ? 1 : 0, Profile.GetInt(ProfileKeys.BonusComplete));
        // A claim normally stores the next index, for example 2 becomes 3. The last day has no
        // next, so 29 stays 29 and BonusComplete becomes 1 instead.
        Assert.Equal(last ? day : day + 1, Profile.GetInt(ProfileKeys.BonusDay));
    }

    [Fact]
    public void AfterTheThirtiethDayTheCalendarIsDoneAndAMissedDayRestartsAShorterStreak()
    {
        using var clock = new HeldClock(March1Evening);
        // The block closes the first game before the second opens with another profile, while the
        // held clock covers both.
        using (GameRun run = Open(() =>
        {
            Veteran()();
            // Three days would count as a missed day in an unfinished calendar. With BonusComplete
            // set, the gap no longer matters.
            Profile.SetString(ProfileKeys.DailyBonus, ProfileDates.Write(March1Evening.AddDays(-3)));
            Profile.SetInt(ProfileKeys.BonusComplete, 1);
            Profile.SetInt(ProfileKeys.BonusDay, 29);
        }))
        {
            run.Frames(60);
            Assert.False(Bonus.IsShown); // done for good: it never shows itself again
            run.Choose(DailyBonusButton);
            Assert.Equal(BonusState.Complete, Bonus.State.State);
            Assert.All(Bonus.Tiles, t => Assert.True(t.Claimed!.ActiveSelf));
            Assert.False(Bonus.ClaimButton!.Interactable);
        }
        using (GameRun run = Open(() =>
        {
            Veteran(gold: 0, silver: 0)();
            // Claimed two dates ago, so one whole day went by without a claim and the streak at
            // index 12 is lost.
            Profile.SetString(ProfileKeys.DailyBonus, ProfileDates.Write(March1Evening.AddDays(-2)));
            Profile.SetInt(ProfileKeys.BonusDay, 12);
        }))
        {
            Assert.True(run.UntilFrames(() => Bonus.Dialog!.IsShown, 120));
            run.Frames(Settle);
            // The reset to day 0 is already stored when the calendar shows, before anything is
            // claimed.
            Assert.Equal(0, Profile.GetInt(ProfileKeys.BonusDay));
            Assert.StartsWith("A day was missed", Bonus.StatusText!.Text);
            Assert.False(Bonus.Tiles[0].Claimed!.ActiveSelf);
            run.Tap(Key.Enter);
            Assert.Equal(250, Profile.GetInt(ProfileKeys.Currency));
            Assert.Equal(1, Profile.GetInt(ProfileKeys.BonusDay));
        }
    }

    [Fact]
    public void ANewPlayerFindsTheCalendarOnTheMenuRatherThanInTheirWay()
    {
        using var clock = new HeldClock(March1Evening);
        using GameRun run = Open();
        // Sixty frames give the calendar time to open by itself, which for this profile it must
        // not do.
        run.Frames(60);
        Assert.False(Bonus.IsShown);
        Assert.Same(Main.Home, UiNavigation.Focused);
    }
}
