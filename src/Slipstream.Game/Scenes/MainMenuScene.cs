/*
 * Assembles the main menu by building each screen and dialog through its layout class and then
 * linking the resulting components to each other. Build creates the empty screen panels and the
 * top bar first, so that the layouts can be given them, and fills the cross-references as each
 * component appears. The back handler comes after the screens and dialogs because it needs
 * references to them, followed by the tour and the notices. A new screen or dialog has to be
 * created, linked and registered with the back handler in that order.
 */
using Slipstream.Engine.Objects;
using Slipstream.Engine.Scenes;
using Slipstream.Engine.Storage;
using Slipstream.Engine.UI;
using Slipstream.Game.Content;
using Slipstream.Game.Core;
using Slipstream.Game.Hud;
using Slipstream.Game.Menus;
using Slipstream.Game.Services;
using static Slipstream.Engine.UI.UiFactory;

namespace Slipstream.Game.Scenes;

/// <summary>
/// Scene 1, the main menu: the player's car on a stage on the highway behind the menus; the top bar; the main menu,
/// mode selection, environment selection and garage screens with their dialogs; the daily bonus, the awards and the
/// exchanges; the first-visit name prompt, the tour and the notices; one Back for all of it. The loading screen and the
/// menu music carry on from start-up (or start here).
/// </summary>
public sealed class MainMenuScene : ISceneBuilder
{
    public string Name => "main-menu";

    public void Build()
    {
        GameServices.Place();
        MenuMusic.Place();
        // A stored environment outside 1 to EnvironmentCount falls back to 1, so a stored 0 shows
        // the first environment.
        int env = GameState.Environment is >= 1 and <= PriceList.EnvironmentCount ? GameState.Environment : 1;
        // The saved car index is forced into the catalogue's range: with 10 cars, a saved 14
        // becomes 9. The catalogue must not be empty, because Math.Clamp throws when its maximum,
        // here -1, is below its minimum.
        GarageShowroom showroom = MenuBackdrop.Build(env, Math.Clamp(Profile.GetInt(ProfileKeys.SelectedCar), 0, CarCatalog.Shared.Cars.Count - 1));

        SceneObject root = Canvas("MenuUi").Object;
        SceneObject screens = Filling(root, "Screens");
        MenuPanel main = MenuLayout.Screen(screens, BackHandler.MainMenuName);
        MenuPanel modes = MenuLayout.Screen(screens, BackHandler.ModeSelectionName, shade: true);
        MenuPanel places = MenuLayout.Screen(screens, BackHandler.EnvSelectionName, shade: true);
        MenuPanel challengesScreen = MenuLayout.Screen(screens, ChallengeList.ScreenName, shade: true);
        MenuPanel races = MenuLayout.Screen(screens, BackHandler.RaceListName, shade: true);
        MenuPanel garagePanel = MenuLayout.Screen(screens, BackHandler.CarSelectionName);
        TopBar top = TopBarLayout.Build(root);
        SceneObject dialogs = Filling(root, "Dialogs");
        // Built before the menus are laid out, so the top bar already carries its notice when the
        // later layouts receive it.
        HudNotice notice = HudNotice.Build(root);
        top.Notice = notice;
        top.MainMenu = main;

        // The play pointer comes out here and is kept for the menu tutorial near the end of the
        // method.
        MainMenu menu = MainMenuLayout.Build(main, out SceneObject playPointer);
        ModeSelection modeSelection = ModeSelectionLayout.Build(modes, dialogs);
        // Has to precede the race list and the challenge list, which both take this component.
        EnvironmentSelection environments = EnvironmentSelectionLayout.Build(places, dialogs, PriceList.Shared);
        menu.ModeSelectionPanel = modes;
        menu.ModeSelection = modeSelection;
        menu.TopBar = top;
        modeSelection.EnvSelectionPanel = places;
        modeSelection.RaceListPanel = races;
        RaceListLayout.Build(races, environments, RaceCatalog.Shared);
        modeSelection.TopBar = top;
        // Mode selection and environment selection share the top bar's own gold and silver
        // objects, not separate ones of their own.
        modeSelection.Gold = environments.Gold = top.Gold;
        modeSelection.Silver = environments.Silver = top.Silver;
        environments.TopBar = top;
        ChallengeList challenges = ChallengeListLayout.Build(challengesScreen, dialogs, environments, top);
        modeSelection.ChallengeListPanel = challengesScreen;
        TimeTrialGhostEntry.Place(places, top);
        // Receives the showroom made with the backdrop, which ties the garage screen to the car on
        // the stage.
        Garage garage = GarageLayout.Build(garagePanel, dialogs, showroom, top, CarCatalog.Shared);
        garage.MainPanel = main;
        garage.ModeSelectionPanel = modes;
        menu.Garage = garage;

        MenuDialog quit = MenuDialogsLayout.Quit(dialogs, menu);
        // The dialog was built with the menu as an argument, and the menu now gets the dialog
        // back, so each can reach the other.
        menu.QuitDialog = quit;
        AboutPanel about = MenuDialogsLayout.About(dialogs, GameVersion.Number);
        top.About = about.Dialog;
        DailyBonus bonus = DailyBonusLayout.Build(dialogs, top, main, DailyBonusTable.Shared);
        AwardsPanel awards = AwardsLayout.Build(dialogs, top, AwardTable.Shared);
        ExchangesPanel exchanges = ExchangesLayout.Build(dialogs, top, ExchangeRates.Shared);
        // The menu and the top bar hold the same bonus instance, and the awards below are shared
        // in the same way. The exchanges go to the top bar only.
        menu.DailyBonus = top.DailyBonus = bonus;
        menu.Awards = top.Awards = awards;
        top.Exchanges = exchanges;
        MenuDialogsLayout.NamePrompt(dialogs, top);
        MenuDialogsLayout.AvatarPicker(dialogs, top);
        MenuDialogsLayout.Welcome(dialogs, top);
        SettingsLayout.Build(root, inRun: false);

        // Each screen is registered through AddScreen. Most are also set as a named property,
        // whereas the garage is named by its component and registered by its panel.
        BackHandler back = root.AddComponent<BackHandler>();
        back.MainPanel = main;
        back.ModeSelection = modes;
        back.EnvSelection = places;
        back.RaceList = races;
        back.QuitDialog = quit;
        back.TopBar = top;
        // The dialog properties are read at this moment, so the mode selection layout must have
        // run already.
        back.ModeSelectionDialogs = [modeSelection.ConfirmDialog, modeSelection.ResourcesDialog, modeSelection.FreeModeDialog];
        back.AddScreen(main);
        back.AddScreen(modes);
        back.AddScreen(places);
        back.ChallengeList = challengesScreen;
        back.AddScreen(challengesScreen);
        back.AddScreen(races);
        back.Garage = garage;
        back.AddScreen(garagePanel);
        // Dialog properties may be null, so the list is typed as nullable and empty entries are
        // skipped rather than registered.
        foreach (MenuDialog? d in (ReadOnlySpan<MenuDialog?>)[quit, about.Dialog, modeSelection.ConfirmDialog, modeSelection.ResourcesDialog,
                     modeSelection.FreeModeDialog, environments.ConfirmDialog, environments.ResourcesDialog, bonus.Dialog, awards.Dialog, exchanges.Dialog,
                     garage.ConfirmDialog, garage.ResourcesDialog, garage.VideoDialog, garage.LockedDialog, challenges.VideoDialog])
            if (d is not null) back.AddDialog(d);

        MenuTutorial tutorial = root.AddComponent<MenuTutorial>();
        tutorial.MainMenu = main;
        tutorial.TopBar = top;
        tutorial.PlayPointer = playPointer;
        // Built last for the tutorial, once its menu, top bar and play pointer are set.
        MenuDialogsLayout.Tour(dialogs, tutorial);

        // Called without profileOnly, which start-up sets to true. The notices then get the
        // environment screen's scene object rather than its MenuPanel.
        Notices notices = Notices.Place();
        notices.EnvironmentScreen = places.Object;
    }
}
