/*
 * Checks how the ad manager shows adverts, answers requests, pauses the game and paces adverts by
 * occasion. Each test that shows adverts starts from Ads, which builds two bare scenes and makes
 * the manager either over the local provider, with its timings set through configuration, or over
 * a scripted one that the test closes itself. Tests on the local provider move time on and press
 * the sponsor card's buttons; those on the scripted one read which formats were asked for. Answers
 * arrive in a later frame than the request, so the tests run frames before they look for one.
 */
using System.Globalization;
using System.Numerics;
using Slipstream.Engine.Audio;
using Slipstream.Engine.Input;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Scenes;
using Slipstream.Engine.Storage;
using Slipstream.Engine.Time;
using Slipstream.Game.Core;
using Slipstream.Game.Services;

namespace Slipstream.Game.Tests.Services;

public sealed class AdManagerTests
{
    /// <summary>
    /// Ready after 0.2 seconds, skippable after 1 and over after 3, so a test can look at each
    /// stage within a few seconds of game frames.
    /// </summary>
    private static readonly (string, double)[] QuickVideo =
        [(AdSettings.LoadSecondsKey, 0.2), (AdSettings.VideoSecondsKey, 3), (AdSettings.SkipAfterSecondsKey, 1)];

    /// <summary>
    /// Two empty scenes (0 and 1) on a temp profile, each with a probe that writes the application's pause calls into
    /// <paramref name="events"/>, and the ad manager made as the game makes it: from configuration with the local
    /// provider (these SLIPSTREAM_ADS_... variables), or over a provider the test controls.
    /// </summary>
    private static GameRun Ads(IAdProvider? provider, out AdManager manager, out List<string> events, params (string Key, double Value)[] settings)
    {
        // A local list, because a lambda cannot capture an out parameter; the same list is handed
        // out below.
        var heard = new List<string>();
        GameRun run = GameRun.Set(_ => new SceneObject("Probe").AddComponent<PauseProbe>().Events = heard, alsoAs: 1);
        var environment = new Dictionary<string, string>();
        // A setting's variable name is the prefix and the key in upper case. The invariant culture
        // keeps 0.2 from being written as "0,2" on a machine with other number formats.
        foreach ((string key, double value) in settings)
            environment[GameConfig.EnvironmentPrefix + key.ToUpperInvariant()] = value.ToString(CultureInfo.InvariantCulture);
        manager = provider is null ? AdManager.Ensure(GameConfig.Load(null, environment)) : AdManager.Ensure(provider);
        events = heard;
        return run;
    }

    private static GameRun Ads(out AdManager manager, out List<string> events, params (string Key, double Value)[] settings)
        => Ads(null, out manager, out events, settings);

    /// <summary>
    /// Only for runs on the local provider: the cast throws over a scripted one.
    /// </summary>
    private static SponsorCard Card(AdManager manager) => ((LocalAdProvider)manager.Provider).Card;

    /// <summary>
    /// Notes each pause and resume the scene's components are told of. The probes of both scenes
    /// write to one list, so the order holds across a scene load.
    /// </summary>
    private sealed class PauseProbe : Component
    {
        public List<string> Events { get; set; } = new();

        protected override void OnPauseChanged(bool paused) => Events.Add("pause " + paused);
    }

    /// <summary>
    /// Both ways for a video not to show must look alike to the caller: one unpaid answer in the
    /// next frame, with no pause and no card. They differ in the outcome and in whether the manager
    /// was ready beforehand.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0.0, AdOutcome.NotAvailable)] // never fills: nothing is ever ready
    [InlineData(1.0, 1.0, AdOutcome.Failed)]       // fills, but fails to play
    public void AVideoThatCannotShowAnswersInTheNextFramePaysNothingAndNeverCoversTheGame(double fill, double failure, AdOutcome expected)
    {
        using GameRun run = Ads(out AdManager manager, out List<string> events, (AdSettings.FillRateKey, fill), (AdSettings.FailureRateKey, failure), (AdSettings.LoadSecondsKey, 0.5));
        // One second is past the 0.5 of loading, so a provider that fills is ready by now, and one
        // that is not will not fill.
        run.Seconds(1f);
        Assert.Equal(fill > 0, manager.IsReady(AdFormat.RewardedVideo));
        var results = new List<AdResult>();

        manager.ShowRewarded(AdPlacement.Fuel, results.Add);
        // The answer must not come from inside the call, even when the failure could be known at
        // once.
        Assert.Empty(results);
        run.Frames(1);

        AdResult result = Assert.Single(results);
        Assert.Equal(new AdResult(AdPlacement.Fuel, expected), result);
        Assert.False(result.Pays);
        // Time enough for a second answer or a late card to turn up, if there were one.
        run.Seconds(2f);
        Assert.Single(results);
        Assert.Empty(events);
        Assert.False(Card(manager).IsOpen);
        Assert.False(manager.IsShowing);
    }

    [Fact]
    public void ACompletedVideoPaysOnceAfterTheGameHasResumedAndTheCardSurvivesASceneLoad()
    {
        using GameRun run = Ads(out AdManager manager, out List<string> events, QuickVideo);
        Assert.True(run.Until(() => manager.IsReady(AdFormat.RewardedVideo), 1f));
        // A value other than 1, so that the check after the video can tell restoring the old speed
        // from resetting it.
        Clock.TimeScale = 0.5f; // a slow motion was running
        int paid = 0;
        manager.ShowRewarded(AdPlacement.DoubleScore, r =>
        {
            // Goes into the same list as the pause events, which lets one comparison prove that
            // the answer came after the resume.
            events.Add($"{r.Outcome} pays {r.Pays}");
            if (r.Pays) paid++;
        });

        Assert.True(Card(manager).IsOpen);
        Assert.True(run.Host.Runtime.ApplicationPaused);
        Assert.Equal(0f, Clock.TimeScale);
        Assert.True(AudioListener.Paused);
        double gameTime = Clock.GameTime;

        Scene.Load(1);
        // At 1.5 seconds the video is past its skip time of 1 but short of its end at 3, so Skip
        // shows and Close does not.
        run.Seconds(1.5f);
        Assert.Equal(1, run.Host.Runtime.Scenes.ActiveIndex);
        Assert.True(Card(manager).IsOpen);
        Assert.True(Card(manager).Skip.Object.ActiveSelf);
        Assert.False(Card(manager).Close.Object.ActiveSelf);

        // 3.5 seconds in all, past the end at 3: Close has taken the place of Skip. The card
        // counts on although game time stands still.
        run.Seconds(2f);
        Assert.True(Card(manager).Close.Object.ActiveSelf);
        Assert.False(Card(manager).Skip.Object.ActiveSelf);
        Assert.Equal(gameTime, Clock.GameTime);
        // Still one entry: the second scene was loaded during the pause, and its probe was not
        // told of it.
        Assert.Equal(["pause True"], events);

        run.Press(Key.Enter);
        run.Frames(3);
        Assert.False(Card(manager).IsOpen);
        Assert.Equal(["pause True", "pause False", "Completed pays True"], events);
        Assert.False(run.Host.Runtime.ApplicationPaused);
        Assert.Equal(0.5f, Clock.TimeScale);
        Assert.False(AudioListener.Paused);
        // Another second of play shows that the reward is not paid again.
        run.Seconds(1f);
        Assert.Equal(1, paid);
        Assert.True(Clock.GameTime > gameTime);
    }

    [Fact]
    public void APacedInterstitialCoversTheGameBesideTheBannerAndTheNextOneLoadsOnceItCloses()
    {
        using GameRun run = Ads(out AdManager manager, out List<string> events, (AdSettings.LoadSecondsKey, 0.2), (AdSettings.InterstitialSecondsKey, 2), (AdSettings.SkipAfterSecondsKey, 1));
        Assert.True(run.Until(() => manager.IsReady(AdFormat.Interstitial) && manager.IsReady(AdFormat.LargeBanner), 1f));
        // An interstitial needs both of these: the tutorial mark, and a results screen that is
        // neither the first nor every third.
        Profile.SetInt(ProfileKeys.GameplayTutorial, 1);
        GameState.ResultsScreensShown = 2;

        manager.ShowPaced(AdOccasion.ResultsScreen);
        Assert.True(manager.Provider.IsShown(AdFormat.Interstitial));
        Assert.True(manager.IsBannerShown(AdFormat.LargeBanner));
        // Just past the interstitial's 2 seconds, when Close appears.
        run.Seconds(2.1f);
        Assert.True(Card(manager).Close.Object.ActiveSelf);
        run.Press(Key.Enter);
        run.Frames(3);

        Assert.False(Card(manager).IsOpen);
        Assert.False(manager.IsShowing);
        // The advert shown is used up, and the next takes its 0.2 seconds to load, which the 0.3
        // below covers.
        Assert.False(manager.IsReady(AdFormat.Interstitial));
        run.Seconds(0.3f);
        Assert.True(manager.IsReady(AdFormat.Interstitial));
    }

    /// <summary>
    /// The ways to press a button on the card; Do turns each into input.
    /// </summary>
    public enum Press { Enter, PadA, Back, Mouse }

    [Theory]
    [InlineData(Press.Enter)]
    [InlineData(Press.PadA)]
    [InlineData(Press.Back)]
    [InlineData(Press.Mouse)]
    public void SkipShowsAfterItsTimeAnswersSkippedAndPaysNothing(Press press)
    {
        using GameRun run = Ads(out AdManager manager, out List<string> events, (AdSettings.LoadSecondsKey, 0.2), (AdSettings.VideoSecondsKey, 10), (AdSettings.SkipAfterSecondsKey, 2));
        Assert.True(run.Until(() => manager.IsReady(AdFormat.RewardedVideo), 1f));
        var results = new List<AdResult>();
        manager.ShowRewarded(AdPlacement.Revive, results.Add);

        // Before the skip time of 2 seconds, so the press that follows must do nothing. This
        // guards against a press that closes the card while its button is still hidden.
        run.Seconds(1.5f);
        Assert.False(Card(manager).Skip.Object.ActiveSelf);
        Do(run, press, new Vector2(1138, 638)); // where the skip button will be
        Assert.True(Card(manager).IsOpen);

        // Brings the total past 2.5 seconds, beyond the skip time.
        run.Seconds(1f);
        Assert.True(Card(manager).Skip.Object.ActiveSelf);
        Do(run, press, Card(manager).Skip.Rect.ScreenCenter);
        run.Frames(1);

        Assert.False(Card(manager).IsOpen);
        AdResult result = Assert.Single(results);
        Assert.Equal(new AdResult(AdPlacement.Revive, AdOutcome.Skipped), result);
        Assert.False(result.Pays);
    }

    /// <summary>
    /// The position counts only for the mouse; keys and pad go to whatever has the focus or answers
    /// Back. The two frames let the press take effect before the caller looks.
    /// </summary>
    private static void Do(GameRun run, Press press, Vector2 at)
    {
        switch (press)
        {
            case Press.Enter: run.Press(Key.Enter); break;
            case Press.PadA: run.Press(PadButton.A); break;
            case Press.Back: run.Press(Key.Escape); break;
            case Press.Mouse: run.Click(at); break;
        }
        run.Frames(2);
    }

    [Fact]
    public void AnAnswerRaisedOnAnotherThreadArrivesOnTheMainThreadInTheNextFrameAndWaitsOutAPause()
    {
        var network = new ScriptedProvider();
        using GameRun run = Ads(network, out AdManager manager, out List<string> events);
        // Taken on the test's own thread, which also runs the frames, to compare with the thread
        // each answer is heard on.
        int mainThread = Environment.CurrentManagedThreadId;
        var answers = new List<(AdResult Result, int Thread)>();
        void Heard(AdResult r) => answers.Add((r, Environment.CurrentManagedThreadId));

        manager.ShowRewarded(AdPlacement.CarUnlock, Heard);
        Assert.Equal([AdFormat.RewardedVideo], network.Shown);
        run.Frames(3);
        var thread = new Thread(() => network.Close(AdOutcome.Completed));
        thread.Start();
        // Once the thread has ended, the provider has certainly reported. An empty list then means
        // that the answer is being held for the next frame, not that it is still on its way.
        thread.Join();
        Assert.Empty(answers);
        run.Frames(1);
        Assert.Equal([(new AdResult(AdPlacement.CarUnlock, AdOutcome.Completed), mainThread)], answers);

        // A network that reports while the platform still has the game paused: the answer waits for the resume.
        manager.ShowRewarded(AdPlacement.Exchange, Heard);
        run.Host.NotifyPause(true);
        thread = new Thread(() => network.Close(AdOutcome.Skipped));
        thread.Start();
        thread.Join();
        // Frames alone must not release the answer while the platform's pause lasts; the single
        // entry is still the first video's.
        run.Frames(5);
        Assert.Single(answers);
        run.Host.NotifyPause(false);
        run.Frames(1);
        Assert.Equal((new AdResult(AdPlacement.Exchange, AdOutcome.Skipped), mainThread), answers[^1]);
    }

    [Fact]
    public void ASecondRequestWhileAVideoCoversTheGameIsNotAvailableAndBothAnswersWaitForTheGame()
    {
        var network = new ScriptedProvider();
        using GameRun run = Ads(network, out AdManager manager, out List<string> events);
        var answers = new List<AdResult>();
        manager.ShowRewarded(AdPlacement.Fuel, answers.Add);
        manager.ShowRewarded(AdPlacement.DoubleScore, answers.Add);
        // An interstitial is refused at once by its return value, while a rewarded request gets
        // its refusal as an answer.
        Assert.False(manager.ShowInterstitial());
        run.Frames(3);
        // The second request's refusal is already certain, yet it is held back as long as the
        // first video covers the game.
        Assert.Empty(answers);
        network.Close(AdOutcome.Completed);
        run.Frames(1);
        // Answers come in the order of the requests, and the check below shows that the provider
        // was not asked for a second video.
        Assert.Equal([new AdResult(AdPlacement.Fuel, AdOutcome.Completed), new AdResult(AdPlacement.DoubleScore, AdOutcome.NotAvailable)], answers);
        Assert.Equal([AdFormat.RewardedVideo], network.Shown);
    }

    /// <summary>
    /// Each row gives the occasion, the results screens shown, the pauses since an advert, whether
    /// the device is low-end, words for the remaining state, the formats expected in the order they
    /// are shown, and the rule it stands for. An empty expectation means that nothing is shown.
    /// </summary>
    [Theory]
    [InlineData(AdOccasion.ResultsScreen, 1, 0, false, "tutorial", "", "the first results screen of a session shows none")]
    [InlineData(AdOccasion.ResultsScreen, 2, 0, false, "tutorial", "Interstitial LargeBanner", "an ad break shows the interstitial first")]
    [InlineData(AdOccasion.ResultsScreen, 2, 0, false, "tutorial no-interstitial", "RewardedVideo LargeBanner", "an ad break falls back to a video")]
    [InlineData(AdOccasion.ResultsScreen, 2, 0, false, "", "LargeBanner", "no ad break before the menu was first reached")]
    [InlineData(AdOccasion.ResultsScreen, 3, 0, false, "tutorial", "", "every third results screen shows none")]
    [InlineData(AdOccasion.ResultsScreen, 4, 0, true, "", "Interstitial LargeBanner", "a low-end device gets the plain interstitial")]
    [InlineData(AdOccasion.PauseButton, 0, 0, false, "tutorial", "LargeBanner", "the first pause shows the banner")]
    [InlineData(AdOccasion.PauseButton, 0, 1, false, "tutorial", "Interstitial", "the second pause shows the interstitial")]
    [InlineData(AdOccasion.PauseButton, 0, 1, false, "tutorial no-interstitial", "RewardedVideo", "the second pause without an interstitial: an ad break")]
    [InlineData(AdOccasion.RateUsLater, 2, 0, true, "", "Interstitial LargeBanner", "low-end after the first results screen")]
    [InlineData(AdOccasion.RateUsLater, 1, 0, true, "tutorial no-interstitial", "RewardedVideo LargeBanner", "low-end on the first results screen: an ad break")]
    [InlineData(AdOccasion.Loading, 0, 0, false, "loading-ads", "Interstitial LargeBanner", "a load into a run once loading adverts are on")]
    [InlineData(AdOccasion.Loading, 0, 0, false, "loading-ads to-menu", "LargeBanner", "no interstitial on the way back to the menu")]
    [InlineData(AdOccasion.Loading, 0, 0, false, "", "LargeBanner", "loading adverts are not on yet")]
    [InlineData(AdOccasion.RunLeftForMenu, 0, 0, false, "", "Interstitial", "leaving the guided run")]
    [InlineData(AdOccasion.RunLeftForMenu, 0, 0, false, "ads-on", "", "the loading overlay shows its own")]
    [InlineData(AdOccasion.AdButton, 0, 0, false, "tutorial", "Interstitial", "the advert button is an ad break")]
    [InlineData(AdOccasion.AdButton, 0, 0, false, "", "", "no ad break before the menu was first reached")]
    public void PacingShowsOnlyWhatTheOccasionAllows(AdOccasion occasion, int resultsScreens, int pausesBefore, bool lowEnd,
        string state, string expected, string why)
    {
        var network = new ScriptedProvider();
        using GameRun run = Ads(network, out AdManager manager, out List<string> events);
        string[] flags = state.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // This state is static, so each case sets these four values itself and does not lean on
        // what another test left.
        GameState.ResultsScreensShown = resultsScreens;
        GameState.PausesSinceAdvert = pausesBefore;
        GameState.LowMemory = lowEnd;
        GameState.ReturnToModeMenu = flags.Contains("to-menu");
        if (flags.Contains("tutorial")) Profile.SetInt(ProfileKeys.GameplayTutorial, 1);
        if (flags.Contains("loading-ads")) Profile.SetInt(ProfileKeys.PlayLoadingAds, 1);
        if (flags.Contains("ads-on")) Profile.SetInt(ProfileKeys.AdsOn, 1);
        // With the interstitial not ready, an ad break has to fall back to a video, while an
        // occasion that allows only the plain interstitial would show none.
        if (flags.Contains("no-interstitial")) network.Ready.Remove(AdFormat.Interstitial);

        manager.ShowPaced(occasion);

        // Compared as one string, so the order counts too: "LargeBanner Interstitial" would fail
        // where "Interstitial LargeBanner" is expected.
        Assert.True(expected == string.Join(' ', network.Shown), $"{why}: showed '{string.Join(' ', network.Shown)}'");
        // A pause that was preceded by one without an advert sets the count back to 0; a first
        // pause raises it from 0 to 1.
        if (occasion == AdOccasion.PauseButton) Assert.Equal(pausesBefore == 1 ? 0 : pausesBefore + 1, GameState.PausesSinceAdvert);
    }

    [Theory]
    [InlineData(AdOccasion.ResultsScreen, "- I - I I - I")]
    [InlineData(AdOccasion.PauseButton, "B I B I B")]
    public void PacingOverASession(AdOccasion occasion, string expected)
    {
        var network = new ScriptedProvider();
        using GameRun run = Ads(network, out AdManager manager, out List<string> events);
        Profile.SetInt(ProfileKeys.GameplayTutorial, 1);
        var seen = new List<string>();
        foreach (string _ in expected.Split(' '))
        {
            if (occasion == AdOccasion.ResultsScreen) GameState.ResultsScreensShown++; // the results screen counts itself
            // Cleared each round, or an earlier interstitial would count for the later rounds too.
            network.Shown.Clear();
            manager.ShowPaced(occasion);
            seen.Add(network.Shown.Contains(AdFormat.Interstitial) ? "I" : network.Shown.Count > 0 ? "B" : "-");
            // An advert left open would make the manager refuse the next round. The frame after it
            // lets the answer be delivered.
            if (network.IsCovering) network.Close(AdOutcome.Completed);
            run.Frames(1);
        }
        Assert.Equal(expected, string.Join(' ', seen));
    }

    /// <summary>
    /// A number out of range goes to the nearest bound, such as 1.5 to 1 and 9000 to 120, and a
    /// word that is no number gives 1 for the fill rate.
    /// </summary>
    [Theory]
    [InlineData(AdSettings.FillRateKey, "0", 0.0)]
    [InlineData(AdSettings.FillRateKey, "1.5", 1.0)]
    [InlineData(AdSettings.FillRateKey, "often", 1.0)]
    [InlineData(AdSettings.SkipAfterSecondsKey, "-3", 0.0)]
    [InlineData(AdSettings.VideoSecondsKey, "9000", 120.0)]
    public void SettingsOutOfRangeOrUnreadableFallBackToSafeValues(string key, string value, double expected)
    {
        var environment = new Dictionary<string, string> { [GameConfig.EnvironmentPrefix + key.ToUpperInvariant()] = value };
        AdSettings settings = AdSettings.Read(GameConfig.Load(null, environment));
        // The last arm takes every other key as the video's length, so a row for another setting
        // needs an arm of its own.
        double read = key switch
        {
            AdSettings.FillRateKey => settings.FillRate,
            AdSettings.SkipAfterSecondsKey => settings.SkipAfterSeconds,
            _ => settings.VideoSeconds,
        };
        Assert.Equal(expected, read, 6);
    }
}
