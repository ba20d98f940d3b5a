/*
 * Turns the data of a traffic kind into templates that assemble a vehicle from the shared meshes
 * of TrafficArt. For goes through Build, which creates the body, lamps, wet-road streaks and
 * wheels as children first, because the TrafficCar component is then given their renderers and
 * transforms. RaceCar assembles a simpler vehicle with a rigid body, one box collider and its own
 * driving component. Both create their children through Part.
 */
using System.Numerics;
using Slipstream.Engine.Maths;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Rendering;
using Slipstream.Game.Core;
using Slipstream.Game.World.Traffic;

namespace Slipstream.Game.Art;

/// <summary>Templates of the traffic kinds: a car tagged "Traffic" on layer 8 with its behaviour, lights and wheels.</summary>
public static class TrafficTemplates
{
    public static Template For(TrafficKindData kind)
    {
        // The callback captures this counter, so each run takes the next paint and the colours go
        // round: with three paints the runs use 0, 1, 2, 0. Each call to For starts its own count.
        // The kind needs at least one paint, as an empty list would make the remainder divide by
        // zero.
        int made = 0;
        return new Template(kind.Name, root =>
        {
            Material paint = TrafficArt.PaintNamed(kind.Paints[made++ % kind.Paints.Length]);
            Build(root, kind, paint);
        });
    }

    public static void Build(SceneObject root, TrafficKindData kind, Material paint)
    {
        TrafficModel model = TrafficArt.Model(kind.Shape);
        root.Tag = Tags.Traffic;
        root.Layer = DrivingLayers.Traffic;
        // Parked out of sight until the pool places it.
        root.Transform.Position = new Vector3(0, 0, -10000);

        Part(root, "Body", model.Body, paint);
        Part(root, "HeadLights", model.HeadLights, TrafficArt.HeadLight);
        SceneObject tail = Part(root, "TailLights", model.TailLights, TrafficArt.TailLight);
        SceneObject left = Part(root, "IndicatorLeft", model.IndicatorLeft, TrafficArt.Indicator);
        SceneObject right = Part(root, "IndicatorRight", model.IndicatorRight, TrafficArt.Indicator);
        SceneObject wet = Part(root, "WetReflections", WetReflections.For(model.Shape.ToString(), model.Size), WetReflections.Material);

        var wheels = new Transform[model.WheelPositions.Length];
        for (int i = 0; i < wheels.Length; i++)
        {
            SceneObject w = Part(root, "Wheel", model.Wheel, TrafficArt.Wheels);
            // Wheel meshes are modelled around their own centre, so they need moving into place;
            // the other parts are modelled around the vehicle's origin and stay there.
            w.Transform.LocalPosition = model.WheelPositions[i];
            wheels[i] = w.Transform;
        }

        // Drawn once per build, so cars of one kind differ in speed. The minimum is 95% of the
        // draw: 80 gives a range of 76 to 80.
        float cruise = GameRandom.Range(kind.CruiseMinKmh, kind.CruiseMaxKmh);
        root.AddComponent<TrafficCar>(c =>
        {
            c.CruiseMax = cruise;
            c.CruiseMin = cruise * 0.95f;
            c.TriggerCentre = new Vector3(0, model.Size.Y / 2, 0);
            // Half extents, with a margin of 0.2 at each side and 0.6 at each end. A saloon of 1.8
            // by 1.45 by 4.6 gets 1.1, 0.725 and 2.9.
            c.TriggerHalfSize = new Vector3(model.Size.X / 2 + 0.2f, model.Size.Y / 2, model.Size.Z / 2 + 0.6f);
            c.TailLights = tail.GetComponent<MeshRenderer>();
            c.IndicatorLeft = left.GetComponent<MeshRenderer>();
            c.IndicatorRight = right.GetComponent<MeshRenderer>();
            c.Wheels = wheels;
            c.WheelRadius = model.WheelRadius;
            c.WetReflections = wet.GetComponent<MeshRenderer>();
        });
        // Both indicators start dark; TrafficCar holds the same renderers.
        left.GetComponent<MeshRenderer>()!.Enabled = false;
        right.GetComponent<MeshRenderer>()!.Enabled = false;
        // Shown while it rains (a pooled car checks again each time it is placed; the lesson's cars keep this).
        wet.GetComponent<MeshRenderer>()!.Enabled = GameState.IsRaining;
        root.AddComponent<UntouchedMark>();
        TrafficColliders.Add(root, model.Size);
    }

    /// <summary>A race traffic car: the kind's model on a dynamic body that pushes itself along.</summary>
    public static Template RaceCar(TrafficKindData kind) => new(kind.Name + " race", root =>
    {
        TrafficModel model = TrafficArt.Model(kind.Shape);
        root.Tag = Tags.Traffic;
        root.Layer = DrivingLayers.Traffic;
        // Takes only the kind's first paint, so race cars of one kind look alike.
        Part(root, "Body", model.Body, TrafficArt.PaintNamed(kind.Paints[0]));
        Part(root, "HeadLights", model.HeadLights, TrafficArt.HeadLight);
        Part(root, "TailLights", model.TailLights, TrafficArt.TailLight);
        foreach (Vector3 at in model.WheelPositions)
            Part(root, "Wheel", model.Wheel, TrafficArt.Wheels).Transform.LocalPosition = at;
        root.AddComponent<Slipstream.Engine.Physics.RigidBody>(b => b.Mass = 1200f);
        // The model's origin is at road level, so the box is raised by half its height to stand on
        // the road.
        root.AddComponent<Slipstream.Engine.Physics.BoxCollider>(c => { c.Center = new Vector3(0, model.Size.Y / 2, 0); c.Size = model.Size; });
        root.AddComponent<RaceCar>();
    });

    /// <summary>
    /// Adds one mesh as a child of the root. The child repeats the root's tag and layer, so a check
    /// of either gives the same answer on a part as on the root.
    /// </summary>
    private static SceneObject Part(SceneObject root, string name, Mesh mesh, Material material)
    {
        var o = new SceneObject(name) { Tag = Tags.Traffic, Layer = DrivingLayers.Traffic };
        o.Transform.SetParent(root.Transform, false);
        o.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.Material = material; });
        return o;
    }
}
