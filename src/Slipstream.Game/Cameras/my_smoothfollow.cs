using Slipstream.Engine.Objects;
using Slipstream.Engine.Time;

namespace Slipstream.Game.Cameras;

/// <summary>A plain follow camera; without a target it takes the player's car.</summary>
public sealed class my_smoothfollow : Component
{
    private Transform? target;
    private float distance = 10f;
    private float height = 5f;
    private float heightDamping = 2f;
    private float rotationDamping = 3f;

    protected override void OnLateFrame()
    {
        if (!target.IsAlive() && DrivingLinks.PlayerCar is { } car) target = car.Transform;
        if (!target.IsAlive()) return;
        FollowRule.Follow(Transform, target, distance, height, rotationDamping, heightDamping, Clock.FrameTime);
    }
}
