using System.Numerics;
using Slipstream.Engine.Objects;

namespace Slipstream.Game.World;

/// <summary>A traffic car's solid body box (layer 8) and its trigger box for the pool's overlap test.</summary>
public static class TrafficColliders
{
    public static void Add(SceneObject car, Vector3 size)
    {
        // Filled in once the physics layer is part of the engine.
    }
}
