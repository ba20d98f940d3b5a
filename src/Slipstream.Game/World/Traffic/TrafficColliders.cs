using System.Numerics;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Physics;

namespace Slipstream.Game.World.Traffic;

/// <summary>
/// A traffic car's solid body box, on the car's layer 8 so the player's rays and collision rules see it: a static
/// collider that follows the car as it is moved. The pool's overlap test needs no collider of its own (it reads
/// <see cref="TrafficCar.TriggerBounds"/>), so a car moves one shape in the physics world, not two.
/// </summary>
public static class TrafficColliders
{
    public static void Add(SceneObject car, Vector3 size)
        => car.AddComponent<BoxCollider>(c => { c.Center = new Vector3(0, size.Y / 2, 0); c.Size = size; });
}
