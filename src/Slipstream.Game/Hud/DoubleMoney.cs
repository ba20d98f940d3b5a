using Slipstream.Engine.Storage;
using Slipstream.Engine.Hosting;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Time;
using Slipstream.Engine.UI;
using Slipstream.Game.Core;

namespace Slipstream.Game.Hud;

/// <summary>Results of a rewarded video from the video service.</summary>
public enum VideoResult { Failed, Skipped, Finished }

/// <summary>
/// The double/triple score offer of the results screen: a rewarded video pays the run's score again (twice or three
/// times) as gold, and the results screen then grants the run's experience a second time.
/// </summary>
public sealed class DoubleMoney : Component
{
    public const float RewardDelaySeconds = 0.25f;

    public static DoubleMoney? instance { get; set; }
    /// <summary>Set when the reward has been paid; the results screen clears it on its next frame.</summary>
    public static bool check { get; set; }
    /// <summary>
    /// The rewarded-video service: shows a video for a reward tag and reports the result. There is no ad service in
    /// this build, so it is unset and the offer answers "AD Not Available".
    /// </summary>
    public static Func<string, Action<VideoResult>, bool>? RewardedVideo { get; set; }

    public SceneObject? notificationPanel { get; private set; }
    public SceneObject? adNotAvailable { get; private set; }
    public SceneObject? doubleScoreNotification { get; private set; }
    public SceneObject? score { get; set; }
    public SceneObject? doubledScore { get; set; }
    public GUI_GameOver? gameOverScript { get; set; }
    public Button? watch_ad_btn { get; set; }
    public HudNotice? notice { get; set; }

    /// <summary>Gold paid by the offer on this screen (0 until paid).</summary>
    public int Paid { get; private set; }

    protected override void OnCreated()
    {
        if (!instance.IsAlive()) instance = this;
    }

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    protected override void OnEnabled()
    {
        if (watch_ad_btn is not null) watch_ad_btn.Interactable = true;
    }

    protected override void OnFirstFrame() => check = false;

    /// <summary>The offer's button: asks for a rewarded video tagged "double_reward".</summary>
    public void WatchVideoAD()
    {
        if (RewardedVideo is { } show && show("double_reward", AdCallbackhanler))
        {
            if (watch_ad_btn is not null) watch_ad_btn.Interactable = false;
            return;
        }
        AdCallbackhanler(VideoResult.Failed);
    }

    /// <summary>The ad manager's reward dispatch for the "double_reward" tag.</summary>
    public void give_reward()
    {
        if (Object.ActiveInHierarchy) StartRoutine(GiveReward());
    }

    public void AdCallbackhanler(VideoResult result)
    {
        switch (result)
        {
            case VideoResult.Failed:
                notificationPanel?.SetActive(true);
                adNotAvailable?.SetActive(true);
                notice?.Show("AD Not Available");
                if (watch_ad_btn is not null) watch_ad_btn.Interactable = true;
                break;
            case VideoResult.Skipped:
                Log.Info("Ad Skipped");
                give_reward();
                break;
            case VideoResult.Finished:
                give_reward();
                break;
        }
    }

    private IEnumerator<Wait> GiveReward()
    {
        yield return Wait.RealSeconds(RewardDelaySeconds);
        check = true;
        score?.SetActive(false);
        doubledScore?.SetActive(true);
        Profile.SetInt(ProfileKeys.DoubleCheck, 1);
        Profile.SetInt(ProfileKeys.DoubleCheck02, 1);
        int gold = gameOverScript.IsAlive() ? gameOverScript.double_score : 0;
        if (gameOverScript.IsAlive() && gameOverScript.coinsManager.IsAlive()) gameOverScript.coinsManager.IncreaseCoins(gold);
        else Profile.SetInt(ProfileKeys.Currency, Profile.GetInt(ProfileKeys.Currency) + gold);
        Paid = gold;
        notificationPanel?.SetActive(true);
        doubleScoreNotification?.SetActive(true);
        notice?.Show("Reward received: +" + Label.Format(gold, NumberFormat.N0) + " gold");
    }
}
