using Slipstream.Engine.Rendering;

namespace Slipstream.Game.Content;

/// <summary>One player car as authored in cars.json.</summary>
public sealed record CarData(
    string Name,
    string Make,
    int Year,
    CarBody Body,
    Color Paint,
    float EngineTorque,
    float BrakeTorque,
    float[] TopSpeeds,
    int NitrousPush,
    int NitrousExtraSpeed,
    int SafeHitSpeed)
{
    /// <summary>Top speed (km/h) at upgrade level 0..3 (clamped).</summary>
    public float TopSpeedAt(int level) => TopSpeeds[Math.Clamp(level, 0, TopSpeeds.Length - 1)];
}
