using Slipstream.Engine.Storage;
using Slipstream.Engine.Hosting;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Time;
using Slipstream.Engine.UI;
using Slipstream.Game.Core;

namespace Slipstream.Game.Hud;

/// <summary>
/// The double/triple score offer of the results screen: a rewarded video pays the run's score again (twice or three
/// times) as gold, and the results screen then grants the run's experience a second time.
/// </summary>
public sealed class DoubleScoreOffer : Component
{
    public const float RewardDelaySeconds = 0.25f;

    public static DoubleScoreOffer? Current { get; private set; }
    /// <summary>Set when the reward has been paid; the results screen clears it on its next frame.</summary>
    public static bool RewardPaid { get; set; }
    /// <summary>
    /// The rewarded-video service: shows a video for a reward tag and reports the result. There is no ad service in
    /// this build, so it is unset and the offer answers "AD Not Available".
    /// </summary>
    public static Func<string, Action<VideoResult>, bool>? RewardedVideo { get; set; }

    internal static void ResetStatics()
    {
        Current = null;
        RewardPaid = false;
        RewardedVideo = null;
    }

    public SceneObject? ScoreText { get; set; }
    public SceneObject? DoubledScoreText { get; set; }
    public ResultsScreen? Results { get; set; }
    public Button? WatchVideoButton { get; set; }
    public HudNotice? Notice { get; set; }

    /// <summary>Gold paid by the offer on this screen (0 until paid).</summary>
    public int Paid { get; private set; }

    protected override void OnCreated()
    {
        if (!Current.IsAlive()) Current = this;
    }

    protected override void OnDestroyed()
    {
        if (Current == this) Current = null;
    }

    protected override void OnEnabled()
    {
        if (WatchVideoButton is not null) WatchVideoButton.Interactable = true;
    }

    protected override void OnFirstFrame() => RewardPaid = false;

    /// <summary>The offer's button: asks for a rewarded video tagged "double_reward".</summary>
    public void WatchVideoPressed()
    {
        if (RewardedVideo is { } show && show("double_reward", OnVideoResult))
        {
            if (WatchVideoButton is not null) WatchVideoButton.Interactable = false;
            return;
        }
        OnVideoResult(VideoResult.Failed);
    }

    /// <summary>The ad manager's reward dispatch for the "double_reward" tag.</summary>
    public void GiveReward()
    {
        if (Object.ActiveInHierarchy) StartRoutine(PayReward());
    }

    public void OnVideoResult(VideoResult result)
    {
        switch (result)
        {
            case VideoResult.Failed:
                Notice?.Show("AD Not Available");
                if (WatchVideoButton is not null) WatchVideoButton.Interactable = true;
                break;
            case VideoResult.Skipped:
                Log.Info("Ad Skipped");
                GiveReward();
                break;
            case VideoResult.Finished:
                GiveReward();
                break;
        }
    }

    private IEnumerator<Wait> PayReward()
    {
        yield return Wait.RealSeconds(RewardDelaySeconds);
        RewardPaid = true;
        ScoreText?.SetActive(false);
        DoubledScoreText?.SetActive(true);
        Profile.SetInt(ProfileKeys.DoubleCheck, 1);
        Profile.SetInt(ProfileKeys.DoubleCheck02, 1);
        int gold = Results.IsAlive() ? Results.OfferGold : 0;
        if (Results.IsAlive() && Results.Gold.IsAlive()) Results.Gold.IncreaseCoins(gold);
        else Profile.SetInt(ProfileKeys.Currency, Profile.GetInt(ProfileKeys.Currency) + gold);
        Paid = gold;
        Notice?.Show("Reward received: +" + Label.Format(gold, NumberFormat.N0) + " gold");
    }
}
