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

    public const float LaneWidth = 4f;
    /// <summary>Lane centres, left to right; x &lt;= 0 is the oncoming half.</summary>
    public static readonly float[] LaneX = [-6f, -2f, 2f, 6f];
    public const float RoadHalfWidth = 8f;
    public const float ShoulderHalfWidth = 10f;
    public const float WallX = 10.6f;
    public const float FenceX = 12.5f;

    public static bool IsForest(int env) => env is 2 or 4;
    public static bool IsDesert(int env) => !IsForest(env);
    public static bool IsNight(int env) => env is 3 or 4;
    public static float SpacingFor(int env) => IsForest(env) ? ForestSpacing : DesertSpacing;
}
