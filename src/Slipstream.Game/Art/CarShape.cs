namespace Slipstream.Game.Art;

/// <summary>The proportions of one body style (metres; the car's origin is on the ground under its centre).</summary>
public sealed record CarShape(
    float Length,
    float Width,
    float SillHeight,
    float BodyHeight,
    float CabinLength,
    float CabinHeight,
    float CabinOffsetZ,
    float RoofLengthShare,
    float RoofWidthShare,
    float WheelRadius,
    float WheelBaseShare,
    bool OpenTop = false,
    bool Spoiler = false,
    bool HoodScoop = false,
    bool Bed = false,
    bool RoofRails = false,
    bool SideStripes = false)
{
    public float HalfWidth => Width * 0.5f;
    public float BodyTop => SillHeight + BodyHeight;
    public float FrontAxleZ => Length * 0.5f * WheelBaseShare;
    public float RearAxleZ => -Length * 0.5f * WheelBaseShare;
}
