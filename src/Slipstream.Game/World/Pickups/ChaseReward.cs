/*
 * Rolls the pack toward -z until the player's collider enters it, then resets its coins, ends the
 * traffic pool's clearing, rearms the police trigger and deactivates the pack.
 */
using System.Numerics;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Physics;
using Slipstream.Engine.Time;
using Slipstream.Game.Core;
using Slipstream.Game.Session;
using Slipstream.Game.Vehicle;
using Slipstream.Game.World.Road;
using Slipstream.Game.World.Traffic;

namespace Slipstream.Game.World.Pickups;

/// <summary>The coin pack that rolls in after an escaped pursuit; collecting it brings the traffic back.</summary>
public sealed class ChaseReward : Component
{
    /// <summary>
    /// Scaled by frame time: at Speed 90, a 0.02 frame moves it 0.6.
    /// </summary>
    protected override void OnFrame()
        => Transform.Translate(new Vector3(0, 0, -1) * Clock.FrameTime * GameState.Speed / 3f);

    protected override void OnTriggerEnter(Collider other)
    {
        if (RoadColliders.IsPlayer(other)) Collect();
    }

    public void Collect()
    {
        Transform t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            SceneObject child = t.GetChild(i).Object;
            // Looks at direct children only; coins nested deeper keep their state.
            if (child.Tag == Tags.Coin) child.SetActive(true);
        }
        if (TrafficPool.Current is { } pool) pool.Clearing = false;
        // Skipped unless both session and car exist, since rearming needs the player's position.
        if (SessionController.Current.IsAlive() && PlayerCar.Locate() is { } player) SessionController.Current.RearmPoliceTrigger(player.Position);
        Object.SetActive(false);
    }
}
