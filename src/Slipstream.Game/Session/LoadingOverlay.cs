using Slipstream.Engine.Objects;

namespace Slipstream.Game.Session;

/// <summary>Placeholder of the loading overlay's entry points; the real overlay replaces it.</summary>
public sealed class LoadingOverlay : Component
{
    public static LoadingOverlay? Current { get; private set; }
    public static int SceneToLoad { get; set; }

    internal static void ResetStatics()
    {
        Current = null;
        SceneToLoad = 0;
    }

    protected override void OnCreated()
    {
        if (!Current.IsAlive()) Current = this;
    }

    public void Show() { }
}
