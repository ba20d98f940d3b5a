using Slipstream.Engine.Storage;
using Slipstream.Engine.Hosting;
using Slipstream.Engine.Objects;
using Slipstream.Game.Core;

namespace Slipstream.Game.Hud;

/// <summary>
/// The out-of-fuel panel of the driving scene: two units of fuel for a rewarded video or for gold. It opens when a
/// restart finds the tank empty, or from the results screen's fuel button.
/// </summary>
public sealed class GUI_Fuel : Component
{
    public const int UnitsPerPurchase = 2;
    /// <summary>Above this many units the panel sells nothing (the tank holds 10).</summary>
    public const int BuyBelowOrAt = 8;

    public static GUI_Fuel? instance { get; set; }

    public SceneObject? notificationsTween { get; private set; }
    public SceneObject? notificationsFuel { get; private set; }
    public HudCurrency? coinsManager { get; set; }
    public int fuelPurchasePrice { get; set; } = 250;
    public HudNotice? notice { get; set; }

    protected override void OnCreated()
    {
        if (!instance.IsAlive()) instance = this;
    }

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    protected override void OnFirstFrame() => Log.Debug("ads: large banner hidden");

    private static int Fuel => Profile.GetInt(ProfileKeys.Fuel);

    private static int Capacity
    {
        get
        {
            int total = Profile.GetInt(ProfileKeys.TotalFuel);
            return total > 0 ? total : GameplayHandler.FullFuel;
        }
    }

    public void WatchVideoAD()
    {
        if (Fuel > BuyBelowOrAt) return;
        if (DoubleMoney.RewardedVideo is { } show && show("fuel_gameplay", AdCallbackhanler)) { }
        else notice?.Show("AD Not Available");
        Log.Info("analytics: gameplay_fuel_via_video");
    }

    public void PurchaseFuel()
    {
        if (Fuel > BuyBelowOrAt)
        {
            HidePanel();
            return;
        }
        int gold = coinsManager.IsAlive() ? coinsManager.Amount : Profile.GetInt(ProfileKeys.Currency);
        if (gold >= fuelPurchasePrice)
        {
            if (coinsManager.IsAlive()) coinsManager.DecreaseCoins(fuelPurchasePrice);
            else Profile.SetInt(ProfileKeys.Currency, gold - fuelPurchasePrice);
            Profile.SetInt(ProfileKeys.Fuel, Math.Min(Fuel + UnitsPerPurchase, Capacity));
            notice?.Show("+2 fuel");
        }
        else notice?.Show("Not enough Coins");
        Log.Info("analytics: gameplay_fuel_via_coins");
    }

    /// <summary>The video reward: two units, never past the tank's capacity (a refill may have landed meanwhile).</summary>
    public void give_fuel()
    {
        Profile.SetInt(ProfileKeys.Fuel, Math.Min(Fuel + UnitsPerPurchase, Capacity));
        HidePanel();
        notificationsTween?.SetActive(true);
        notificationsFuel?.SetActive(true);
        notice?.Show("+2 fuel received");
    }

    public void AdCallbackhanler(VideoResult result)
    {
        if (result == VideoResult.Finished) give_fuel();
    }

    public void HidePanel() => Object.SetActive(false);
}
