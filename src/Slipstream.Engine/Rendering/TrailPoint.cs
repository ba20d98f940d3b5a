using System.Numerics;

namespace Slipstream.Engine.Rendering;

/// <summary>One point of a trail; <see cref="StartsStretch"/> marks a point not joined to the one before it.</summary>
public readonly record struct TrailPoint(Vector3 Position, float Time, bool StartsStretch);
