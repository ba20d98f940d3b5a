using Slipstream.Engine.Objects;
using Slipstream.Engine.Tweens;
using Slipstream.Engine.UI;
using Slipstream.Game.Core;
using Slipstream.Game.Content;

namespace Slipstream.Game.Hud;

/// <summary>
/// A currency counter of the driving scene (gold "Currency" or silver "AWARDPOINTS"): every change is written to the
/// profile at once and the label counts up (or down) to the new amount.
/// </summary>
public sealed class HudCurrency : Component
{
    public const float CountSeconds = 0.8f;

    public string Key { get; set; } = ProfileKeys.Currency;
    public Label? Label { get; set; }
    private float _shown;

    public int Amount => Wallet.Read(Key);

    protected override void OnFirstFrame()
    {
        _shown = Amount;
        Label?.SetNumber(_shown, NumberFormat.N0, numbers: GameText.Numbers);
    }

    public void IncreaseCoins(long amount) => Change(amount);

    public void DecreaseCoins(long amount) => Change(-amount);

    private void Change(long delta)
    {
        if (delta == 0) return;
        int to = Wallet.Add(Key, delta);
        Animate.KillAll(Object);
        Animate.Float(Object, _shown, to, CountSeconds, v => { _shown = v; Label?.SetNumber(v, NumberFormat.N0, numbers: GameText.Numbers); })
            .WithEase(Ease.OutCubic).UseRealTime();
    }
}
