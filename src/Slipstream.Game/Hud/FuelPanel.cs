using Slipstream.Engine.Storage;
using Slipstream.Engine.Objects;
using Slipstream.Game.Core;
using Slipstream.Game.Services;
using Slipstream.Game.Session;
using Slipstream.Game.Content;

namespace Slipstream.Game.Hud;

/// <summary>
/// The out-of-fuel panel of the driving scene: two units of fuel for a rewarded video or for gold. It opens when a
/// restart finds the tank empty, or from the results screen's fuel button.
/// </summary>
public sealed class FuelPanel : Component
{
    public const int UnitsPerPurchase = 2;
    /// <summary>Above this many units the panel sells nothing (the tank holds 10).</summary>
    public const int BuyBelowOrAt = 8;

    public static FuelPanel? Current { get; private set; }

    internal static void ResetStatics() => Current = null;

    public HudCurrency? Gold { get; set; }
    public int FuelPrice { get; set; } = 250;
    public HudNotice? Notice { get; set; }

    protected override void OnCreated()
    {
        if (!Current.IsAlive()) Current = this;
    }

    protected override void OnDestroyed()
    {
        if (Current == this) Current = null;
    }

    protected override void OnFirstFrame()
    {
        if (AdManager.Current.IsAlive()) AdManager.Current.HideBanner(AdFormat.LargeBanner);
    }

    private static int Fuel => Profile.GetInt(ProfileKeys.Fuel);

    private static int Capacity
    {
        get
        {
            int total = Profile.GetInt(ProfileKeys.TotalFuel);
            return total > 0 ? total : SessionController.FullFuel;
        }
    }

    public void WatchVideoButton()
    {
        if (Fuel > BuyBelowOrAt) return;
        if (AdManager.Current.IsAlive()) AdManager.Current.ShowRewarded(AdPlacement.Fuel, OnVideoResult);
        else Notice?.Show(GameText.Get("notice.ad_not_available"));
        Analytics.Send("gameplay_fuel_via_video");
    }

    public void BuyFuelButton()
    {
        if (Fuel > BuyBelowOrAt)
        {
            HidePanel();
            return;
        }
        int gold = Gold.IsAlive() ? Gold.Amount : Wallet.Read(ProfileKeys.Currency);
        if (gold >= FuelPrice)
        {
            if (Gold.IsAlive()) Gold.DecreaseCoins(FuelPrice);
            else Wallet.Add(ProfileKeys.Currency, -FuelPrice);
            Profile.SetInt(ProfileKeys.Fuel, Math.Min(Fuel + UnitsPerPurchase, Capacity));
            Notice?.Show(GameText.Format("exchanges.fuel_added", UnitsPerPurchase));
        }
        else Notice?.Show(GameText.Get("notice.not_enough_coins"));
        Analytics.Send("gameplay_fuel_via_coins");
    }

    /// <summary>The video reward: two units, never past the tank's capacity (a refill may have landed meanwhile).</summary>
    public void GiveFuel()
    {
        Profile.SetInt(ProfileKeys.Fuel, Math.Min(Fuel + UnitsPerPurchase, Capacity));
        HidePanel();
        Notice?.Show(GameText.Format("exchanges.fuel_received", UnitsPerPurchase));
    }

    private void OnVideoResult(AdResult result)
    {
        if (result.Pays) GiveFuel();
        else Notice?.Show(result.Outcome == AdOutcome.Skipped ? GameText.Get("notice.no_reward_skipped") : GameText.Get("notice.ad_not_available"));
    }

    public void HidePanel() => Object.SetActive(false);
}
