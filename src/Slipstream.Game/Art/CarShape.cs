namespace Slipstream.Game.Art;

/// <summary>
/// The proportions of one body style in metres (the car's origin is on the ground under its centre): what the
/// collider, the wheels and the lamps are placed by. The model's profile follows them.
/// </summary>
public sealed record CarShape(
    float Length,
    float Width,
    float SillHeight,
    float BodyHeight,
    float CabinHeight,
    float WheelRadius,
    float WheelBaseShare,
    bool OpenTop = false)
{
    public float HalfWidth => Width * 0.5f;
    public float HalfLength => Length * 0.5f;

    /// <summary>The beltline: the top of the body under the windows.</summary>
    public float BodyTop => SillHeight + BodyHeight;

    /// <summary>The top of the car (the roof, or the roll hoops of an open car).</summary>
    public float Top => BodyTop + (OpenTop ? 0.2f : CabinHeight);

    public float FrontAxleZ => HalfLength * WheelBaseShare;
    public float RearAxleZ => -HalfLength * WheelBaseShare;

    /// <summary>Where the wheels' centres sit across the car.</summary>
    public float WheelX => HalfWidth - 0.07f;

    /// <summary>The exhaust tips (right side; the left mirrors it), where the nitrous flames come out.</summary>
    public float ExhaustX => 0.45f;
    public float ExhaustY => SillHeight + 0.12f;
}
