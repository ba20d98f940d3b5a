/*
 * Assembles police cars and light bars from cached meshes and static materials that are shared
 * between them. Decoration and PursuitCar both call Body for the saloon's shell, lamps and wheels
 * and LightBar for the flashing roof bar; PursuitCar then adds the health bar, smoke, physics,
 * sounds and pursuit component. LightBar only builds the lamps and hands them to a PoliceLightBar,
 * which does the flashing. Sizes and heights are taken from the traffic model picked by Shape, so
 * the parts keep fitting if that model changes.
 */
using System.Numerics;
using Slipstream.Engine.Audio;
using Slipstream.Engine.Maths;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Physics;
using Slipstream.Engine.Rendering;
using Slipstream.Game.Content;
using Slipstream.Game.Core;
using Slipstream.Game.Modes;
using Slipstream.Game.Sound;

namespace Slipstream.Game.Art;

/// <summary>
/// The police look: a white-and-black saloon with a flashing roof bar, as decoration (<see cref="Decoration"/>) or as
/// the pursuit car's template (<see cref="PursuitCar"/>), and the light bar on its own (<see cref="LightBar"/>) for
/// any other car.
/// </summary>
public static class PoliceProps
{
    /// <summary>
    /// Body, the roof bar's height, the health bar and the pursuit car's collider are all measured
    /// from this one model. The door mesh is cached under a key without the shape, which holds only
    /// while the shape is a constant.
    /// </summary>
    public const TrafficShape Shape = TrafficShape.Saloon;

    private static readonly Material White = new("police white", new Color(0.94f, 0.94f, 0.95f)) { Shininess = 0.7f };
    private static readonly Material Black = new("police black", new Color(0.06f, 0.06f, 0.07f)) { Shininess = 0.5f };
    private static readonly Material BarBase = new("light bar base", new Color(0.12f, 0.12f, 0.14f));
    private static readonly Material RedLamp = new("light bar red", new Color(1f, 0.12f, 0.1f), MaterialKind.Emissive);
    private static readonly Material BlueLamp = new("light bar blue", new Color(0.2f, 0.4f, 1f), MaterialKind.Emissive);
    private static readonly Material RedLens = new("light bar red lens", new Color(0.35f, 0.04f, 0.04f));
    private static readonly Material BlueLens = new("light bar blue lens", new Color(0.05f, 0.09f, 0.35f));
    private static readonly Material RedHalo = new("light bar red halo", new Color(1f, 0.15f, 0.1f, 0.8f), MaterialKind.Additive);
    private static readonly Material BlueHalo = new("light bar blue halo", new Color(0.2f, 0.4f, 1f, 0.8f), MaterialKind.Additive);
    private static readonly Material HealthBack = new("police health back", new Color(0.1f, 0.1f, 0.1f), MaterialKind.Emissive);
    private static readonly Material HealthFill = new("police health", new Color(0.95f, 0.2f, 0.15f), MaterialKind.Emissive);

    /// <summary>
    /// A flashing light bar under <paramref name="parent"/>, its centre at <paramref name="at"/> (local), about
    /// <paramref name="width"/> wide: red block on the left, blue dome on the right, halos and a light over them.
    /// </summary>
    public static PoliceLightBar LightBar(SceneObject parent, Vector3 at, float width = 1.5f, int layer = 0)
    {
        // The width is part of the cache key wherever the mesh depends on it; without it, the
        // first bar built would fix the size for later ones. The dome has a fixed 0.2 m radius, so
        // its key needs no width.
        SceneObject bar = Child(parent, "PoliceLights", at, layer);
        Render(bar, RoadArt.Cached("light bar base " + width, () => new MeshBuilder().Box(Vector3.Zero, new Vector3(width, 0.1f, 0.36f), Color.White).Build("light bar base")), BarBase);
        // For the default width of 1.5 m the lamps sit 0.405 m either side of the centre. The
        // block is 0.63 m wide and spans x = -0.72 to -0.09, just inside the base's edge at -0.75.
        float side = width * 0.27f;
        Mesh block = RoadArt.Cached("light bar block " + width, () => new MeshBuilder().Box(Vector3.Zero, new Vector3(width * 0.42f, 0.2f, 0.3f), Color.White).Build("light bar block"));
        Mesh dome = RoadArt.Cached("light bar dome", () => new MeshBuilder().Sphere(Vector3.Zero, 0.2f, 8, 12, Color.White).Build("light bar dome"));
        // The lenses always show their shape, dimly; the lamps light over them.
        Render(Child(bar, "RedLens", new Vector3(-side, 0.14f, 0f), layer), block, RedLens);
        Render(Child(bar, "BlueLens", new Vector3(side, 0.12f, 0f), layer), dome, BlueLens);
        SceneObject red = Child(bar, "Red", new Vector3(-side, 0.14f, 0f), layer);
        // The lamp shares its lens's mesh and position, so it is made 4% larger to enclose the
        // lens when lit; at equal size the two surfaces would coincide and flicker.
        red.Transform.LocalScale = new Vector3(1.04f);
        Render(red, block, RedLamp);
        SceneObject blue = Child(bar, "Blue", new Vector3(side, 0.12f, 0f), layer);
        blue.Transform.LocalScale = new Vector3(1.04f);
        Render(blue, dome, BlueLamp);
        SceneObject redHalo = Halo(bar, "RedHalo", new Vector3(-side, 0.16f, 0f), RedHalo, layer);
        SceneObject blueHalo = Halo(bar, "BlueHalo", new Vector3(side, 0.16f, 0f), BlueHalo, layer);
        // No colour is given here because PoliceLightBar sets it, and switches the light on and
        // off, as the pattern runs.
        Light glow = bar.AddComponent<Light>(l => { l.Kind = LightKind.Point; l.Range = 16f; l.Intensity = 2f; });
        return bar.AddComponent<PoliceLightBar>(b =>
        {
            b.Red = red;
            b.Blue = blue;
            b.RedHalo = redHalo;
            b.BlueHalo = blueHalo;
            b.Glow = glow;
        });
    }

    /// <summary>A police car for show (no body, no behaviour) under <paramref name="parent"/> at local <paramref name="at"/>.</summary>
    public static SceneObject Decoration(SceneObject parent, Vector3 at, float flashOffset = 0f)
    {
        var car = new SceneObject("PoliceCar");
        car.Transform.SetParent(parent.Transform, false);
        car.Transform.LocalPosition = at;
        // The wheels and head lamps are discarded since nothing drives them on a show car. The
        // flash offset lets neighbouring cars blink out of step.
        Body(car, 0, out _, out _);
        LightBar(car, new Vector3(0f, TrafficArt.Model(Shape).Size.Y + 0.04f, -0.1f)).Offset = flashOffset;
        return car;
    }

    /// <summary>The pursuit car: the police look on a dynamic body with the pursuit behaviour, siren and health bar.</summary>
    public static Template PursuitCar(PursuitTuning tuning) => new("PoliceCar", root =>
    {
        TrafficModel model = TrafficArt.Model(Shape);
        root.Layer = DrivingLayers.AiCar;
        root.Tag = Tags.Enemy;
        Body(root, DrivingLayers.AiCar, out Transform[] wheels, out SceneObject front);
        LightBar(root, new Vector3(0f, model.Size.Y + 0.04f, -0.1f), layer: DrivingLayers.AiCar);

        SceneObject bar = Child(root, "HealthBar", new Vector3(0f, model.Size.Y + 0.9f, 0f), DrivingLayers.AiCar);
        SceneObject back = Child(bar, "Back", Vector3.Zero, DrivingLayers.AiCar);
        Render(back, RoadArt.Cached("police health back", () => new MeshBuilder().Box(Vector3.Zero, new Vector3(1.7f, 0.16f, 0.05f), Color.White).Build("police health back")), HealthBack);
        // The fill is 5 cm narrower than the back at each end and 3 cm lower at top and bottom,
        // leaving a dark frame. Both boxes are 5 cm deep, so the 3 cm shift towards -z brings the
        // fill's face out in front of the back's on that side.
        SceneObject fill = Child(bar, "Fill", new Vector3(0f, 0f, -0.03f), DrivingLayers.AiCar);
        Render(fill, RoadArt.Cached("police health fill", () => new MeshBuilder().Box(Vector3.Zero, new Vector3(1.6f, 0.1f, 0.05f), Color.White).Build("police health fill")), HealthFill);

        SceneObject smoke = Child(root, "Smoke", new Vector3(0f, 0.8f, model.Size.Z * 0.4f), DrivingLayers.AiCar);
        smoke.AddComponent<ParticleSystem>(p =>
        {
            p.StartColor = new Color(0.25f, 0.25f, 0.27f, 0.7f);
            p.StartSize = 0.5f;
            p.EndSizeScale = 4f;
            p.Lifetime = 1.4f;
            p.Speed = 2f;
            p.EmissionRate = 18f;
            p.Wind = new Vector3(0f, 1.5f, -6f);
            // At 18 puffs a second living 1.4 s, about 25 exist at once, well under this cap.
            p.MaxParticles = 40;
        });
        smoke.SetActive(false);

        root.AddComponent<RigidBody>(b =>
        {
            b.Mass = tuning.Mass;
            // Gravity is off and height and rotation are frozen, so impacts can push the car along
            // the road but cannot lift, tip or spin it. Its heading has to be set by code.
            b.UseGravity = false;
            b.Freeze = BodyFreeze.PositionY | BodyFreeze.Rotation;
        });
        // The box is raised 0.1 m off the ground: a model 1.4 m high gets a centre at 0.8 m and
        // spans 0.1 to 1.5 m.
        root.AddComponent<BoxCollider>(c => { c.Center = new Vector3(0f, model.Size.Y / 2f + 0.1f, 0f); c.Size = model.Size; });
        AudioSource engine = root.AddComponent<AudioSource>(a =>
        {
            a.Clip = SoundBank.Engine;
            a.Loop = true;
            // Engine and siren both loop from a volume of zero, so they stay silent until the
            // volume is raised through the references given to the pursuit component.
            a.Volume = 0f;
        });
        AudioSource siren = root.AddComponent<AudioSource>(a =>
        {
            a.Clip = SoundBank.Siren;
            a.Loop = true;
            a.Volume = 0f;
        });
        // If the mixer has no effects group, both sources simply keep the routing they started
        // with.
        if (AudioListener.Mixer.FindGroup(MixerLayout.Effects) is { } effects) engine.MixerGroup = siren.MixerGroup = effects;
        // Added last because it takes references to the objects and sources made above. Its
        // HealthBar is the fill alone, so changing that transform leaves the dark back as it is.
        root.AddComponent<Modes.PursuitCar>(c =>
        {
            c.Tuning = tuning;
            c.Wheels = wheels;
            c.WheelRadius = model.WheelRadius;
            c.HealthBar = fill.Transform;
            c.Smoke = smoke;
            c.FrontLights = front;
            c.Engine = engine;
            c.Siren = siren;
        });
    });

    /// <summary>The white body with black doors, bonnet and boot, its lamps and wheels.</summary>
    private static void Body(SceneObject root, int layer, out Transform[] wheels, out SceneObject frontLights)
    {
        TrafficModel model = TrafficArt.Model(Shape);
        Render(Child(root, "Body", Vector3.Zero, layer), model.Body, White);
        Vector3 s = model.Size;
        // Each door panel is 4 cm thick and centred 1 cm outside the body's side, so it stands 3
        // cm proud and does not fight with the white paint. It covers 20% to 50% of the height and
        // 42% of the length.
        Mesh doors = RoadArt.Cached("police doors", () => new MeshBuilder()
            .Box(new Vector3(-s.X / 2f - 0.01f, s.Y * 0.35f, 0f), new Vector3(0.04f, s.Y * 0.3f, s.Z * 0.42f), Color.White)
            .Box(new Vector3(s.X / 2f + 0.01f, s.Y * 0.35f, 0f), new Vector3(0.04f, s.Y * 0.3f, s.Z * 0.42f), Color.White)
            .Build("police doors"));
        Render(Child(root, "Livery", Vector3.Zero, layer), doors, Black);
        frontLights = Child(root, "HeadLights", Vector3.Zero, layer);
        Render(frontLights, model.HeadLights, TrafficArt.HeadLight);
        Render(Child(root, "TailLights", Vector3.Zero, layer), model.TailLights, TrafficArt.TailLight);
        // The wheels share one name, so callers get them through this array, in the order of the
        // model's WheelPositions, rather than by a lookup.
        wheels = new Transform[model.WheelPositions.Length];
        for (int i = 0; i < wheels.Length; i++)
        {
            SceneObject w = Child(root, "Wheel", model.WheelPositions[i], layer);
            Render(w, model.Wheel, TrafficArt.Wheels);
            wheels[i] = w.Transform;
        }
    }

    private static SceneObject Halo(SceneObject parent, string name, Vector3 at, Material material, int layer)
    {
        SceneObject o = Child(parent, name, at, layer);
        Render(o, RoadArt.Cached("light bar halo", () => new MeshBuilder().GlowDisc(Vector3.Zero, 1.1f, 16, 3, Color.White).Build("light bar halo")), material);
        // A quarter turn about x tips the disc over, exchanging its local y and z directions. Both
        // halos use one cached mesh and differ only in material.
        o.Transform.LocalRotation = Rotations.FromEuler(90f, 0f, 0f);
        return o;
    }

    private static SceneObject Child(SceneObject parent, string name, Vector3 at, int layer)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.SetParent(parent.Transform, false);
        o.Transform.LocalPosition = at;
        return o;
    }

    private static void Render(SceneObject o, Mesh mesh, Material material)
        => o.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.Material = material; });
}
