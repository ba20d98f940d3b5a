using System.Numerics;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Physics;

namespace Slipstream.Game.World.Traffic;

/// <summary>
/// A traffic car's solid body box, on the car's layer 8 so the player's rays and collision rules see it: a static
/// collider that follows the car as it is moved. The pool's overlap test needs no collider of its own (it reads
/// <see cref="TrafficCar.TriggerBounds"/>), so a car moves one shape in the physics world, not two. Far from every
/// body (the player's car, the race and police cars) the box leaves the broad phase until one comes near or a ray or
/// sweep reaches it, so the cars up the road cost the physics world nothing as they move.
/// </summary>
public static class TrafficColliders
{
    /// <summary>
    /// Farther than this from every body (plus the body's own travel in the coming step, which the physics world adds)
    /// a traffic box is parked: more than the reach from a lorry's place on the road to its farthest corner (8.1) plus a
    /// car's from its centre (3.5), with room for a car knocked faster within a step.
    /// </summary>
    public const float ParkDistance = 13f;

    public static void Add(SceneObject car, Vector3 size)
        => car.AddComponent<BoxCollider>(c => { c.Center = new Vector3(0, size.Y / 2, 0); c.Size = size; c.ParkDistance = ParkDistance; });
}
