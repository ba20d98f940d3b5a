using Slipstream.Engine.Objects;

namespace Slipstream.Game.World;

/// <summary>The physical parts of a road segment: the surface, side walls (layer 18), fences (layer 15), the recycling trigger.</summary>
public static class RoadColliders
{
    public static void AddSegmentColliders(SceneObject segment, SceneObject road, SceneObject poolTrigger, float length)
    {
        // Filled in once the physics layer is part of the engine.
    }

    /// <summary>The road pooling object's own trigger volume.</summary>
    public static void AddPoolingVolume(SceneObject pooling) { }

    public static void AddPickupTrigger(SceneObject pickup) { }

    public static void AddRewardVolume(SceneObject pack) { }
}
