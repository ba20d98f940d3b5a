using Slipstream.Engine.Objects;
using Slipstream.Engine.Physics;
using Slipstream.Game.Core;
using Slipstream.Game.Vehicle;

namespace Slipstream.Game.World.Traffic;

/// <summary>Marks a traffic car as untouched; the first knock from anything but the player's body switches the mark off.</summary>
public sealed class UntouchedMark : Component
{
    public Transform? Player { get; private set; }

    protected override void OnCreated() => Player = PlayerCar.Locate();

    protected override void OnContactEnter(Contact contact)
    {
        SceneObject other = contact.Other;
        if (!(other.Layer == DrivingLayers.PlayerBody && other.Tag == Tags.Player)) Enabled = false;
    }
}
