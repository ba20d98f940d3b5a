/*
 * Drives the main menu by keys, mouse and pad, and checks which panel or dialog is open after each
 * step. Most tests start from Open, whose default profile has the lessons done and 10 fuel; the
 * tutorial test writes its own profile to bring the lessons back. The tests follow the way into a
 * race, the way back out, the quit dialog, the unfinished screens and the menu's own lessons.
 * Screens are looked up in the current scene, so they are out of reach once the driving scene has
 * loaded.
 */
using Slipstream.Engine.Input;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Storage;
using Slipstream.Engine.UI;
using Slipstream.Game.Core;
using Slipstream.Game.Menus;
using Slipstream.Game.Scenes;
using Slipstream.Game.Session;
using static Slipstream.Game.Tests.Menus.MenuScreens;

namespace Slipstream.Game.Tests.Menus;

public class MainMenuTests
{
    [Fact]
    public void KeysAloneTakeAPlayerFromTheMenuIntoAnEndlessRunInTheDesertForOneFuel()
    {
        using GameRun run = Open();
        run.Tap(Key.Enter); // Play
        Assert.True(ModePanel.IsOpen);
        Assert.False(Main.IsOpen);
        run.Tap(Key.Enter); // Endless, the first card
        Assert.True(PlacePanel.IsOpen);
        Assert.Equal(GameModes.Endless, Profile.GetInt(ProfileKeys.GameMode));
        run.Tap(Key.Enter); // the desert, the first place
        Assert.Same(PlaceScreen.RaceButton, UiNavigation.Focused);
        run.Tap(Key.Enter); // Race

        // The unit is taken when Race is pressed, 10 - 1 = 9, before the driving scene loads. The
        // same check after loading shows that it is not taken twice.
        Assert.Equal(9, Profile.GetInt(ProfileKeys.Fuel));
        Assert.True(ProfileDates.TryRead(Profile.GetString(ProfileKeys.FuelTime), out _), "a full tank starts the refill clock");
        Assert.True(run.UntilFrames(() => run.ActiveScene == GameScenes.Driving, 240), "the driving scene did not load");
        run.Frames(5);
        Assert.Equal(GameModes.Endless, GameState.GameMode);
        Assert.Equal(1, GameState.Environment);
        Assert.True(SessionController.Current.IsAlive());
        Assert.Equal(9, Profile.GetInt(ProfileKeys.Fuel));
        Assert.Equal(1, Profile.GetInt(ProfileKeys.OnceTutorial));
    }

    [Fact]
    public void BackClosesTheScreenOnTopByKeyPadAndTheTopBarAndOpensTheQuitDialogOnTheMainMenu()
    {
        using GameRun run = Open();
        run.Tap(Key.Enter);
        run.Tap(Key.Enter);
        Assert.True(PlacePanel.IsOpen);
        Assert.True(Top.BackButton!.ActiveSelf);
        Assert.False(Top.SettingsButton!.ActiveSelf);

        run.Tap(Key.Escape);
        Assert.Equal(BackHandler.EnvSelectionName, Back.LastClosed);
        Assert.True(ModePanel.IsOpen);
        Assert.False(PlacePanel.IsOpen);
        run.Tap(Card(GameModes.Endless)); // by mouse this time
        Assert.True(PlacePanel.IsOpen);
        run.Tap(Top.BackButton!.GetComponent<Button>()!);
        Assert.True(ModePanel.IsOpen);
        // Tap covers only keys and controls, so the pad press has to add its own settling frames.
        run.Press(PadButton.B);
        run.Frames(Settle);
        Assert.Equal(BackHandler.ModeSelectionName, Back.LastClosed);
        Assert.True(Main.IsOpen);
        Assert.False(ModePanel.IsOpen);
        Assert.False(Top.CoversMainMenu);
        Assert.True(Top.SettingsButton!.ActiveSelf);

        run.Tap(Key.Backspace);
        Assert.True(Back.QuitDialog!.IsShown, "Back on the main menu opens the quit dialog");
        run.Tap(Key.Escape);
        Assert.False(Back.QuitDialog!.IsShown);
        Assert.True(Main.IsOpen);
        Assert.False(run.Host.Runtime.QuitRequested);
    }

    [Fact]
    public void TheQuitDialogStaysOnNoAndQuitsTheGameOnYes()
    {
        using GameRun run = Open();
        run.Tap(Key.Escape);
        Assert.True(Back.QuitDialog!.IsShown);
        run.Tap(Key.Enter); // the dialog opens on "stay"
        Assert.False(Back.QuitDialog!.IsShown);
        Assert.True(Main.IsOpen);

        run.Tap(Key.Escape);
        // Left moves the focus off "stay", so the next Enter answers yes.
        run.Press(Key.Left);
        run.Frames(2);
        run.Press(Key.Enter);
        run.Frames(2);
        Assert.True(run.Host.Runtime.QuitRequested);
    }

    [Fact]
    public void EveryMenuButtonForAScreenStillToComeSaysSo()
    {
        using GameRun run = Open();
        foreach (string name in (string[])["Share", "Leaderboard", "Store", "AdBreak"])
        {
            ButtonNamed(Main.Object, name).Click();
            run.Frames(2);
            // Only the ending is compared, as the words before it may differ from button to
            // button.
            Assert.EndsWith("coming soon", Top.Notice!.Showing);
            Assert.True(Main.IsOpen, name);
        }
        ButtonNamed(Main.Object, "About").Click();
        run.Frames(2);
        Assert.True(Top.About!.IsShown);
        run.Tap(Key.Escape);
        Assert.False(Top.About!.IsShown);
        Assert.True(Main.IsOpen);
    }

    [Fact]
    public void AfterTheGuidedRunTheMenuPointsAtPlayUntilAModeIsChosenThenToursTheMenuOnce()
    {
        // Unlike Veteran, this leaves OnceTutorial, SecondTutorial and AdsOn unset, so the menu
        // still has its lessons to give.
        Action guidedRunDone = () =>
        {
            Profile.SetInt(ProfileKeys.GameplayTutorial, 1);
            Profile.SetString(ProfileKeys.PlayerName, "Ana");
            Profile.SetInt(ProfileKeys.Fuel, 10);
        };
        // The block disposes the first run before the second opens, because both work through the
        // one static Profile.
        using (GameRun run = Open(guidedRunDone))
        {
            Assert.True(Named(Main.Object, "PlayPointer").ActiveInHierarchy);
            run.Tap(Key.Enter);
            run.Tap(Key.Enter);
            Assert.Equal(1, Profile.GetInt(ProfileKeys.OnceTutorial));
            Assert.Equal(1, Profile.GetInt(ProfileKeys.AdsOn));
        }

        // The profile is written again from the start, with OnceTutorial set by hand, so this half
        // does not depend on what the first run saved.
        using (GameRun run = Open(() =>
        {
            guidedRunDone();
            Profile.SetInt(ProfileKeys.OnceTutorial, 1);
        }))
        {
            MenuTutorial tour = Engine.Scenes.Scene.FindFirst<MenuTutorial>()!;
            Assert.True(tour.Tour!.IsShown);
            // One Enter for each step, the last of which closes the tour.
            for (int i = 0; i < tour.TourSteps.Length; i++) run.Tap(Key.Enter);
            Assert.False(tour.Tour!.IsShown);
            Assert.Equal(1, Profile.GetInt(ProfileKeys.SecondTutorial));
            Assert.True(Main.IsOpen);
        }
    }
}
