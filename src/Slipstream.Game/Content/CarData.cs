using Slipstream.Engine.Rendering;

namespace Slipstream.Game.Content;

/// <summary>Body styles of the player cars' procedural models.</summary>
public enum CarBody { Coupe, Muscle, Roadster, Suv, Supercar, Hatchback, Pickup, Gt }

/// <summary>One player car as authored in cars.json.</summary>
public sealed record CarData(
    string name,
    string make,
    int year,
    CarBody body,
    Color paint,
    float engineTorque,
    float brakeTorque,
    float[] topSpeeds,
    int nitrousPush,
    int nitrousExtraSpeed,
    int safeHitSpeed)
{
    /// <summary>Top speed (km/h) at upgrade level 0..3 (clamped).</summary>
    public float TopSpeedAt(int level) => topSpeeds[Math.Clamp(level, 0, topSpeeds.Length - 1)];
}
