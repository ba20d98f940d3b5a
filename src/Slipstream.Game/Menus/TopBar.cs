using System.Globalization;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Storage;
using Slipstream.Engine.UI;
using Slipstream.Game.Content;
using Slipstream.Game.Core;
using Slipstream.Game.Hud;
using Slipstream.Game.Services;
using Slipstream.Game.Session;
using Slipstream.Game.World;

namespace Slipstream.Game.Menus;

/// <summary>
/// The bar across the top of the menus: gold and silver, the player's level and experience, fuel with the countdown
/// to the next unit, the player's name and avatar, the about panel, the free-coins and fuel shortcuts into the
/// exchanges and the Settings/Back pair (Back whenever a screen covers the main menu). On the first menu visit it asks
/// for the player's name and avatar. Rewards of the menus are paid through its counters, so they count up.
/// </summary>
public sealed class TopBar : Component
{
    public const int XpPerLevel = Wallet.XpPerLevel;

    private int _fuelShown = -1, _capacityShown = -1;
    private string _capacitySuffix = "/10";
    private bool _firstVisit;

    public HudCurrency? Gold { get; set; }
    public HudCurrency? Silver { get; set; }
    public Label? FuelText { get; set; }
    public Label? RefillText { get; set; }
    public Label? LevelText { get; set; }
    public UiImage? XpFill { get; set; }
    public Label? NameText { get; set; }
    public UiImage? AvatarPicture { get; set; }
    public SceneObject? SettingsButton { get; set; }
    public SceneObject? BackButton { get; set; }
    public MenuPanel? MainMenu { get; set; }
    public ExchangesPanel? Exchanges { get; set; }
    public DailyBonus? DailyBonus { get; set; }
    public AwardsPanel? Awards { get; set; }
    public MenuDialog? About { get; set; }
    public MenuDialog? NameStep { get; set; }
    public MenuDialog? AvatarStep { get; set; }
    public InputField? NameField { get; set; }
    public WelcomePanel? Welcome { get; set; }
    public HudNotice? Notice { get; set; }

    /// <summary>A screen covers the main menu, so Back is shown instead of Settings; the back handler clears it.</summary>
    public bool CoversMainMenu { get; set; }

    /// <summary>The first-visit name, avatar or welcome step is on screen.</summary>
    public bool PromptOpen => (NameStep?.IsShown ?? false) || (AvatarStep?.IsShown ?? false) || (Welcome.IsAlive() && Welcome.Object.ActiveSelf);

    protected override void OnFirstFrame()
    {
        UpdateButtons();
        ResetStats();
        ShowAvatar();
        if (Profile.GetInt(ProfileKeys.TotalFuel) == 0) Profile.SetInt(ProfileKeys.TotalFuel, FuelRefill.FullTank);
        ShowName();
        if (!Profile.HasKey(ProfileKeys.PlayerName)) AskForName();
    }

    protected override void OnFrame()
    {
        ResetStats();
        UpdateButtons();
        UpdateFuel();
    }

    /// <summary>Level as two digits and the experience bar, XP ÷ 1000.</summary>
    public void ResetStats()
    {
        if (LevelText is not null && Profile.HasKey(ProfileKeys.PlayerLevel)) LevelText.SetNumber(Wallet.Read(ProfileKeys.PlayerLevel), NumberFormat.D2);
        if (XpFill is not null && Profile.HasKey(ProfileKeys.Xp)) XpFill.FillAmount = Math.Clamp(Wallet.Read(ProfileKeys.Xp) / (float)XpPerLevel, 0f, 1f);
    }

    private void UpdateButtons()
    {
        bool back = CoversMainMenu || (MainMenu is not null && !MainMenu.IsOpen) || (Exchanges?.IsShown ?? false)
            || (DailyBonus?.IsShown ?? false) || (Awards?.IsShown ?? false);
        if (BackButton is not null && BackButton.ActiveSelf != back) BackButton.SetActive(back);
        if (SettingsButton is not null && SettingsButton.ActiveSelf == back) SettingsButton.SetActive(!back);
    }

    private void UpdateFuel()
    {
        if (FuelText is null) return;
        int fuel = Profile.GetInt(ProfileKeys.Fuel);
        int capacity = Profile.GetInt(ProfileKeys.TotalFuel);
        if (fuel == _fuelShown && capacity == _capacityShown) return;
        if (capacity != _capacityShown) _capacitySuffix = "/" + capacity.ToString(CultureInfo.InvariantCulture);
        _fuelShown = fuel;
        _capacityShown = capacity;
        FuelText.SetNumber(fuel, NumberFormat.F0, null, _capacitySuffix);
    }

    /// <summary>Both balances as plain numbers, without counting (after a change made elsewhere).</summary>
    public void SetCoins()
    {
        Gold?.Label?.SetNumber(Wallet.Read(ProfileKeys.Currency), NumberFormat.N0, numbers: GameText.Numbers);
        Silver?.Label?.SetNumber(Wallet.Read(ProfileKeys.AwardPoints), NumberFormat.N0, numbers: GameText.Numbers);
    }

    /// <summary>Adds gold and silver through the counters (straight to the profile where there are none).</summary>
    public void Pay(Price amount)
    {
        Change(Gold, ProfileKeys.Currency, amount.Gold);
        Change(Silver, ProfileKeys.AwardPoints, amount.Silver);
    }

    /// <summary>Pays a reward through the counters and says what came in.</summary>
    public void Reward(Price amount)
    {
        Pay(amount);
        Notice?.Show(GameText.Format("menu.reward.received", Describe(amount)));
    }

    /// <summary>"+2,000 gold", "+5 silver" or "+500 gold  +5 silver".</summary>
    public static string Describe(Price amount)
    {
        string gold = GameText.Format("menu.reward.gold", amount.Gold);
        string silver = GameText.Format("menu.reward.silver", amount.Silver);
        if (amount.Silver == 0) return gold;
        return amount.Gold == 0 ? silver : gold + "  " + silver;
    }

    /// <summary>Takes gold through the counter; the caller has checked the balance.</summary>
    public void Spend(int gold) => Change(Gold, ProfileKeys.Currency, -gold);

    private static void Change(HudCurrency? counter, string key, int delta)
    {
        if (delta == 0) return;
        if (counter.IsAlive()) counter.IncreaseCoins(delta);
        else Wallet.Add(key, delta);
    }

    /// <summary>Shows a short notice that a screen is still being built.</summary>
    public void ShowComingSoon(string feature) => Notice?.Show(GameText.Format("menu.coming_soon", feature));

    public void OpenSettings()
    {
        Analytics.Send("top_bar_settings_btn");
        SettingsScreen.OpenInScene();
    }

    /// <summary>The top bar's Back button: the same Back as Esc or pad B.</summary>
    public void GoBack()
    {
        UpdateButtons();
        ResetStats();
        UiNavigation.GoBack();
    }

    /// <summary>The fuel chip (and a start with an empty tank): the exchanges on their fuel tab.</summary>
    public void ShowFuelPanel() => Exchanges?.Open(ExchangeTab.Fuel);

    /// <summary>The gold and silver chips: the exchanges on their video tab, unless the game is offline.</summary>
    public void FreeCoinsClick()
    {
        if (Notices.NoInternet) Notice?.Show(ExchangesPanel.NoInternetText);
        else Exchanges?.Open(ExchangeTab.Videos);
    }

    public void OpenAbout() => About?.Show();

    // ---- name and avatar -------------------------------------------------------------------------------------------

    private void AskForName()
    {
        _firstVisit = true;
        if (NameField is not null) NameField.Text = "";
        NameStep?.Show();
    }

    /// <summary>Keeps the typed name (cleaned; empty becomes the default) and moves on to the avatar.</summary>
    public void SaveName()
    {
        string name = PlayerName.Clean(NameField?.Text);
        Profile.SetString(ProfileKeys.PlayerName, name);
        ShowName();
        NameStep?.Hide();
        AvatarStep?.Show();
        Analytics.Send("namedone " + GameVersion.CapitalTag);
    }

    public void SaveAvatar(int index)
    {
        Profile.SetInt(ProfileKeys.Avatar, Avatars.Clamp(index));
        ShowAvatar();
        Analytics.Send("avatar " + GameVersion.Tag);
        CloseAvatarPicker();
    }

    /// <summary>Closes the avatar step; on the first visit the welcome panel follows.</summary>
    public void CloseAvatarPicker()
    {
        AvatarStep?.Hide();
        if (!_firstVisit) return;
        _firstVisit = false;
        Welcome?.Show();
    }

    /// <summary>The avatar button: pick another picture.</summary>
    public void OpenAvatarPicker() => AvatarStep?.Show();

    private void ShowAvatar()
    {
        if (AvatarPicture is not null) Avatars.Paint(AvatarPicture, Profile.GetInt(ProfileKeys.Avatar));
    }

    private void ShowName()
    {
        if (NameText is null) return;
        NameText.Text = Profile.HasKey(ProfileKeys.PlayerName) ? PlayerName.Clean(Profile.GetString(ProfileKeys.PlayerName)) : GameText.Get("menu.top.new_driver");
    }
}
