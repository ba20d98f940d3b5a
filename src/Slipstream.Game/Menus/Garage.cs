using System.Globalization;
using Slipstream.Engine.Hosting;
using Slipstream.Engine.Input;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Rendering;
using Slipstream.Engine.Storage;
using Slipstream.Engine.UI;
using Slipstream.Game.Content;
using Slipstream.Game.Core;
using Slipstream.Game.Fitting;
using Slipstream.Game.Hud;
using Slipstream.Game.Services;

namespace Slipstream.Game.Menus;

/// <summary>
/// The garage: the eight cars one at a time on the turntable, each with its details card (year, make and model, the
/// speed, power, handling and brakes bars), its price and the badge that says the balances could buy it now. Buy
/// asks to confirm and charges once; one car is won with videos instead; Select makes the car the one to drive. Each
/// car's engine, top speed and brakes are upgraded three levels with gold, and an owned car is painted, given new rims
/// and a new stance in the customisation panels.
/// </summary>
public sealed class Garage : Component
{
    /// <summary>The side panels by number.</summary>
    public const int UpgradesPanel = 0, PaintPanel = 1, RimsPanel = 2, StancePanel = 3;
    public const int PanelCount = 4;

    private static readonly string[] PanelEvents = ["car_selection_upgrades", "car_selection_paint", "car_selection_rims", "car_selection_modification"];

    private Action<AdResult>? _videoAnswer;
    private int _goldSeen = int.MinValue, _silverSeen = int.MinValue;
    private bool _open;

    public MenuPanel? Panel { get; set; }
    public MenuPanel? MainPanel { get; set; }
    public MenuPanel? ModeSelectionPanel { get; set; }
    public TopBar? TopBar { get; set; }
    public HudCurrency? Gold { get; set; }
    public HudCurrency? Silver { get; set; }
    public GarageShowroom? Showroom { get; set; }
    public Customisation? Customisation { get; set; }
    public CarCatalog Catalog { get; set; } = CarCatalog.Shared;
    public CarValueTable Values { get; set; } = CarValueTable.Default;

    // The details card.
    public Label? YearText { get; set; }
    public Label? MakeText { get; set; }
    public Label? ModelText { get; set; }
    public Label? CountText { get; set; }
    public UiImage?[] Bars { get; set; } = new UiImage?[4];
    public Label?[] Figures { get; set; } = new Label?[4];
    public SceneObject? OwnedTag { get; set; }
    public Label? OwnedText { get; set; }
    public SceneObject? PriceRow { get; set; }
    public Label? PriceGold { get; set; }
    public Label? PriceSilver { get; set; }
    public Label? VideoProgress { get; set; }
    public SceneObject? AffordableBadge { get; set; }

    // The buttons along the bottom.
    public Button? PreviousButton { get; set; }
    public Button? NextButton { get; set; }
    public Button? BuyButton { get; set; }

    // The side panels and their tabs.
    public Button?[] Tabs { get; set; } = new Button?[PanelCount];
    public SceneObject?[] SidePanels { get; set; } = new SceneObject?[PanelCount];
    public GarageUpgradeRow[] Upgrades { get; set; } = [];

    // Dialogs.
    public MenuDialog? ConfirmDialog { get; set; }
    public Label? ConfirmGold { get; set; }
    public Label? ConfirmSilver { get; set; }
    public MenuDialog? ResourcesDialog { get; set; }
    public Label? ResourcesText { get; set; }
    public MenuDialog? VideoDialog { get; set; }
    public Label? VideoText { get; set; }
    public Button? WatchButton { get; set; }
    public MenuDialog? LockedDialog { get; set; }

    /// <summary>The index of the car on show.</summary>
    public int Counter { get; private set; }

    /// <summary>The side panel open now.</summary>
    public int OpenPanel { get; private set; } = UpgradesPanel;

    public CarData Car => Catalog[Counter];

    public bool IsOpen => _open;

    /// <summary>Whether the player has car <paramref name="index"/>: bought, won, or in the garage from the start.</summary>
    public bool IsOwned(int index) => Catalog[index].OwnedFromStart || Profile.GetInt(ProfileKeys.CarOwned(Catalog[index].Key)) == 1;

    protected override void OnFrame()
    {
        if (!_open) return;
        // The shoulder buttons (Page Up / Page Down) browse from anywhere on the screen while no dialog is up.
        if (UiSystem.Current?.TopModal is null)
        {
            InputState input = Controls.State;
            if (input.WasPressed(PadButton.LeftShoulder) || input.WasPressed(Key.PageUp)) PreviousCar();
            else if (input.WasPressed(PadButton.RightShoulder) || input.WasPressed(Key.PageDown)) NextCar();
        }
        // The badge follows the balances, which the exchanges may change while the garage is open.
        int gold = Wallet.Read(ProfileKeys.Currency), silver = Wallet.Read(ProfileKeys.AwardPoints);
        if (gold == _goldSeen && silver == _silverSeen) return;
        _goldSeen = gold;
        _silverSeen = silver;
        ShowBadge();
    }

    // ---- entering and leaving --------------------------------------------------------------------------------------

    /// <summary>The main menu's Garage: the screen opens on the car the player drives, with the camera in close.</summary>
    public void Open()
    {
        if (_open) return;
        _open = true;
        Analytics.Send("Garage " + GameVersion.Tag);
        MainPanel?.Close();
        Panel?.Open();
        if (TopBar.IsAlive()) TopBar.CoversMainMenu = true;
        Showroom?.FocusGarage(true);
        Counter = Math.Clamp(Profile.GetInt(ProfileKeys.SelectedCar), 0, Catalog.Cars.Count - 1);
        GameState.SelectedCar = Counter;
        Showroom?.Show(Counter);
        OpenSidePanel(UpgradesPanel);
        Present();
    }

    /// <summary>Back: the garage closes without changing the car to drive, and the stage shows that car again.</summary>
    public void Leave() => Close(toModeSelection: false);

    private void Close(bool toModeSelection)
    {
        if (!_open) return;
        _open = false;
        HideDialogs();
        Customisation?.RevertAll();
        Showroom?.Show(Math.Clamp(Profile.GetInt(ProfileKeys.SelectedCar), 0, Catalog.Cars.Count - 1));
        Showroom?.FocusGarage(false);
        Panel?.Close();
        if (toModeSelection) ModeSelectionPanel?.Open();
        else
        {
            MainPanel?.Open();
            if (TopBar.IsAlive()) TopBar.CoversMainMenu = false;
        }
    }

    private void HideDialogs()
    {
        ConfirmDialog?.Hide();
        ResourcesDialog?.Hide();
        VideoDialog?.Hide();
        LockedDialog?.Hide();
    }

    // ---- browsing --------------------------------------------------------------------------------------------------

    public void NextCar() => Browse(1, "car_selection_right_btn");

    public void PreviousCar() => Browse(-1, "car_selection_left_btn");

    private void Browse(int step, string analyticsEvent)
    {
        int count = Catalog.Cars.Count;
        Counter = ((Counter + step) % count + count) % count;
        GameState.SelectedCar = Counter;
        Customisation?.RevertAll();
        Showroom?.Show(Counter);
        OpenSidePanel(UpgradesPanel);
        Present();
        Analytics.Send(analyticsEvent);
    }

    /// <summary>Fills the card, the bottom button, the upgrades and the panels for the car on show.</summary>
    public void Present()
    {
        CarData car = Car;
        bool owned = IsOwned(Counter);
        if (YearText is not null) YearText.Text = car.Year.ToString(CultureInfo.InvariantCulture);
        if (MakeText is not null) MakeText.Text = car.Make.ToUpperInvariant();
        if (ModelText is not null) ModelText.Text = car.Model.ToUpperInvariant();
        CountText?.SetNumber(Counter + 1, NumberFormat.F0, null, "/" + Catalog.Cars.Count.ToString(CultureInfo.InvariantCulture));

        CarValues? v = Values.Entry(Counter);
        if (v is not null)
        {
            int speed = Level(GarageUpgradeRow.Speed), acc = Level(GarageUpgradeRow.Acceleration), brakes = Level(GarageUpgradeRow.Brakes);
            ShowBar(0, GarageFigures.SpeedShare(Values, CarValues.AtLevel(v.TopSpeeds, speed)), GarageFigures.Speed(CarValues.AtLevel(v.TopSpeeds, speed)));
            ShowBar(1, GarageFigures.PowerShare(Values, CarValues.AtLevel(v.EngineTorques, acc)), GarageFigures.Torque(CarValues.AtLevel(v.EngineTorques, acc)));
            ShowBar(2, car.Handling, GarageFigures.Handling(car.Handling));
            ShowBar(3, GarageFigures.BrakeShare(Values, CarValues.AtLevel(v.BrakeTorques, brakes)), GarageFigures.Torque(CarValues.AtLevel(v.BrakeTorques, brakes)));
        }

        bool videos = !owned && car.Videos > 0;
        OwnedTag?.SetActive(owned);
        if (OwnedText is not null) OwnedText.Text = Counter == Profile.GetInt(ProfileKeys.SelectedCar) ? GameText.Get("garage.your_car") : GameText.Get("garage.owned");
        PriceRow?.SetActive(!owned && !videos);
        ShowPrice(PriceGold, PriceSilver, car.Price);
        if (VideoProgress is not null)
        {
            VideoProgress.Object.SetActive(videos);
            VideoProgress.Text = GameText.Format("garage.video.count", VideoCount(), Car.Videos);
        }
        if (BuyButton?.Label is { } caption) caption.Text = owned ? GameText.Get("garage.select") : videos ? GameText.Get("garage.watch_videos") : GameText.Get("garage.buy");
        if (BuyButton is not null)
        {
            BuyButton.Icon = owned ? UiIcon.Check : videos ? UiIcon.Play : UiIcon.Coin;
            BuyButton.IconColor = owned || videos ? Color.White : car.Price.Gold == 0 ? UiTheme.Silver : UiTheme.Gold;
        }
        ShowBadge();

        foreach (GarageUpgradeRow row in Upgrades) row.Show(Level(row.Category), Catalog.UpgradePrices, GainOf(row.Category));
        Customisation?.ShowSaved();
    }

    /// <summary>A price on a gold and a silver amount; a silver price alone takes the gold amount's place at the front.</summary>
    private static void ShowPrice(Label? gold, Label? silver, Price price)
    {
        MenuCard.ShowPrice(gold, silver, price);
        if (gold?.Object.Parent?.GetComponent<UiRect>() is not { } goldPart || silver?.Object.Parent?.GetComponent<UiRect>() is not { } silverPart) return;
        silverPart.Offset = new System.Numerics.Vector2(price.Gold == 0 ? goldPart.Offset.X : goldPart.Offset.X + goldPart.Size.X, silverPart.Offset.Y);
    }

    private void ShowBar(int i, float share, string figure)
    {
        if (Bars[i] is { } bar) bar.FillAmount = Math.Clamp(share, 0f, 1f);
        if (Figures[i] is { } text) text.Text = figure;
    }

    /// <summary>The badge shows while the car on show is for sale, not owned, and both balances cover its price.</summary>
    private void ShowBadge()
    {
        if (AffordableBadge is null) return;
        CarData car = Car;
        bool show = !IsOwned(Counter) && car.Videos == 0 && car.Price.AffordableWith(Wallet.Read(ProfileKeys.Currency), Wallet.Read(ProfileKeys.AwardPoints));
        if (AffordableBadge.ActiveSelf != show) AffordableBadge.SetActive(show);
    }

    private int VideoCount() => Math.Min(Profile.GetInt(ProfileKeys.CarVideo), Car.Videos);

    // ---- buying and selecting --------------------------------------------------------------------------------------

    /// <summary>
    /// The bottom button: Select for an owned car (it becomes the car to drive and the garage closes), the video offer
    /// for the car won with videos, otherwise the purchase confirmation.
    /// </summary>
    public void SelectButton()
    {
        CarData car = Car;
        if (IsOwned(Counter))
        {
            Profile.SetInt(ProfileKeys.SelectedCar, Counter);
            Analytics.Send("car_selection_select");
            // The first run from the menus goes straight on to choosing a mode.
            Close(toModeSelection: Profile.GetInt(ProfileKeys.AdsOn) != 1);
            return;
        }
        if (car.Videos > 0)
        {
            if (VideoText is not null) VideoText.Text = GameText.Format("garage.video.progress", VideoCount(), Car.Videos);
            VideoDialog?.Show();
        }
        else
        {
            if (ConfirmDialog?.Heading is { } heading) heading.Text = GameText.Format("garage.confirm.title_car", car.ShownName.ToUpperInvariant());
            ShowPrice(ConfirmGold, ConfirmSilver, car.Price);
            ConfirmDialog?.Show();
        }
        Log.Info("Confirm_onboard");
        Analytics.Send("Confirm_onboard " + GameVersion.Tag);
    }

    /// <summary>The confirmation's Buy: both balances must cover the price; it is charged once and the car is the player's.</summary>
    public void ConfirmPurchase()
    {
        CarData car = Car;
        ConfirmDialog?.Hide();
        Analytics.Send("confirm_onboard " + GameVersion.Tag);
        Analytics.Send("confirm_btn_car_selection");
        if (IsOwned(Counter)) return;
        if (!car.Price.AffordableWith(Wallet.Read(ProfileKeys.Currency), Wallet.Read(ProfileKeys.AwardPoints)))
        {
            ShowShortfall(car.Price);
            return;
        }
        Pay(car.Price);
        Profile.SetInt(ProfileKeys.CarOwned(car.Key), 1);
        Profile.SetInt(ProfileKeys.UnlockedCarsCounter, Profile.GetInt(ProfileKeys.UnlockedCarsCounter) + 1);
        Present();
        if (BuyButton is not null) UiNavigation.Focus(BuyButton, UiNavigation.FocusVisible);
    }

    public void CancelPurchase() => ConfirmDialog?.Hide();

    private void Pay(Price price)
    {
        if (Gold.IsAlive()) Gold.DecreaseCoins(price.Gold);
        else Wallet.Add(ProfileKeys.Currency, -price.Gold);
        if (Silver.IsAlive()) Silver.DecreaseCoins(price.Silver);
        else Wallet.Add(ProfileKeys.AwardPoints, -price.Silver);
    }

    /// <summary>Charges gold for an upgrade or a customisation; false (and the not-enough panel) when the gold is short.</summary>
    public bool TryPayGold(int price)
    {
        if (Wallet.Read(ProfileKeys.Currency) < price)
        {
            ShowShortfall(new Price(price, 0));
            return false;
        }
        Pay(new Price(price, 0));
        return true;
    }

    /// <summary>The not-enough panel, saying what the balances lack; nothing is charged.</summary>
    public void ShowShortfall(Price price)
    {
        if (ResourcesText is not null) ResourcesText.Text = ModeSelection.Shortfall(price);
        ResourcesDialog?.Show();
    }

    public void CancelResources() => ResourcesDialog?.Hide();

    /// <summary>The not-enough panel's Get More: the resource exchanges, as every not-enough dialog of the menu opens them.</summary>
    public void OpenExchanges()
    {
        ResourcesDialog?.Hide();
        TopBar?.FreeCoinsClick();
    }

    // ---- the car won with videos -----------------------------------------------------------------------------------

    /// <summary>The video offer's Watch: one rewarded video; only one watched to the end counts towards the car.</summary>
    public void WatchVideo()
    {
        Analytics.Send("car_selection_mustang_ad_btn");
        if (!AdManager.Current.IsAlive())
        {
            NoVideo();
            return;
        }
        if (WatchButton is not null) WatchButton.Interactable = false;
        _videoAnswer ??= VideoAnswered;
        AdManager.Current.ShowRewarded(AdPlacement.CarUnlock, _videoAnswer);
    }

    private void VideoAnswered(AdResult result)
    {
        if (WatchButton is not null) WatchButton.Interactable = true;
        switch (result.Outcome)
        {
            case AdOutcome.Completed:
                CarReward();
                break;
            case AdOutcome.Failed:
                int failed = Profile.GetInt(ProfileKeys.Failed) + 1;
                Profile.SetInt(ProfileKeys.Failed, failed);
                Analytics.Send("mustang_ad_watched_Failed", "mustang_ad " + GameVersion.Tag, failed);
                NoVideo();
                break;
            case AdOutcome.NotAvailable:
                NoVideo();
                break;
        }
    }

    /// <summary>A video watched to the end: one more towards the video car, which is the player's at the last one.</summary>
    public void CarReward()
    {
        CarData? videoCar = VideoCar();
        if (videoCar is null) return;
        int watched = Profile.GetInt(ProfileKeys.CarVideo);
        if (watched + 1 >= videoCar.Videos && Profile.GetInt(ProfileKeys.CarOwned(videoCar.Key)) != 1)
        {
            Analytics.Send("mustang_unlocked_ads");
            Profile.SetInt(ProfileKeys.CarOwned(videoCar.Key), 1);
            VideoDialog?.Hide();
            TopBar?.Notice?.Show(GameText.Format("garage.video.won", videoCar.ShownName));
        }
        int complete = Profile.GetInt(ProfileKeys.Watched) + 1;
        Profile.SetInt(ProfileKeys.Watched, complete);
        Analytics.Send("mustang_ad_watched_Complete", "mustang_ad " + GameVersion.Tag, complete);
        Profile.SetInt(ProfileKeys.CarVideo, watched + 1);
        if (VideoText is not null) VideoText.Text = GameText.Format("garage.video.progress", VideoCount(), Car.Videos);
        Present();
    }

    private CarData? VideoCar()
    {
        foreach (CarData car in Catalog.Cars)
            if (car.Videos > 0) return car;
        return null;
    }

    private void NoVideo()
    {
        VideoDialog?.Hide();
        TopBar?.Notice?.Show(GameText.Get("notice.ad_not_available"));
    }

    public void CloseVideoOffer() => VideoDialog?.Hide();

    // ---- upgrades --------------------------------------------------------------------------------------------------

    /// <summary>The upgrade level of a category of the car on show, as the profile keeps it.</summary>
    public int Level(string category) => Profile.GetInt(UpgradeKey(category));

    private string UpgradeKey(string category) => category switch
    {
        GarageUpgradeRow.Acceleration => ProfileKeys.CarAcc(Car.Key),
        GarageUpgradeRow.Speed => ProfileKeys.CarSpeed(Car.Key),
        _ => ProfileKeys.CarBrakes(Car.Key),
    };

    /// <summary>What the next level of a category adds, as the row says it ("+12 km/h"), or "" at the top level.</summary>
    private string GainOf(string category)
    {
        CarValues? v = Values.Entry(Counter);
        int level = Math.Max(0, Level(category));
        if (v is null || level >= CarCatalog.UpgradeLevels - 1) return "";
        return category switch
        {
            GarageUpgradeRow.Speed => GameText.Format("garage.gain.speed", GarageFigures.Speed(CarValues.AtLevel(v.TopSpeeds, level + 1) - CarValues.AtLevel(v.TopSpeeds, level))),
            GarageUpgradeRow.Acceleration => GameText.Format("garage.gain.power", GarageFigures.Torque(CarValues.AtLevel(v.EngineTorques, level + 1) - CarValues.AtLevel(v.EngineTorques, level))),
            _ => GameText.Format("garage.gain.braking", GarageFigures.Torque(CarValues.AtLevel(v.BrakeTorques, level + 1) - CarValues.AtLevel(v.BrakeTorques, level))),
        };
    }

    /// <summary>An upgrade row's button: the next level of the category for gold (the car must be the player's).</summary>
    public void Upgrade(string category)
    {
        if (!IsOwned(Counter))
        {
            LockedDialog?.Show();
            return;
        }
        int level = Level(category);
        if (level >= CarCatalog.UpgradeLevels - 1) return;
        if (!TryPayGold(Catalog.UpgradePrices[Math.Max(0, level)])) return;
        Profile.SetInt(UpgradeKey(category), Math.Max(0, level) + 1);
        Analytics.Send(category switch
        {
            GarageUpgradeRow.Acceleration => "car_selection_upgrade_acceleration",
            GarageUpgradeRow.Speed => "car_selection_upgrade_speed",
            _ => "car_selection_upgrade_brakes",
        });
        Present();
    }

    // ---- side panels -----------------------------------------------------------------------------------------------

    /// <summary>A tab: the customisation panels open only for a car the player has; switching drops the last panel's preview.</summary>
    public void SelectPanel(int panel)
    {
        if (panel is < 0 or >= PanelCount) return;
        if (panel != UpgradesPanel && !IsOwned(Counter))
        {
            LockedDialog?.Show();
            return;
        }
        OpenSidePanel(panel);
        Analytics.Send(PanelEvents[panel]);
    }

    private void OpenSidePanel(int panel)
    {
        if (panel != OpenPanel) Customisation?.Revert(OpenPanel);
        OpenPanel = panel;
        for (int i = 0; i < PanelCount; i++)
        {
            SidePanels[i]?.SetActive(i == panel);
            if (Tabs[i] is { } tab) tab.Style = i == panel ? UiStyle.Accent() : UiStyle.Quiet();
        }
    }

    public void CloseLocked() => LockedDialog?.Hide();
}
