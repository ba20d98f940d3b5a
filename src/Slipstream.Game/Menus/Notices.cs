using System.Globalization;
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
/// The notices over the start-up splash and the main menu. Both show, once per run of the game, why the profile is
/// not being saved when it opened as anything but saving (another copy of the game has it: Quit or Play anyway; any
/// other reason: OK); the splash waits while one is open. The main menu also says, once per spell of failed saves,
/// that progress is not being saved, and shows its own notices: no internet, what's new after an update, an update
/// being out, a new location having become affordable. Once per menu visit, after the first-run lessons, it checks the connection; <see cref="NoInternet"/>
/// is the game's one online flag, which screens that need the network consult. Each notice shows at most once per
/// run of the game. The probe address, the newest version and the store page come from the configuration; unset,
/// no check is made (the game counts as online), no update is announced and the update button stays hidden.
/// </summary>
public sealed partial class Notices : Component
{
    public const int NoInternetNotice = 0;
    public const int EnvironmentNotice = 1;
    public const int WhatsNewNotice = 2;
    public const int UpdateNotice = 3;
    public const int ProfileInUseNotice = 4;
    public const int ProfileNotice = 5;
    public const int SaveProblemNotice = 6;

    public const string ProbeUrlSetting = "connectivity_probe_url";
    public const string LatestVersionSetting = "latest_version";
    public const string StorePageSetting = "store_page_url";
    public const float ProbeTimeoutSeconds = 5f;
    /// <summary>Machines with this much memory or less never check the connection.</summary>
    public const int NoProbeMegabytes = 1024;
    /// <summary>Gold and silver above which the forest by day becomes affordable.</summary>
    public const int EnvironmentGold = 3000, EnvironmentSilver = 15;

    private static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(ProbeTimeoutSeconds) };

    public static Notices? Current { get; private set; }

    /// <summary>The last connection check failed (false until one fails).</summary>
    public static bool NoInternet { get; private set; }

    /// <summary>The update notice has been shown in this run of the game.</summary>
    public static bool UpdateNoticeShown { get; private set; }

    /// <summary>The no-internet notice has been shown in this run of the game.</summary>
    public static bool NoInternetNoticeShown { get; private set; }

    /// <summary>The profile's opening notice has been shown in this run of the game.</summary>
    public static bool ProfileNoticeShown { get; private set; }

    /// <summary>The save problem on now has been shown (cleared once saving works again).</summary>
    public static bool SaveProblemShown { get; private set; }

    /// <summary>The layer ("notificationpanel") holding the notices, shown while one is.</summary>
    public SceneObject? Layer;
    /// <summary>The notices by the numbers above.</summary>
    public SceneObject?[] Children = [];
    /// <summary>Each notice's button that Enter (pad A) presses as soon as it shows.</summary>
    public Button?[] FirstButtons = [];
    /// <summary>The environment selection screen; its notice shows only while it is open.</summary>
    public SceneObject? EnvironmentScreen;
    public AudioSource? ShowSound;
    public Label? UpdateText;
    public SceneObject? UpdateButton;
    public Label? ProfileInUseText;
    public Label? ProfileText;
    public Label? SaveProblemText;

    /// <summary>On the start-up splash: only the profile's opening notice, none of the menu's own.</summary>
    public bool ProfileOnly { get; set; }

    /// <summary>The installed version and the newest one.</summary>
    public int CurrentVersion { get; set; }
    public int UpdatedVersion { get; set; }

    private Task<bool>? _probe;
    private bool _noInternetDue;
    private bool _lessonsPending;

    /// <summary>The notice on show, or -1.</summary>
    public int Showing { get; private set; } = -1;

    /// <summary>A connection check is under way.</summary>
    public bool Checking => _probe is not null;

    protected override void OnCreated()
    {
        if (!Current.IsAlive()) Current = this;
        CurrentVersion = int.TryParse(GameVersion.Number, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : 0;
        UpdatedVersion = GameConfig.Current.GetInt(LatestVersionSetting, CurrentVersion);
        UpdateButton?.SetActive(StorePage().Length > 0);
        if (UpdateText is not null)
            UpdateText.Text = GameText.Format("notice.update.text", UpdatedVersion.ToString(CultureInfo.InvariantCulture), CurrentVersion.ToString(CultureInfo.InvariantCulture));
    }

    protected override void OnDestroyed()
    {
        if (Current == this) Current = null;
    }

    protected override void OnFirstFrame()
    {
        ShowProfileNotice();
        if (ProfileOnly) return;
        if (Profile.GetInt(ProfileKeys.SecondTutorial) == 1 && Showing < 0) ShowWhatsNewAfterUpdate();
        if (Profile.GetInt(ProfileKeys.OnceTutorial) != 1 || Profile.GetInt(ProfileKeys.SecondTutorial) != 1)
        {
            // No notices of the menu's own until the first-run lessons are done; the profile's waits to be closed.
            _lessonsPending = true;
            if (Showing < 0) Object.SetActive(false);
            return;
        }
        if (SystemMemory.Megabytes <= NoProbeMegabytes) return;
        string address = GameConfig.Current.GetString(ProbeUrlSetting).Trim();
        if (address.Length == 0) return;
        if (!IsWebAddress(address))
        {
            Log.Warning($"Notices: {ProbeUrlSetting} '{address}' is not an http or https address; the connection is not checked.");
            return;
        }
        _probe = Probe(address);
    }

    protected override void OnFrame()
    {
        if (_probe is { IsCompleted: true } probe)
        {
            _probe = null;
            ConnectionChecked(probe.Status == TaskStatus.RanToCompletion && probe.Result);
        }
        if (ProfileOnly) return;
        if (Profile.Current.SaveFailure is null) SaveProblemShown = false;
        // A notice that comes due while another is on show waits for it to be closed.
        if (Showing >= 0) return;
        if (_lessonsPending)
        {
            Object.SetActive(false);
            return;
        }
        if (!SaveProblemShown && ProfileTexts.SaveProblem(Profile.Current) is { } problem)
        {
            SaveProblemShown = true;
            if (SaveProblemText is not null) SaveProblemText.Text = problem;
            Show(SaveProblemNotice);
        }
        else if (_noInternetDue)
        {
            _noInternetDue = false;
            Show(NoInternetNotice);
        }
        else if (!NoInternet && CurrentVersion < UpdatedVersion && !UpdateNoticeShown)
        {
            UpdateNoticeShown = true;
            Show(UpdateNotice);
        }
    }

    /// <summary>Once per run: why the profile is not being saved, when it opened as anything but saving.</summary>
    private void ShowProfileNotice()
    {
        ProfileStore store = Profile.Current;
        string notice = ProfileTexts.Notice(store);
        if (ProfileNoticeShown || notice.Length == 0) return;
        ProfileNoticeShown = true;
        Log.Info($"Notices: the profile opened as {store.OpenedAs}; the player is told.");
        bool inUse = store.OpenedAs == ProfileOpening.InUse;
        Label? text = inUse ? ProfileInUseText : ProfileText;
        if (text is not null) text.Text = notice;
        Show(inUse ? ProfileInUseNotice : ProfileNotice);
    }

    private void ConnectionChecked(bool online)
    {
        NoInternet = !online;
        if (online)
        {
            Profile.SetInt(ProfileKeys.Sessions, Profile.GetInt(ProfileKeys.Sessions) + 1);
            return;
        }
        if (NoInternetNoticeShown) return;
        NoInternetNoticeShown = true;
        _noInternetDue = true;
    }

    /// <summary>One request to the probe address off the main thread; any answer from the server counts as online.</summary>
    private static async Task<bool> Probe(string address)
    {
        try
        {
            using HttpResponseMessage response = await Http.GetAsync(address, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
            return true;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or InvalidOperationException)
        {
            Log.Info($"Notices: no answer from {address} ({e.GetType().Name}); the game is offline.");
            return false;
        }
    }

    /// <summary>After an update (and on the first visit once the lessons are done) the what's-new notice shows once.</summary>
    public void ShowWhatsNewAfterUpdate()
    {
        string version = GameVersion.Number;
        if (Profile.HasKey(ProfileKeys.CurrentVersion) && Profile.GetString(ProfileKeys.CurrentVersion) == version) return;
        Profile.SetString(ProfileKeys.CurrentVersion, version);
        Show(WhatsNewNotice);
    }

    /// <summary>On the environment screen: the forest by day has become affordable and is not yet owned.</summary>
    public void ShowIfEnvironmentAffordable()
    {
        if (EnvironmentScreen is null || !EnvironmentScreen.ActiveInHierarchy) return;
        if (Profile.GetInt(ProfileKeys.Environment(2)) == 1) return;
        if (Wallet.Read(ProfileKeys.Currency) <= EnvironmentGold || Wallet.Read(ProfileKeys.AwardPoints) <= EnvironmentSilver) return;
        Show(EnvironmentNotice);
    }

    /// <summary>Shows one notice over the menu (one at a time: a newer one replaces the one on show).</summary>
    public void Show(int notice)
    {
        if (notice < 0 || notice >= Children.Length || Children[notice] is null || !Object.ActiveInHierarchy) return;
        for (int i = 0; i < Children.Length; i++) Children[i]?.SetActive(i == notice);
        Showing = notice;
        Button? first = notice < FirstButtons.Length ? FirstButtons[notice] : null;
        if (Layer is not null)
        {
            Layer.SetActive(true);
            if (Layer.GetComponent<CanvasGroup>() is { } group) Animate.Fade(group, 1f, 0.25f).From(0f).WithEase(Ease.OutQuad).UseRealTime();
            if (Children[notice]!.GetComponent<UiRect>() is { } card)
                Animate.Scale(card, 1f, 0.3f).From(new System.Numerics.Vector2(0.85f)).WithEase(Ease.OutBack).UseRealTime();
            if (Layer.GetComponent<UiModal>() is { } modal) modal.FirstFocus = first;
        }
        if (first is not null) UiNavigation.Focus(first, showRing: false);
        PlaySound();
    }

    public void PlaySound()
    {
        if (ShowSound.IsAlive() && ShowSound.IsActiveAndEnabled) ShowSound.PlayOnce(SoundBank.Confirm);
    }

    /// <summary>Hides every notice.</summary>
    public void CloseNotification()
    {
        foreach (SceneObject? child in Children) child?.SetActive(false);
        Layer?.SetActive(false);
        Showing = -1;
    }

    /// <summary>Opens the game's store page, when the configuration names one.</summary>
    public void UpdateButtonPressed()
    {
        string page = StorePage();
        if (page.Length > 0) Links.Open(page);
        CloseNotification();
    }

    public void CloseGame()
    {
        Log.Info("Notices: the player closed the game from a notice.");
        Application.Quit();
    }

    private static string StorePage()
    {
        string page = GameConfig.Current.GetString(StorePageSetting).Trim();
        return IsWebAddress(page) ? page : "";
    }

    private static bool IsWebAddress(string address)
        => Uri.TryCreate(address, UriKind.Absolute, out Uri? uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    /// <summary>
    /// A new run of the game starts with nothing shown and the connection not yet checked. A real process never needs
    /// this; the headless test host runs many in one.
    /// </summary>
    internal static void ResetStatics()
    {
        NoInternet = UpdateNoticeShown = NoInternetNoticeShown = ProfileNoticeShown = SaveProblemShown = false;
        Current = null;
    }
}
