using System.Numerics;
using Slipstream.Engine.Audio;
using Slipstream.Engine.Hosting;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Storage;
using Slipstream.Engine.Time;
using Slipstream.Engine.Tweens;
using Slipstream.Engine.UI;
using Slipstream.Game.Core;
using Slipstream.Game.Hud;
using Slipstream.Game.Modes;
using Slipstream.Game.Services;
using Slipstream.Game.Vehicle;
using Slipstream.Game.Content;

namespace Slipstream.Game.Session;

/// <summary>
/// Crash, revive and continue: after a fatal crash in an endless run the player may drive on, up to three times a run,
/// for silver (2, 5, then 10) or for a rewarded video watched to the end. The offer counts down 5, 4, 3, 2, 1, a second
/// each, while the game runs; a revive shows 3, 2, 1 and the car drives on; declining or letting it run out ends the run.
/// </summary>
public sealed class ReviveOffer : Component
{
    public const int RevivesPerRun = 3;
    public const float OfferSeconds = 5f;
    /// <summary>The skip button shows once this much of the offer has gone.</summary>
    public const float SkipAfterSeconds = 2f;
    /// <summary>Real seconds between the crash and the offer, with the wreck thrown or without.</summary>
    public const float AfterWreckSeconds = 2f;
    public const float AfterCrashSeconds = 0.3f;
    /// <summary>Real seconds after the scene starts at which a run's revive state is reset.</summary>
    public const float ResetDelaySeconds = 0.5f;
    public static string NotEnoughCoins => GameText.Get("notice.not_enough_coins");
    public static string AdNotAvailable => GameText.Get("notice.ad_not_available");
    public static string VideoSkipped => GameText.Get("revive.video_skipped");

    public static ReviveOffer? Current { get; private set; }
    /// <summary>Revives left in this run.</summary>
    public static int RevivesLeft { get; set; }
    /// <summary>Set when a revive is taken; the player car clears it on its next frame.</summary>
    public static bool RevivePressed { get; set; }
    /// <summary>The offer ended without a revive (or the police busted the player): the wreck may end the run once.</summary>
    public static bool EndRunPending { get; set; }
    /// <summary>Tilt steering may act; off from a fatal crash until a revive has counted down.</summary>
    public static bool TiltSteering { get; set; }

    static ReviveOffer() => ResetStatics();

    internal static void ResetStatics()
    {
        Current = null;
        RevivesLeft = 0;
        TiltSteering = true;
        EndRunPending = RevivePressed = false;
    }

    private Routine? _restart;
    private bool _expired;
    private bool _awaitingVideo;

    public SceneObject? OfferPanel { get; set; }
    public UiRect? Card { get; set; }
    public SceneObject? ControlsPanel { get; set; }
    public SessionController? Session { get; set; }
    public UiImage? Ring { get; set; }
    public Label? SecondsText { get; set; }
    public Label? RestartText { get; set; }
    public Label? Message { get; set; }
    public Label? PriceText { get; set; }
    public Label? RevivesText { get; set; }
    /// <summary>Under the video button: what watching gives, or that no video can be had now.</summary>
    public Label? VideoNote { get; set; }
    public Button? VideoButton { get; set; }
    public Button? SilverButton { get; set; }
    public Button? SkipButton { get; set; }
    public HudCurrency? Silver { get; set; }

    /// <summary>Seconds left on the open offer.</summary>
    public float SecondsLeft { get; private set; } = OfferSeconds;

    /// <summary>Silver the next revive costs.</summary>
    public int Price { get; private set; }

    public bool IsOpen => OfferPanel is not null && OfferPanel.ActiveSelf;

    /// <summary>The restart countdown after a revive is running.</summary>
    public bool CountingDown => _restart is not null && _restart.IsRunning;

    /// <summary>Silver for a revive with this many revives left: 2 for the first of a run, 5 for the second, 10 for the third.</summary>
    public static int PriceFor(int revivesLeft) => revivesLeft switch { >= 3 => 2, 2 => 5, _ => 10 };

    protected override void OnCreated()
    {
        if (!Current.IsAlive()) Current = this;
        Clock.TimeScale = 1f;
        if (AdManager.Current.IsAlive()) AdManager.Current.HideBanner(AdFormat.LargeBanner);
    }

    protected override void OnDestroyed()
    {
        if (Current == this) Current = null;
    }

    protected override void OnFirstFrame() => StartRoutine(ResetForRun());

    private IEnumerator<Wait> ResetForRun()
    {
        yield return Wait.RealSeconds(ResetDelaySeconds);
        _expired = false;
        RevivePressed = false;
        EndRunPending = false;
        TiltSteering = true;
        RevivesLeft = RevivesPerRun;
        GameState.CanRevive = false;
        GameState.ReturnToModeMenu = false;
        GameState.FinishPresentation = false;
        GameState.InSlipstream = false;
        PauseMenu.IsPaused = false;
        if (Profile.GetInt(ProfileKeys.OnceTutorial) == 1) Profile.SetInt(ProfileKeys.AdsOn, 1);
        if (!AudioListener.Paused) AudioListener.Volume = Profile.GetFloat(ProfileKeys.Volume);
        Profile.SetInt(ProfileKeys.DistanceBasedRevive, 0);
        Profile.SetInt(ProfileKeys.DistanceBasedDeaths, 0);
    }

    /// <summary>Opens the offer after a fatal crash: the driving is let go, the wreck plays, then the panel comes up.</summary>
    public IEnumerator<Wait> ShowRevivePanel()
    {
        StopRoutine(_restart);
        _restart = null;
        if (RestartText is not null) RestartText.Text = "";
        DrivingInput.GasHeld = DrivingInput.LeftHeld = DrivingInput.RightHeld = false;
        DrivingInput.Gas = DrivingInput.Brake = DrivingInput.Steering = 0f;
        // The offer's buttons take the keys (arrows, Enter, Esc) until the car drives again.
        SetDrivingControls(false);
        Profile.SetInt(ProfileKeys.DistanceBasedDeaths, Profile.GetInt(ProfileKeys.DistanceBasedDeaths) + 1);
        yield return Wait.RealSeconds(GameState.WreckCamera ? AfterWreckSeconds : AfterCrashSeconds);

        Price = PriceFor(RevivesLeft);
        PriceText?.SetText(GameText.Format("revive.price", Price));
        RevivesText?.SetText(GameText.Format("revive.count", RevivesPerRun - RevivesLeft + 1, RevivesPerRun));
        SetMessage("");
        SecondsLeft = OfferSeconds;
        SecondsText?.SetNumber(OfferSeconds);
        if (Ring is not null) Ring.FillAmount = 1f;
        SkipButton?.Object.SetActive(false);
        RefreshVideoButton();
        OfferPanel?.SetActive(true);
        if (OfferPanel?.GetComponent<CanvasGroup>() is { } group) Animate.Fade(group, 1f, 0.25f).From(0f).WithEase(Ease.OutQuad).UseRealTime();
        if (Card is not null) Animate.Scale(Card, 1f, 0.3f).From(new Vector2(0.85f)).WithEase(Ease.OutBack).UseRealTime();
        // Keys and pads find the silver button ready: Enter revives, the arrows reach the video and skip.
        if (SilverButton is not null) UiNavigation.Focus(SilverButton);
        Session?.CrashImage?.SetActive(false);
        Wreck?.StopWreck();
        Log.Info($"revive: offered, {RevivesLeft} left, {Price} silver");
    }

    protected override void OnFrame()
    {
        if (!IsOpen) return;
        RefreshVideoButton();
        if (SecondsLeft <= 0f && !_expired)
        {
            Expire();
            return;
        }
        // The offer waits while the wreck settles, and stands still while the game does (a video, the pause).
        if (!GameState.CanRevive || SecondsLeft <= 0f) return;
        SecondsText?.SetNumber(MathF.Ceiling(SecondsLeft));
        if (Ring is not null) Ring.FillAmount = SecondsLeft / OfferSeconds;
        SecondsLeft = MathF.Max(0f, SecondsLeft - Clock.FrameTime);
        if (SkipButton is not null && !SkipButton.Object.ActiveSelf && SecondsLeft < OfferSeconds - SkipAfterSeconds)
            SkipButton.Object.SetActive(true);
    }

    private void Expire()
    {
        Log.Info("revive: the offer ran out");
        _expired = true;
        RevivesLeft = 0;
        EndRunPending = true;
        OfferPanel?.SetActive(false);
        Wreck?.Fail();
    }

    /// <summary>The video button: a rewarded video watched to the end revives.</summary>
    public void ReviveByVideo()
    {
        if (!IsOpen || _awaitingVideo) return;
        AdManager? ads = AdManager.Current.IsAlive() ? AdManager.Current : null;
        if (ads is null || !ads.IsReady(AdFormat.RewardedVideo))
        {
            SetMessage(AdNotAvailable);
            return;
        }
        _awaitingVideo = true;
        SetMessage("");
        Analytics.Send("revive_via_video_btn");
        ads.ShowRewarded(AdPlacement.Revive, OnVideoAnswer);
    }

    private void OnVideoAnswer(AdResult result)
    {
        _awaitingVideo = false;
        if (result.Pays)
        {
            if (!TakeRevive()) return;
            Profile.SetInt(ProfileKeys.DistanceBasedRevive, Profile.GetInt(ProfileKeys.DistanceBasedRevive) + 1);
            CountRevive();
            return;
        }
        // A skipped video pays nothing here either, so the offer counts on.
        SetMessage(result.Outcome == AdOutcome.Skipped ? VideoSkipped : AdNotAvailable);
    }

    /// <summary>The silver button: pays the price shown and revives, or says the silver is not enough.</summary>
    public void ReviveBySilver()
    {
        DrivingInput.GasHeld = DrivingInput.LeftHeld = DrivingInput.RightHeld = false;
        if (DrivingInput.Current.IsAlive()) DrivingInput.Current.BrakeHeld = false;
        if (!IsOpen || RevivesLeft <= 0 || _awaitingVideo) return;
        int silver = Silver.IsAlive() ? Silver.Amount : Wallet.Read(ProfileKeys.AwardPoints);
        if (silver < Price)
        {
            SetMessage(NotEnoughCoins);
            return;
        }
        if (Silver.IsAlive()) Silver.DecreaseCoins(Price);
        else Wallet.Add(ProfileKeys.AwardPoints, -Price);
        TakeRevive();
        CountRevive();
        Analytics.Send("revive_via_silver_btn");
    }

    /// <summary>Skip: the offer is declined and the run ends.</summary>
    public void Skip()
    {
        if (!IsOpen || _awaitingVideo) return;
        Log.Info("revive: skipped");
        RevivesLeft = 0;
        EndRunPending = true;
        OfferPanel?.SetActive(false);
        Wreck?.Fail();
    }

    private bool TakeRevive()
    {
        if (RevivesLeft <= 0 || !IsOpen) return false;
        Log.Info("revive: taken");
        RevivePressed = true;
        SetMessage("");
        if (!CountingDown) _restart = StartRoutine(RestartCountdown());
        Wreck?.Revive();
        GameState.CanRevive = false;
        RevivesLeft--;
        return true;
    }

    private static void CountRevive()
    {
        Analytics.Send("revive " + GameVersion.Tag);
        int revives = Profile.GetInt(ProfileKeys.Revive) + 1;
        Profile.SetInt(ProfileKeys.Revive, revives);
        Analytics.Send("revive", GameVersion.Tag, revives);
    }

    private IEnumerator<Wait> RestartCountdown()
    {
        OfferPanel?.SetActive(false);
        AudioListener.Paused = false;
        Session?.FadeHud(true);
        for (int n = 3; n >= 1; n--)
        {
            if (RestartText is not null)
            {
                RestartText.SetNumber(n);
                Animate.Scale(RestartText.Rect, 1f, 0.45f).From(new Vector2(1.8f)).WithEase(Ease.OutBack);
                Animate.Fade(RestartText, 1f, 0.2f).From(0f);
            }
            yield return Wait.Seconds(1f);
        }
        if (RestartText is not null) RestartText.Text = "";
        TiltSteering = true;
        SetDrivingControls(true);
        SetMessage("");
        _restart = null;
    }

    private void SetDrivingControls(bool on)
    {
        if (ControlsPanel?.GetComponent<CanvasGroup>() is { } group)
        {
            group.Alpha = on ? 1f : 0f;
            group.Interactable = on;
        }
        if (DrivingInput.Current.IsAlive()) DrivingInput.Current.Enabled = on;
    }

    private void RefreshVideoButton()
    {
        if (VideoButton is null) return;
        bool ready = !_awaitingVideo && AdManager.Current.IsAlive() && AdManager.Current.IsReady(AdFormat.RewardedVideo);
        if (VideoButton.Interactable == ready) return;
        VideoButton.Interactable = ready;
        if (VideoNote is not null) VideoNote.Text = ready || _awaitingVideo ? GameText.Get("revive.watch_to_end") : AdNotAvailable;
    }

    private void SetMessage(string text)
    {
        if (Message is not null) Message.Text = text;
    }

    private static WreckSequence? Wreck => PlayerCar.Current.IsAlive() ? PlayerCar.Current.Wreck : null;
}
