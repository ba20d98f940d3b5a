using System.Numerics;
using Slipstream.Engine.Hosting;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Time;
using Slipstream.Engine.Tweens;
using Slipstream.Engine.UI;
using Slipstream.Game.Core;
using Slipstream.Game.Sound;
using Slipstream.Game.Content;

namespace Slipstream.Game.Hud;

/// <summary>
/// The bust penalty: the fine comes off the gold at once and the panel counts the balance down to what is left, then
/// leaves. The gold taken is added to this run's police losses, which the results take off the lifetime total.
/// </summary>
public sealed class BustPanel : Component
{
    public const float HoldBefore = 1.5f;
    public const float HoldAfter = 2f;
    /// <summary>The count takes at most this many seconds.</summary>
    public const float CountSeconds = 1.5f;

    public UiRect? Card { get; set; }
    public Label? Counter { get; set; }
    public Label? FineText { get; set; }

    /// <summary>Gold actually taken by the last bust.</summary>
    public int LastFine { get; private set; }

    /// <summary>Shows the panel and takes <paramref name="fine"/> gold.</summary>
    public void Begin(int fine)
    {
        Object.SetActive(true);
        StartRoutine(Show(fine));
    }

    private IEnumerator<Wait> Show(int fine)
    {
        if (Card is not null) Animate.Scale(Card, 1f, 0.25f).From(new Vector2(0.6f)).WithEase(Ease.OutBack).UseRealTime();
        int before = Wallet.Read(ProfileKeys.Currency);
        int after = Wallet.Add(ProfileKeys.Currency, -fine);
        LastFine = before - after;
        Log.Info("police: fined " + LastFine + " gold");
        Wallet.Add(ProfileKeys.PoliceDecreaseCoins, LastFine);
        (string lead, string unit) = GameText.Around("police.fine");
        FineText?.SetNumber(LastFine, NumberFormat.N0, lead, unit, GameText.Numbers);
        float shown = before;
        Counter?.SetNumber(shown, NumberFormat.N0, numbers: GameText.Numbers);
        AudioManager.Play(static a => a.Count);
        yield return Wait.RealSeconds(HoldBefore);
        float rate = MathF.Max(1f, (before - after) / CountSeconds);
        while (shown > after)
        {
            shown = MathF.Max(after, shown - Clock.RealFrameTime * rate);
            Counter?.SetNumber(MathF.Floor(shown), NumberFormat.N0, numbers: GameText.Numbers);
            yield return Wait.NextFrame;
        }
        yield return Wait.RealSeconds(HoldAfter);
        if (Card is not null) Animate.Scale(Card, 0.6f, 0.2f).UseRealTime();
        yield return Wait.RealSeconds(0.2f);
        Object.SetActive(false);
    }
}
