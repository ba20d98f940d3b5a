using Slipstream.Engine.Audio;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Storage;
using Slipstream.Engine.Time;
using Slipstream.Engine.UI;
using Slipstream.Game.Content;
using Slipstream.Game.Core;
using Slipstream.Game.Hud;
using Slipstream.Game.Services;

namespace Slipstream.Game.Menus;

/// <summary>
/// The six game modes between Play and a run. The choice is stored in "GameMode"; endless, police chase, time trial
/// and free mode go on to the environment selection, challenges and races to their lists. Police chase, racing and
/// time trial stay locked until bought once with gold and silver; a free-mode run is bought one at a time.
/// </summary>
public sealed class ModeSelection : Component
{
    public MenuPanel? Panel { get; set; }
    public MenuPanel? EnvSelectionPanel { get; set; }
    public MenuPanel? ChallengeListPanel { get; set; }
    public TopBar? TopBar { get; set; }
    public HudCurrency? Gold { get; set; }
    public HudCurrency? Silver { get; set; }

    /// <summary>The cards by game mode number (index 0 unused).</summary>
    public MenuCard?[] Cards { get; set; } = new MenuCard?[7];

    public MenuDialog? ConfirmDialog { get; set; }
    public Label? ConfirmTitle { get; set; }
    public Label? ConfirmGold { get; set; }
    public Label? ConfirmSilver { get; set; }
    public MenuDialog? ResourcesDialog { get; set; }
    public Label? ResourcesText { get; set; }
    public MenuDialog? FreeModeDialog { get; set; }

    public PriceList Prices { get; set; } = PriceList.Shared;

    protected override void OnCreated()
    {
        if (Panel is not null) Panel.Opened += Shown;
    }

    protected override void OnDestroyed()
    {
        if (Panel is not null) Panel.Opened -= Shown;
    }

    protected override void OnFirstFrame()
    {
        Clock.TimeScale = 1f;
        if (Profile.GetInt(ProfileKeys.ChallengesNext) == 1)
        {
            Profile.SetInt(ProfileKeys.ChallengesNext, 0);
            SelectChallenges();
        }
        if (Profile.GetInt(ProfileKeys.RacingNext) == 1)
        {
            Profile.SetInt(ProfileKeys.RacingNext, 0);
            SelectRacing();
        }
        Shown();
    }

    private void Shown()
    {
        Refresh();
        AudioListener.Volume = Profile.GetFloat(ProfileKeys.Volume, 1f);
        AudioListener.Paused = false;
    }

    /// <summary>The lock badges and price tags from the unlock keys.</summary>
    public void Refresh()
    {
        Show(GameModes.PoliceChase, Prices.PoliceChase);
        Show(GameModes.Racing, Prices.Racing);
        Show(GameModes.TimeTrial, Prices.TimeTrial);
        Show(GameModes.FreeMode, Prices.FreeRun);
    }

    private void Show(int mode, Price price)
    {
        if (Cards[mode] is not { } card) return;
        card.SetPrice(price);
        card.ShowLocked(!IsUnlocked(mode));
    }

    public static string UnlockKey(int mode) => mode switch
    {
        GameModes.PoliceChase => ProfileKeys.PoliceChaseModeUnlock,
        GameModes.Racing => ProfileKeys.RacingModeUnlock,
        GameModes.TimeTrial => ProfileKeys.TimeTrialModeUnlock,
        GameModes.FreeMode => ProfileKeys.FreeModeUnlock,
        _ => "",
    };

    /// <summary>Endless and challenges are always open; the others while their key is 1.</summary>
    public static bool IsUnlocked(int mode) => UnlockKey(mode) is not { Length: > 0 } key || Profile.GetInt(key) == 1;

    private Price PriceOf(int mode) => mode switch
    {
        GameModes.PoliceChase => Prices.PoliceChase,
        GameModes.Racing => Prices.Racing,
        GameModes.TimeTrial => Prices.TimeTrial,
        GameModes.FreeMode => Prices.FreeRun,
        _ => default,
    };

    // ---- the six cards ---------------------------------------------------------------------------------------------

    public void SelectEndless()
    {
        Profile.SetInt(ProfileKeys.GameMode, GameModes.Endless);
        OpenEnvironments();
        Common();
        Analytics.Send("mode_selection_endless");
        Analytics.Send("endless_onboard " + GameVersion.CapitalTag);
    }

    public void SelectChallenges()
    {
        Profile.SetInt(ProfileKeys.GameMode, GameModes.Challenges);
        Profile.SetInt(ProfileKeys.ChallengeModeUnlock, 1);
        Common();
        Analytics.Send("mode_selection_challenges_btn");
        Panel?.Close();
        if (ChallengeListPanel is not null && !ChallengeListPanel.IsOpen) ChallengeListPanel.Open();
    }

    public void SelectPoliceChase()
    {
        Profile.SetInt(ProfileKeys.GameMode, GameModes.PoliceChase);
        if (IsUnlocked(GameModes.PoliceChase))
        {
            OpenEnvironments();
            Analytics.Send("mode_selection_policechase_btn");
        }
        else OfferUnlock(GameModes.PoliceChase);
        Common();
    }

    /// <summary>Racing opens its list only once it is bought; while locked it offers the unlock like the others.</summary>
    public void SelectRacing()
    {
        Profile.SetInt(ProfileKeys.GameMode, GameModes.Racing);
        if (IsUnlocked(GameModes.Racing)) OpenRaceList();
        else OfferUnlock(GameModes.Racing);
        Common();
    }

    public void SelectTimeTrial()
    {
        Profile.SetInt(ProfileKeys.GameMode, GameModes.TimeTrial);
        if (IsUnlocked(GameModes.TimeTrial))
        {
            OpenEnvironments();
            Analytics.Send("mode_selection_timetrial");
        }
        else OfferUnlock(GameModes.TimeTrial);
        GameState.ReturnToModeMenu = false;
        Profile.SetInt(ProfileKeys.OnceTutorial, 1);
    }

    public void SelectFreeMode()
    {
        if (IsUnlocked(GameModes.FreeMode))
        {
            Profile.SetInt(ProfileKeys.GameMode, GameModes.FreeMode);
            OpenEnvironments();
        }
        else FreeModeDialog?.Show();
        Common();
    }

    /// <summary>What every choice marks: the player has started playing from the menus.</summary>
    private static void Common()
    {
        Profile.SetInt(ProfileKeys.Tilt, 1);
        GameState.TiltAllowed = 1;
        GameState.ReturnToModeMenu = false;
        Profile.SetInt(ProfileKeys.OnceTutorial, 1);
        Profile.SetInt(ProfileKeys.AdsOn, 1);
    }

    private void OpenEnvironments()
    {
        Panel?.Close();
        if (EnvSelectionPanel is not null && !EnvSelectionPanel.IsOpen) EnvSelectionPanel.Open();
    }

    /// <summary>The race list, opened by the racing card once racing is unlocked.</summary>
    public MenuPanel? RaceListPanel { get; set; }

    private void OpenRaceList()
    {
        Analytics.Send("mode_selection_Race_btn");
        Analytics.Send("Race_onboard " + GameVersion.CapitalTag);
        Panel?.Close();
        if (RaceListPanel is not null && !RaceListPanel.IsOpen) RaceListPanel.Open();
    }

    // ---- unlocking -------------------------------------------------------------------------------------------------

    private void OfferUnlock(int mode)
    {
        Price price = PriceOf(mode);
        if (ConfirmTitle is not null) ConfirmTitle.Text = GameText.Format("unlock.title_named", Title(mode));
        MenuCard.ShowPrice(ConfirmGold, ConfirmSilver, price);
        ConfirmDialog?.Show();
    }

    /// <summary>The unlock dialog's Unlock: charges the mode in "GameMode" once and opens what comes next.</summary>
    public void ConfirmButton()
    {
        int mode = Profile.GetInt(ProfileKeys.GameMode);
        if (mode is not (GameModes.PoliceChase or GameModes.Racing or GameModes.TimeTrial)) return;
        ConfirmDialog?.Hide();
        if (!IsUnlocked(mode))
        {
            Price price = PriceOf(mode);
            if (!price.AffordableWith(Wallet.Read(ProfileKeys.Currency), Wallet.Read(ProfileKeys.AwardPoints)))
            {
                ShowShortfall(price);
                return;
            }
            Charge(price);
            Profile.SetInt(UnlockKey(mode), 1);
            Profile.SetInt(ProfileKeys.UnlockedModesCounter, Profile.GetInt(ProfileKeys.UnlockedModesCounter) + 1);
            Refresh();
        }
        Profile.SetInt(ProfileKeys.GameMode, mode);
        if (mode == GameModes.Racing) OpenRaceList();
        else OpenEnvironments();
    }

    public void CancelButton()
    {
        ConfirmDialog?.Hide();
        Analytics.Send("mode_selection_cancel_confirm_panel");
    }

    public void CancelResources()
    {
        ResourcesDialog?.Hide();
        Analytics.Send("mode_selection_cancel_resources_panel");
    }

    /// <summary>The not-enough dialog's way to more gold and silver.</summary>
    public void Resources()
    {
        ResourcesDialog?.Hide();
        TopBar?.FreeCoinsClick();
    }

    /// <summary>The free-mode panel's Buy: one free run for its price, then on to the environments.</summary>
    public void BuyFreeRun()
    {
        FreeModeDialog?.Hide();
        Price price = Prices.FreeRun;
        if (!price.AffordableWith(Wallet.Read(ProfileKeys.Currency), Wallet.Read(ProfileKeys.AwardPoints)))
        {
            ShowShortfall(price);
            return;
        }
        Charge(price);
        Profile.SetInt(ProfileKeys.FreeModeUnlock, 1);
        Refresh();
        SelectFreeMode();
    }

    private void Charge(Price price)
    {
        if (Gold.IsAlive()) Gold.DecreaseCoins(price.Gold);
        else Wallet.Add(ProfileKeys.Currency, -price.Gold);
        if (Silver.IsAlive()) Silver.DecreaseCoins(price.Silver);
        else Wallet.Add(ProfileKeys.AwardPoints, -price.Silver);
    }

    private void ShowShortfall(Price price)
    {
        if (ResourcesText is not null) ResourcesText.Text = Shortfall(price);
        ResourcesDialog?.Show();
    }

    /// <summary>"You need 1,200 more gold and 5 more silver." for what the balances lack.</summary>
    public static string Shortfall(Price price)
    {
        int gold = Math.Max(0, price.Gold - Wallet.Read(ProfileKeys.Currency));
        int silver = Math.Max(0, price.Silver - Wallet.Read(ProfileKeys.AwardPoints));
        return gold > 0 && silver > 0 ? GameText.Format("shortfall.gold_and_silver", gold, silver)
            : gold > 0 ? GameText.Format("shortfall.gold", gold) : GameText.Format("shortfall.silver", silver);
    }

    /// <summary>The name of a mode's card in the scene ("PoliceChase"), the same in every language.</summary>
    public static string ObjectName(int mode) => mode switch
    {
        GameModes.Endless => "Endless",
        GameModes.Challenges => "Challenges",
        GameModes.PoliceChase => "PoliceChase",
        GameModes.Racing => "Racing",
        GameModes.TimeTrial => "TimeTrial",
        GameModes.FreeMode => "FreeMode",
        _ => "",
    };

    /// <summary>A mode's title on its card and in the unlock dialog ("POLICE CHASE").</summary>
    public static string Title(int mode) => mode switch
    {
        GameModes.Endless => GameText.Get("mode_selection.endless"),
        GameModes.Challenges => GameText.Get("mode_selection.challenges"),
        GameModes.PoliceChase => GameText.Get("mode_selection.police_chase"),
        GameModes.Racing => GameText.Get("mode_selection.racing"),
        GameModes.TimeTrial => GameText.Get("mode_selection.time_trial"),
        GameModes.FreeMode => GameText.Get("mode_selection.free_mode"),
        _ => "",
    };
}
