using Slipstream.Engine.Storage;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Time;
using Slipstream.Engine.UI;
using Slipstream.Game.Core;
using Slipstream.Game.Services;
using Slipstream.Game.Content;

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

    internal static void ResetStatics()
    {
        Current = null;
        RewardPaid = false;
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

    /// <summary>The offer's button: asks the ad service for a video; one watched to the end pays.</summary>
    public void WatchVideoPressed()
    {
        if (!AdManager.Current.IsAlive())
        {
            OnVideoResult(new AdResult(AdPlacement.DoubleScore, AdOutcome.NotAvailable));
            return;
        }
        if (WatchVideoButton is not null) WatchVideoButton.Interactable = false;
        AdManager.Current.ShowRewarded(AdPlacement.DoubleScore, OnVideoResult);
    }

    /// <summary>Pays the offer (a video was watched to the end).</summary>
    public void GiveReward()
    {
        if (Object.ActiveInHierarchy) StartRoutine(PayReward());
    }

    private void OnVideoResult(AdResult result)
    {
        if (result.Pays)
        {
            GiveReward();
            return;
        }
        if (WatchVideoButton is not null) WatchVideoButton.Interactable = true;
        if (result.Outcome == AdOutcome.Skipped)
        {
            Notice?.Show(GameText.Get("notice.no_reward_skipped"));
            return;
        }
        Notice?.Show(GameText.Get("notice.ad_not_available"));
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
        else Wallet.Add(ProfileKeys.Currency, gold);
        Paid = gold;
        Notice?.Show(GameText.Format("results.offer.received", gold));
    }
}
