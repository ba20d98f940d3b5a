using System.Numerics;

namespace Slipstream.Game.Cameras;

/// <summary>
/// The shape of one camera jolt: a short oscillation that dies away. The gains scale its size and its rate; the game
/// changes them per event (a hard hit shakes more and faster than a gear change).
/// </summary>
public sealed class ImpulseDefinition
{
    /// <summary>Multiplies the size of the jolt.</summary>
    public float AmplitudeGain { get; set; } = 1f;

    /// <summary>Multiplies the rate of the jolt's oscillation (and shortens it accordingly).</summary>
    public float FrequencyGain { get; set; } = 1f;

    /// <summary>Seconds a jolt lasts at frequency gain 1.</summary>
    public float Duration { get; set; } = 0.35f;

    /// <summary>Oscillations per second at frequency gain 1.</summary>
    public float Frequency { get; set; } = 9f;

    /// <summary>Camera travel in world units at amplitude gain 1, per axis of the camera (x right, y up, z forward).</summary>
    public Vector3 PositionReach { get; private set; } = new(0.05f, 0.08f, 0.04f);

    /// <summary>Camera turn in degrees at amplitude gain 1 (pitch, yaw, roll).</summary>
    public Vector3 RotationReach { get; private set; } = new(0.6f, 0.3f, 0.8f);

    /// <summary>The direction and strength of a jolt emitted by the source itself.</summary>
    public Vector3 DefaultVelocity { get; set; } = new(0f, -1f, 0f);

    /// <summary>Distance over which a jolt emitted away from the camera fades to half.</summary>
    public float DissipationDistance { get; private set; } = 60f;
}
