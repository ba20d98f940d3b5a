namespace Slipstream.Game.Cameras;

/// <summary>The lens a virtual camera gives the real camera while it is on.</summary>
public sealed class CameraLens
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Far clip plane in world units.</summary>
    public float FarClipPlane { get; set; } = 500f;
}
