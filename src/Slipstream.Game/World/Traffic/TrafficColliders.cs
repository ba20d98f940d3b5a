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
    /// The farthest corner of a body's box from its centre of mass: the longest of the player's cars (5.3 long, 2.0
    /// wide and high, its centre of mass 0.45 up) reaches 3.3, a police car less.
    /// </summary>
    public const float BodyReach = 4f;

    /// <summary>Room for a body knocked faster within a step than its speed at the step's start says.</summary>
    public const float KnockRoom = 1.5f;

    public static void Add(SceneObject car, Vector3 size)
        => car.AddComponent<BoxCollider>(c => { c.Center = new Vector3(0, size.Y / 2, 0); c.Size = size; c.ParkDistance = ParkDistance(size); });

    /// <summary>
    /// Farther than this from every body (plus the body's own travel in the coming step, which the physics world adds)
    /// a traffic box of <paramref name="size"/> is parked: its farthest corner from its place on the road (a lorry's
    /// 8.1, a saloon's 2.9) plus a body's <see cref="BodyReach"/>, with <see cref="KnockRoom"/>.
    /// </summary>
    public static float ParkDistance(Vector3 size) => new Vector3(size.X / 2, size.Y, size.Z / 2).Length() + BodyReach + KnockRoom;
}
