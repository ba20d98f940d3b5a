/*
 * Plays the awards screen through the menu with keys and pad, and checks which awards are offered,
 * what they pay and that none pays twice. Progress or a hand-written action fills the profile
 * first, Open brings up the menu with it, and the tests then tap their way through as a player
 * would. Focus is part of what is tested: it moves to the next claim after a payment, and the
 * following taps rely on it being there.
 */
using Slipstream.Engine.Input;
using Slipstream.Engine.Storage;
using Slipstream.Engine.UI;
using Slipstream.Game.Core;
using Slipstream.Game.Tests.Menus;
using static Slipstream.Game.Tests.Economy.EconomyScreens;
using static Slipstream.Game.Tests.Menus.MenuScreens;

namespace Slipstream.Game.Tests.Economy;

public class AwardsTests
{
    /// <summary>
    /// What challenge mode and race mode leave in the profile: challenges 1..n completed for the first time (the count,
    /// each challenge's flag, and the results screen's first-time reward mark), races 1..r won in order.
    /// </summary>
    private static Action Progress(int challenges, int races, int gold = 0, int silver = 0) => () =>
    {
        // Veteran returns an action, so it is called and then run at once. It comes first, so that
        // the progress below is written on top of it.
        Veteran(gold, silver)();
        Profile.SetInt(ProfileKeys.AwardsCompleted, challenges);
        Profile.SetInt(ProfileKeys.Challenge, challenges);
        for (int n = 1; n <= challenges; n++)
        {
            // The challenge flag counts from 1 and the reward mark from 0, so challenge 1 writes
            // ChallengeCounted(1) and Awards(0). The race loop below follows the same pattern.
            Profile.SetInt(ProfileKeys.ChallengeCounted(n), 1);
            Profile.SetInt(ProfileKeys.Awards(n - 1), 1);
        }
        Profile.SetInt(ProfileKeys.Races, races);
        Profile.SetInt(ProfileKeys.RacesWonText, races);
        for (int n = 1; n <= races; n++)
        {
            Profile.SetInt(ProfileKeys.RaceWin(n), 1);
            Profile.SetInt(ProfileKeys.RaceRewards(n - 1), 1);
        }
    };

    [Fact]
    public void EarnedChallengeAwardsAreOfferedAndEachPaysOnce()
    {
        using GameRun run = Open(Progress(challenges: 3, races: 0));
        run.Choose(AwardsButton);
        Assert.True(Awards.Dialog!.IsShown);
        Assert.Equal("Completed 3/30", Awards.ChallengesCaption!.Text);
        // With three completed, rows 0 to 2 show their claim button and rows 3 to 29 the
        // incomplete mark, never both.
        for (int i = 0; i < 30; i++)
        {
            Assert.Equal(i < 3, Awards.ChallengeRows[i].Claim.Object.ActiveSelf);
            Assert.Equal(i >= 3, Awards.ChallengeRows[i].Incomplete!.ActiveSelf);
        }
        Assert.Same(Awards.ChallengeRows[0].Claim, UiNavigation.Focused);

        run.Tap(Key.Enter); // award 1: 500 gold and 5 silver
        Assert.Equal(500, Profile.GetInt(ProfileKeys.Currency));
        Assert.Equal(5, Profile.GetInt(ProfileKeys.AwardPoints));
        Assert.True(Awards.ChallengeRows[0].Taken!.ActiveSelf);
        // The bar follows the awards claimed, not the challenges completed: three are done, yet
        // one claim gives 1/30.
        Assert.Equal(1 / 30f, Awards.ChallengesProgress!.FillAmount, 4);
        Assert.Same(Awards.ChallengeRows[1].Claim, UiNavigation.Focused); // on to the next

        run.Tap(Key.Enter);
        run.Tap(Key.Enter);
        // The awards rise by 100 gold and 5 silver each, which makes 1800 and 30 in all.
        Assert.Equal(500 + 600 + 700, Profile.GetInt(ProfileKeys.Currency));
        Assert.Equal(5 + 10 + 15, Profile.GetInt(ProfileKeys.AwardPoints));
        Assert.Equal(3 / 30f, Awards.ChallengesProgress!.FillAmount, 4);
        run.Tap(Key.Enter); // nothing left to claim: the focus is on the tab, which stays as it is
        run.Tap(Key.Escape);
        Assert.False(Awards.IsShown);
        Assert.Same(ButtonNamed(Main.Object, "Awards"), UiNavigation.Focused);
        // Works only because closing put the focus back on the Awards button. Reopening shows
        // whether the claimed state was really stored in the profile.
        run.Tap(Key.Enter);
        Assert.All(Awards.ChallengeRows.Take(3), r => Assert.True(r.Taken!.ActiveSelf && !r.Claim.Object.ActiveSelf));
        // One more confirm on the reopened screen must leave both balances as they were.
        run.Tap(Key.Enter);
        Assert.Equal(1800, Profile.GetInt(ProfileKeys.Currency));
        Assert.Equal(30, Profile.GetInt(ProfileKeys.AwardPoints));
    }

    [Fact]
    public void RaceAwardsCountTheRacesWonInOrderOnTheirOwnTab()
    {
        using GameRun run = Open(Progress(challenges: 0, races: 2));
        run.Choose(AwardsButton);
        Assert.Equal("Completed 0/30", Awards.ChallengesCaption!.Text);
        Assert.False(Awards.ShowingRaces);
        run.Tap(Key.Right); // from the challenges tab to the races tab
        run.Tap(Key.Enter);
        Assert.True(Awards.ShowingRaces);
        Assert.True(Awards.RacesPage!.ActiveSelf);
        Assert.False(Awards.ChallengesPage!.ActiveSelf);
        Assert.Equal("Completed 2/10", Awards.RacesCaption!.Text);
        Assert.Same(Awards.RaceRows[0].Claim, UiNavigation.Focused);

        run.Tap(Key.Enter);
        run.Tap(Key.Enter);
        Assert.Equal(10000 + 12000, Profile.GetInt(ProfileKeys.Currency));
        Assert.Equal(0, Profile.GetInt(ProfileKeys.AwardPoints));
        // The claimed mark counts from 0, so this is the second race. It is kept under
        // RacesRewards, not under the similarly named RaceRewards that Progress fills in.
        Assert.Equal(1, Profile.GetInt(ProfileKeys.RacesRewards(1)));
        Assert.True(Awards.RaceRows[2].Incomplete!.ActiveSelf);
        run.Frames(120); // the counter counts up to the new balance
        Assert.Equal("22,000", Top.Gold!.Label!.Text);
    }

    [Fact]
    public void ThePadReachesClaimsAndLeavesTheAwards()
    {
        using GameRun run = Open(Progress(challenges: 1, races: 0));
        // Only one award is earned, so the second press of A must add nothing to the 500 gold.
        foreach (PadButton b in (PadButton[])[PadButton.DpadDown, PadButton.DpadDown, PadButton.DpadDown, PadButton.A, PadButton.A])
        {
            run.Press(b);
            // Lets the screen settle after a press, so that the next one meets the new focus.
            run.Frames(Settle);
        }
        Assert.Equal(500, Profile.GetInt(ProfileKeys.Currency));
        run.Press(PadButton.B);
        run.Frames(Settle);
        Assert.False(Awards.IsShown);
        Assert.True(Main.IsOpen);
    }

    [Fact]
    public void AHandEditedCountPastTheListShowsEveryAwardEarned()
    {
        using GameRun run = Open(() =>
        {
            Veteran(0, 0)();
            // A count of 99 is cut to the 10 races listed and -4 is raised to 0. No single race is
            // marked as won here, so the claims open on the count alone.
            Profile.SetInt(ProfileKeys.Races, 99);
            Profile.SetInt(ProfileKeys.AwardsCompleted, -4);
        });
        run.Choose(AwardsButton);
        Assert.Equal("Completed 0/30", Awards.ChallengesCaption!.Text);
        Assert.Equal("Completed 10/10", Awards.RacesCaption!.Text);
        Assert.All(Awards.RaceRows, r => Assert.True(r.Claim.Object.ActiveSelf));
    }
}
