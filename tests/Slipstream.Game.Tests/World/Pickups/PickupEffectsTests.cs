/*
 * Takes pickups in the full driving scene and follows each effect to where the player would notice
 * it. Started opens a seeded run with pickups and sets it going, and Take finds the scene's pickup
 * of a kind and takes it without driving into it. The tests then read the dashboard, car and
 * camera through their Current objects, letting frames or seconds pass where an effect needs time
 * to appear or fade. Those objects belong to the open run, so they are fetched after Started.
 */
using Slipstream.Engine.Rendering;
using Slipstream.Game.Cameras;
using Slipstream.Game.Core;
using Slipstream.Game.Fitting;
using Slipstream.Game.Hud;
using Slipstream.Game.Vehicle;
using Slipstream.Game.World.Pickups;

namespace Slipstream.Game.Tests.World.Pickups;

/// <summary>What a pickup does reaches the parts of the real driving scene: the dashboard, the car, its shield and the camera.</summary>
public sealed class PickupEffectsTests
{
    private static GameRun Started(int seed = 1)
    {
        var run = GameRun.Driving(pickups: true, seed: seed);
        run.Start();
        return run;
    }

    private static void Take(int kind) => GameRun.PickupOf(kind).Take();

    [Fact]
    public void ABonusCoinCountsOnTheDashboardWithItsPopUp()
    {
        using GameRun run = Started();
        Dashboard hud = Dashboard.Current!;
        Assert.False(hud.BonusCoinPop!.Object.ActiveSelf);
        Take(Pickup.BonusCoin);
        Assert.Equal(1, PlayerCar.BonusCoins);
        Assert.True(hud.BonusCoinPop.Object.ActiveSelf);
        // The pop-up appears within Take itself, but the text is read only after a frame has
        // passed.
        run.Frames(1);
        Assert.Equal("1", hud.BonusCoinsText!.Text);
        run.Seconds(Dashboard.PopupSeconds + 0.1f);
        Assert.False(hud.BonusCoinPop.Object.ActiveSelf);
    }

    [Fact]
    public void EachNitroBottleHandsItsColourToTheCarsNitrousShield()
    {
        using GameRun run = Started();
        SystemMemory.Megabytes = 4096;
        CarModifier shield = run.Player.Modifier!;
        Assert.Same(CarModifier.Current, shield);
        var handed = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            Take(Pickup.Nitro);
            handed.Add(shield.ShieldColour);
        }
        Assert.Equal([0, 1, 2, 0], handed);

        Take(Pickup.Nitro);
        shield.ShowNitrousShield();
        // Bottles four and five bring the colour round to 0 and then 1, so the body's material
        // slot 1 must hold that very shield material.
        Assert.Same(shield.NitrousShields[1], MaterialSlots.Get(shield.Body!, 1));
    }

    /// <summary>
    /// Both kinds are measured in runs with the same seed and timing, so the pickup is the intended
    /// difference. Each run is disposed on return, before the next one starts.
    /// </summary>
    private static float SpeedJustAfterTaking(int kind)
    {
        using GameRun run = Started(seed: 5);
        run.Seconds(1f);
        Take(kind);
        run.Frames(3);
        return run.Body.Velocity.Z;
    }

    [Fact]
    public void ABoostCoinPushesTheCarOnWhereABonusCoinDoesNot()
    {
        float boosted = SpeedJustAfterTaking(Pickup.BoostCoin);
        float plain = SpeedJustAfterTaking(Pickup.BonusCoin);
        Assert.True(boosted > plain + 0.1f, $"boost coin {boosted}, bonus coin {plain}");
    }

    [Fact]
    public void ABoostCoinWidensTheChaseViewWhileItLastsAndNarrowsItAfter()
    {
        using GameRun run = Started();
        Camera camera = DrivingCamera.Current!.Camera!;
        run.Seconds(1f);
        Assert.Equal(DrivingCamera.NormalFieldOfView, camera.FieldOfView, 1);
        Take(Pickup.BoostCoin);
        run.Seconds(0.8f);
        Assert.True(camera.FieldOfView > 80f, $"still at {camera.FieldOfView} degrees");
        run.Seconds(4f);
        // The view eases back, so it only has to come within 2 degrees of normal.
        Assert.True(camera.FieldOfView < DrivingCamera.NormalFieldOfView + 2f, $"still at {camera.FieldOfView} degrees");
    }

    [Fact]
    public void ABoostCoinRepairsADamagedCarOnTheDashboardAndLeavesAWholeOneAlone()
    {
        using GameRun run = Started();
        Dashboard hud = Dashboard.Current!;
        BoostCoins coins = BoostCoins.Current!;
        Take(Pickup.BoostCoin);
        Assert.Equal(1f, hud.Health);
        Assert.False(hud.DamagePop!.Object.ActiveSelf);

        // A negative change is damage: ShowDamage takes the health from 1 to 0.5.
        GameState.HealthChange = -0.5f;
        hud.ShowDamage();
        // Waits until the damage pop-up has gone, so that the one seen later can only come from
        // the repair.
        run.Seconds(Dashboard.DamageSeconds + 0.1f);
        Assert.False(hud.DamagePop.Object.ActiveSelf);
        Take(Pickup.BoostCoin);
        // The repair replaces the earlier -0.5 with a positive change.
        Assert.Equal(coins.Repair, GameState.HealthChange);
        Assert.Equal(0.5f + coins.Repair, hud.Health, 4);
        Assert.True(hud.DamagePop.Object.ActiveSelf);
    }
}
