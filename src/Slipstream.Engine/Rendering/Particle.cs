/*
 * Holds per-particle state that ParticleSystem updates in place.
 */
using System.Numerics;

namespace Slipstream.Engine.Rendering;

/// <summary>One live particle.</summary>
public struct Particle
{
    public Vector3 Position;
    /// <summary>
    /// Excludes wind, which Simulate adds separately.
    /// </summary>
    public Vector3 Velocity;
    public Color Color;
    public float Size;
    public float Age;
    public float Lifetime;
}
