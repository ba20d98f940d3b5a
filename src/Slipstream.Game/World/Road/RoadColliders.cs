using System.Numerics;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Physics;
using Slipstream.Game.Core;

namespace Slipstream.Game.World.Road;

/// <summary>
/// The physical parts of the highway: road surfaces, the side wall on the left, the fence on the right, the recycling triggers
/// and the pooling volume that meets them, and the pickups' trigger boxes. All but the pooling volume are static
/// colliders that follow their segment or pickup when it is moved.
/// </summary>
public static class RoadColliders
{
    public static void AddSegmentColliders(SceneObject segment, SceneObject road, SceneObject poolTrigger, float length)
    {
        road.AddComponent<BoxCollider>(c =>
        {
            c.Center = new Vector3(0, -0.5f, -length / 2);
            c.Size = new Vector3(HighwayLayout.ShoulderHalfWidth * 2 + 6f, 1f, length + 0.5f);
        });
        // The barriers: the side wall on the left, the guard-rail fence on the right.
        Box(segment, "SideWall", DrivingLayers.SideWall, new Vector3(-HighwayLayout.BarrierX - 0.25f, 0.6f, -length / 2), new Vector3(0.5f, 1.2f, length));
        Box(segment, "Fence", DrivingLayers.Fence, new Vector3(HighwayLayout.BarrierX + 0.25f, 0.6f, -length / 2), new Vector3(0.5f, 1.2f, length));
        poolTrigger.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(4f, 4f, 2f); });
    }

    private static void Box(SceneObject parent, string name, int layer, Vector3 center, Vector3 size)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.SetParent(parent.Transform, false);
        o.AddComponent<BoxCollider>(c => { c.Center = center; c.Size = size; });
    }

    /// <summary>The road pooling object's own trigger volume, on a kinematic body so it meets the static triggers.</summary>
    public static void AddPoolingVolume(SceneObject pooling)
    {
        pooling.AddComponent<RigidBody>(b => { b.IsKinematic = true; b.UseGravity = false; });
        pooling.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(2f, 4f, 2f); });
    }

    public static void AddPickupTrigger(SceneObject pickup)
        => pickup.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(1.8f, 2.4f, 1.8f); });

    /// <summary>The reward pack's entry volume across the whole road.</summary>
    public static void AddRewardVolume(SceneObject pack)
        => pack.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Center = new Vector3(0, 1.5f, -1f); c.Size = new Vector3(HighwayLayout.RoadHalfWidth * 2, 4f, 2f); });

    /// <summary>Whether a collider belongs to the player car (tagged on the collider's object or its body's).</summary>
    public static bool IsPlayer(Collider other)
        => other.Object.Tag == Tags.Player || other.AttachedBody?.Object.Tag == Tags.Player;
}
