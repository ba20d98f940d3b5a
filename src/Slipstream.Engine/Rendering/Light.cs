using System.Numerics;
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

    /// <summary>
    /// A sphere holding every point this light can reach (a directional light reaches everywhere: infinite radius).
    /// A point light's is its range sphere; a spot's holds the part of the range sphere inside its cone: for a cone
    /// narrower than 90 degrees the sphere through the tip and the rim of the cap, for a wider one the sphere about
    /// the rim's centre, whose radius is the rim's.
    /// </summary>
    public (Vector3 Centre, float Radius) Reach()
    {
        Vector3 p = Transform.Position;
        if (Kind == LightKind.Directional) return (p, float.PositiveInfinity);
        float range = Math.Max(0.01f, Range);
        if (Kind != LightKind.Spot) return (p, range);
        float half = Math.Clamp(SpotAngle, 1f, 179f) * 0.5f * MathF.PI / 180f;
        Vector3 axis = Transform.Forward;
        if (half < MathF.PI / 4f)
        {
            float r = range / (2f * MathF.Cos(half));
            return (p + axis * r, r);
        }
        return (p + axis * (range * MathF.Cos(half)), range * MathF.Sin(half));
    }

    protected internal override void OnEnabled() => Runtime.Current.Render.Lights.Add(this);
    protected internal override void OnDisabled() => Runtime.Current.Render.Lights.Remove(this);
}
