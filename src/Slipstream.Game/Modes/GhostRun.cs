using System.Numerics;

namespace Slipstream.Game.Modes;

/// <summary>
/// A time-trial run kept as a ghost: the place and car it was driven in, how far it went, and the car's pose sampled
/// every <see cref="SampleSeconds"/> from the start of the run.
/// </summary>
public sealed class GhostRun
{
    public const float SampleSeconds = 0.1f;
    /// <summary>At ten samples a second: twenty minutes of driving, about 670 KB on disk.</summary>
    public const int MostSamples = 12_000;

    public GhostRun(int environment, int car, float kilometres, Vector3[] positions, Quaternion[] rotations, int count)
    {
        if (positions.Length < count || rotations.Length < count) throw new ArgumentException("fewer poses than the count", nameof(count));
        Environment = environment;
        Car = car;
        Kilometres = kilometres;
        Positions = positions;
        Rotations = rotations;
        Count = count;
    }

    public int Environment { get; }
    public int Car { get; }
    public float Kilometres { get; }
    public Vector3[] Positions { get; }
    public Quaternion[] Rotations { get; }
    public int Count { get; }

    /// <summary>How long the run lasted.</summary>
    public float Seconds => Count <= 1 ? 0f : (Count - 1) * SampleSeconds;

    /// <summary>The pose <paramref name="seconds"/> after the start, between the samples either side.</summary>
    public (Vector3 Position, Quaternion Rotation) PoseAt(float seconds)
    {
        if (Count == 0) return (Vector3.Zero, Quaternion.Identity);
        float at = Math.Clamp(seconds / SampleSeconds, 0f, Count - 1);
        int i = (int)at;
        if (i >= Count - 1) return (Positions[Count - 1], Rotations[Count - 1]);
        float t = at - i;
        return (Vector3.Lerp(Positions[i], Positions[i + 1], t), Quaternion.Slerp(Rotations[i], Rotations[i + 1], t));
    }
}
