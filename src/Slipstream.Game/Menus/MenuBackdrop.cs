using System.Numerics;
using Slipstream.Engine.Scenes;
using Slipstream.Engine.Hosting;
using Slipstream.Engine.Maths;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Rendering;
using Slipstream.Game.Art;
using Slipstream.Game.Content;
using Slipstream.Game.Fitting;
using Slipstream.Game.World;

namespace Slipstream.Game.Menus;

/// <summary>
/// The 3D view behind the menus: the player's car turning slowly on a small stage on the highway of the last chosen
/// environment, lit like that environment, seen by the menu camera from the roadside. The stage is the garage's
/// showroom: all eight cars stand on its turntable, one shown at a time.
/// </summary>
public static class MenuBackdrop
{
    /// <summary>Where the stage stands on the road.</summary>
    public static readonly Vector3 StageAt = new(3.7f, 0f, 14f);

    private static readonly Material StageTop = new("stage top", new Color(0.10f, 0.11f, 0.14f)) { Shininess = 32f };
    private static readonly Material StageRim = new("stage rim", Engine.UI.UiTheme.Accent, MaterialKind.Emissive);

    /// <summary>The camera behind the main menu (from behind the car, off to the left) and in the garage (close, from the front quarter).</summary>
    private static readonly Vector3 MenuCameraOffset = new(-4.6f, 2.1f, -7.2f);
    private static readonly Vector3 MenuLookOffset = new(-2.3f, 0.7f, 0f);
    private static readonly Vector3 GarageCameraOffset = new(-7.1f, 2.9f, 6.9f);
    private static readonly Vector3 GarageLookOffset = new(0.2f, 0.45f, -0.1f);

    private static Mesh RimMesh => RoadArt.Cached("stage rim", static () => new MeshBuilder().Cylinder(Vector3.Zero, 3.3f, 0.12f, 48, Quaternion.Identity, Color.White).Build("stage rim"));
    private static Mesh TopMesh => RoadArt.Cached("stage top", static () => new MeshBuilder().Cylinder(Vector3.Zero, 3.15f, 0.16f, 48, Quaternion.Identity, Color.White).Build("stage top"));

    /// <summary>Builds the backdrop for environment <paramref name="env"/> (1..4) with car <paramref name="carIndex"/> on show.</summary>
    public static GarageShowroom Build(int env, int carIndex)
    {
        RenderSettings render = Scene.Render;
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = EnvironmentLook.SunRotation(env);
        Light light = sun.AddComponent<Light>(l =>
        {
            l.Kind = LightKind.Directional;
            l.Color = EnvironmentLook.AuthoredSunColour(env);
            l.Intensity = HighwayLayout.IsNight(env) ? 0.6f : 1.1f;
        });
        EnvironmentLook.Apply(render, env, raining: false, light);
        render.FogStart = 30f;
        render.FogEnd = 420f;
        render.VignetteIntensity = 0.35f;

        // Three road segments from behind the camera to far down the road.
        float length = HighwayLayout.SpacingFor(env);
        var road = new SceneObject("MenuRoad");
        for (int i = 0; i < 3; i++)
        {
            SceneObject segment = RoadSegmentTemplates.Segment(env, (i * 2 + 1) % RoadSegmentTemplates.VariantCount).Instantiate(new Vector3(0, 0, length * i), Quaternion.Identity);
            segment.Transform.SetParent(road.Transform);
        }

        var stage = new SceneObject("Stage");
        stage.Transform.Position = StageAt;
        Render(Child(stage, "Rim", new Vector3(0, 0.06f, 0)), RimMesh, StageRim);
        Render(Child(stage, "Top", new Vector3(0, 0.1f, 0)), TopMesh, StageTop);
        SceneObject turntable = Child(stage, "Turntable", new Vector3(0, 0.18f, 0));
        turntable.AddComponent<Turntable>();
        GarageShowroom showroom = stage.AddComponent<GarageShowroom>();
        CarCatalog catalog = CarCatalog.Shared;
        CarValueTable values = CarValueTable.Default;
        var cars = new GarageCar[catalog.Cars.Count];
        for (int i = 0; i < cars.Length; i++) cars[i] = ShowroomCar(turntable, catalog.Cars[i], i, values);
        showroom.Cars = cars;
        showroom.Show(carIndex);
        if (HighwayLayout.IsNight(env))
        {
            SceneObject lamp = Child(stage, "StageLight", new Vector3(-2f, 4.5f, -2.5f));
            lamp.AddComponent<Light>(l => { l.Kind = LightKind.Point; l.Color = new Color(1f, 0.9f, 0.75f); l.Intensity = 2.2f; l.Range = 12f; });
        }

        var rig = new SceneObject("MenuCamera") { Tag = "MainCamera" };
        rig.Transform.Position = StageAt + MenuCameraOffset;
        rig.Transform.LookAt(StageAt + MenuLookOffset);
        rig.AddComponent<Camera>(c => { c.FieldOfView = 50f; c.FarClip = 600f; });
        showroom.Camera = rig.Transform;
        showroom.MenuView = (StageAt + MenuCameraOffset, StageAt + MenuLookOffset);
        showroom.GarageView = (StageAt + GarageCameraOffset, StageAt + GarageLookOffset);
        return showroom;
    }

    /// <summary>A player car's look (body, wheels and lamps) without anything that drives it, hidden until shown.</summary>
    private static GarageCar ShowroomCar(SceneObject parent, CarData car, int index, CarValueTable values)
    {
        SceneObject root = Child(parent, "ShowroomCar" + index, Vector3.Zero);
        var paint = new Material("showroom paint " + car.Key, car.Paint) { Shininess = 48f };
        CarTemplates.BuildLook(root, car, paint);
        GarageCar garageCar = root.AddComponent<GarageCar>();
        garageCar.Index = index;
        garageCar.Data = car;
        garageCar.Values = values.Entry(index);
        garageCar.Rims = values.Rims;
        garageCar.Paint = paint;
        root.SetActive(false);
        return garageCar;
    }

    private static SceneObject Child(SceneObject parent, string name, Vector3 at)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, keepWorldPose: false);
        o.Transform.LocalPosition = at;
        return o;
    }

    private static void Render(SceneObject o, Mesh mesh, Material material)
        => o.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.Material = material; });

    /// <summary>Turns the car on its stage, a full turn every <see cref="SecondsPerTurn"/> seconds of real time.</summary>
    private sealed class Turntable : Component
    {
        public const float SecondsPerTurn = 24f;
        private float _yaw = 35f;

        protected override void OnFrame()
        {
            _yaw = MathX.WrapDegrees(_yaw + 360f / SecondsPerTurn * Engine.Time.Clock.RealFrameTime);
            Transform.LocalRotation = Rotations.FromEuler(0f, _yaw, 0f);
        }
    }
}
