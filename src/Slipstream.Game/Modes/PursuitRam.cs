using System.Numerics;
using Slipstream.Game.Content;

namespace Slipstream.Game.Modes;

/// <summary>What one first contact does to the pursuit car.</summary>
public readonly record struct RamOutcome(
    /// <summary>Forward impulse on the car (newton-seconds), 0 for none.</summary>
    float ForwardImpulse,
    /// <summary>Health taken off (0..1).</summary>
    float Damage,
    /// <summary>The car answers the ram by swerving towards <see cref="SideVelocity"/>.</summary>
    bool Answer,
    /// <summary>Sideways velocity the answer drives towards; for a rear ram its sign is picked by the caller.</summary>
    float SideVelocity,
    /// <summary>The hit shakes the camera.</summary>
    bool Shake);

/// <summary>The pursuit car's collision rules: which band a hit falls in and what it does.</summary>
public static class PursuitRam
{
    public const float RearLightImpulse = 4000f;
    public const float RearHardImpulse = 14000f;
    public const float RearSevereImpulse = 40000f;
    public const float RearHardDamage = 0.1f;
    public const float RearSevereDamage = 0.25f;
    /// <summary>Sideways speed of the swerve after a rear ram (either way, picked at random).</summary>
    public const float RearSwerve = 5f;
    public const float SideLightSwerve = 20f;
    public const float SideHardSwerve = 25f;
    public const float SideLightDamage = 0.1f;
    public const float SideHardDamage = 0.2f;
    public const float HeadOnDamage = 0.2f;
    public const float TrafficDamage = 0.1f;
    /// <summary>Below this sideways speed the player is not counted as swerving into the car.</summary>
    public const float SidewaysAtRest = 0.5f;

    /// <summary>The mass that two bodies meeting share (a static other side counts as the car's own).</summary>
    public static float SharedMass(float car, float other) => other <= 0f ? car : car * other / (car + other);

    /// <summary>The angle in degrees (0..180) between the contact normal and the road's forward direction.</summary>
    public static float AngleToForward(Vector3 normal)
    {
        float length = normal.Length();
        if (length < 1e-6f) return 90f;
        float cos = Math.Clamp(normal.Z / length, -1f, 1f);
        return MathF.Acos(cos) * 180f / MathF.PI;
    }

    /// <summary>
    /// Judges a first contact of <paramref name="impact"/> newtons at <paramref name="degrees"/> to forward. A hit
    /// from the player rams (from behind or from the side); one with traffic is a head-on hit or a knock.
    /// </summary>
    public static RamOutcome Judge(RamBands bands, float degrees, float impact, bool byPlayer, bool withTraffic, float playerSideways, float normalX)
    {
        if (byPlayer && bands.IsRear(degrees))
        {
            if (impact > bands.RearSevere) return new RamOutcome(RearSevereImpulse, RearSevereDamage, true, RearSwerve, true);
            if (impact >= bands.RearHard) return new RamOutcome(RearHardImpulse, RearHardDamage, true, RearSwerve, true);
            if (impact >= bands.RearLight) return new RamOutcome(RearLightImpulse, 0f, true, RearSwerve, true);
            return new RamOutcome(0f, 0f, true, 0f, true);
        }
        if (withTraffic && bands.IsHeadOn(degrees) && impact > bands.HeadOn) return new RamOutcome(0f, HeadOnDamage, false, 0f, false);
        if (byPlayer && bands.IsSide(degrees) && MathF.Abs(playerSideways) > SidewaysAtRest)
        {
            if (impact < bands.SideLight) return new RamOutcome(0f, 0f, false, 0f, true);
            bool hard = impact >= bands.SideHard;
            float swerve = hard ? SideHardSwerve : SideLightSwerve;
            return new RamOutcome(0f, hard ? SideHardDamage : SideLightDamage, true, normalX > 0f ? swerve : -swerve, true);
        }
        if (withTraffic && impact > bands.Traffic) return new RamOutcome(0f, TrafficDamage, false, 0f, false);
        return default;
    }
}
