using Slipstream.Engine.Audio;
using Slipstream.Engine.Hosting;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Storage;
using Slipstream.Engine.Time;
using Slipstream.Engine.Tweens;
using Slipstream.Engine.UI;
using Slipstream.Game.Core;
using Slipstream.Game.Services;
using Slipstream.Game.Content;

namespace Slipstream.Game.Menus;

/// <summary>
/// The hub of the menu scene: Play (the mode selection), the garage, daily bonus, awards, settings, about and Exit
/// with its quit dialog, a side drawer of smaller buttons and a rotating promotion slot. Its start-up sequence honours
/// the return requests a finished run leaves in the profile.
/// </summary>
public sealed class MainMenu : Component
{
    /// <summary>Seconds each promotion shows; the rate-us slot shows twice as long.</summary>
    public const float PromotionSeconds = 3f;
    public const float DrawerSeconds = 0.3f;

    private Routine? _rotation;
    private bool _drawerOut;

    public MenuPanel? Panel { get; set; }
    public MenuPanel? ModeSelectionPanel { get; set; }
    public ModeSelection? ModeSelection { get; set; }
    public MenuDialog? QuitDialog { get; set; }
    public TopBar? TopBar { get; set; }
    public Garage? Garage { get; set; }
    public DailyBonus? DailyBonus { get; set; }
    public AwardsPanel? Awards { get; set; }

    /// <summary>The promotion slot's four buttons; the fourth is rate us.</summary>
    public SceneObject?[] Promotions { get; set; } = [];

    /// <summary>The side drawer and where it sits when out and when in.</summary>
    public UiRect? Drawer { get; set; }
    public Button? DrawerTab { get; set; }
    public System.Numerics.Vector2 DrawerOut { get; set; }
    public System.Numerics.Vector2 DrawerIn { get; set; }

    protected override void OnCreated()
    {
        if (Panel is not null) Panel.Opened += Shown;
    }

    protected override void OnDestroyed()
    {
        if (Panel is not null) Panel.Opened -= Shown;
    }

    protected override void OnFirstFrame() => StartRoutine(StartUp());

    private IEnumerator<Wait> StartUp()
    {
        Profile.SetInt(ProfileKeys.GameplayTutorial, 1);
        Analytics.Send("MainMenu " + GameVersion.Tag);
        if (Profile.GetInt(ProfileKeys.ChallengesNext) == 1 || Profile.GetInt(ProfileKeys.RacingNext) == 1) FreeModeButton();
        Clock.TimeScale = 1f;
        if (Panel is null || Panel.IsOpen) Shown();
        yield return Wait.Seconds(0.5f);
        if (Profile.GetInt(ProfileKeys.MainMenuGarage) == 1)
        {
            Profile.SetInt(ProfileKeys.MainMenuGarage, 0);
            GarageButton();
        }
        if (Profile.GetInt(ProfileKeys.MainMenuModeSelection) == 1)
        {
            Profile.SetInt(ProfileKeys.MainMenuModeSelection, 0);
            FreeModeButton();
        }
        AudioListener.Volume = Profile.GetFloat(ProfileKeys.Volume, 1f);
        AudioListener.Paused = false;
    }

    /// <summary>Each time the menu shows: the promotions rotate (they stop while it is hidden).</summary>
    private void Shown()
    {
        if (!IsActiveAndEnabled || Promotions.Length == 0) return;
        StopRoutine(_rotation);
        _rotation = StartRoutine(RotatePromotions());
    }

    private IEnumerator<Wait> RotatePromotions()
    {
        ShowOnlyPromotion(0);
        while (true)
        {
            for (int i = 1; i < Promotions.Length; i++)
            {
                yield return Wait.RealSeconds(PromotionSeconds);
                ShowOnlyPromotion(i);
            }
            yield return Wait.RealSeconds(PromotionSeconds * 2f);
            ShowOnlyPromotion(0);
        }
    }

    private void ShowOnlyPromotion(int index)
    {
        for (int i = 0; i < Promotions.Length; i++) Promotions[i]?.SetActive(i == index);
    }

    // ---- buttons ---------------------------------------------------------------------------------------------------

    /// <summary>Play: on to the mode selection.</summary>
    public void FreeModeButton()
    {
        Panel?.Close();
        ModeSelectionPanel?.Open();
        if (TopBar.IsAlive()) TopBar.CoversMainMenu = true;
        Analytics.Send("quickstart_onboard " + GameVersion.CapitalTag);
        Analytics.Send("main_menu_play");
    }

    public void GarageButton()
    {
        Analytics.Send("Garage_onboard " + GameVersion.CapitalTag);
        Analytics.Send("garage_btn");
        Garage?.Open();
    }

    public void ExitGameButton()
    {
        QuitDialog?.Show();
        Analytics.Send("enable_quit_panel");
    }

    public void ExitGameYesButton()
    {
        Log.Info("The player quit from the main menu.");
        // Hidden first: a quit held back because progress could not be saved comes back to the menu, not to this question.
        QuitDialog?.Hide();
        Application.Quit();
    }

    public void ExitGameNoButton()
    {
        QuitDialog?.Hide();
        Analytics.Send("quit_game");
    }

    public void ShowDailyBonus() => DailyBonus?.Open();

    public void ShowAchievements() => Awards?.Open();

    public void ShowLeaderboard() => ComingSoon(GameText.Get("menu.feature.leaderboard"));

    public void ShareGameButton() => ComingSoon(GameText.Get("menu.feature.sharing"));

    public void StoreButton()
    {
        Analytics.Send("store");
        ComingSoon(GameText.Get("menu.feature.store"));
    }

    /// <summary>The rate-us promotion: the game's store page.</summary>
    public void RateUs()
    {
        string page = GameConfig.Current.GetString(Notices.StorePageSetting).Trim();
        if (page.Length == 0 || !Links.Open(page)) TopBar?.Notice?.Show(GameText.Get("menu.rate.not_set_up"));
    }

    /// <summary>A promoted game: its page, when the game is online.</summary>
    public void PromotionClick()
    {
        if (Credits.Offline(TopBar?.Notice)) return;
        IReadOnlyList<PromotedGame> games = CrossPromotionGames.Shared.Button;
        for (int i = 0; i < Promotions.Length && i < games.Count; i++)
            if (Promotions[i] is { ActiveSelf: true }) Links.Open(games[i].Link);
    }

    public void AdBreak() => ComingSoon(GameText.Get("menu.feature.sponsor_breaks"));

    public void AboutUsButton() => TopBar?.OpenAbout();

    public void SettingsButton() => TopBar?.OpenSettings();

    /// <summary>Slides the side drawer out, or back in.</summary>
    public void ToggleDrawer()
    {
        if (Drawer is null) return;
        _drawerOut = !_drawerOut;
        if (DrawerTab is not null) DrawerTab.Icon = _drawerOut ? UiIcon.ArrowRight : UiIcon.ArrowLeft;
        Animate.Move(Drawer, _drawerOut ? DrawerOut : DrawerIn, DrawerSeconds).WithEase(Ease.OutCubic).UseRealTime();
    }

    private void ComingSoon(string feature) => TopBar?.ShowComingSoon(feature);
}
