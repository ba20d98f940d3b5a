using Slipstream.Engine.Maths;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Time;
using Slipstream.Game.Core;

namespace Slipstream.Game.World;

/// <summary>
/// Runs the boost coins' effects: a push and a wide view for a while, a repair, a growing coin multiplier, and
/// afterwards a drag that brakes the car back to its top speed, stronger the further it is above 150 km/h.
/// </summary>
public sealed class pickups_helper : Component
{
    public static pickups_helper? instance { get; set; }

    public int total_coins_for_multiplier { get; set; } = 5;
    public float speed_deceleration_multiplier { get; set; } = 1.5f;
    public float multiplier_increase { get; set; } = 0.5f;
    public float delay_in_multiplier { get; private set; } = 4f;
    public float health_gain { get; set; } = 0.15f;
    public int boost_gain { get; set; } = 12;
    public int multiplier_limit { get; set; } = 3;
    public float delay_for_deceleration { get; private set; } = 2.5f;
    private float delayfor_fov = 0.6f;
    private float speed_to_increase_fov = 3f;
    private float speed_to_decrease_fov = 1.5f;

    public const float WideFov = 90f;
    public const float NormalFov = 60f;

    protected override void OnCreated()
    {
        if (!instance.IsAlive()) instance = this;
    }

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    protected override void OnFirstFrame()
    {
        Constants.coins_increase_multiplier = 1f;
        Constants.deceleration_coins_boost = 0f;
        Constants.start_deceleration = false;
        Constants.coin_picked = false;
        Constants.multiplier_reset = 0f;
    }

    /// <summary>The boost coin's effect (also used for every coin the player car drives through).</summary>
    public void healtandboost()
    {
        WorldLinks.PushPlayer?.Invoke(boost_gain * Constants.coins_increase_multiplier);
        Constants.coin_picked = true;
        WorldLinks.SetCameraFov?.Invoke(WideFov, speed_to_increase_fov);
        if (WorldLinks.Health() < 1f)
        {
            Constants.damage_taken_by_car = health_gain;
            WorldLinks.ApplyDamageUpdate?.Invoke();
        }
        int n = WorldLinks.GetBonusCoins();
        if (total_coins_for_multiplier != 0 && n % total_coins_for_multiplier == 0 && Constants.coins_increase_multiplier < multiplier_limit)
            Constants.coins_increase_multiplier += multiplier_increase;
        Constants.multiplier_reset = delay_in_multiplier;
        Constants.delay_reset_for_coins = delay_for_deceleration;
    }

    protected override void OnFrame() => Tick(Clock.FrameTime);

    /// <summary>One frame of the boost bookkeeping. Each countdown acts once, in the frame it runs out.</summary>
    public void Tick(float dt)
    {
        float s = Constants.speed, m = Constants.maximumspeed;
        if (s < m)
        {
            Constants.deceleration_coins_boost = 0f;
            Constants.start_deceleration = false;
        }
        else if (s > m && Constants.start_deceleration)
        {
            Constants.deceleration_coins_boost = MathX.Clamp01(speed_deceleration_multiplier * (s - 150f) / 150f);
        }

        if (Constants.delay_reset_for_coins > 0f)
        {
            Constants.delay_reset_for_coins -= dt;
            Constants.start_deceleration = false;
            if (Constants.delay_reset_for_coins < delayfor_fov)
                WorldLinks.SetCameraFov?.Invoke(NormalFov, speed_to_decrease_fov);
            if (Constants.delay_reset_for_coins <= 0f)
            {
                Constants.start_deceleration = true;
                Constants.coin_picked = false;
            }
        }

        if (Constants.multiplier_reset > 0f)
        {
            Constants.multiplier_reset -= dt;
            if (Constants.multiplier_reset <= 0f && !Constants.coin_picked)
                Constants.coins_increase_multiplier = 1f;
        }
    }
}
