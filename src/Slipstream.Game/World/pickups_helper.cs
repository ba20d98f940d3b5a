using Slipstream.Engine.Objects;

namespace Slipstream.Game.World;

/// <summary>Placeholder of the pickups' boost bookkeeping for the driving code; the real pickups replace it.</summary>
public sealed class pickups_helper : Component
{
    public static pickups_helper? instance;

    protected override void OnCreated()
    {
        if (!instance.IsAlive()) instance = this;
    }

    public void healtandboost() { }
}
