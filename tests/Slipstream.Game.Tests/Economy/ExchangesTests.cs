/*
 * Plays through the exchanges panel from the main menu: buying fuel, watching reward videos and
 * opening social links. Each test prepares a profile, opens the panel through a top bar chip or a
 * not-enough dialog, and then checks the buttons on screen against the balances in Profile. The
 * video tests use QuickAds to keep adverts short, and call Watch after tapping a video so that it
 * is finished or skipped before the balance is read. The link tests swap the launcher for a list,
 * so no browser opens.
 */
using Slipstream.Engine.Input;
using Slipstream.Engine.Storage;
using Slipstream.Engine.UI;
using Slipstream.Game.Content;
using Slipstream.Game.Core;
using Slipstream.Game.Menus;
using Slipstream.Game.Services;
using Slipstream.Game.Tests.Menus;
using static Slipstream.Game.Tests.Economy.EconomyScreens;
using static Slipstream.Game.Tests.Menus.MenuScreens;

namespace Slipstream.Game.Tests.Economy;

public class ExchangesTests
{
    /// <summary>
    /// Finds a top bar button by its object name, such as Gold, Silver or Fuel.
    /// </summary>
    private static Button Chip(string name) => ButtonNamed(Top.Object, name);

    [Fact]
    public void TheTopBarShortcutsOpenTheExchangesOnTheirTabsByKeysAndByMouse()
    {
        using GameRun run = Open();
        run.Tap(Key.Up); // from Play up into the top bar: the avatar, then along to the gold chip
        run.Tap(Key.Right);
        Assert.Same(Chip("Gold"), UiNavigation.Focused);
        run.Tap(Key.Enter);
        Assert.True(Exchanges.IsShown);
        Assert.Equal(ExchangeTab.Videos, Exchanges.Tab);
        Assert.True(Exchanges.Pages[(int)ExchangeTab.Videos]!.ActiveSelf);
        // Both coin chips share the Videos tab, where the focus starts on the silver video even
        // when the gold chip was used.
        Assert.Same(Exchanges.SilverVideo!.Button, UiNavigation.Focused);
        Assert.True(Top.BackButton!.ActiveSelf);
        run.Tap(Key.Escape);
        Assert.False(Exchanges.IsShown);
        Assert.True(Main.IsOpen);

        run.Tap(Chip("Fuel"));
        Assert.True(Exchanges.IsShown);
        // The same panel opens on a different tab here, because the tab follows the chip that was
        // pressed.
        Assert.Equal(ExchangeTab.Fuel, Exchanges.Tab);
        Assert.Equal("YOUR TANK  10/10", Exchanges.TankText!.Text);
        Assert.False(Exchanges.BuyFuel!.Button.Interactable); // a full tank locks both fuel choices
        Assert.True(Exchanges.BuyFuel.Lock!.ActiveSelf);
        Assert.False(Exchanges.FuelVideo!.Button.Interactable);
        run.Tap(Key.Right); // the tabs: on to the links
        run.Tap(Key.Right);
        run.Tap(Key.Enter);
        Assert.Equal(ExchangeTab.Social, Exchanges.Tab);
        run.Tap(ButtonNamed(Exchanges.Dialog!.Object, "Close"));
        Assert.False(Exchanges.IsShown);
    }

    [Fact]
    public void TheNotEnoughDialogsGetMoreLeadsToTheFreeCoins()
    {
        using GameRun run = Open(Veteran(gold: 0, silver: 0));
        run.Tap(Key.Enter); // Play
        // This profile has neither gold nor silver, so trying to unlock the mode must end in the
        // resources dialog.
        run.Tap(Card(GameModes.PoliceChase));
        run.Tap(Key.Enter); // Unlock, without the coins
        Assert.True(ModeScreen.ResourcesDialog!.IsShown);
        run.Tap(ButtonNamed(ModeScreen.ResourcesDialog.Object, "GetMore"));
        Assert.True(Exchanges.IsShown);
        Assert.Equal(ExchangeTab.Videos, Exchanges.Tab);
        run.Tap(Key.Escape);
        // Closing the exchanges returns to the mode panel they were opened from, not to the main
        // menu.
        Assert.True(ModePanel.IsOpen);
    }

    [Fact]
    public void FuelComesTwoUnitsAtATimeAndNeverPastAFullTank()
    {
        using GameRun run = OpenWith(Veteran(gold: 600, fuel: 7), QuickAds());
        run.Tap(Chip("Fuel"));
        Assert.Same(Exchanges.BuyFuel!.Button, UiNavigation.Focused);
        run.Tap(Key.Enter);
        // One purchase adds 2 units for 250 gold: 7 becomes 9 and 600 becomes 350.
        Assert.Equal(9, Profile.GetInt(ProfileKeys.Fuel));
        Assert.Equal(350, Profile.GetInt(ProfileKeys.Currency));
        run.Tap(Key.Enter); // 9 + 2 stops at 10, for the full price
        Assert.Equal(10, Profile.GetInt(ProfileKeys.Fuel));
        Assert.Equal(100, Profile.GetInt(ProfileKeys.Currency));
        Assert.False(Exchanges.BuyFuel.Button.Interactable);
        // Clicks both locked choices. Neither may take gold or start a video that would pay out
        // later.
        run.Click(Exchanges.BuyFuel.Button);
        run.Click(Exchanges.FuelVideo!.Button);
        run.Frames(Settle);
        Assert.Equal(10, Profile.GetInt(ProfileKeys.Fuel));
        Assert.Equal(100, Profile.GetInt(ProfileKeys.Currency));

        // A fuel video at 9, and the refill clock fills the tank while it plays: the reward adds nothing.
        Profile.SetInt(ProfileKeys.Fuel, 9);
        // The profile was changed behind the open panel, so it gets two frames to unlock the fuel
        // video before the tap.
        run.Frames(2);
        run.Tap(Exchanges.FuelVideo.Button);
        // Set after the video has started and before it is watched, so the tank is already full
        // when the reward falls due.
        Profile.SetInt(ProfileKeys.Fuel, 10);
        run.Watch();
        run.Frames(2);
        Assert.Equal(10, Profile.GetInt(ProfileKeys.Fuel));

        // With too little gold the purchase says so and changes nothing.
        Profile.SetInt(ProfileKeys.Fuel, 4);
        run.Frames(2);
        run.Tap(Exchanges.BuyFuel.Button);
        // 100 gold is left and a purchase costs 250, so it is refused whole: no fuel is added and
        // no gold is taken.
        Assert.Equal(ExchangesPanel.NotEnoughText, Top.Notice!.Showing);
        Assert.Equal(4, Profile.GetInt(ProfileKeys.Fuel));
        Assert.Equal(100, Profile.GetInt(ProfileKeys.Currency));
        run.Tap(Exchanges.FuelVideo.Button);
        run.Watch();
        run.Frames(2);
        // The free video still works after the refused purchase, and its 2 units take the tank
        // from 4 to 6.
        Assert.Equal(6, Profile.GetInt(ProfileKeys.Fuel));
    }

    [Fact]
    public void EachGoldVideoWatchedToTheEndPaysOnceUpToSix()
    {
        // The limit and the payouts are read from the shared table, so the loop follows the rates
        // the game itself uses.
        ExchangeRates rates = ExchangeRates.Shared;
        using GameRun run = OpenWith(Veteran(gold: 0, silver: 0), QuickAds());
        run.Tap(Chip("Gold"));
        run.Tap(Key.Right); // from the silver video to the gold one
        Assert.Same(Exchanges.GoldVideo!.Button, UiNavigation.Focused);
        for (int video = 1; video <= rates.GoldVideos; video++)
        {
            run.Tap(Key.Enter);
            run.Watch();
            run.Frames(2);
            Assert.Equal(video * rates.VideoGold, Profile.GetInt(ProfileKeys.Currency));
            // RewardGold counts the gold videos already paid. It is stored in the profile and
            // rises by one with each payout.
            Assert.Equal(video, Profile.GetInt(ProfileKeys.RewardGold));
        }
        Assert.False(Exchanges.GoldVideo.Button.Interactable);
        Assert.Equal("ALL TAKEN", Exchanges.GoldVideo.Caption!.Text);
        Assert.Same(Exchanges.SilverVideo!.Button, UiNavigation.Focused); // the focus moved off the locked choice
        run.Click(Exchanges.GoldVideo.Button);
        // Long enough for a wrongly started video to show itself in the balance.
        run.Frames(90);
        Assert.Equal(rates.GoldVideos * rates.VideoGold, Profile.GetInt(ProfileKeys.Currency));

        // Silver videos have no limit; each pays its own amount, once.
        run.Tap(Exchanges.SilverVideo.Button);
        run.Watch();
        run.Tap(Exchanges.SilverVideo.Button);
        run.Watch();
        run.Frames(2);
        // Silver is kept under AwardPoints. Two videos pay exactly twice the rate, and the gold
        // total must not move with them.
        Assert.Equal(2 * rates.VideoSilver, Profile.GetInt(ProfileKeys.AwardPoints));
        Assert.Equal(rates.GoldVideos * rates.VideoGold, Profile.GetInt(ProfileKeys.Currency));
    }

    [Theory]
    [InlineData(1.0, true, "")]                                       // skipped half way
    [InlineData(0.0, false, "AD Not Available")]                      // nothing ever fills
    public void AVideoThatIsSkippedOrNeverComesPaysNothing(double fillRate, bool shows, string notice)
    {
        using GameRun run = OpenWith(Veteran(gold: 0, silver: 0, fuel: 5), QuickAds(fillRate));
        run.Tap(Chip("Gold"));
        // The cast gives the collection expression its element type, so that tabs and options can
        // be listed inline.
        foreach ((ExchangeTab tab, ExchangeOption? video) in (ReadOnlySpan<(ExchangeTab, ExchangeOption?)>)
                 [(ExchangeTab.Videos, Exchanges.SilverVideo), (ExchangeTab.Videos, Exchanges.GoldVideo), (ExchangeTab.Fuel, Exchanges.FuelVideo)])
        {
            // The tab is chosen on every pass because the fuel video sits on another page than the
            // two coin videos.
            run.Tap(Exchanges.Tabs!.Toggles[(int)tab]);
            run.Tap(video!.Button);
            // With QuickAds the Skip button shows after half a second of a two-second video, so
            // the video is left unfinished. With a fill rate of 0 no video opens and the notice
            // appears instead.
            if (shows) run.Watch(toTheEnd: false);
            else Assert.Equal(notice, Top.Notice!.Showing);
            run.Frames(2);
        }
        Assert.Equal(0, Profile.GetInt(ProfileKeys.Currency));
        Assert.Equal(0, Profile.GetInt(ProfileKeys.AwardPoints));
        Assert.Equal(5, Profile.GetInt(ProfileKeys.Fuel));
        // A skipped or missing gold video must not use up one of the limited payouts either.
        Assert.Equal(0, Profile.GetInt(ProfileKeys.RewardGold));
    }

    /// <summary>The profile of <paramref name="profile"/> in a game whose links land in <paramref name="opened"/> instead of a browser.</summary>
    private static Action WithLinksTo(List<Uri> opened, Action profile) => () =>
    {
        // The profile is written first, and then the launcher is replaced, all before the menu
        // scene runs. Returning true tells the game that the page opened.
        profile();
        Links.Launcher = uri =>
        {
            opened.Add(uri);
            return true;
        };
    };

    [Fact]
    public void OfflineTheCoinChipsAndTheLinksSaySoAndPayNothing()
    {
        var opened = new List<Uri>();
        // The connection check goes to a port nothing listens on, so the game learns it is offline.
        using GameRun run = OpenWith(WithLinksTo(opened, Veteran(gold: 0, silver: 0)), new Dictionary<string, string>
        {
            [Notices.ProbeUrlSetting] = "http://127.0.0.1:9/",
            [ExchangesPanel.ChannelSetting] = "https://example.invalid/channel",
        });
        // The check is a real connection attempt, so the test waits for its result before relying
        // on the offline state.
        Assert.True(run.UntilReal(() => Notices.NoInternet), "the connection check did not fail");
        run.Frames(Settle);
        run.Tap(Key.Escape); // the menu's own no-internet notice
        run.Tap(Chip("Silver"));
        // Offline, the silver chip does not open the panel at all. It shows the notice in its
        // place.
        Assert.False(Exchanges.IsShown);
        Assert.Equal(ExchangesPanel.NoInternetText, Top.Notice!.Showing);

        run.Tap(Chip("Fuel")); // fuel needs no connection
        run.Tap(Exchanges.Tabs!.Toggles[(int)ExchangeTab.Social]);
        run.Tap(Key.Enter);
        // The social page can still be reached through the fuel chip, so the link itself has to
        // refuse as well.
        Assert.Equal(ExchangesPanel.NoInternetText, Top.Notice!.Showing);
        Assert.Empty(opened);
        Assert.Equal(0, Profile.GetInt(ProfileKeys.Currency));
        // No visit is recorded, so the one-time reward has not been spent by the failed attempt.
        Assert.False(Profile.HasKey(ProfileKeys.YoutubeLinkClick));
    }

    [Fact]
    public void TheChannelPaysItsRewardTheFirstTimeItOpensAndNeverAgain()
    {
        var opened = new List<Uri>();
        using GameRun run = OpenWith(WithLinksTo(opened, Veteran(gold: 0, silver: 0)),
            new Dictionary<string, string> { [ExchangesPanel.ChannelSetting] = "https://example.invalid/channel", [ExchangesPanel.FeedSetting] = "javascript:alert(1)" });
        run.Tap(Chip("Fuel"));
        run.Tap(Exchanges.Tabs!.Toggles[(int)ExchangeTab.Social]);
        // The three links have fixed places in the array. Here the first has a valid address, the
        // second has none, and the third has one that is not a web address.
        ExchangeOption channel = Exchanges.Social[0]!, page = Exchanges.Social[1]!, feed = Exchanges.Social[2]!;
        Assert.Same(channel.Button, UiNavigation.Focused);
        Assert.False(page.Button.Interactable); // no address set up
        Assert.False(feed.Button.Interactable); // not a web address
        Assert.Equal("NOT AVAILABLE", feed.Caption!.Text);

        run.Tap(Key.Enter);
        // A link can pay gold and silver together, so both balances are checked against the rate.
        Price reward = ExchangeRates.Shared.Channel;
        Assert.Equal([new Uri("https://example.invalid/channel")], opened);
        Assert.Equal(reward.Gold, Profile.GetInt(ProfileKeys.Currency));
        Assert.Equal(reward.Silver, Profile.GetInt(ProfileKeys.AwardPoints));
        Assert.Equal(1, Profile.GetInt(ProfileKeys.YoutubeLinkClick));
        Assert.Equal("VISITED", channel.Caption!.Text);
        Assert.False(channel.Reward!.ActiveSelf);

        run.Tap(Key.Enter);
        run.Tap(Key.Enter);
        // One rewarded visit and two later ones make three openings, while the balances stay at a
        // single reward.
        Assert.Equal(3, opened.Count); // it still opens the page
        Assert.Equal(reward.Gold, Profile.GetInt(ProfileKeys.Currency));
        Assert.Equal(reward.Silver, Profile.GetInt(ProfileKeys.AwardPoints));
    }
}
