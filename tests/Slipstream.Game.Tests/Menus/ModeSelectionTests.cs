/*
 * Checks how modes are unlocked and paid for on the mode selection screen. AtModes opens the menu
 * with a chosen balance and stops at the mode panel; PriceOf supplies the price from which the
 * tests work out that balance. The tests then tap cards, answer the dialogs and compare the stored
 * balances, unlock flags and chosen mode with what the purchase should leave. Balances are set
 * relative to the price list, so most expectations hold when prices change.
 */
using Slipstream.Engine.Input;
using Slipstream.Engine.Storage;
using Slipstream.Game.Content;
using Slipstream.Game.Core;
using Slipstream.Game.Menus;
using static Slipstream.Game.Tests.Menus.MenuScreens;

namespace Slipstream.Game.Tests.Menus;

public class ModeSelectionTests
{
    private static GameRun AtModes(int gold, int silver)
    {
        GameRun run = Open(Veteran(gold, silver));
        run.Tap(Key.Enter);
        Assert.True(ModePanel.IsOpen);
        return run;
    }

    /// <summary>
    /// Every mode without an arm of its own gets the time trial price, so a new mode in the test
    /// data needs an arm here.
    /// </summary>
    private static Price PriceOf(int mode) => mode switch
    {
        GameModes.PoliceChase => PriceList.Shared.PoliceChase,
        GameModes.Racing => PriceList.Shared.Racing,
        _ => PriceList.Shared.TimeTrial,
    };

    /// <summary>
    /// The flag says which panel the bought mode leads to: true for the places, false for the race
    /// list. The other one must stay closed.
    /// </summary>
    [Theory]
    [InlineData(GameModes.PoliceChase, true)]
    [InlineData(GameModes.Racing, false)] // it opens its race list instead, and not while locked either
    [InlineData(GameModes.TimeTrial, true)]
    public void ALockedModeOpensOnlyOnceBoughtAndThePriceIsTakenExactlyOnce(int mode, bool toPlaces)
    {
        // The spare 100 gold and 2 silver are exactly what must remain, so a second charge, or a
        // charge in the wrong currency, shows up in the balances.
        Price price = PriceOf(mode);
        using GameRun run = AtModes(price.Gold + 100, price.Silver + 2);
        Assert.True(ModeScreen.Cards[mode]!.Lock!.ActiveSelf);

        run.Tap(Card(mode));
        Assert.True(ModeScreen.ConfirmDialog!.IsShown);
        Assert.False(PlacePanel.IsOpen);
        Assert.False(RaceListPanel.IsOpen);
        run.Tap(Key.Escape); // think again
        Assert.False(ModeScreen.ConfirmDialog!.IsShown);
        Assert.True(ModePanel.IsOpen);
        // Backing out of the dialog must leave the mode locked, or the second tap below would skip
        // the purchase.
        Assert.Equal(0, Profile.GetInt(ModeSelection.UnlockKey(mode)));

        run.Tap(Card(mode));
        run.Tap(Key.Enter); // Unlock
        Assert.Equal(1, Profile.GetInt(ModeSelection.UnlockKey(mode)));
        Assert.Equal(100, Profile.GetInt(ProfileKeys.Currency));
        Assert.Equal(2, Profile.GetInt(ProfileKeys.AwardPoints));
        Assert.Equal(1, Profile.GetInt(ProfileKeys.UnlockedModesCounter));
        Assert.False(ModeScreen.Cards[mode]!.Lock!.ActiveSelf);
        Assert.Equal(toPlaces, PlacePanel.IsOpen);
        Assert.Equal(!toPlaces, RaceListPanel.IsOpen);
        run.Frames(120); // the counters settle on the new balance
        Assert.Equal("100", Top.Gold!.Label!.Text);

        // Back from either panel returns to the modes. Picking the same card again must now go
        // straight through, with no dialog and no charge.
        run.Tap(Key.Escape);
        Assert.True(ModePanel.IsOpen);
        run.Tap(Card(mode));
        Assert.False(ModeScreen.ConfirmDialog!.IsShown);
        Assert.Equal(toPlaces, PlacePanel.IsOpen);
        Assert.Equal(!toPlaces, RaceListPanel.IsOpen);
        Assert.Equal(100, Profile.GetInt(ProfileKeys.Currency));
        Assert.Equal(2, Profile.GetInt(ProfileKeys.AwardPoints));
        Assert.Equal(mode, Profile.GetInt(ProfileKeys.GameMode));
    }

    /// <summary>
    /// The deltas are added to the mode's price. The racing row starts 2,500 gold and 50 silver
    /// short, so it needs a price of at least that much to keep the balances from going negative.
    /// </summary>
    [Theory]
    [InlineData(GameModes.PoliceChase, -1, 0, "You need 1 more gold.")]
    [InlineData(GameModes.TimeTrial, 0, -1, "You need 1 more silver.")]
    [InlineData(GameModes.Racing, -2500, -50, "You need 2,500 more gold and 50 more silver.")]
    public void WithoutEnoughGoldOrSilverTheDialogSaysWhatIsMissingAndNothingIsCharged(int mode, int goldDelta, int silverDelta, string text)
    {
        Price price = PriceOf(mode);
        int gold = price.Gold + goldDelta, silver = price.Silver + silverDelta;
        using GameRun run = AtModes(gold, silver);
        run.Tap(Card(mode));
        // Enter accepts the purchase, and only then is the shortfall reported.
        run.Tap(Key.Enter);
        Assert.True(ModeScreen.ResourcesDialog!.IsShown);
        // A currency that is not short is left out of the sentence, and thousands are grouped with
        // a comma.
        Assert.Equal(text, ModeScreen.ResourcesText!.Text);
        Assert.Equal(gold, Profile.GetInt(ProfileKeys.Currency));
        Assert.Equal(silver, Profile.GetInt(ProfileKeys.AwardPoints));
        Assert.Equal(0, Profile.GetInt(ModeSelection.UnlockKey(mode)));
        Assert.False(PlacePanel.IsOpen);
        run.Tap(Key.Enter); // Cancel
        Assert.False(ModeScreen.ResourcesDialog!.IsShown);
        Assert.True(ModePanel.IsOpen);
    }

    [Fact]
    public void ChallengesAreAlwaysOpenAndFreeModeIsBoughtOneRunAtATime()
    {
        // The balance covers one free run exactly, so the purchase must bring the gold to 0.
        Price run1 = PriceList.Shared.FreeRun;
        using GameRun run = AtModes(run1.Gold, run1.Silver);
        run.Tap(Card(GameModes.Challenges));
        Assert.Equal(1, Profile.GetInt(ProfileKeys.ChallengeModeUnlock));
        Assert.Equal(GameModes.Challenges, Profile.GetInt(ProfileKeys.GameMode));
        Assert.True(Back.ChallengeList!.IsOpen, "the challenge list did not open");
        run.Tap(Key.Escape);
        Assert.True(ModePanel.IsOpen, "Back from the challenge list did not return to the modes");

        run.Tap(Card(GameModes.FreeMode));
        Assert.True(ModeScreen.FreeModeDialog!.IsShown);
        // Opening the dialog does not change the mode; Challenges stays stored until the run is
        // paid for.
        Assert.Equal(GameModes.Challenges, Profile.GetInt(ProfileKeys.GameMode));
        run.Tap(Key.Enter); // Buy run
        Assert.Equal(0, Profile.GetInt(ProfileKeys.Currency));
        // The flag is 1 while a paid run is waiting and returns to 0 when the race starts.
        Assert.Equal(1, Profile.GetInt(ProfileKeys.FreeModeUnlock));
        Assert.Equal(GameModes.FreeMode, Profile.GetInt(ProfileKeys.GameMode));
        Assert.True(PlacePanel.IsOpen);
        Assert.False(PlaceScreen.RewardsContainer!.ActiveSelf); // a free run pays no rewards

        run.Tap(Key.Enter); // the desert
        run.Tap(Key.Enter); // Race: the free run is used up
        Assert.Equal(0, Profile.GetInt(ProfileKeys.FreeModeUnlock));
    }
}
