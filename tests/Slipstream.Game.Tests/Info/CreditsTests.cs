/*
 * Drives the credits dialog of the main menu as a player would and checks its statistics, links,
 * gold rewards and contact mail. OpenMenu loads the menu scene with a seeded profile and settings,
 * OpenCredits walks to the dialog by keyboard, and Control finds the button to press. Results are
 * then read from the profile, Links.Recorded, RecordedEvents, the notices and the dialog's own
 * texts. The offline test points the connection check at a closed port, and the mail test talks to
 * a local SmtpPeer.
 */
using System.Net;
using System.Net.Sockets;
using MimeKit;
using Slipstream.Engine.Input;
using Slipstream.Engine.Storage;
using Slipstream.Engine.UI;
using Slipstream.Game.Core;
using Slipstream.Game.Menus;
using Slipstream.Game.Scenes;
using Slipstream.Game.Services;
using Slipstream.Game.Tests.Menus;
using static Slipstream.Game.Tests.Menus.MenuScreens;

namespace Slipstream.Game.Tests.Info;

public sealed class CreditsTests
{
    /// <summary>
    /// Shared by the tests, so a test that needs another setting copies it first. It holds no mail
    /// settings, which the last test relies on.
    /// </summary>
    private static readonly Dictionary<string, string> LinkSettings = new()
    {
        [ExchangesPanel.PageSetting] = "https://community.slipstream.example/",
        [ExchangesPanel.FeedSetting] = "https://news.slipstream.example/",
        ["web_url"] = "https://slipstream.example/",
        ["privacy_policy_url"] = "https://slipstream.example/privacy",
        ["more_games_url"] = "https://games.slipstream.example/",
        ["rate_us_url"] = "https://store.slipstream.example/rate",
        // the channel is left unset
    };

    private static Action Career => () =>
    {
        // Veteran returns an action, hence the second pair of brackets. It runs first so that the
        // figures below stand over anything it writes.
        Veteran(gold: 1000)();
        Profile.SetFloat(ProfileKeys.StatsTotalDistance, 312.567f);
        Profile.SetInt(ProfileKeys.StatsTotalOvertakes, 1843);
        Profile.SetFloat(ProfileKeys.StatsTotalScore, 98231.4f);
        Profile.SetInt(ProfileKeys.StatsTotalGold, 45210);
        Profile.SetInt(ProfileKeys.Endless, 57);
    };

    private static GameRun OpenMenu(Dictionary<string, string> settings, Action? profile = null)
    {
        // A test that gives no profile gets Career, and with it the 1000 gold that the payment
        // checks count from.
        var run = GameRun.Scene(GameScenes.MainMenu, profile ?? Career, settings);
        run.Frames(Settle);
        Assert.True(Main.IsOpen, "the main menu did not open");
        return run;
    }

    /// <summary>From Play down the column to About, and Enter.</summary>
    private static AboutPanel OpenCredits(GameRun run)
    {
        for (int i = 0; i < 5; i++) run.Tap(Key.Down);
        // Five presses depend on the order of the menu's entries. If that changes, the test stops
        // here with the name of the focused entry and not later on a missing dialog.
        Assert.Equal("About", UiNavigation.Focused?.Object.Name);
        run.Tap(Key.Enter);
        AboutPanel about = Top.About!.Object.GetComponent<AboutPanel>()!;
        Assert.True(about.Dialog!.IsShown, "the credits did not open");
        return about;
    }

    private static Credits CreditsOf(AboutPanel about) => about.Credits!;

    /// <summary>
    /// The search is limited to the credits dialog, so a button of the same name elsewhere in the
    /// menu is not picked up.
    /// </summary>
    private static Button Control(AboutPanel about, string name) => ButtonNamed(about.Dialog!.Object, name);

    [Fact]
    public void TheCreditsOpenFromTheMenuWithThePlayersCardAndTheStatisticsAboveThem()
    {
        // Recording begins before the menu opens and, as using declarations are disposed in
        // reverse order, ends after the run has been disposed.
        using var events = new RecordedEvents();
        using GameRun run = OpenMenu(LinkSettings);
        AboutPanel about = OpenCredits(run);

        Assert.Equal("Marta", about.PlayerName!.Text);
        // Distance is rounded to two decimals, 312.567 to 312.57, and the score of 98231.4 is
        // shown without its fraction.
        Assert.Equal(["312.57 Kms.", "1843 overtakes.", "98231 score.", "45210 gold coins."], [about.Distance!.Text, about.Overtakes!.Text, about.Score!.Text, about.Coins!.Text]);

        run.Tap(Control(about, "Statistics"));
        StatisticsPanel statistics = about.Statistics!.Object.GetComponent<StatisticsPanel>()!;
        Assert.True(about.Statistics.IsShown);
        Assert.Contains("312.57 km", statistics.Figures!.Text);
        Assert.Contains("57", statistics.Figures.Text);
        Assert.Contains("Accelerate: Up / W", statistics.Keys!.Text);

        // Escape must close the topmost dialog only and hand the focus back to the button that
        // opened it, so that keyboard players keep their place.
        run.Tap(Key.Escape);
        Assert.False(about.Statistics.IsShown);
        Assert.True(about.Dialog!.IsShown, "Back closed more than the statistics");
        Assert.Equal("Statistics", UiNavigation.Focused?.Object.Name);
        run.Tap(Control(about, "Close"));
        Assert.False(about.Dialog.IsShown);
        Assert.True(Main.IsOpen);
        Assert.Contains("credits_panel_back_btn", events.Names());
    }

    [Fact]
    public void EachSocialPagePaysItsGoldOnceAndAPageThatIsNotSetUpPaysNothing()
    {
        using var events = new RecordedEvents();
        using GameRun run = OpenMenu(LinkSettings);
        AboutPanel about = OpenCredits(run);
        Credits credits = CreditsOf(about);
        Assert.All(credits.Badges, b => Assert.True(b!.ActiveSelf));

        run.Tap(Control(about, "Twitter"));
        // The second press opens the page again but pays nothing, which is why the feed's address
        // is expected twice and its 300 gold once.
        run.Tap(Control(about, "Twitter"));
        run.Tap(Control(about, "Facebook"));
        run.Tap(Control(about, "Youtube"));
        run.Frames(60); // the counters finish counting

        Assert.Equal(1000 + 300 + 300, Profile.GetInt(ProfileKeys.Currency));
        Assert.Equal(["https://news.slipstream.example/", "https://news.slipstream.example/", "https://community.slipstream.example/"], Links.Recorded);
        Assert.True(Profile.HasKey(ProfileKeys.TwitterLinkClick) && Profile.HasKey(ProfileKeys.FacebookLinkClick));
        Assert.False(Profile.HasKey(ProfileKeys.YoutubeLinkClick));
        Assert.Equal("This link is not set up in this copy of the game.", Top.Notice!.Showing);
        // Pressed a third time, after the counters have settled, to show that the reward does not
        // come back later.
        run.Tap(Control(about, "Twitter"));
        Assert.Equal(1000 + 300 + 300, Profile.GetInt(ProfileKeys.Currency));
        Assert.False(credits.Badges[Credits.Twitter]!.ActiveSelf);
        Assert.False(credits.Badges[Credits.Facebook]!.ActiveSelf);
        Assert.True(credits.Badges[Credits.YouTube]!.ActiveSelf);
        List<string> names = events.Names();
        // Three presses leave a single event, so it goes with the first press and not with each
        // opening of the page.
        Assert.Single(names, "credits_panel_twitter_btn");
        Assert.DoesNotContain(names, n => n.Contains("facebook", StringComparison.Ordinal) || n.Contains("youtube", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("Website", "https://slipstream.example/", null)]
    [InlineData("Privacy", "https://slipstream.example/privacy", "credits_panel_privacy_btn")]
    [InlineData("MoreGames", "https://games.slipstream.example/", "credits_panel_more_games_btn")]
    [InlineData("RateUs", "https://store.slipstream.example/rate", "credits_panel_rate_us_btn")]
    public void EachLinkOpensItsPageAndSendsItsEvent(string button, string page, string? eventName)
    {
        using var events = new RecordedEvents();
        using GameRun run = OpenMenu(LinkSettings);
        AboutPanel about = OpenCredits(run);
        run.Tap(Control(about, button));
        Assert.Equal(page, Assert.Single(Links.Recorded));
        List<string> names = events.Names();
        // A null name stands for a link without an event of its own, so no event with the dialog's
        // prefix may appear. For the others there must be exactly one.
        if (eventName is null) Assert.DoesNotContain(names, n => n.StartsWith("credits_panel_", StringComparison.Ordinal));
        else Assert.Equal(eventName, Assert.Single(names, n => n.StartsWith("credits_panel_", StringComparison.Ordinal)));
    }

    [Fact]
    public void OfflineTheLinksWaitAndPayNothingButThePrivacyPressIsStillCounted()
    {
        // The listener is opened only to learn a free port and then closed, so a connection to
        // that port is refused and the check fails quickly.
        using var closed = new TcpListener(IPAddress.Loopback, 0);
        closed.Start();
        int port = ((IPEndPoint)closed.LocalEndpoint).Port;
        closed.Stop();
        var settings = new Dictionary<string, string>(LinkSettings) { [Notices.ProbeUrlSetting] = $"http://127.0.0.1:{port}/" };
        using var events = new RecordedEvents();
        using GameRun run = OpenMenu(settings);
        // The check is a real network call, so the wait is for its outcome and not for a number of
        // game frames.
        Assert.True(run.UntilReal(() => Notices.NoInternet), "the connection check did not fail");
        // The notice of the failed check is closed first, so each notice seen in the loop comes
        // from the button just pressed.
        Notices.Current!.CloseNotification();
        AboutPanel about = OpenCredits(run);

        // One button that pays, one that is counted and one that sends mail. Contact gives the
        // same notice although no mail settings exist here, so the connection is looked at before
        // the settings.
        foreach (string button in (string[])["Twitter", "Privacy", "Contact"])
        {
            run.Tap(Control(about, button));
            Assert.Equal(Notices.NoInternetNotice, Notices.Current.Showing);
            run.Tap(Key.Escape); // the notice goes; the credits stay
            // -1 means that no notice is showing.
            Assert.Equal(-1, Notices.Current.Showing);
            Assert.True(about.Dialog!.IsShown);
        }

        Assert.Empty(Links.Recorded);
        Assert.Equal(1000, Profile.GetInt(ProfileKeys.Currency));
        Assert.False(Profile.HasKey(ProfileKeys.TwitterLinkClick));
        Assert.False(CreditsOf(about).Sending);
        Assert.Contains("credits_panel_privacy_btn", events.Names());
    }

    [Fact]
    public void TheContactMailCarriesThePlayersNameAndTheCreditsSayWhenTheServerTookIt()
    {
        using var peer = new SmtpPeer();
        var settings = new Dictionary<string, string>(peer.Settings());
        using GameRun run = OpenMenu(settings, () =>
        {
            Career();
            // The name becomes the mail's subject, where a raw line break would begin a new
            // header. The break turns into a space, the colon and the @ go, and the 17 characters
            // of "Marta Bcc xy.test" are cut to 16.
            Profile.SetString(ProfileKeys.PlayerName, "Marta\r\nBcc: x@y.test");
        });
        // OpenMenu passes on the settings alone, so the configuration is loaded again with the
        // password from the peer's environment. This has to happen before Contact is pressed.
        GameConfig.Use(GameConfig.Load(null, SmtpPeer.PasswordEnvironment, settings));
        AboutPanel about = OpenCredits(run);
        Credits credits = CreditsOf(about);

        run.Click(Control(about, "Contact"));
        run.Frames(2);
        Assert.Equal("Sending...", credits.MailStatus!.Text);
        // Sending goes on outside the game's frames, so the test waits in real time until the flag
        // clears, and only then reads the status and the peer's messages.
        Assert.True(run.UntilReal(() => !credits.Sending), "the mail did not finish");

        Assert.Equal("Sent. Thank you!", credits.MailStatus.Text);
        (MimeMessage message, bool secure) = Assert.Single(peer.Received);
        Assert.True(secure);
        Assert.Equal("Marta Bcc xy.tes", message.Subject); // the name as the profile cleans it: one line, 16 characters
        Assert.Equal("feedback@slipstream.test", Assert.Single(message.To.Mailboxes).Address);
    }

    [Fact]
    public void WithoutMailSettingsTheContactButtonSaysSoAndSendsNothing()
    {
        using GameRun run = OpenMenu(LinkSettings);
        AboutPanel about = OpenCredits(run);
        // The connection is not made to fail here, so the press gets as far as the missing mail
        // settings and reports them in the status text, without starting to send.
        run.Tap(Control(about, "Contact"));
        Assert.Equal("Mail is not set up in this copy of the game.", CreditsOf(about).MailStatus!.Text);
        Assert.False(CreditsOf(about).Sending);
    }
}
