/*
 * Checks ray casts, box casts, box overlaps and the closest-point and bounds geometry of a box
 * collider against small hand-placed scenes. Each test hands PhysicsScene.Start a delegate that
 * builds the scene, and holds the result in a using so it is disposed when the test ends. Expected
 * distances come from the near face of a box, which is its centre minus half its size along the
 * cast. Two tests step the scene before querying; the others query straight after building, and
 * one also straight after edits, so those edits must show without a step.
 */
using System.Numerics;
using Slipstream.Engine.Maths;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Physics;

namespace Slipstream.Engine.Tests.Physics;

public class QueryTests
{
    [Fact]
    public void RaycastHonoursTheLayerMaskRangeAndTriggerOption()
    {
        using var scene = PhysicsScene.Start(() =>
        {
            // The near faces along +z are 4.5 for the trigger, 10 - 2 = 8 for the traffic box and
            // 20 - 0.5 = 19.5 for the fence, so each filter below changes which one is hit first.
            PhysicsScene.Box("trigger", new Vector3(0, 0, 5), new Vector3(4, 4, 1), layer: 8, trigger: true);
            PhysicsScene.Box("traffic", new Vector3(0, 0, 10), new Vector3(2, 2, 4), layer: 8);
            PhysicsScene.Box("fence", new Vector3(0, 0, 20), new Vector3(4, 4, 1), layer: 15);
        });
        scene.Steps(1);
        Vector3 o = Vector3.Zero, f = Vector3.UnitZ;

        // Triggers are skipped unless asked for, so the ray passes the nearer trigger at 4.5 and
        // stops at the traffic box at 8.
        Assert.True(PhysicsQuery.Raycast(o, f, 100, Layers.AllLayers, out RayHit hit));
        Assert.Equal("traffic", hit.Object.Name);
        Assert.Equal(8f, hit.Distance, 3);
        Assert.Equal(new Vector3(0, 0, 8), hit.Point, new VectorTolerance(1e-3f));
        Assert.Equal(-Vector3.UnitZ, hit.Normal, new VectorTolerance(1e-3f));
        Assert.Null(hit.Body);

        Assert.True(PhysicsQuery.Raycast(o, f, 100, Layers.AllLayers, out hit, hitTriggers: true));
        Assert.Equal("trigger", hit.Object.Name);

        // The direction has length 3, yet the distance must still be 19.5 in world units and not
        // 6.5, so the query may not depend on a unit direction.
        Assert.True(PhysicsQuery.Raycast(o, f * 3f, 100, Layers.Mask(15), out hit));
        Assert.Equal("fence", hit.Object.Name);
        Assert.Equal(19.5f, hit.Distance, 3);

        // A range of 7.9 ends just short of the face at 8.
        Assert.False(PhysicsQuery.Raycast(o, f, 7.9f, Layers.AllLayers, out _));
        Assert.False(PhysicsQuery.Raycast(o, f, 100, Layers.Mask(11, 12), out _));
        // A zero direction has nothing to aim at and must give a plain miss, not an exception or a
        // hit.
        Assert.False(PhysicsQuery.Raycast(o, Vector3.Zero, 100, Layers.AllLayers, out _));
    }

    [Fact]
    public void DisabledCollidersLeaveTheQueriesAndMovedStaticOnesAreFoundWhereTheyAre()
    {
        // Assigned inside the build delegate; the null! only satisfies the compiler until Start
        // has run it.
        BoxCollider wall = null!;
        SceneObject segment = null!;
        using var scene = PhysicsScene.Start(() =>
        {
            wall = PhysicsScene.Box("wall", new Vector3(0, 0, 10), new Vector3(4, 4, 1));
            segment = new SceneObject("segment");
            var fence = new SceneObject("fence");
            // With keepWorldPose false the child takes its pose relative to the segment, so the
            // local position set next places it 5 units to the segment's side.
            fence.Transform.SetParent(segment.Transform, keepWorldPose: false);
            fence.Transform.LocalPosition = new Vector3(5, 0, 0);
            fence.AddComponent<BoxCollider>();
        });
        Assert.True(PhysicsQuery.Raycast(Vector3.Zero, Vector3.UnitZ, 50, Layers.AllLayers, out _));
        // No step runs between these edits and the ray casts, so enabling, moving and resizing
        // must reach the queries at once.
        wall.Enabled = false;
        Assert.False(PhysicsQuery.Raycast(Vector3.Zero, Vector3.UnitZ, 50, Layers.AllLayers, out _));
        wall.Enabled = true;
        wall.Transform.Position = new Vector3(0, 0, 30);
        Assert.True(PhysicsQuery.Raycast(Vector3.Zero, Vector3.UnitZ, 50, Layers.AllLayers, out RayHit hit));
        // The wall is 1 deep at z 30, so its near face is at 30 - 0.5 = 29.5; with the depth of 3
        // set below it moves to 30 - 1.5 = 28.5.
        Assert.Equal(29.5f, hit.Distance, 3);
        wall.Size = new Vector3(4, 4, 3); // a geometry change rebuilds the shape
        Assert.True(PhysicsQuery.Raycast(Vector3.Zero, Vector3.UnitZ, 50, Layers.AllLayers, out hit));
        Assert.Equal(28.5f, hit.Distance, 3);
        Assert.Equal(Layers.Mask(3, 5), Layers.Mask([3, 5]));

        // Teleporting a road segment moves the colliders of its children.
        segment.Transform.Position = new Vector3(0, 0, 500);
        // Only the parent was moved, so the fence should now be at (5, 0, 500), and the ray drops
        // onto it from 10 above. The last cast proves that nothing was left behind at the old
        // place.
        Assert.True(PhysicsQuery.Raycast(new Vector3(5, 10, 500), -Vector3.UnitY, 20, Layers.AllLayers, out hit));
        Assert.Equal("fence", hit.Object.Name);
        Assert.False(PhysicsQuery.Raycast(new Vector3(5, 10, 0), -Vector3.UnitY, 20, Layers.AllLayers, out _));
    }

    [Fact]
    public void BoxCastSkipsTheCastersOwnCollidersAndReportsTheFirstObstacle()
    {
        RigidBody caster = null!;
        using var scene = PhysicsScene.Start(() =>
        {
            caster = PhysicsScene.Body("caster", Vector3.Zero, new Vector3(2, 1, 4), gravity: false, layer: 8);
            // Shifted 0.8 sideways, the box spans x -0.2 to 1.8 and still overlaps the cast's -1
            // to 1. The fence spans x 3.75 to 4.25, clear of the forward path but in the way of a
            // sideways cast.
            PhysicsScene.Box("ahead", new Vector3(0.8f, 0, 12), new Vector3(2, 1, 1), layer: 8);
            PhysicsScene.Box("fence", new Vector3(4, 0, 6), new Vector3(0.5f, 2, 40), layer: 15);
        });
        scene.Steps(1);
        // Half extents, matching the caster's full size of 2 x 1 x 4, so the cast begins exactly
        // on the caster's own collider.
        Vector3 half = new(1, 0.5f, 2);
        Quaternion q = caster.Transform.Rotation;
        int mask = Layers.Mask(8, 15);

        // Colliders overlapping the box at the start (here the caster itself) are skipped even without ignoring.
        Assert.True(PhysicsQuery.BoxCast(Vector3.Zero, half, Vector3.UnitZ, q, 20, mask, out RayHit start));
        Assert.Equal("ahead", start.Object.Name);
        Assert.True(PhysicsQuery.BoxCast(Vector3.Zero, half, Vector3.UnitZ, q, 20, mask, out RayHit hit, ignoreBody: caster));
        Assert.Equal("ahead", hit.Object.Name);
        // The distance is the travel of the cast box, not of its centre to the obstacle's centre:
        // 12 less 0.5 for the obstacle's half depth and 2 for the box's own half length gives 9.5.
        Assert.Equal(12f - 0.5f - 2f, hit.Distance, 1);
        Assert.True(PhysicsQuery.BoxCast(Vector3.Zero, half, Vector3.UnitZ, q, 20, mask, out hit, ignoreObject: caster.Object));
        Assert.Equal("ahead", hit.Object.Name);
        // A travel of 5 falls short of the 9.5 needed to touch the box ahead.
        Assert.False(PhysicsQuery.BoxCast(Vector3.Zero, half, Vector3.UnitZ, q, 5, mask, out _, ignoreBody: caster));

        // A cast to the side meets the fence layer only when it is in the mask.
        Assert.True(PhysicsQuery.BoxCast(Vector3.Zero, half, Vector3.UnitX, q, 20, mask, out hit, ignoreBody: caster));
        Assert.Equal(15, hit.Object.Layer);
        Assert.False(PhysicsQuery.BoxCast(Vector3.Zero, half, Vector3.UnitX, q, 20, Layers.Mask(8), out _, ignoreBody: caster));
    }

    [Fact]
    public void OverlapBoxFindsExactlyTheCollidersTouchingAnOrientedBox()
    {
        using var scene = PhysicsScene.Start(() =>
        {
            PhysicsScene.Box("inside", new Vector3(0, 0, 0), Vector3.One);
            // The box spans 1.7 to 2.7 in x and z, so its nearest corner lies about 2.4 from the
            // origin along the diagonal. The query box reaches 2 on both axes when unturned and
            // overlaps it; turned 45 degrees, its face reaches only 2 along that diagonal.
            PhysicsScene.Box("corner", new Vector3(2.2f, 0, 2.2f), Vector3.One);
            PhysicsScene.Box("trigger", new Vector3(0, 0, 1), Vector3.One, trigger: true);
            PhysicsScene.Box("other layer", new Vector3(0, 0, -1), Vector3.One, layer: 3);
        });
        var results = new List<Collider>();
        // An axis-aligned 4x4 box reaches the corner box's AABB; turned 45 degrees it does not reach the corner.
        int n = PhysicsQuery.OverlapBox(Vector3.Zero, new Vector3(2, 1, 2), Quaternion.Identity, Layers.Mask(0), results);
        // Sorted before comparing, so the test does not depend on the order in which the query
        // reports colliders.
        Assert.Equal(["corner", "inside"], results.Select(c => c.Name).Order());
        Assert.Equal(2, n);
        // The same list is passed again and must end up holding only the new results, so the query
        // has to drop what the list held before.
        n = PhysicsQuery.OverlapBox(Vector3.Zero, new Vector3(2, 1, 2), Rotations.FromEuler(0, 45, 0), Layers.Mask(0), results);
        Assert.Equal(["inside"], results.Select(c => c.Name));
        // With the layer filter open and triggers allowed, the trigger and the box on layer 3 join
        // the two found first.
        n = PhysicsQuery.OverlapBox(Vector3.Zero, new Vector3(2, 1, 2), Quaternion.Identity, Layers.AllLayers, results, hitTriggers: true);
        Assert.Equal(4, n);
    }

    [Fact]
    public void ClosestPointAndBoundsOfARotatedScaledBox()
    {
        BoxCollider box = null!;
        using var scene = PhysicsScene.Start(() =>
        {
            box = PhysicsScene.Box("box", new Vector3(10, 0, 0), new Vector3(2, 2, 4));
            box.Center = new Vector3(0, 0, 1);
            box.Transform.Rotation = Rotations.FromEuler(0, 90, 0);
            box.Transform.LocalScale = new Vector3(1, 1, 0.5f);
        });
        // Local z (size 4 x 0.5 = 2, centre 1 x 0.5) now runs along world x.
        Vector3 worldCenter = box.Transform.TransformPoint(box.Center);
        Vector3 axis = box.Transform.Forward;
        // A point already inside the box comes back unchanged, compared here without a tolerance.
        Assert.Equal(worldCenter, box.ClosestPoint(worldCenter));
        // The point overshoots by 10 along the axis and 5 upwards, and each offset must be clamped
        // on its own to the half extent of 1.
        Vector3 far = worldCenter + axis * 10f + new Vector3(0, 5, 0);
        Assert.Equal(worldCenter + axis * 1f + new Vector3(0, 1, 0), box.ClosestPoint(far), new VectorTolerance(1e-4f));
        Vector3 side = worldCenter + Vector3.Cross(Vector3.UnitY, axis) * 3f;
        Assert.Equal(worldCenter + Vector3.Cross(Vector3.UnitY, axis) * 1f, box.ClosestPoint(side), new VectorTolerance(1e-4f));

        // The scaled box is a cube of side 2 and a quarter turn keeps its faces on the world axes,
        // so the bounds are exactly 1 either side of the centre.
        Assert.Equal(worldCenter - new Vector3(1, 1, 1), box.Bounds.Min, new VectorTolerance(1e-4f));
        Assert.Equal(worldCenter + new Vector3(1, 1, 1), box.Bounds.Max, new VectorTolerance(1e-4f));
    }
}
