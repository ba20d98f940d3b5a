using Slipstream.Engine.Objects;
using Slipstream.Engine.Time;
using Slipstream.Game.Vehicle;

namespace Slipstream.Game.Cameras;

/// <summary>A plain follow camera; without a target it takes the player's car.</summary>
public sealed class PlainFollow : Component
{
    private Transform? _target;
    private float _distance = 10f;
    private float _height = 5f;
    private float _heightDamping = 2f;
    private float _rotationDamping = 3f;

    protected override void OnLateFrame()
    {
        if (!_target.IsAlive() && PlayerCar.Locate() is { } car) _target = car;
        if (!_target.IsAlive()) return;
        FollowRule.Follow(Transform, _target, _distance, _height, _rotationDamping, _heightDamping, Clock.FrameTime);
    }
}
