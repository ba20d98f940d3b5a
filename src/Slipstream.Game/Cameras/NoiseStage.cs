using System.Numerics;

namespace Slipstream.Game.Cameras;

/// <summary>
/// The constant tremble of a virtual camera: smooth, never-repeating wobble of its position and angles. The amplitude
/// gain scales its size, the frequency gain its rate.
/// </summary>
public sealed class NoiseStage
{
    public float AmplitudeGain { get; set; } = 1f;
    public float FrequencyGain { get; set; } = 1f;

    /// <summary>Wobble of the position in world units at gain 1 (camera x, y, z).</summary>
    public Vector3 PositionReach { get; set; } = new(0.012f, 0.018f, 0f);

    /// <summary>Wobble of the angles in degrees at gain 1 (pitch, yaw, roll).</summary>
    public Vector3 RotationReach { get; set; } = new(0.18f, 0.12f, 0.22f);

    /// <summary>Base rate of the wobble in cycles per second at frequency gain 1.</summary>
    public float Frequency { get; private set; } = 1.6f;

    /// <summary>Seconds of noise time run so far (advanced by frame time x frequency gain).</summary>
    public double Phase { get; private set; }

    internal void Advance(float dt) => Phase += dt * Math.Max(0f, FrequencyGain) * Frequency;

    /// <summary>Position and angle offsets at the current phase.</summary>
    internal void Sample(out Vector3 position, out Vector3 angles)
    {
        float t = (float)(Phase % 10000.0);
        float gain = AmplitudeGain;
        position = new Vector3(Wobble(t, 0), Wobble(t, 1), Wobble(t, 2)) * PositionReach * gain;
        angles = new Vector3(Wobble(t, 3), Wobble(t, 4), Wobble(t, 5)) * RotationReach * gain;
    }

    // Three incommensurate sines per channel: smooth, bounded by 1, and without an audible/visible period.
    private static float Wobble(float t, int channel)
    {
        float k = channel * 1.7f;
        float tau = 2f * MathF.PI * t;
        return (MathF.Sin(tau + k) * 0.5f + MathF.Sin(tau * 2.13f + k * 2.3f) * 0.3f + MathF.Sin(tau * 3.71f + k * 0.7f) * 0.2f);
    }
}
