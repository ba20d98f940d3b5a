using Slipstream.Engine.Objects;
using Slipstream.Engine.Scenes;
using Slipstream.Engine.Storage;
using Slipstream.Engine.UI;
using Slipstream.Game.Content;
using Slipstream.Game.Core;
using Slipstream.Game.Hud;
using Slipstream.Game.Services;

namespace Slipstream.Game.Menus;

/// <summary>
/// The credits' buttons: three social pages that each pay a gold reward the first time they are opened (the badge
/// with the amount goes once it is earned), the web site, the privacy policy, more games, rating, and a contact mail
/// to the game's feedback address. Addresses come from the configuration; one that is not set says so and pays
/// nothing. Offline (the menu's connection check failed) the links and the mail wait and the player is told why.
/// </summary>
public sealed class Credits : Component
{
    public const string WebSetting = "web_url";
    public const string PrivacySetting = "privacy_policy_url";
    public const string MoreGamesSetting = "more_games_url";
    public const string RateSetting = "rate_us_url";

    /// <summary>
    /// The three social pages (the same pages, keys and once-only rule as the exchanges' links): their address
    /// setting, the profile key that marks the reward paid, the gold paid here, the event of the first visit.
    /// </summary>
    public static readonly (string Setting, string ClickKey, int Gold, string? Event)[] Socials =
    [
        (ExchangesPanel.PageSetting, ProfileKeys.FacebookLinkClick, 300, null),
        (ExchangesPanel.FeedSetting, ProfileKeys.TwitterLinkClick, 300, "credits_panel_twitter_btn"),
        (ExchangesPanel.ChannelSetting, ProfileKeys.YoutubeLinkClick, 500, "credits_panel_youtube_btn"),
    ];

    public const int Facebook = 0, Twitter = 1, YouTube = 2;

    private Task<MailResult>? _sending;

    public MenuDialog? Dialog { get; set; }
    public TopBar? TopBar { get; set; }
    public HudNotice? Notice { get; set; }

    /// <summary>The reward badge of each social page, by the indices above.</summary>
    public SceneObject?[] Badges { get; set; } = new SceneObject?[3];

    public Button? ContactButton { get; set; }

    /// <summary>How the contact mail went.</summary>
    public Label? MailStatus { get; set; }

    /// <summary>A contact mail is on its way.</summary>
    public bool Sending => _sending is not null;

    protected override void OnFirstFrame()
    {
        TopBar ??= Scene.FindFirst<TopBar>();
        Notice ??= TopBar?.Notice;
    }

    protected override void OnFrame()
    {
        for (int i = 0; i < Socials.Length && i < Badges.Length; i++)
        {
            SceneObject? badge = Badges[i];
            bool earned = Profile.HasKey(Socials[i].ClickKey);
            if (badge is not null && badge.ActiveSelf == earned) badge.SetActive(!earned);
        }
        if (_sending is { IsCompleted: true } done)
        {
            _sending = null;
            MailResult result = MailOutbox.ResultOf(done);
            if (MailStatus is not null)
            {
                MailStatus.Text = result.Message;
                MailStatus.Color = result.Sent ? UiTheme.Success : UiTheme.Danger;
            }
            if (ContactButton is not null) ContactButton.Interactable = true;
        }
    }

    public void FaceBookClick() => SocialClick(Facebook);

    public void TwitterClick() => SocialClick(Twitter);

    public void YouTubeClick() => SocialClick(YouTube);

    private void SocialClick(int social)
    {
        if (Offline()) return;
        (string setting, string key, int gold, string? eventName) = Socials[social];
        if (!OpenSetting(setting)) return;
        // The reward is paid once: the key is written before the gold, so no second press can pay again.
        if (Profile.HasKey(key)) return;
        Profile.SetInt(key, 1);
        if (TopBar.IsAlive()) TopBar.Reward(new Price(gold, 0));
        else Wallet.Add(ProfileKeys.Currency, gold);
        if (eventName is not null) Analytics.Send(eventName);
    }

    public void WebsiteLink()
    {
        if (!Offline()) OpenSetting(WebSetting);
    }

    public void PrivacyPolicy()
    {
        if (!Offline()) OpenSetting(PrivacySetting);
        Analytics.Send("credits_panel_privacy_btn");
    }

    public void MoreGames()
    {
        if (!Offline()) OpenSetting(MoreGamesSetting);
        Analytics.Send("credits_panel_more_games_btn");
    }

    public void RateUs()
    {
        if (!Offline()) OpenSetting(RateSetting);
        Analytics.Send("credits_panel_rate_us_btn");
    }

    public void BackButton()
    {
        Dialog?.Hide();
        Analytics.Send("credits_panel_back_btn");
    }

    /// <summary>The contact mail: from and to the feedback address, the player's name as its subject, no text.</summary>
    public void SendEmail()
    {
        if (_sending is not null || Offline()) return;
        MailSettings settings = MailSettings.Read(GameConfig.Current);
        if (!settings.CanSend)
        {
            ShowStatus(settings.Problem, UiTheme.Danger);
            return;
        }
        _sending = MailSender.Start(settings, PlayerName.Clean(Profile.GetString(ProfileKeys.PlayerName)), "");
        if (ContactButton is not null) ContactButton.Interactable = false;
        ShowStatus(GameText.Get("mail.sending"), UiTheme.TextDim);
    }

    private void ShowStatus(string text, Engine.Rendering.Color colour)
    {
        if (MailStatus is null) return;
        MailStatus.Text = text;
        MailStatus.Color = colour;
    }

    /// <summary>Opens the configured address; a missing or unsafe one is reported to the player.</summary>
    private bool OpenSetting(string setting)
    {
        string address = GameConfig.Current.GetString(setting).Trim();
        if (address.Length > 0 && Links.Open(address)) return true;
        Notice?.Show(address.Length == 0 ? GameText.Get("credits.link_not_set_up") : GameText.Get("credits.link_cannot_open"));
        return false;
    }

    private bool Offline() => Offline(Notice);

    /// <summary>True, after telling the player, when the menu's connection check found no internet.</summary>
    public static bool Offline(HudNotice? notice)
    {
        if (!Notices.NoInternet) return false;
        if (Notices.Current.IsAlive() && Notices.Current.Object.ActiveInHierarchy) Notices.Current.Show(Notices.NoInternetNotice);
        else notice?.Show(GameText.Get("common.no_internet"));
        return true;
    }
}
