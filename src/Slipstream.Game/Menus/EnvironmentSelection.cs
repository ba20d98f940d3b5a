using Slipstream.Engine.Maths;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Storage;
using Slipstream.Engine.Time;
using Slipstream.Engine.UI;
using Slipstream.Game.Content;
using Slipstream.Game.Core;
using Slipstream.Game.Hud;
using Slipstream.Game.Scenes;
using Slipstream.Game.Services;
using Slipstream.Game.Session;
using Slipstream.Game.World;

namespace Slipstream.Game.Menus;

/// <summary>
/// The four environments of endless, police chase, time trial and free mode: the first is always owned, the others
/// are bought once with gold and silver. Its Race button starts the run: one unit of fuel, then the driving scene
/// through the loading overlay.
/// </summary>
public sealed class EnvironmentSelection : Component
{
    /// <summary>The chance that an endless run is driven in the rain.</summary>
    public const float EndlessRainChance = 0.3f;

    private static readonly string[] SelectEvents =
        ["mode_selection_desert_btn", "mode_selection_forest_btn", "mode_selection_desert_night_btn", "mode_selection_forest_night_btn"];

    private bool _affordableNoticeChecked;

    public MenuPanel? Panel { get; set; }
    public TopBar? TopBar { get; set; }
    public HudCurrency? Gold { get; set; }
    public HudCurrency? Silver { get; set; }

    /// <summary>The cards of environments 1..4 at indices 0..3.</summary>
    public MenuCard[] Cards { get; set; } = [];

    public SceneObject? RewardsContainer { get; set; }
    public Button? RaceButton { get; set; }
    public MenuDialog? ConfirmDialog { get; set; }
    public Label? ConfirmTitle { get; set; }
    public Label? ConfirmGold { get; set; }
    public Label? ConfirmSilver { get; set; }
    public MenuDialog? ResourcesDialog { get; set; }
    public Label? ResourcesText { get; set; }

    public PriceList Prices { get; set; } = PriceList.Shared;

    protected override void OnCreated()
    {
        if (Panel is not null) Panel.Opened += Shown;
    }

    protected override void OnDestroyed()
    {
        if (Panel is not null) Panel.Opened -= Shown;
    }

    public static bool IsOwned(int env) => Profile.GetInt(ProfileKeys.Environment(env)) == 1;

    /// <summary>Each time it opens: locks and badges from the profile, the last environment (if owned) chosen.</summary>
    private void Shown()
    {
        Profile.SetInt(ProfileKeys.Environment(1), 1);
        CheckLocks();
        RewardsContainer?.SetActive(Profile.GetInt(ProfileKeys.GameMode) != GameModes.FreeMode);
        int env = GameState.Environment is >= 1 and <= PriceList.EnvironmentCount && IsOwned(GameState.Environment) ? GameState.Environment : 1;
        Highlight(env);
        GameState.Environment = env;
        RaceButton?.Object.SetActive(true);
        if (Panel is not null && env - 1 < Cards.Length) Panel.Home = Cards[env - 1].Button;
        // The notice that the forest has come within reach shows on the first visit of this screen per menu visit.
        if (_affordableNoticeChecked) return;
        _affordableNoticeChecked = true;
        if (Notices.Current.IsAlive()) Notices.Current.ShowIfEnvironmentAffordable();
    }

    /// <summary>Hides the lock of every owned environment; badges the ones the balances could buy now.</summary>
    public void CheckLocks()
    {
        int gold = Wallet.Read(ProfileKeys.Currency), silver = Wallet.Read(ProfileKeys.AwardPoints);
        for (int i = 0; i < Cards.Length; i++)
        {
            Price price = Prices.Environment(i + 1).Price;
            Cards[i].SetPrice(price);
            Cards[i].ShowLocked(!IsOwned(i + 1), price.AffordableWith(gold, silver));
        }
    }

    /// <summary>An environment card: an owned one is chosen (and the Race button takes the focus), a locked one offered.</summary>
    public void SelectEnvironment(int env)
    {
        if (env is < 1 or > PriceList.EnvironmentCount) return;
        GameState.Environment = env;
        Highlight(env);
        if (IsOwned(env)) ReadyToRace();
        else
        {
            RaceButton?.Object.SetActive(false);
            EnvironmentOffer offer = Prices.Environment(env);
            if (ConfirmTitle is not null) ConfirmTitle.Text = GameText.Format("unlock.title_named", offer.Name.ToUpperInvariant());
            MenuCard.ShowPrice(ConfirmGold, ConfirmSilver, offer.Price);
            ConfirmDialog?.Show();
        }
        Analytics.Send("desert_onboard " + GameVersion.CapitalTag);
        Analytics.Send(SelectEvents[env - 1]);
    }

    private void ReadyToRace()
    {
        if (RaceButton is null) return;
        RaceButton.Object.SetActive(true);
        UiNavigation.Focus(RaceButton, showRing: false);
    }

    private void Highlight(int env)
    {
        for (int i = 0; i < Cards.Length; i++) Cards[i].Glow?.Object.SetActive(i == env - 1);
    }

    /// <summary>The buy dialog's Unlock: charges the chosen environment once, or shows what is missing.</summary>
    public void ConfirmPanelConfirmButton()
    {
        int env = GameState.Environment;
        ConfirmDialog?.Hide();
        Analytics.Send("Racebtn_onboard " + GameVersion.CapitalTag);
        Analytics.Send("mode_selection_confirm_btn");
        if (env is < 1 or > PriceList.EnvironmentCount || IsOwned(env)) return;
        Price price = Prices.Environment(env).Price;
        if (!price.AffordableWith(Wallet.Read(ProfileKeys.Currency), Wallet.Read(ProfileKeys.AwardPoints)))
        {
            if (ResourcesText is not null) ResourcesText.Text = ModeSelection.Shortfall(price);
            ResourcesDialog?.Show();
            return;
        }
        if (Gold.IsAlive()) Gold.DecreaseCoins(price.Gold);
        else Wallet.Add(ProfileKeys.Currency, -price.Gold);
        if (Silver.IsAlive()) Silver.DecreaseCoins(price.Silver);
        else Wallet.Add(ProfileKeys.AwardPoints, -price.Silver);
        Profile.SetInt(ProfileKeys.Environment(env), 1);
        CheckLocks();
        ReadyToRace();
    }

    public void ConfirmPanelCancelButton() => ConfirmDialog?.Hide();

    /// <summary>The not-enough dialog's OK: on to the exchanges for more gold and silver.</summary>
    public void ResourcesOkButton()
    {
        ResourcesDialog?.Hide();
        TopBar?.FreeCoinsClick();
    }

    public void ResourcesCancelButton() => ResourcesDialog?.Hide();

    /// <summary>
    /// The Race button, and the launcher every list starts its runs with: a run of the mode in "GameMode" in the chosen
    /// environment costs one unit of fuel (a full tank starts the refill clock); with an empty tank the fuel panel opens
    /// instead and nothing starts.
    /// </summary>
    public void ContinueButtonEnvSelect()
    {
        Profile.SetInt(ProfileKeys.OnceTutorial, 1);
        int fuel = Profile.GetInt(ProfileKeys.Fuel);
        if (fuel <= 0) TopBar?.ShowFuelPanel();
        else
        {
            if (fuel == FuelRefill.FullTank) Profile.SetString(ProfileKeys.FuelTime, ProfileDates.Write(WallClock.Now));
            int mode = Profile.GetInt(ProfileKeys.GameMode);
            if (mode == GameModes.FreeMode) Profile.SetInt(ProfileKeys.FreeModeUnlock, 0);
            if (mode == GameModes.Endless) GameState.IsRaining = GameRandom.Value <= EndlessRainChance;
            Profile.SetInt(ProfileKeys.Fuel, fuel - 1);
            LoadingOverlay.Load(GameScenes.Driving);
        }
        Analytics.Send("Racebtn " + GameVersion.CapitalTag);
        Profile.SetInt(ProfileKeys.AdsOn, 1);
    }
}
