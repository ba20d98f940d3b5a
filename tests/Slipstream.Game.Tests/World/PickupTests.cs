/*
 * Tests the pickups and their helper in a small scene, with the rest of the game replaced by the
 * static WorldLinks hooks and Constants values. Road builds the scene with a pickups_helper, and
 * Pickup then adds a pickup whose distances are fixed by the test. A frame is run first so that
 * the pickup has taken its starting place, after which a test calls Take or moves the camera. The
 * multiplier and braking tests skip the pickup and drive the helper directly through healtandboost
 * and Tick.
 */
using System.Numerics;
using Slipstream.Engine.Objects;
using Slipstream.Game.Core;
using Slipstream.Game.World;

namespace Slipstream.Game.Tests.World;

public sealed class PickupTests
{
    /// <summary>
    /// Set by Road while the scene is built, so it belongs to the scene made last.
    /// </summary>
    private static pickups_helper? _helper;

    private static WorldScene Road(Action<WorldScene>? more = null) => new(build: s =>
    {
        var h = new SceneObject("Helper");
        _helper = h.AddComponent<pickups_helper>(p =>
        {
            // Small round numbers keep the results easy to work out: 0.5 more for every 2 coins,
            // up to 2.
            p.total_coins_for_multiplier = 2;
            p.multiplier_increase = 0.5f;
            p.multiplier_limit = 2;
            p.boost_gain = 10;
            p.health_gain = 0.2f;
        });
        more?.Invoke(s);
    });

    private static PickupObject Pickup(int kind)
    {
        var o = new SceneObject($"Pickup{kind}");
        return o.AddComponent<PickupObject>(p =>
        {
            p.thisobject = kind;
            // The start range of 100 to 200 and the re-placing range of 300 to 400 do not overlap,
            // so a jump ahead can be told from the first placement.
            p.startRange01 = 100; p.startRange02 = 200;
            p.realignRange01 = 300; p.realignRange02 = 400;
            p.startRange01_races_nos = 250; p.realignRange01_races_nos = 350;
        });
    }

    /// <summary>
    /// Kind 3 has no effect and no sound, yet it is still sent ahead like the others.
    /// </summary>
    [Theory]
    [InlineData(PickupObject.Nitro, 0.33f, 0, "nos_pickup")]
    [InlineData(PickupObject.BonusCoin, 0f, 1, "coins")]
    [InlineData(PickupObject.SlowMotion, 0f, 0, null)]
    [InlineData(PickupObject.BoostCoin, 0f, 1, "coinsboost")]
    [InlineData(3, 0f, 0, null)]
    public void Taking_a_pickup_gives_its_effect_and_sound_and_sends_it_ahead(int kind, float nitro, int coins, string? sound)
    {
        using WorldScene scene = Road();
        var sounds = new List<string>();
        float pushed = 0f;
        WorldLinks.PlaySound = sounds.Add;
        // Pushes are summed, so a second push from one coin would show as 20 instead of 10.
        WorldLinks.PushPlayer = a => pushed += a;
        PickupObject p = Pickup(kind);
        scene.Frames(1);
        float before = p.Transform.Position.Z;

        p.Take();
        Assert.Equal(nitro, WorldLinks.GetNitro(), 4);
        Assert.Equal(coins, WorldLinks.GetBonusCoins());
        // The whole list is compared, so an extra or repeated sound fails as well as a missing
        // one.
        Assert.Equal(sound is null ? [] : new[] { sound }, sounds);
        Assert.Equal(kind == PickupObject.BoostCoin ? 10f : 0f, pushed);
        Assert.Equal(kind == PickupObject.BoostCoin, Constants.coin_picked);
        // Nitro passes here wherever it lands; the other kinds must end up further ahead.
        Assert.True(p.Transform.Position.Z > before || kind == PickupObject.Nitro);
        Assert.False(p.reallign);

        // Passing it within 3 s does not move it; afterwards re-placing is allowed again.
        scene.Seconds(3.1f);
        Assert.True(p.reallign);
    }

    [Fact]
    public void Nitro_bottles_fill_the_meter_by_a_third_up_to_full()
    {
        using WorldScene scene = Road();
        PickupObject p = Pickup(PickupObject.Nitro);
        scene.Frames(1);
        // Take works again at once, without waiting for reallign: three bottles give 3 × 0.33 =
        // 0.99.
        for (int i = 0; i < 3; i++) p.Take();
        Assert.Equal(0.99f, WorldLinks.GetNitro(), 4);
        p.Take();
        // A fourth bottle would make 1.32, but the meter stops at 1.
        Assert.Equal(1f, WorldLinks.GetNitro());
    }

    [Fact]
    public void A_pickup_touched_while_the_car_is_crashed_gives_nothing()
    {
        using WorldScene scene = Road();
        WorldLinks.PlayerCrashed = () => true;
        PickupObject coin = Pickup(PickupObject.BoostCoin), nitro = Pickup(PickupObject.Nitro);
        scene.Frames(1);
        // Read after the first frame, so the starting placement is not mistaken for a move caused
        // by Take.
        Vector3 at = coin.Transform.Position;
        coin.Take();
        nitro.Take();
        Assert.Equal(0, WorldLinks.GetBonusCoins());
        Assert.Equal(0f, WorldLinks.GetNitro());
        Assert.Equal(at, coin.Transform.Position);
        Assert.False(Constants.coin_picked);
    }

    [Fact]
    public void A_passed_pickup_is_placed_ahead_of_the_camera_again_and_drifts_towards_the_player()
    {
        using WorldScene scene = Road();
        PickupObject p = Pickup(PickupObject.BonusCoin);
        scene.Frames(1);
        Constants.speed = 90f;
        float z0 = p.Transform.Position.Z;
        scene.Frames(60);
        // At speed 90 the pickup comes 30 units closer in 60 frames, half a unit a frame; both
        // sides are rounded to whole units.
        Assert.Equal(z0 - 30f, p.Transform.Position.Z, 0);

        // One unit beyond the pickup is enough for it to count as passed on the next frame.
        scene.CameraAt(p.Transform.Position.Z + 1f);
        float camera = p.Transform.Position.Z + 1f;
        scene.Frames(1);
        // The extra unit below allows for drift in the frame that re-places the pickup; drift only
        // lowers z, so the upper limit needs none.
        Assert.InRange(p.Transform.Position.Z, camera + 300f - 1f, camera + 400f);
        Assert.Contains(p.Transform.Position.X, WorldLinksLanes);
    }

    private static readonly float[] WorldLinksLanes = HighwayLayout.LaneX;

    [Fact]
    public void Boost_coins_advance_lane_by_lane_from_their_own_place_forming_a_trail()
    {
        using WorldScene scene = Road();
        PickupObject p = Pickup(PickupObject.BoostCoin);
        scene.Frames(1);
        Assert.Equal(HighwayLayout.LaneX[0], p.Transform.Position.X);
        var lanes = new List<float>();
        for (int i = 0; i < 5; i++)
        {
            // Read again each round, because the pickup drifts during the wait and the next jump
            // is measured from where it is now, not from the camera.
            float z = p.Transform.Position.Z;
            p.Take();
            lanes.Add(p.Transform.Position.X);
            Assert.InRange(p.Transform.Position.Z, z + 300f, z + 400f);
            scene.Seconds(3.1f);
        }
        // The lane index goes up by one with each coin and wraps after the fourth lane: 0 to 1, 2,
        // 3, then 0 and 1.
        Assert.Equal(new[] { 1, 2, 3, 0, 1 }.Select(i => HighwayLayout.LaneX[i]), lanes);
    }

    [Fact]
    public void Nitro_colours_cycle_and_each_is_handed_to_the_car()
    {
        using WorldScene scene = Road();
        var handed = new List<int>();
        WorldLinks.SetBoostColour = handed.Add;
        PickupObject p = Pickup(PickupObject.Nitro);
        p.nos = [new SceneObject("c0"), new SceneObject("c1"), new SceneObject("c2")];
        scene.Frames(1);
        for (int i = 0; i < 4; i++) p.nos_reallignment();
        // Each call hands over the colour on show and then moves on: 0, 1, 2 and 0 are handed
        // over, which leaves colour 1 showing.
        Assert.Equal([0, 1, 2, 0], handed);
        Assert.Equal([false, true, false], p.nos.Select(o => o.ActiveSelf));
    }

    [Fact]
    public void Boost_coins_grow_the_multiplier_every_few_coins_up_to_the_limit_and_it_falls_back()
    {
        using WorldScene scene = Road();
        scene.Frames(1);
        Assert.Equal(1f, Constants.coins_increase_multiplier);
        var seen = new List<float>();
        for (int n = 1; n <= 6; n++)
        {
            // The helper works from the running total, so the total is set before each call, as if
            // the coin had just been counted.
            WorldLinks.SetBonusCoins(n);
            _helper!.healtandboost();
            seen.Add(Constants.coins_increase_multiplier);
        }
        // The multiplier steps on even totals: 2 coins give 1.5 and 4 give 2, while 6 would give
        // 2.5 but is held at the limit.
        Assert.Equal([1f, 1.5f, 1.5f, 2f, 2f, 2f], seen);

        // The boost runs out first (braking may start), then the multiplier resets.
        _helper!.Tick(_helper.delay_for_deceleration + 0.01f);
        Assert.True(Constants.start_deceleration);
        Assert.False(Constants.coin_picked);
        _helper.Tick(_helper.delay_in_multiplier);
        Assert.Equal(1f, Constants.coins_increase_multiplier);
    }

    [Fact]
    public void Without_a_coin_step_the_multiplier_stays_at_one()
    {
        using WorldScene scene = Road();
        scene.Frames(1);
        // A step of 0 switches the growth off; the totals run from 0 to 4, so a total of zero is
        // covered too.
        _helper!.total_coins_for_multiplier = 0;
        for (int n = 0; n < 5; n++) { WorldLinks.SetBonusCoins(n); _helper.healtandboost(); }
        Assert.Equal(1f, Constants.coins_increase_multiplier);
    }

    [Fact]
    public void A_boost_coin_repairs_a_damaged_car_only()
    {
        using WorldScene scene = Road();
        int updates = 0;
        WorldLinks.ApplyDamageUpdate = () => updates++;
        scene.Frames(1);
        WorldLinks.Health = () => 1f;
        _helper!.healtandboost();
        // At full health the damage update is not called at all, instead of being called with
        // nothing to repair.
        Assert.Equal(0, updates);
        WorldLinks.Health = () => 0.5f;
        _helper.healtandboost();
        Assert.Equal(1, updates);
        // The repair is handed on as a positive amount equal to health_gain.
        Assert.Equal(0.2f, Constants.damage_taken_by_car);
    }

    /// <summary>
    /// The drag is 0 up to and at 150. At 225 it is 0.75, or 0.01 for each of the 75 units above;
    /// at 400 that rate would give 2.5, but the result is held at 1.
    /// </summary>
    [Theory]
    [InlineData(150f, 0f)]
    [InlineData(120f, 0f)]
    [InlineData(225f, 0.75f)]
    [InlineData(400f, 1f)]
    public void Braking_back_after_a_boost_grows_with_the_speed_above_150(float speed, float drag)
    {
        using WorldScene scene = Road();
        scene.Frames(1);
        _helper!.speed_deceleration_multiplier = 1.5f;
        Constants.maximumspeed = 100f;
        Constants.speed = speed;
        // Set by hand here; in play it turns true when the boost has run out.
        Constants.start_deceleration = true;
        _helper.Tick(0.016f);
        Assert.Equal(drag, Constants.deceleration_coins_boost, 4);
    }

    [Fact]
    public void The_reward_pack_brings_the_traffic_back_rearms_the_trigger_and_hides()
    {
        ZB_TrafficPooling? pool = null;
        // Filled in by the lambda while Road builds the scene, so they are null until it returns.
        SceneObject? pack = null, coin = null;
        using WorldScene scene = Road(_ =>
        {
            pool = new SceneObject("Traffic").AddComponent<ZB_TrafficPooling>();
            pack = new SceneObject("Pack");
            coin = new SceneObject("coin") { Tag = "coin" };
            coin.Transform.SetParent(pack.Transform);
            pack.AddComponent<coins_reward>();
        });
        int rearmed = 0;
        WorldLinks.ResetPoliceTrigger = () => rearmed++;
        scene.Frames(2);
        pool!.traffic_disabler = true;
        // Puts the pack in the state it has once its coin is taken, so that Collect has something
        // to restore.
        coin!.SetActive(false);
        pack!.GetComponent<coins_reward>()!.Collect();
        Assert.False(pool.traffic_disabler);
        Assert.Equal(1, rearmed);
        Assert.False(pack.ActiveSelf);
        // ActiveSelf is the coin's own flag, so it is true although the parent pack is hidden; the
        // coin shows again when the pack does.
        Assert.True(coin.ActiveSelf);
    }
}
