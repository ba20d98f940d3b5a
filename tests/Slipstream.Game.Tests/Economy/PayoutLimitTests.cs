/*
 * Checks money, experience and totals at the edges of the int range, where plain addition would
 * wrap to a negative number. The first test finishes a real run with fixed figures and reads what
 * the results screen stored. The second calls the gold calculation directly with huge inputs. The
 * third opens the menu with negative balances and tries to spend them.
 */
using Slipstream.Engine.Storage;
using Slipstream.Game.Content;
using Slipstream.Game.Core;
using Slipstream.Game.Hud;
using Slipstream.Game.Menus;
using Slipstream.Game.Vehicle;
using static Slipstream.Game.Tests.Economy.EconomyScreens;
using static Slipstream.Game.Tests.Menus.MenuScreens;

namespace Slipstream.Game.Tests.Economy;

/// <summary>Balances, experience and lifetime totals at the ends of the int range: payouts saturate, stored values read in range.</summary>
public sealed class PayoutLimitTests
{
    /// <summary>
    /// Near the top, int.MaxValue - 100 plus 115 gold would pass the limit by 15, so it stops at
    /// int.MaxValue. Below zero, a balance of -7 counts as 0 before the payout, so 4 silver gives 4
    /// and not -3.
    /// </summary>
    [Theory]
    // key, stored before the run, XP before, amount after a run that pays 115 gold, 4 silver, 7 near misses,
    // a score of 1234 and 617 experience (650 XP from 0)
    [InlineData(ProfileKeys.Currency, int.MaxValue - 100, 0, int.MaxValue)]
    [InlineData(ProfileKeys.Currency, -2_147_483_136, 0, 115)]
    [InlineData(ProfileKeys.AwardPoints, int.MaxValue - 1, 0, int.MaxValue)]
    [InlineData(ProfileKeys.AwardPoints, -7, 0, 4)]
    [InlineData(ProfileKeys.StatsTotalGold, int.MaxValue - 5, 0, int.MaxValue)]
    [InlineData(ProfileKeys.StatsTotalGold, -50, 0, 115)]
    [InlineData(ProfileKeys.StatsTotalOvertakes, int.MaxValue, 0, int.MaxValue)]
    [InlineData(ProfileKeys.TotalScore, int.MaxValue - 1000, 0, int.MaxValue)]
    [InlineData(ProfileKeys.PlayerLevel, int.MaxValue, 0, Wallet.LastLevel)]
    [InlineData(ProfileKeys.PlayerLevel, Wallet.LastLevel, 950, Wallet.LastLevel)]
    [InlineData(ProfileKeys.PlayerLevel, -3, 0, 0)]
    [InlineData(ProfileKeys.Xp, -400, 0, 650)]
    [InlineData(ProfileKeys.Xp, int.MaxValue, int.MaxValue, 600)]
    public void TheResultsScreenPaysUpToTheLimitAndReadsStoredValuesInRange(string key, int stored, int xpBefore, int after)
    {
        using GameRun run = GameRun.Driving(profile: () =>
        {
            // Written first so that, when the tested key is Xp itself, the stored value replaces
            // it.
            Profile.SetInt(ProfileKeys.Xp, xpBefore);
            Profile.SetInt(key, stored);
        });
        run.Start();
        ResultsScreen r = run.EndAndTally(h =>
        {
            // Fixed run figures, so the payout is the same in every row. The fraction of the score
            // is dropped, giving 1234.
            h.Score = 1234.6f;
            h.Distance = 2.5f;
            h.NearMisses = 7;
            h.HighSpeedSeconds = 10.3f;
            h.OncomingSeconds = 3.5f;
            PlayerCar.BonusCoins = 4;
        });
        // A payout writes the saturated amount; a stored value nothing changed stays as it was and reads in range.
        Assert.Equal(after, key == ProfileKeys.PlayerLevel ? Wallet.Read(key) : Profile.GetInt(key));
        Assert.Equal(Wallet.Read(ProfileKeys.PlayerLevel).ToString(), r.LevelText!.Text);
        Assert.InRange(Profile.GetInt(ProfileKeys.Currency), 0, int.MaxValue);
        // Cast to float, int.MaxValue rounds up to 2147483648, so that is the real upper bound
        // here.
        Assert.InRange(Profile.GetFloat(ProfileKeys.StatsTotalScore), 0f, (float)int.MaxValue);
    }

    [Fact]
    public void RunGoldFromHugeFiguresSaturatesInsteadOfWrapping()
    {
        RunGold gold = RunGold.For(2e8f, int.MaxValue, 2e9f, 1e9f, new TuningProperties());
        // The near misses alone already reach the limit, so adding any further gold with plain int
        // arithmetic would turn the total negative.
        Assert.Equal(int.MaxValue, gold.NearMisses);
        Assert.Equal(int.MaxValue, gold.Total);
    }

    [Fact]
    public void ANegativeStoredBalanceShowsAsZeroAndBuysNothing()
    {
        using GameRun run = Open(Veteran(gold: -2_147_483_136, silver: -1, fuel: 4));
        Assert.Equal("0", Top.Gold!.Label!.Text);
        Assert.Equal("0", Top.Silver!.Label!.Text);
        run.Tap(ButtonNamed(Top.Object, "Fuel"));
        run.Tap(Exchanges.BuyFuel!.Button);
        // The purchase must judge the balance as 0, as the label shows it, and refuse without
        // touching the fuel.
        Assert.Equal(ExchangesPanel.NotEnoughText, Top.Notice!.Showing);
        Assert.Equal(4, Profile.GetInt(ProfileKeys.Fuel));
        Assert.Equal(0, Wallet.Read(ProfileKeys.Currency));
        Assert.Equal("0", Exchanges.GoldBalance!.Text);
    }
}
