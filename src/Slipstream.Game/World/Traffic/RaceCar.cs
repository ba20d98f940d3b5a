using System.Numerics;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Physics;
using Slipstream.Engine.Scenes;
using Slipstream.Engine.Time;
using Slipstream.Game.Core;
using Slipstream.Game.Vehicle;

namespace Slipstream.Game.World.Traffic;

/// <summary>
/// A physics traffic car of the races: pushed along its forward until it cruises at about 10 units a second, put
/// back 150 ahead of the player once it falls 10 behind. It wrecks itself on other traffic.
/// </summary>
public sealed class RaceCar : Component
{
    public const float CruiseSpeed = 10f;
    public const float PushForce = 8000f;

    private Transform? _player;
    private RigidBody? _body;

    private double _realignAt = double.NaN;

    protected override void OnCreated()
    {
        _player = PlayerCar.Locate();
        _body = GetComponent<RigidBody>();
    }

    protected override void OnFrame()
    {
        if (GameState.FinishPresentation)
        {
            Scene.Destroy(Object);
            return;
        }
        if (!_player.IsAlive()) _player = PlayerCar.Locate();
        if (_body is not null)
        {
            if (_body.Velocity.Length() < CruiseSpeed) _body.AddForce(Transform.Forward * PushForce, ForceKind.Force);
            else _body.Drag = 0.1f;
        }
        if (_player is not null && Transform.LocalPosition.Z < _player.LocalPosition.Z - 10f && double.IsNaN(_realignAt))
            Realign(0f);
        if (!double.IsNaN(_realignAt) && Clock.RealTime >= _realignAt)
        {
            _realignAt = double.NaN;
            if (_player is not null)
            {
                Vector3 p = Transform.LocalPosition;
                Transform.LocalPosition = new Vector3(p.X, p.Y, _player.LocalPosition.Z + 150f);
                Transform.Rotation = Quaternion.Identity;
            }
        }
    }

    /// <summary>Puts the car 150 ahead of the player after <paramref name="delay"/> real seconds (0: this frame).</summary>
    public void Realign(float delay) => _realignAt = Clock.RealTime + delay;

    protected override void OnContactEnter(Contact contact)
    {
        if (contact.Other.Tag == Tags.Traffic) Scene.Destroy(Object);
        else if (contact.Other.Tag == Tags.Player) Realign(1f);
    }
}
