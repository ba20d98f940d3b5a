namespace Slipstream.Game.Art;

/// <summary>The proportions of one body style (metres; the car's origin is on the ground under its centre).</summary>
public sealed record CarShape(
    float length,
    float width,
    float sillHeight,
    float bodyHeight,
    float cabinLength,
    float cabinHeight,
    float cabinOffsetZ,
    float roofLengthShare,
    float roofWidthShare,
    float wheelRadius,
    float wheelBaseShare,
    bool openTop = false,
    bool spoiler = false,
    bool hoodScoop = false,
    bool bed = false,
    bool roofRails = false,
    bool sideStripes = false)
{
    public float HalfWidth => width * 0.5f;
    public float BodyTop => sillHeight + bodyHeight;
    public float FrontAxleZ => length * 0.5f * wheelBaseShare;
    public float RearAxleZ => -length * 0.5f * wheelBaseShare;
}
