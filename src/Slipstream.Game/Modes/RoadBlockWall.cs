using Slipstream.Engine.Objects;
using Slipstream.Engine.Physics;
using Slipstream.Game.Vehicle;
using Slipstream.Game.World.Road;

namespace Slipstream.Game.Modes;

/// <summary>
/// The volume just in front of one lane's road block wall. A car at full speed is stopped by the wall a step after it
/// touches, so the wall's own contact would be judged at the speed the car is left with; this volume hands the hit to
/// the player's car while it still has the speed it drove in with, so the block costs what a car hit at that speed
/// costs.
/// </summary>
public sealed class RoadBlockWall : Component
{
    /// <summary>The solid wall behind the volume (what the car is hit by).</summary>
    public SceneObject? Wall { get; set; }

    protected override void OnTriggerEnter(Collider other)
    {
        if (Wall is null || !RoadColliders.IsPlayer(other) || !PlayerCar.Current.IsAlive()) return;
        PlayerCar.Current.OnHit(Wall, Wall.GetComponent<BoxCollider>());
    }
}
