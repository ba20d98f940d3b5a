/*
 * Drives the real main menu with key and control taps and checks what the race list shows and what
 * choosing a race changes. AtRaceList seeds a profile, opens the list through the racing card and
 * hands over the running game, which each test disposes. The tests then read the panel through
 * List and the stored results through Profile and GameState. Entries, Shown and RaceIndex count
 * from zero, while race titles and RaceSelected count from one.
 */
using Slipstream.Engine.Input;
using Slipstream.Engine.Storage;
using Slipstream.Engine.UI;
using Slipstream.Game.Core;
using Slipstream.Game.Menus;
using Slipstream.Game.Scenes;
using static Slipstream.Game.Tests.Menus.MenuScreens;

namespace Slipstream.Game.Tests.Races;

/// <summary>The race list as a returning player finds it: locks from the race progress, details, rewards and the start.</summary>
public sealed class RaceListTests
{
    /// <summary>
    /// Looked up afresh on each use, so it is read only once AtRaceList has opened the panel.
    /// </summary>
    private static RaceList List => RaceListPanel.Object.GetComponent<RaceList>()!;

    /// <summary>A player with racing open who has won races 1 to 3 (race 1 twice) and was paid for race 1.</summary>
    private static GameRun AtRaceList(int fuel = 10)
    {
        GameRun run = Open(() =>
        {
            // Veteran returns an action, called here at once. It runs first so that the values
            // below win wherever both write the same key.
            Veteran(fuel: fuel)();
            Profile.SetInt(ProfileKeys.RacingModeUnlock, 1);
            Profile.SetInt(ProfileKeys.Races, 3);
            Profile.SetInt(ProfileKeys.RacesWonText, 3);
            // RaceWin takes the race number but RaceRewards the index, so both this line and the
            // next are about race 1.
            Profile.SetInt(ProfileKeys.RaceWin(1), 2);
            Profile.SetInt(ProfileKeys.RaceRewards(0), 1);
            Profile.SetInt(ProfileKeys.RacesPlayed, 7);
        });
        run.Tap(Key.Enter);
        run.Tap(Card(GameModes.Racing));
        Assert.True(RaceListPanel.IsOpen, "the racing card did not open the race list");
        return run;
    }

    [Fact]
    public void TheListOpensTheRacesWonSoFarAndTheNextAndShowsTheFocusedRace()
    {
        using GameRun run = AtRaceList();
        for (int i = 0; i < List.Entries.Length; i++)
            Assert.True(List.Entries[i].Button.Interactable == i <= 3 && List.Entries[i].Lock.ActiveSelf == i > 3, $"race {i + 1}");
        // With three races won, indexes 0 to 3 are open and the focus rests on index 3, race 4.
        // The details checked below belong to that race.
        Assert.Same(List.Entries[3].Button, UiNavigation.Focused); // the next race to win
        Assert.StartsWith("RACE 4", List.TitleLabel!.Text);
        Assert.Equal("1 rival", List.OpponentsLabel!.Text);
        Assert.Equal("2,500", List.RewardGold!.Text);
        Assert.Equal("16", List.RewardSilver!.Text);
        Assert.False(List.ReceivedStamp!.ActiveSelf);
        Assert.Equal("You have completed 03 race out of 10.", List.RacesCompletedLabel!.Text);
        Assert.Equal("7", List.TotalPlayed!.Text);
        Assert.Equal("3", List.TotalWon!.Text);
        Assert.Equal("WON x2", List.Entries[0].WonText.Text);
        Assert.False(List.Entries[3].Won.ActiveSelf);

        for (int i = 0; i < 3; i++) run.Tap(Key.Left); // race 1 is paid for already
        Assert.Equal(0, List.Shown);
        Assert.True(List.ReceivedStamp.ActiveSelf);
    }

    [Fact]
    public void ALockedRaceSaysHowToOpenItAndCannotBeStarted()
    {
        using GameRun run = AtRaceList();
        run.Tap(List.Entries[5].Button);
        Assert.Equal(GameScenes.MainMenu, run.ActiveScene);
        Assert.Equal(10, Profile.GetInt(ProfileKeys.Fuel));
        // The index is shown directly because the tap above has no effect on a locked entry. Index
        // 5 is race 6, so the text names race 5 as the one to win.
        List.ShowRace(5);
        Assert.Equal("Win race 5 to open this race.", List.DescriptionLabel!.Text);
    }

    public static TheoryData<int, int, bool> Starts => new()
    {
        // race, environment, rain
        { 1, 1, false },
        { 4, 2, true },
    };

    /// <summary>
    /// The list opens on index 3, so race 1 takes three taps left and race 4 takes none. Both are
    /// open in the seeded profile.
    /// </summary>
    [Theory]
    [MemberData(nameof(Starts))]
    public void ChoosingARaceStartsItAtOnceInItsOwnPlaceAndWeatherForOneFuel(int race, int environment, bool rain)
    {
        using GameRun run = AtRaceList();
        while (List.Shown != race - 1) run.Tap(race - 1 < List.Shown ? Key.Left : Key.Right);
        run.Tap(Key.Enter);
        // The fuel and the race's settings are checked before the wait for the driving scene, so
        // they must be in place as soon as the race is chosen.
        Assert.Equal(9, Profile.GetInt(ProfileKeys.Fuel));
        Assert.Equal(race, Profile.GetInt(ProfileKeys.RaceSelected));
        Assert.Equal(race - 1, GameState.RaceIndex);
        Assert.Equal(environment, GameState.Environment);
        Assert.Equal(rain, GameState.IsRaining);
        Assert.True(run.Until(() => run.ActiveScene == GameScenes.Driving, 10f), "the race did not load");
        Assert.Equal(GameModes.Racing, GameState.GameMode);
    }

    [Fact]
    public void WithAnEmptyTankARaceOpensTheFuelPanelAndBackReturnsToTheModes()
    {
        using GameRun run = AtRaceList(fuel: 0);
        // The focus is on race 4, which is open, so the empty tank is what keeps this race from
        // starting.
        run.Tap(Key.Enter);
        Assert.True(Top.Exchanges!.IsShown, "no fuel panel");
        Assert.Equal(GameScenes.MainMenu, run.ActiveScene);
        Assert.Equal(0, Profile.GetInt(ProfileKeys.Fuel));
        // Each Escape closes one layer, so it takes two to get back to the modes.
        run.Tap(Key.Escape); // the fuel panel
        run.Tap(Key.Escape); // the race list
        Assert.False(RaceListPanel.IsOpen);
        Assert.True(ModePanel.IsOpen);
    }
}
