using Slipstream.Engine.Objects;

namespace Slipstream.Game.Core;

/// <summary>Placeholder of the loading overlay's entry points; the real overlay replaces it.</summary>
public sealed class LoadingScript : Component
{
    public static LoadingScript? instance;
    public static int leveltoload;

    protected override void OnCreated()
    {
        if (!instance.IsAlive()) instance = this;
    }

    public void enable_this() { }
}
