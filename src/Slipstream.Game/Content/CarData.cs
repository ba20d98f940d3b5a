using Slipstream.Engine.Rendering;

namespace Slipstream.Game.Content;

/// <summary>
/// One player car as authored in cars.json. <see cref="Key"/> starts every profile key of the car (owned flag,
/// upgrades, paint, rims, stance); <see cref="Make"/> and <see cref="Model"/> are what the player reads.
/// </summary>
public sealed record CarData(
    string Key,
    string Make,
    string Model,
    int Year,
    CarBody Body,
    Color Paint,
    Price Price,
    int Videos,
    float Handling,
    float EngineTorque,
    float BrakeTorque,
    float[] TopSpeeds,
    int NitrousPush,
    int NitrousExtraSpeed,
    int SafeHitSpeed)
{
    /// <summary>Make and model, as the garage shows them.</summary>
    public string ShownName => Make + " " + Model;

    /// <summary>A car that costs nothing and needs no videos is in the garage from the start.</summary>
    public bool OwnedFromStart => Price == default && Videos == 0;

    /// <summary>Top speed (km/h) at upgrade level 0..3 (clamped).</summary>
    public float TopSpeedAt(int level) => TopSpeeds[Math.Clamp(level, 0, TopSpeeds.Length - 1)];
}
