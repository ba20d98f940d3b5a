namespace Slipstream.Game.World;

/// <summary>The cross-section and lengths of the highway, shared by the road art, traffic and pickups.</summary>
public static class HighwayLayout
{
    /// <summary>Segment length of the desert environments (1 and 3).</summary>
    public const float DesertSpacing = 449.5f;
    /// <summary>Segment length of the forest environments (2 and 4).</summary>
    public const float ForestSpacing = 445.5f;
    /// <summary>Where the road pooling object rides across the road.</summary>
    public const float PoolX = 11f;
    /// <summary>
    /// Each segment's recycling trigger sits this far past the segment's far end, so meeting it means the player has
    /// left the segment and it may be moved to the front.
    /// </summary>
    public const float TriggerBeyondEnd = 30f;

    /// <summary>Four lanes, two each way.</summary>
    public const float LaneWidth = 3.5f;
    /// <summary>Lane centres, left to right; x &lt;= 0 is the oncoming half.</summary>
    public static float[] LaneX { get; } = [-1.5f * LaneWidth, -0.5f * LaneWidth, 0.5f * LaneWidth, 1.5f * LaneWidth];
    /// <summary>Half-width of the asphalt: the four lanes and half a metre of edge. The shoulders run on to <see cref="ShoulderHalfWidth"/>.</summary>
    public const float RoadHalfWidth = 2f * LaneWidth + 0.5f;
    public const float ShoulderHalfWidth = RoadHalfWidth + 1f;
    /// <summary>
    /// The barriers the car can touch: the concrete side wall on the left and the guard-rail fence on the right, just
    /// past the shoulders.
    /// </summary>
    public const float BarrierX = 8.75f;
    /// <summary>Wire fences beyond the barriers, out of reach.</summary>
    public const float OuterFenceX = 12.5f;

    public static bool IsForest(int env) => env is 2 or 4;
    public static bool IsDesert(int env) => !IsForest(env);
    public static bool IsNight(int env) => env is 3 or 4;
    public static float SpacingFor(int env) => IsForest(env) ? ForestSpacing : DesertSpacing;
}
