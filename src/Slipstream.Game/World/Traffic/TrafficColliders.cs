using System.Numerics;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Physics;

namespace Slipstream.Game.World.Traffic;

/// <summary>
/// A traffic car's solid body box (on the car's layer 8, so the player's rays and collision rules see it) and its
/// trigger box for the pool's overlap test. Both are static colliders that follow the car as it is moved.
/// </summary>
public static class TrafficColliders
{
    public static void Add(SceneObject car, Vector3 size)
    {
        car.AddComponent<BoxCollider>(c => { c.Center = new Vector3(0, size.Y / 2, 0); c.Size = size; });
        BoxCollider trigger = car.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Center = new Vector3(0, size.Y / 2, 0);
            c.Size = size + new Vector3(0.4f, 0f, 1.2f);
        });
        if (car.GetComponent<TrafficCar>() is { } behaviour) behaviour.Trigger = trigger;
    }
}
