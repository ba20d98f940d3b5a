using MimeKit;
using Slipstream.Engine.Input;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Scenes;
using Slipstream.Engine.Storage;
using Slipstream.Engine.UI;
using Slipstream.Game.Core;
using Slipstream.Game.Hud;
using Slipstream.Game.Menus;
using Slipstream.Game.Scenes;
using Slipstream.Game.Services;
using Slipstream.Game.Session;
using Slipstream.Game.Tests.Menus;
using Slipstream.Game.Vehicle;
using static Slipstream.Game.Tests.Menus.MenuScreens;

namespace Slipstream.Game.Tests.Info;

/// <summary>The rating prompt, the feedback panel and the new car or mode notice, raised by a finished endless run.</summary>
public sealed class ResultsPromptsTests
{
    private const string RatePage = "https://store.slipstream.example/rate";

    /// <summary>An endless run from a veteran's profile; <paramref name="ratingDue"/> makes its results screen the second of the session.</summary>
    private static GameRun Drive(bool ratingDue, Dictionary<string, string>? settings = null, int gold = 1000, int silver = 5, Action? more = null)
    {
        var values = new Dictionary<string, string> { [Credits.RateSetting] = RatePage };
        if (settings is not null) foreach ((string k, string v) in settings) values[k] = v;
        var run = GameRun.Scene(GameScenes.Driving, () =>
        {
            Veteran(gold, silver)();
            Profile.SetInt(ProfileKeys.GameMode, GameModes.Endless);
            GameState.GameMode = GameModes.Endless;
            GameState.Environment = 1;
            if (ratingDue) GameState.ResultsScreensShown = 1;
            more?.Invoke();
        }, values);
        Assert.True(run.UntilFrames(() => SessionController.RunStarted, 300), "the run did not start");
        PlayerCar.Current!.EndRun(0.1f);
        Assert.True(run.UntilFrames(() => ResultsScreen.Current is { Opened: true }, 600), "no results screen");
        run.Frames(Settle);
        return run;
    }

    private static RatePrompt Prompt => Scene.FindFirst<RatePrompt>() ?? throw new InvalidOperationException("no rating prompt");
    private static NewItemNotice Notice => Scene.FindFirst<NewItemNotice>() ?? throw new InvalidOperationException("no notice");
    private static Button Control(Component on, string name) => ButtonNamed(on.Object, name);

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(4, true)]
    public void TheFourthAndFifthStarRateAndTheOthersCountAsLater(int star, bool rates)
    {
        using var events = new RecordedEvents();
        using GameRun run = Drive(ratingDue: true);
        RatePrompt prompt = Prompt;
        Assert.True(prompt.IsShown);

        run.Tap(Control(prompt, "Star" + star));

        Assert.False(prompt.IsShown);
        Assert.Equal(star + 1, prompt.StarsLit);
        Assert.Equal(rates, Profile.HasKey(ProfileKeys.DoneRating));
        Assert.Equal(rates ? [RatePage] : [], Links.Recorded);
        Assert.Contains(rates ? "gameplay_rate_us_btn" : "gameplay_rate_us_later_btn", events.Names());
    }

    [Fact]
    public void ThePromptAnswersTheKeysAndItsSkipButtonComesAfterThreeSeconds()
    {
        using var events = new RecordedEvents();
        using (GameRun run = Drive(ratingDue: true))
        {
            RatePrompt prompt = Prompt;
            Assert.Equal("Later", UiNavigation.Focused?.Object.Name);
            run.Tap(Key.Escape);
            Assert.False(prompt.IsShown);
            Assert.False(Profile.HasKey(ProfileKeys.DoneRating));
            Assert.Equal(["gameplay_rate_us_later_btn"], events.Names().Where(n => n.StartsWith("gameplay_rate", StringComparison.Ordinal)));
        }
        using (GameRun run = Drive(ratingDue: true))
        {
            RatePrompt prompt = Prompt;
            SceneObject skip = ResultsScreen.Current!.SkipRating!;
            Assert.False(skip.ActiveSelf);
            run.Seconds(3.2f);
            Assert.True(skip.ActiveSelf);
            run.Tap(skip.GetComponent<Button>()!);
            Assert.False(prompt.IsShown);
            Assert.True(Profile.HasKey(ProfileKeys.DoneRating));
        }
    }

    /// <summary>Types text into whatever field has the focus, one frame later.</summary>
    private static void Type(GameRun run, string text)
    {
        bool typed = false;
        run.Script = (_, input) =>
        {
            if (typed) return;
            typed = true;
            foreach (char c in text) input.AddTypedChar(c);
        };
        run.Frames(2);
        run.Script = null;
    }

    [Fact]
    public void WrittenFeedbackSaysSentOnlyOnceTheServerTookIt()
    {
        using var peer = new SmtpPeer();
        using GameRun run = Drive(ratingDue: true, peer.Settings());
        GameConfig.Use(GameConfig.Load(null, SmtpPeer.PasswordEnvironment, GameConfigValues(peer)));
        RatePrompt prompt = Prompt;
        run.Tap(Control(prompt, "GiveFeedback"));
        FeedbackPanel panel = prompt.Feedback!;
        Assert.True(panel.IsShown);
        Assert.Equal("Text", UiNavigation.Focused?.Object.Name);

        run.Tap(Key.Enter);
        Assert.Equal("Write a few words first.", panel.Status!.Text);
        Type(run, "More night races, please!");
        run.Press(Key.Enter);
        run.Frames(2);
        Assert.Equal("Sending...", panel.Status.Text);
        Assert.True(run.UntilReal(() => panel.LastResult is not null), "the mail did not finish");

        Assert.Equal("Sent. Thank you!", panel.Status.Text);
        Assert.Equal("", panel.Field!.Text);
        (MimeMessage message, bool secure) = Assert.Single(peer.Received);
        Assert.True(secure);
        Assert.Equal("Feedback RateUs Panel", message.Subject);
        Assert.Equal("More night races, please!", (message.TextBody ?? "").Trim());
        Assert.Empty(MailOutbox.Waiting(Path.Combine(Path.GetDirectoryName(run.ProfilePath)!, MailOutbox.FolderName)));

        run.Tap(Control(panel, "Close"));
        Assert.False(panel.IsShown);
        Assert.False(prompt.IsShown);
    }

    private static Dictionary<string, string> GameConfigValues(SmtpPeer peer)
    {
        Dictionary<string, string> values = peer.Settings();
        values[Credits.RateSetting] = RatePage;
        return values;
    }

    public static TheoryData<string, string> Unsent => new()
    {
        { "no mail settings", "Mail is not set up in this copy of the game. It is kept and goes out once mail is set up." },
        { "the server is down", "Not sent: the mail server cannot be reached. Check your connection. It is kept and will be sent the next time the game starts." },
    };

    [Theory]
    [MemberData(nameof(Unsent))]
    public void FeedbackThatCannotGoOutIsKeptAndThePlayerIsToldWhy(string why, string shown)
    {
        using var peer = new SmtpPeer(login: false);
        Dictionary<string, string> settings = peer.Settings();
        if (why == "no mail settings") settings.Clear();
        else settings["smtp_port"] = SmtpPeer.FreePort().ToString(System.Globalization.CultureInfo.InvariantCulture);
        using GameRun run = Drive(ratingDue: true, settings);
        run.Tap(Control(Prompt, "GiveFeedback"));
        FeedbackPanel panel = Prompt.Feedback!;
        Type(run, "The police are too fast.");
        run.Tap(Control(panel, "Send"));
        Assert.True(run.UntilReal(() => panel.LastResult is not null), "the mail did not finish");

        Assert.Equal(shown, panel.Status!.Text);
        Assert.Equal("The police are too fast.", panel.Field!.Text);
        string kept = Assert.Single(MailOutbox.Waiting(Path.Combine(Path.GetDirectoryName(run.ProfilePath)!, MailOutbox.FolderName)));
        Assert.Contains("The police are too fast.", File.ReadAllText(kept));
        Assert.Empty(peer.Received);
    }

    [Fact]
    public void KeptFeedbackGoesOutWhenTheMenuOpensAtTheNextStart()
    {
        using var peer = new SmtpPeer(login: false);
        MailOutbox.ResetForNewProcess();
        using var run = GameRun.Scene(GameScenes.MainMenu, () =>
        {
            Veteran()();
            Assert.True(MailOutbox.Keep(MailOutbox.Folder, FeedbackPanel.Subject, "Kept from last time."));
        }, peer.Settings());
        string folder = MailOutbox.Folder!;
        Assert.True(run.UntilReal(() => peer.Received.Count == 1 && MailOutbox.Waiting(folder).Length == 0), "the kept mail was not sent");
        Assert.Equal("Kept from last time.", (peer.Received[0].Message.TextBody ?? "").Trim());
    }

    [Fact]
    public void AModeWithinReachIsAnnouncedAfterThePayOutAndWaitsForTheRatingPrompt()
    {
        using GameRun run = Drive(ratingDue: true, gold: 9000, silver: 60);
        NewItemNotice notice = Notice;
        Assert.True(run.UntilFrames(() => ResultsScreen.Current!.Paid, 900), "the run was not paid");
        run.Seconds(1f);
        Assert.True(Prompt.IsShown);
        Assert.False(notice.IsShown);
        Assert.True(notice.Due);

        run.Tap(Control(Prompt, "Later"));
        run.Frames(2);
        Assert.True(notice.IsShown);
        Assert.Equal("A NEW MODE IS WITHIN REACH", notice.Heading!.Text);
        Assert.True(Named(notice.Object, "ModeSelection").ActiveInHierarchy);
        Assert.False(Named(notice.Object, "Garage").ActiveInHierarchy);

        run.Tap(Control(notice, "ModeSelection"));
        Assert.True(run.UntilFrames(() => run.ActiveScene == GameScenes.MainMenu && ModePanel.IsOpen, 900), "the mode selection did not open");
        Assert.Equal(1, Profile.GetInt(ProfileKeys.NotificationInteractMode));
        Assert.Equal(0, Profile.GetInt(ProfileKeys.MainMenuModeSelection));
    }

    [Theory]
    [InlineData(9000, 60, true)]
    [InlineData(3000, 60, false)]
    [InlineData(9000, 24, false)]
    public void OkCountsOnlyAnAnnouncementOfSomethingWithinReach(int gold, int silver, bool announced)
    {
        using GameRun run = Drive(ratingDue: false, gold: gold, silver: silver);
        Assert.True(run.UntilFrames(() => ResultsScreen.Current!.Paid, 900), "the run was not paid");
        run.Seconds(1f);
        NewItemNotice notice = Notice;
        Assert.Equal(announced, notice.IsShown);
        if (announced)
        {
            run.Tap(Key.Enter); // the notice opens with OK in focus
            Assert.False(notice.IsShown);
        }
        Assert.Equal(announced ? 1 : 0, Profile.GetInt(ProfileKeys.NotificationInteractMode));
        Assert.Equal(0, Profile.GetInt(ProfileKeys.NotificationInteractCar));
    }
}
