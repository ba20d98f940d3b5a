using Slipstream.Game.Cameras;
using Slipstream.Game.Content;
using Slipstream.Game.Fitting;
using Slipstream.Game.Hud;
using Slipstream.Game.Menus;
using Slipstream.Game.Modes;
using Slipstream.Game.Services;
using Slipstream.Game.Session;
using Slipstream.Game.Sound;
using Slipstream.Game.Vehicle;
using Slipstream.Game.World;
using Slipstream.Game.World.Pickups;
using Slipstream.Game.World.Traffic;

namespace Slipstream.Game.Core;

/// <summary>
/// Puts every static of the game back to the value a new process starts with, each class's first values being set in
/// its own ResetStatics. A player's process never needs this; the tests play many games in one process and every
/// game starts from here. (The art's meshes and materials are built once per process and are not state.)
/// </summary>
public static class GameStatics
{
    public static void ResetAll()
    {
        GameState.ResetStatics();
        SystemMemory.ResetStatics();

        AwardTable.ResetStatics();
        CarCatalog.ResetStatics();
        CarValueTable.ResetStatics();
        DailyBonusTable.ResetStatics();
        ExchangeRates.ResetStatics();
        PriceList.ResetStatics();
        RewardTables.ResetStatics();
        ChallengeTable.ResetStatics();
        RaceCatalog.ResetStatics();
        TuningProperties.ResetStatics();
        PursuitTuning.ResetStatics();
        TrafficContent.ResetStatics();
        GameText.ResetStatics();

        SessionController.ResetStatics();
        LoadingOverlay.ResetStatics();
        MenuMusic.ResetStatics();
        Notices.ResetStatics();
        UnsavedQuitDialog.ResetStatics();
        ReviveOffer.ResetStatics();
        GuidedLesson.ResetStatics();
        ChallengeMode.ResetStatics();
        TimeTrialMode.ResetStatics();
        RaceMode.ResetStatics();
        RaceController.ResetStatics();
        PursuitController.ResetStatics();
        PursuitCar.ResetStatics();
        FreeRunTimer.ResetStatics();

        PlayerCar.ResetStatics();
        DrivingInput.ResetStatics();
        CarModifier.ResetStatics();

        DrivingCamera.ResetStatics();
        AimPointFollow.ResetStatics();
        DrivingShake.ResetStatics();
        ObjectShake.ResetStatics();
        VirtualCamera.ResetStatics();

        HighwayBuilder.ResetStatics();
        TrafficPool.ResetStatics();
        TrafficLanes.ResetStatics();
        BoostCoins.ResetStatics();
        Train.ResetStatics();

        Dashboard.ResetStatics();
        PauseMenu.ResetStatics();
        ResultsScreen.ResetStatics();
        DoubleScoreOffer.ResetStatics();
        FuelPanel.ResetStatics();

        AudioManager.ResetStatics();
        FinishSounds.ResetStatics();
        AdManager.ResetStatics();
        Links.ResetStatics();
        MailOutbox.ResetStatics();
        CrossPromotionGames.ResetStatics();
    }
}
