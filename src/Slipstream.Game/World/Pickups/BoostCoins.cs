/*
 * Each collected coin starts two countdowns kept in GameState, and Tick runs them down once a
 * frame. Collect applies the push, wide view, repair and multiplier growth at once. The shorter
 * countdown narrows the view and then allows the drag, while the longer one ends the multiplier.
 * Speed and top speed are read from GameState, which also carries the resulting drag.
 */
using Slipstream.Engine.Maths;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Time;
using Slipstream.Game.Cameras;
using Slipstream.Game.Core;
using Slipstream.Game.Hud;
using Slipstream.Game.Vehicle;

namespace Slipstream.Game.World.Pickups;

/// <summary>
/// Runs the boost coins' effects: a push and a wide view for a while, a repair, a growing coin multiplier, and
/// afterwards a drag that brakes the car back to its top speed, stronger the further it is above 150 km/h.
/// </summary>
public sealed class BoostCoins : Component
{
    public static BoostCoins? Current { get; private set; }

    internal static void ResetStatics() => Current = null;

    public int CoinsPerMultiplierStep { get; set; } = 5;
    public float BrakeBackStrength { get; set; } = 1.5f;
    public float MultiplierStep { get; set; } = 0.5f;
    public float MultiplierSeconds { get; private set; } = 4f;
    public float Repair { get; set; } = 0.15f;
    public int Push { get; set; } = 12;
    public int MultiplierLimit { get; set; } = 3;
    public float BoostSeconds { get; private set; } = 2.5f;
    private float _narrowViewBefore = 0.6f;
    private float _widenRate = 3f;
    private float _narrowRate = 1.5f;

    public const float WideFov = 90f;
    public const float NormalFov = DrivingCamera.NormalFieldOfView;

    protected override void OnCreated()
    {
        // The first living instance keeps the slot; a later one still ticks but does not replace
        // it.
        if (!Current.IsAlive()) Current = this;
    }

    protected override void OnDestroyed()
    {
        if (Current == this) Current = null;
    }

    protected override void OnFirstFrame()
    {
        GameState.CoinBoostMultiplier = 1f;
        GameState.CoinBoostDrag = 0f;
        GameState.BrakingBack = false;
        GameState.CoinPicked = false;
        GameState.CoinMultiplierSecondsLeft = 0f;
    }

    /// <summary>The boost coin's effect (also used for every coin the player car drives through).</summary>
    public void Collect()
    {
        // The push uses the multiplier as it stood before this coin, so a coin that raises it from
        // 1 to 1.5 still pushes by 12.
        if (PlayerCar.Current.IsAlive()) PlayerCar.Current.Push(Push * GameState.CoinBoostMultiplier);
        GameState.CoinPicked = true;
        if (DrivingCamera.Current.IsAlive()) DrivingCamera.Current.AimFieldOfView(WideFov, _widenRate);
        if (Dashboard.Current.IsAlive() && Dashboard.Current.Health < 1f)
        {
            GameState.HealthChange = Repair;
            Dashboard.Current.ShowDamage();
        }
        int n = PlayerCar.BonusCoins;
        // Counts on the coin already being in the total. With the defaults, totals of 5, 10, 15
        // and 20 lift the multiplier from 1 to 3; a step of 0 turns growth off and avoids a modulo
        // by zero.
        if (CoinsPerMultiplierStep != 0 && n % CoinsPerMultiplierStep == 0 && GameState.CoinBoostMultiplier < MultiplierLimit)
            GameState.CoinBoostMultiplier += MultiplierStep;
        GameState.CoinMultiplierSecondsLeft = MultiplierSeconds;
        GameState.CoinBoostSecondsLeft = BoostSeconds;
    }

    protected override void OnFrame() => Tick(Clock.FrameTime);

    /// <summary>One frame of the boost bookkeeping. Each countdown acts once, in the frame it runs out.</summary>
    public void Tick(float dt)
    {
        float s = GameState.Speed, m = GameState.TopSpeed;
        if (s < m)
        {
            GameState.CoinBoostDrag = 0f;
            GameState.BrakingBack = false;
        }
        else if (s > m && GameState.BrakingBack)
        {
            // With strength 1.5, 200 km/h gives 0.5 and 250 or more gives the full 1; at or below
            // 150 it is 0.
            GameState.CoinBoostDrag = MathX.Clamp01(BrakeBackStrength * (s - 150f) / 150f);
        }

        if (GameState.CoinBoostSecondsLeft > 0f)
        {
            GameState.CoinBoostSecondsLeft -= dt;
            GameState.BrakingBack = false;
            if (GameState.CoinBoostSecondsLeft < _narrowViewBefore)
                if (DrivingCamera.Current.IsAlive()) DrivingCamera.Current.AimFieldOfView(NormalFov, _narrowRate);
            if (GameState.CoinBoostSecondsLeft <= 0f)
            {
                // The drag was worked out earlier in this tick, so braking starts on the next one.
                GameState.BrakingBack = true;
                GameState.CoinPicked = false;
            }
        }

        if (GameState.CoinMultiplierSecondsLeft > 0f)
        {
            GameState.CoinMultiplierSecondsLeft -= dt;
            // CoinPicked must be cleared by the boost countdown first, so BoostSeconds has to stay
            // no longer than MultiplierSeconds or the multiplier would outlive its time.
            if (GameState.CoinMultiplierSecondsLeft <= 0f && !GameState.CoinPicked)
                GameState.CoinBoostMultiplier = 1f;
        }
    }
}
