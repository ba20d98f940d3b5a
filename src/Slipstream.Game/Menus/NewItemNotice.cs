using Slipstream.Engine.Objects;
using Slipstream.Engine.Storage;
using Slipstream.Engine.Time;
using Slipstream.Engine.UI;
using Slipstream.Game.Content;
using Slipstream.Game.Core;
using Slipstream.Game.Hud;
using Slipstream.Game.Modes;
using Slipstream.Game.Services;

namespace Slipstream.Game.Menus;

/// <summary>
/// The notice on the results screen that the balances now reach a new car or a new mode, with the way there (the
/// garage or the mode selection, through the loading screen) or OK. It comes half a second after the run is paid: after
/// a challenge or a race when a car is within reach, after a lost race (unless the best car is fully upgraded) with a
/// word on upgrades, after an endless run when a mode is within reach. While the rating prompt is up it waits. Once the
/// player has answered a car or mode notice, that one is not offered again.
/// </summary>
public sealed class NewItemNotice : Component
{
    public const float DelaySeconds = 0.5f;

    /// <summary>The first car and the first mode on offer: their price and the profile key that is 1 once owned.</summary>
    public (Price Price, string OwnedKey) CarOffer { get; set; }
    public (Price Price, string OwnedKey) ModeOffer { get; set; }
    public string CarName { get; set; } = "";

    public ResultsScreen? Results { get; set; }
    /// <summary>The notice itself, shown and hidden; this component stays live to watch the results.</summary>
    public MenuDialog? Dialog { get; set; }
    public RatePrompt? Prompt { get; set; }
    public Label? Heading { get; set; }
    public Label? Text { get; set; }
    public SceneObject? GarageButton { get; set; }
    public SceneObject? ModeButton { get; set; }

    private bool _decided;
    private double _dueAt = -1;

    public bool IsShown => Dialog is not null && Dialog.IsShown;

    /// <summary>A notice is waiting to be shown.</summary>
    public bool Due => _dueAt >= 0;

    public bool CheckForCars() => Affordable(CarOffer, ProfileKeys.NotificationInteractCar);

    public bool CheckForLocations() => Affordable(ModeOffer, ProfileKeys.NotificationInteractMode);

    private static bool Affordable((Price Price, string OwnedKey) offer, string answeredKey)
    {
        if (Profile.GetInt(answeredKey) == 1 || offer.OwnedKey.Length == 0 || Profile.GetInt(offer.OwnedKey) == 1) return false;
        return offer.Price.AffordableWith(Wallet.Read(ProfileKeys.Currency), Wallet.Read(ProfileKeys.AwardPoints));
    }

    protected override void OnFrame()
    {
        if (!_decided && Results.IsAlive() && Results.Paid)
        {
            _decided = true;
            if (Wanted()) _dueAt = Clock.RealTime + DelaySeconds;
        }
        if (_dueAt >= 0 && Clock.RealTime >= _dueAt && !(Prompt.IsAlive() && Prompt.IsShown) && !(Prompt?.Feedback?.IsShown ?? false))
        {
            _dueAt = -1;
            Show();
        }
    }

    private bool Wanted() => GameState.GameMode switch
    {
        GameModes.Challenges => CheckForCars(),
        GameModes.Racing => CheckForCars() || (!RaceMode.RaceWon && !BestCarMaxed()),
        GameModes.Endless => CheckForLocations(),
        _ => false,
    };

    /// <summary>A car from the fifth on, with every upgrade of the sports car at the top: nothing left to suggest.</summary>
    private static bool BestCarMaxed()
    {
        if (Profile.GetInt(ProfileKeys.SelectedCar) < 4) return false;
        string car = ProfileKeys.CarSports;
        return Profile.GetInt(ProfileKeys.CarAcc(car)) == 3 && Profile.GetInt(ProfileKeys.CarSpeed(car)) == 3
            && Profile.GetInt(ProfileKeys.CarHandling(car)) == 3 && Profile.GetInt(ProfileKeys.CarBrakes(car)) == 3;
    }

    public void Show()
    {
        bool car = CheckForCars();
        bool mode = !car && CheckForLocations();
        if (Heading is not null) Heading.Text = car ? GameText.Get("menu.new_item.car_title") : mode ? GameText.Get("menu.new_item.mode_title") : GameText.Get("menu.new_item.close_title");
        if (Text is not null)
            Text.Text = car ? GameText.Format("menu.new_item.car_text", CarName)
                : mode ? GameText.Get("menu.new_item.mode_text")
                : GameText.Get("menu.new_item.close_text");
        GarageButton?.SetActive(!mode);
        ModeButton?.SetActive(mode);
        Dialog?.Show();
        if (AdManager.Current.IsAlive()) AdManager.Current.HideBanner(AdFormat.LargeBanner);
    }

    public void OkayButton()
    {
        if (CheckForCars()) Profile.SetInt(ProfileKeys.NotificationInteractCar, 1);
        if (CheckForLocations()) Profile.SetInt(ProfileKeys.NotificationInteractMode, 1);
        Dialog?.Hide();
    }

    public void GarageButtonPressed()
    {
        Profile.SetInt(ProfileKeys.MainMenuGarage, 1);
        if (CheckForCars()) Profile.SetInt(ProfileKeys.NotificationInteractCar, 1);
        ToMenu();
    }

    public void ModeSelectionButton()
    {
        Profile.SetInt(ProfileKeys.MainMenuModeSelection, 1);
        Profile.SetInt(ProfileKeys.NotificationInteractMode, 1);
        ToMenu();
    }

    /// <summary>To the menu scene the way the results' Main Menu goes: through the loading screen and its resets.</summary>
    private void ToMenu()
    {
        Dialog?.Hide();
        GameState.ReturnToModeMenu = true;
        HudNotice.GoToMainMenu(Results?.Session, Results?.Notice);
    }
}
