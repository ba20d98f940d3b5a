using System.Globalization;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Storage;
using Slipstream.Engine.UI;
using Slipstream.Game.Content;
using Slipstream.Game.Core;
using Slipstream.Game.Services;
using Slipstream.Game.Session;

namespace Slipstream.Game.Menus;

/// <summary>The exchanges' tabs, in the order they are laid out.</summary>
public enum ExchangeTab { Fuel, Videos, Social }

/// <summary>What a rewarded video of the exchanges pays.</summary>
public enum VideoExchange { Fuel, Silver, Gold }

/// <summary>One choice on the exchanges: its button, the caption under its title and the lock shown while it is closed.</summary>
public sealed class ExchangeOption
{
    public required Button Button { get; init; }
    public Label? Caption { get; init; }
    public SceneObject? Lock { get; init; }

    /// <summary>What the choice pays, where it says so (a link's reward, gone once taken).</summary>
    public SceneObject? Reward { get; init; }

    /// <summary>Opens or locks the choice; the caption says why when locked.</summary>
    public void SetOpen(bool open, string caption)
    {
        if (Button.Interactable != open) Button.Interactable = open;
        Lock?.SetActive(!open);
        if (Caption is not null && Caption.Text != caption) Caption.Text = caption;
    }
}

/// <summary>
/// The exchanges ("PurchasePanel"): fuel for gold or for a video, silver and gold for videos, and one-time rewards for
/// visiting the game's channel, page and feed. The top bar's fuel chip opens it on the fuel tab and its coin chips on
/// the video tab; the not-enough dialogs lead here too.
/// <para>
/// Each video pays once, when it was watched to the end, and only the exchange it was asked for; gold videos pay six
/// times per player. Fuel never goes past a full tank, whichever way it comes. A link's reward is paid the first time
/// it opens, never again.
/// </para>
/// </summary>
public sealed class ExchangesPanel : Component
{
    public static string NoInternetText => GameText.Get("exchanges.no_internet");
    public static string AdNotAvailableText => GameText.Get("notice.ad_not_available");
    public static string NotEnoughText => GameText.Get("notice.not_enough_coins");

    /// <summary>Configuration settings holding the addresses of the channel, page and feed.</summary>
    public const string ChannelSetting = "channel_page_url";
    public const string PageSetting = "fan_page_url";
    public const string FeedSetting = "news_feed_url";

    private static readonly (string Setting, string ClickKey, string Event)[] Visits =
    [
        (ChannelSetting, ProfileKeys.YoutubeLinkClick, "credits_panel_youtube_btn"),
        (PageSetting, ProfileKeys.FacebookLinkClick, ""),
        (FeedSetting, ProfileKeys.TwitterLinkClick, "credits_panel_twitter_btn"),
    ];

    private readonly string[] _addresses = ["", "", ""];
    private readonly bool[] _addressUsable = new bool[3];
    private readonly Action<AdResult> _videoDone;
    private VideoExchange _videoFor;
    private bool _videoPending;
    private int _goldShown = int.MinValue, _silverShown = int.MinValue, _fuelShown = int.MinValue;
    private readonly string _fuelSuffix = "/" + Number(FuelRefill.FullTank);
    private string _goldCaption = "";
    private int _goldCaptionFor = -1;

    public MenuDialog? Dialog { get; set; }
    public TopBar? TopBar { get; set; }
    public ExchangeRates Rates { get; set; } = ExchangeRates.Shared;

    /// <summary>The tab toggles and their pages, in <see cref="ExchangeTab"/> order.</summary>
    public ToggleGroup? Tabs { get; set; }
    public SceneObject?[] Pages { get; set; } = [];

    public ExchangeOption? BuyFuel { get; set; }
    public ExchangeOption? FuelVideo { get; set; }
    public ExchangeOption? SilverVideo { get; set; }
    public ExchangeOption? GoldVideo { get; set; }

    /// <summary>The channel, page and feed, in that order.</summary>
    public ExchangeOption?[] Social { get; set; } = [];

    public Label? TankText { get; set; }
    public Label? GoldBalance { get; set; }
    public Label? SilverBalance { get; set; }
    public Label? FuelBalance { get; set; }

    public ExchangeTab Tab { get; private set; }

    public bool IsShown => Dialog?.IsShown ?? false;

    private static int Fuel => Profile.GetInt(ProfileKeys.Fuel);

    private static bool TankFull => Fuel >= FuelRefill.FullTank;

    private int GoldVideosLeft => Math.Max(0, Rates.GoldVideos - Profile.GetInt(ProfileKeys.RewardGold));

    public ExchangesPanel() => _videoDone = VideoAnswered;

    /// <summary>Opens the panel on <paramref name="tab"/> with the focus on its first open choice.</summary>
    public void Open(ExchangeTab tab)
    {
        for (int i = 0; i < Visits.Length; i++)
        {
            _addresses[i] = GameConfig.Current.GetString(Visits[i].Setting).Trim();
            _addressUsable[i] = Links.IsWebAddress(_addresses[i]);
        }
        ShowTab(tab);
        Refresh();
        if (Dialog is null) return;
        if (Dialog.IsShown) FocusTab();
        else
        {
            Dialog.Modal.FirstFocus = FirstChoice();
            Dialog.Show();
        }
    }

    public void Close() => Dialog?.Hide();

    protected override void OnFrame()
    {
        if (!IsShown) return;
        Refresh();
        // A choice that locked under the focus (the tank filled, the last gold video paid) hands it on.
        if (UiNavigation.Focused is null && UiSystem.Current?.TopModal == Dialog?.Modal) FocusTab();
    }

    /// <summary>A tab was chosen (its toggle turned on).</summary>
    public void TabChosen()
    {
        int index = Tabs?.ActiveIndex ?? 0;
        if (index >= 0) ShowTab((ExchangeTab)index);
        Refresh();
        FocusTab();
    }

    private void ShowTab(ExchangeTab tab)
    {
        Tab = tab;
        Tabs?.SetActiveSilently((int)tab);
        for (int i = 0; i < Pages.Length; i++) Pages[i]?.SetActive(i == (int)tab);
    }

    private void FocusTab() => UiNavigation.Focus(FirstChoice(), showRing: UiNavigation.FocusVisible);

    /// <summary>The first open choice of the tab on show, else its tab button.</summary>
    private UiControl? FirstChoice()
    {
        ReadOnlySpan<ExchangeOption?> choices = Tab switch
        {
            ExchangeTab.Fuel => [BuyFuel, FuelVideo],
            ExchangeTab.Videos => [SilverVideo, GoldVideo],
            _ => Social,
        };
        foreach (ExchangeOption? c in choices)
            if (c is not null && c.Button.Interactable) return c.Button;
        return Tabs is not null && Tabs.Toggles.Count > (int)Tab ? Tabs.Toggles[(int)Tab] : null;
    }

    /// <summary>Locks and captions from the profile; run every frame while shown, it changes only what changed.</summary>
    private void Refresh()
    {
        bool full = TankFull;
        BuyFuel?.SetOpen(!full, full ? GameText.Get("exchanges.tank_full") : GameText.Get("exchanges.pay_with_gold"));
        FuelVideo?.SetOpen(!full, full ? GameText.Get("exchanges.tank_full") : GameText.Get("exchanges.watch_video"));
        SilverVideo?.SetOpen(true, GameText.Get("exchanges.watch_video"));
        int left = GoldVideosLeft;
        GoldVideo?.SetOpen(left > 0, left > 0 ? GoldVideosCaption(left) : GameText.Get("exchanges.all_taken"));
        for (int i = 0; i < Social.Length && i < Visits.Length; i++)
        {
            if (Social[i] is not { } link) continue;
            bool usable = _addressUsable[i], visited = Profile.HasKey(Visits[i].ClickKey);
            link.SetOpen(usable, !usable ? GameText.Get("exchanges.not_available") : visited ? GameText.Get("exchanges.visited") : "");
            link.Reward?.SetActive(usable && !visited);
        }
        ShowBalances();
    }

    private string GoldVideosCaption(int left)
    {
        if (left != _goldCaptionFor)
        {
            _goldCaptionFor = left;
            _goldCaption = GameText.Format("exchanges.gold_videos_left", left, Rates.GoldVideos);
        }
        return _goldCaption;
    }

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    private void ShowBalances()
    {
        int gold = Wallet.Read(ProfileKeys.Currency), silver = Wallet.Read(ProfileKeys.AwardPoints), fuel = Fuel;
        if (gold != _goldShown) GoldBalance?.SetNumber(_goldShown = gold, NumberFormat.N0, numbers: GameText.Numbers);
        if (silver != _silverShown) SilverBalance?.SetNumber(_silverShown = silver, NumberFormat.N0, numbers: GameText.Numbers);
        if (fuel == _fuelShown) return;
        _fuelShown = fuel;
        FuelBalance?.SetNumber(fuel, NumberFormat.F0, null, _fuelSuffix);
        TankText?.SetNumber(fuel, NumberFormat.F0, GameText.Get("exchanges.your_tank"), _fuelSuffix);
    }

    // ---- fuel for gold ---------------------------------------------------------------------------------------------

    public void BuyFuelButton()
    {
        if (TankFull) return;
        if (Wallet.Read(ProfileKeys.Currency) < Rates.FuelPrice)
        {
            TopBar?.Notice?.Show(NotEnoughText);
            return;
        }
        TopBar?.Spend(Rates.FuelPrice);
        int added = AddFuel();
        TopBar?.Notice?.Show(GameText.Format("exchanges.fuel_added", added));
        Analytics.Send("purchase_panel_fuel_btn_via_coins");
    }

    /// <summary>Adds the exchange's units, never past a full tank; returns the units added.</summary>
    private int AddFuel()
    {
        int fuel = Fuel;
        int to = Math.Min(fuel + Rates.FuelUnits, FuelRefill.FullTank);
        Profile.SetInt(ProfileKeys.Fuel, to);
        return to - fuel;
    }

    // ---- videos ----------------------------------------------------------------------------------------------------

    public void WatchVideo(VideoExchange exchange)
    {
        if (_videoPending) return;
        if (exchange == VideoExchange.Fuel && TankFull) return;
        if (exchange == VideoExchange.Gold && GoldVideosLeft == 0) return;
        if (!AdManager.Current.IsAlive())
        {
            TopBar?.Notice?.Show(AdNotAvailableText);
            return;
        }
        _videoFor = exchange;
        _videoPending = true;
        AdManager.Current.ShowRewarded(AdPlacement.Exchange, _videoDone);
    }

    /// <summary>The ad service's one answer to one request: a video watched to the end pays its own exchange once.</summary>
    private void VideoAnswered(AdResult result)
    {
        _videoPending = false;
        switch (result.Outcome)
        {
            case AdOutcome.NotAvailable or AdOutcome.Failed:
                TopBar?.Notice?.Show(AdNotAvailableText);
                return;
            case AdOutcome.Skipped:
                return;
        }
        if (!result.Pays) return;
        switch (_videoFor)
        {
            case VideoExchange.Fuel:
                if (TankFull) return; // a refill filled it while the video ran
                TopBar?.Notice?.Show(GameText.Format("exchanges.fuel_received", AddFuel()));
                Analytics.Send("purchase_panel_fuel_rewarded_via_video");
                break;
            case VideoExchange.Silver:
                TopBar?.Reward(new Price(0, Rates.VideoSilver));
                Analytics.Send("purchase_panel_silver_rewarded_via_video");
                break;
            case VideoExchange.Gold:
                Analytics.Send("purchase_panel_gold_rewarded_via_video");
                if (GoldVideosLeft == 0) return;
                Profile.SetInt(ProfileKeys.RewardGold, Profile.GetInt(ProfileKeys.RewardGold) + 1);
                TopBar?.Reward(new Price(Rates.VideoGold, 0));
                break;
        }
    }

    // ---- links -----------------------------------------------------------------------------------------------------

    /// <summary>The channel (0), page (1) or feed (2): opens its address; the first visit pays its reward.</summary>
    public void OpenLink(int link)
    {
        if (link < 0 || link >= Visits.Length) return;
        if (Notices.NoInternet)
        {
            TopBar?.Notice?.Show(NoInternetText);
            return;
        }
        if (!Links.Open(_addresses[link]))
        {
            TopBar?.Notice?.Show(GameText.Get("exchanges.page_not_opened"));
            return;
        }
        (string _, string clickKey, string sent) = Visits[link];
        if (Profile.HasKey(clickKey)) return;
        Profile.SetInt(clickKey, 1);
        TopBar?.Reward(link switch { 0 => Rates.Channel, 1 => Rates.Page, _ => Rates.Feed });
        if (sent.Length > 0) Analytics.Send(sent);
    }
}
