using System.Collections.Concurrent;
using Slipstream.Engine.Hosting;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Storage;
using Slipstream.Engine.Time;
using Slipstream.Game.Core;

namespace Slipstream.Game.Services;

/// <summary>
/// The one advertising manager, kept across scene loads. Screens ask it for a rewarded video by placement and get the
/// answer through their callback; it shows interstitials and ad breaks at the moments the game allows, and banners.
/// <para>
/// Answers are never handed out inside the call that asked, nor on the thread a network reports on: every one is
/// queued and delivered from this component's frame call, in the frame after it arrived, and only once the advert has
/// stopped covering the game and the application runs again. A screen pays its reward in that callback, so rewards
/// are paid on the main thread, when the game is back.
/// </para>
/// </summary>
public sealed class AdManager : Component
{
    private readonly ConcurrentQueue<(long Frame, AdOutcome Outcome)> _closings = new();
    private readonly List<(long Frame, Action<AdResult> Done, AdResult Result)> _answers = new(4);
    private IAdProvider? _provider;
    private Action<AdOutcome>? _providerClosed;
    private bool _showing;
    private AdFormat _showingFormat;
    private AdPlacement? _showingPlacement;
    private Action<AdResult>? _showingDone;

    /// <summary>The live manager, if the game has made one.</summary>
    public static AdManager? Current { get; internal set; }

    internal static void ResetStatics() => Current = null;

    public IAdProvider Provider => _provider ?? throw new InvalidOperationException("The ad manager has no provider.");

    /// <summary>Whether a full-screen advert is up or its answer has not been delivered yet.</summary>
    public bool IsShowing => _showing;

    /// <summary>The manager with the local provider set up from configuration; the live one if there is one.</summary>
    public static AdManager Ensure(GameConfig config)
        => Current.IsAlive() ? Current : Ensure(new LocalAdProvider(AdSettings.Read(config)));

    /// <summary>The manager over <paramref name="provider"/>; the live one (with its own provider) if there is one.</summary>
    public static AdManager Ensure(IAdProvider provider)
    {
        if (Current.IsAlive()) return Current;
        var o = new SceneObject("AdManager");
        o.KeepAcrossLoads();
        AdManager manager = o.AddComponent<AdManager>();
        manager.Attach(provider);
        Current = manager;
        return manager;
    }

    public static bool IsBanner(AdFormat format) => format is AdFormat.SmallBanner or AdFormat.LargeBanner;

    public bool IsReady(AdFormat format) => Provider.IsReady(format);

    /// <summary>
    /// Shows a rewarded video for <paramref name="placement"/>. <paramref name="done"/> is called once, on the main
    /// thread in a later frame, with how it went; the caller pays its reward only when <see cref="AdResult.Pays"/>.
    /// With no video ready it answers <see cref="AdOutcome.NotAvailable"/> and starts loading one.
    /// </summary>
    public void ShowRewarded(AdPlacement placement, Action<AdResult> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        if (_showing)
        {
            Answer(done, new AdResult(placement, AdOutcome.NotAvailable));
            return;
        }
        if (!Provider.IsReady(AdFormat.RewardedVideo))
        {
            Provider.Load(AdFormat.RewardedVideo);
            Answer(done, new AdResult(placement, AdOutcome.NotAvailable));
            return;
        }
        Begin(AdFormat.RewardedVideo, placement, done);
    }

    /// <summary>Shows an interstitial when one is ready (else starts loading one); true when it shows.</summary>
    public bool ShowInterstitial() => ShowUnrewarded(AdFormat.Interstitial);

    /// <summary>
    /// An ad break: an interstitial, or failing that a video without reward. Nothing before the player has first
    /// reached the main menu. True when something shows.
    /// </summary>
    public bool ShowAdBreak()
        => Profile.HasKey(ProfileKeys.GameplayTutorial) && (ShowInterstitial() || ShowUnrewarded(AdFormat.RewardedVideo));

    /// <summary>
    /// The advert, if any, that an occasion calls for, by the game's pacing counters: no interstitial more often than
    /// they allow. The pause button's count is kept here.
    /// </summary>
    public void ShowPaced(AdOccasion occasion)
    {
        switch (occasion)
        {
            case AdOccasion.ResultsScreen:
                // The first results screen of a session and every third one show none.
                int screens = GameState.ResultsScreensShown;
                if (screens % 3 == 0 || screens == 1) return;
                if (GameState.LowMemory) ShowInterstitial();
                else ShowAdBreak();
                ShowBanner(AdFormat.LargeBanner);
                break;
            case AdOccasion.PauseButton:
                GameState.PausesSinceAdvert++;
                if (GameState.PausesSinceAdvert == 2)
                {
                    if (!ShowInterstitial()) ShowAdBreak();
                    GameState.PausesSinceAdvert = 0;
                }
                else ShowBanner(AdFormat.LargeBanner);
                break;
            case AdOccasion.RateUsLater:
                if (GameState.LowMemory && GameState.ResultsScreensShown > 1) ShowInterstitial();
                else ShowAdBreak();
                ShowBanner(AdFormat.LargeBanner);
                break;
            case AdOccasion.Loading:
                if (!GameState.ReturnToModeMenu && Profile.GetInt(ProfileKeys.PlayLoadingAds) == 1) ShowInterstitial();
                ShowBanner(AdFormat.LargeBanner);
                break;
            case AdOccasion.RunLeftForMenu:
                // Once the player has picked a run from the menus, the loading overlay's own interstitial takes over.
                if (Profile.GetInt(ProfileKeys.AdsOn) != 1) ShowInterstitial();
                break;
            case AdOccasion.AdButton:
                ShowAdBreak();
                break;
        }
    }

    /// <summary>Shows a banner once it has loaded (else starts loading it).</summary>
    public void ShowBanner(AdFormat banner)
    {
        RequireBanner(banner);
        if (Provider.IsReady(banner)) Provider.Show(banner, null);
        else Provider.Load(banner);
    }

    public void HideBanner(AdFormat banner)
    {
        RequireBanner(banner);
        Provider.Hide(banner);
    }

    public bool IsBannerShown(AdFormat banner)
    {
        RequireBanner(banner);
        return Provider.IsShown(banner);
    }

    protected override void OnFrame()
    {
        if (Provider.IsCovering || Application.Paused) return;
        long frame = Clock.FrameCount;
        while (_closings.TryPeek(out (long Frame, AdOutcome Outcome) closing) && closing.Frame < frame)
        {
            _closings.TryDequeue(out _);
            Finish(closing.Outcome);
        }
        int due = 0;
        while (due < _answers.Count && _answers[due].Frame < frame) due++;
        for (int i = 0; i < due; i++) Deliver(_answers[i].Done, _answers[i].Result);
        _answers.RemoveRange(0, due);
    }

    protected override void OnDestroyed()
    {
        if (_provider is not null) _provider.Closed -= _providerClosed;
        if (Current == this) Current = null;
    }

    private void Attach(IAdProvider provider)
    {
        _provider = provider;
        _providerClosed = QueueClosing;
        provider.Closed += _providerClosed;
        provider.Load(AdFormat.SmallBanner);
        provider.Load(AdFormat.LargeBanner);
        provider.Load(AdFormat.Interstitial);
        provider.Load(AdFormat.RewardedVideo);
    }

    private bool ShowUnrewarded(AdFormat format)
    {
        if (_showing) return false;
        if (!Provider.IsReady(format))
        {
            Provider.Load(format);
            return false;
        }
        Begin(format, null, null);
        return true;
    }

    private void Begin(AdFormat format, AdPlacement? placement, Action<AdResult>? done)
    {
        _showing = true;
        _showingFormat = format;
        _showingPlacement = placement;
        _showingDone = done;
        Log.Info(placement is { } p ? $"ads: {format} for {p}" : $"ads: {format}");
        Provider.Show(format, placement);
    }

    /// <summary>The provider's report; any thread. The frame number only orders it after the frame it arrived in.</summary>
    private void QueueClosing(AdOutcome outcome) => _closings.Enqueue((Clock.FrameCount, outcome));

    private void Finish(AdOutcome outcome)
    {
        if (!_showing)
        {
            Log.Warning($"ads: a {outcome} report arrived with no advert showing; ignored.");
            return;
        }
        _showing = false;
        Action<AdResult>? done = _showingDone;
        _showingDone = null;
        Log.Info($"ads: {_showingFormat} {outcome}");
        // The next advert of the format loads while the game goes on.
        Provider.Load(_showingFormat);
        if (done is not null && _showingPlacement is { } placement) Deliver(done, new AdResult(placement, outcome));
    }

    private void Answer(Action<AdResult> done, AdResult result)
    {
        Log.Info($"ads: {result.Placement} {result.Outcome}");
        _answers.Add((Clock.FrameCount, done, result));
    }

    private static void Deliver(Action<AdResult> done, AdResult result)
    {
        try { done(result); }
        catch (Exception e) { Log.Unhandled(e, $"the ad answer for {result.Placement}"); }
    }

    private static void RequireBanner(AdFormat format)
    {
        if (!IsBanner(format)) throw new ArgumentOutOfRangeException(nameof(format), format, "Not a banner.");
    }
}
