using Slipstream.Engine.Objects;

namespace Slipstream.Game.Core;

/// <summary>Placeholder of the loading overlay's entry points; the real overlay replaces it.</summary>
public sealed class LoadingScript : Component
{
    public static LoadingScript? instance { get; private set; }
    public static int leveltoload { get; set; }

    protected override void OnCreated()
    {
        if (!instance.IsAlive()) instance = this;
    }

    public void enable_this() { }
}
