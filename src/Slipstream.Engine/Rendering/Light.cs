using Slipstream.Engine.Hosting;
using Slipstream.Engine.Objects;

namespace Slipstream.Engine.Rendering;

public enum LightKind { Directional, Point, Spot }

/// <summary>A light at its object's transform, shining along +z (directional and spot).</summary>
public sealed class Light : Component
{
    public LightKind Kind { get; set; } = LightKind.Point;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    /// <summary>Reach of point and spot lights in world units.</summary>
    public float Range { get; set; } = 20f;
    /// <summary>Full cone angle of a spot light in degrees.</summary>
    public float SpotAngle { get; set; } = 45f;

    protected internal override void OnEnabled() => Runtime.Current.Render.Lights.Add(this);
    protected internal override void OnDisabled() => Runtime.Current.Render.Lights.Remove(this);
}
