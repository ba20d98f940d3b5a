/*
 * Plays the place selection screen in the headless menu scene: buying a place, racing on an empty
 * tank and racing on a partly filled one. Each test hands AtPlaces a profile to arrive with, and
 * AtPlaces taps through to the place panel. The test then taps keys or cards and reads the outcome
 * from both the stored profile and the screen.
 */
using Slipstream.Engine.Input;
using Slipstream.Engine.Storage;
using Slipstream.Engine.Time;
using Slipstream.Engine.UI;
using Slipstream.Game.Content;
using Slipstream.Game.Core;
using Slipstream.Game.Menus;
using Slipstream.Game.Scenes;
using static Slipstream.Game.Tests.Menus.MenuScreens;

namespace Slipstream.Game.Tests.Menus;

public class EnvironmentSelectionTests
{
    /// <summary>
    /// The first Enter picks Play and the second the Endless card, so the run comes back with that
    /// mode chosen. The caller must dispose it.
    /// </summary>
    private static GameRun AtPlaces(Action profile)
    {
        GameRun run = Open(profile);
        run.Tap(Key.Enter);
        run.Tap(Key.Enter);
        Assert.True(PlacePanel.IsOpen);
        return run;
    }

    [Fact]
    public void APlaceBoughtWithExactlyItsPriceLeavesNothingAndIsReadyToRace()
    {
        Price night = PriceList.Shared.Environment(3).Price;
        using GameRun run = AtPlaces(Veteran(night.Gold, night.Silver));
        Assert.Equal(1, Profile.GetInt(ProfileKeys.Environment(1)));
        // Cards count from 0 and places from 1, so Cards[2] is place 3, which the balance just
        // covers, and Cards[3] is place 4.
        Assert.True(PlaceScreen.Cards[2].Affordable!.ActiveSelf);
        Assert.False(PlaceScreen.Cards[3].Affordable!.ActiveSelf);

        run.Tap(Place(3));
        Assert.True(PlaceScreen.ConfirmDialog!.IsShown);
        Assert.False(PlaceScreen.RaceButton!.Object.ActiveSelf);
        run.Tap(Key.Enter); // Buy
        Assert.Equal(0, Profile.GetInt(ProfileKeys.Currency));
        Assert.Equal(0, Profile.GetInt(ProfileKeys.AwardPoints));
        Assert.Equal(1, Profile.GetInt(ProfileKeys.Environment(3)));
        Assert.False(PlaceScreen.Cards[2].Lock!.ActiveSelf);
        Assert.Same(PlaceScreen.RaceButton, UiNavigation.Focused);
        Assert.Equal(3, GameState.Environment);

        run.Tap(Place(4)); // no money left for the forest by night
        run.Tap(Key.Enter);
        Assert.True(PlaceScreen.ResourcesDialog!.IsShown);
        Assert.Equal(0, Profile.GetInt(ProfileKeys.Environment(4)));
        Assert.Equal(0, Profile.GetInt(ProfileKeys.Currency));
    }

    [Fact]
    public void AnEmptyTankOpensTheFuelPanelAndStartsNothing()
    {
        using GameRun run = AtPlaces(Veteran(fuel: 0));
        run.Tap(Key.Enter);
        run.Tap(Key.Enter); // Race
        Assert.True(Top.Exchanges!.IsShown);
        Assert.Equal(ExchangeTab.Fuel, Top.Exchanges.Tab);
        Assert.Equal(0, Profile.GetInt(ProfileKeys.Fuel));
        // Staying in the menu for 120 frames shows that no scene change was under way.
        run.Frames(120);
        Assert.Equal(GameScenes.MainMenu, run.ActiveScene);
        run.Tap(Key.Escape);
        Assert.False(Top.Exchanges!.IsShown);
        Assert.True(PlacePanel.IsOpen);
    }

    [Fact]
    public void ATankThatIsNotFullLosesAUnitAndLeavesTheRefillClockAlone()
    {
        // Two minutes back, so a clock restarted by the race would hold a different text.
        string since = ProfileDates.Write(WallClock.Now.AddMinutes(-2));
        using GameRun run = AtPlaces(() =>
        {
            Veteran(fuel: 7)();
            Profile.SetString(ProfileKeys.FuelTime, since);
        });
        run.Tap(Key.Enter);
        run.Tap(Key.Enter);
        Assert.Equal(6, Profile.GetInt(ProfileKeys.Fuel));
        Assert.Equal(since, Profile.GetString(ProfileKeys.FuelTime));
        Assert.True(run.UntilFrames(() => run.ActiveScene == GameScenes.Driving, 240));
    }
}
