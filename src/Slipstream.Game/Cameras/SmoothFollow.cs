using Slipstream.Engine.Objects;

namespace Slipstream.Game.Cameras;

/// <summary>Placeholder of the follow camera's shared fields for the driving code; the real camera replaces it.</summary>
public sealed class SmoothFollow : Component
{
    public static SmoothFollow? instance;
    /// <summary>Viewpoint of the follow camera (2 = the close low view).</summary>
    public static int cameraCounter;
    public static float speed = 1f;

    protected override void OnCreated()
    {
        if (!instance.IsAlive()) instance = this;
    }
}
