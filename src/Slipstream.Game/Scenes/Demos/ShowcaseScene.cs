/*
 * Sets up a night road once and leaves the motion to small per-frame components. Build sets fog
 * and light, lays the fixed road and lamps, then makes the cars and passes the lead car to the
 * camera as its target. During the frame step the lead car weaves forward and the traffic drives,
 * each traffic car wrapping round the main camera's Z. The late step then moves the chase camera
 * and the rain after the cars, and draws the overlay. Meshes and materials are made once and
 * shared by the objects that use them.
 */
using System.Globalization;
using System.Numerics;
using Slipstream.Engine.Hosting;
using Slipstream.Engine.Maths;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Rendering;
using Slipstream.Engine.Scenes;
using Slipstream.Engine.Time;
using Slipstream.Engine.UI;
using Slipstream.Game.Core;
using Slipstream.Game.World;

namespace Slipstream.Game.Scenes.Demos;

/// <summary>
/// A rainy night on the highway that shows what the renderer does: 300 instanced cars in a few colours and shapes,
/// street lamps with warm pools, headlights, red tail lights, fog, rain streaks around the camera, skid marks behind
/// the lead car, the vignette, and interface text in the loaded font. The camera follows the lead car slowly.
/// </summary>
public sealed class ShowcaseScene : ISceneBuilder
{
    public const int BuildIndex = 90;
    /// <summary>
    /// The three lanes share these evenly, 100 cars each. The overlay's caption spells the number
    /// out as text, so a change here needs one there too.
    /// </summary>
    public const int CarCount = 300;
    private const float RoadLength = 1200f;
    private const float LampSpacing = 60f;
    // Traffic lanes; the lead car has the inside lane of its direction to itself.
    private static readonly float[] Lanes = [HighwayLayout.LaneX[0], HighwayLayout.LaneX[1], HighwayLayout.LaneX[3]];

    public string Name => "showcase";

    public void Build()
    {
        RenderSettings render = Scene.Render;
        render.SkyTop = new Color(0.02f, 0.03f, 0.08f);
        render.SkyHorizon = new Color(0.09f, 0.14f, 0.16f);
        render.FogEnabled = true;
        // Fog takes the horizon's colour, so the road and cars fade into the sky by 300, before
        // the camera's far clip at 400 can cut them off visibly.
        render.FogColor = render.SkyHorizon;
        render.FogStart = 15f;
        render.FogEnd = 300f;
        render.AmbientColor = new Color(0.32f, 0.38f, 0.52f);
        render.AmbientIntensity = 0.9f;
        render.VignetteIntensity = 0.45f;

        var moon = new SceneObject("Moon");
        moon.Transform.Rotation = Rotations.FromEuler(40f, -35f, 0f);
        moon.AddComponent<Light>(l => { l.Kind = LightKind.Directional; l.Color = new Color(0.86f, 0.86f, 0.86f); l.Intensity = 0.5f; });

        BuildRoad();
        BuildLamps();
        // The cars come before the camera because BuildCamera needs the lead car's transform to
        // follow.
        SceneObject lead = BuildCars();
        BuildCamera(lead);
        new SceneObject("Overlay").AddComponent<ShowcaseOverlay>();
    }

    // ---- road ------------------------------------------------------------------------------------------------------

    private static void BuildRoad()
    {
        var wet = new Material("wet asphalt", new Color(0.14f, 0.14f, 0.16f)) { Shininess = 0.75f };
        var ground = new Material("verge", new Color(0.05f, 0.08f, 0.06f));
        var paint = new Material("road paint", Color.White, MaterialKind.Lit) { Shininess = 0.3f };
        var concrete = new Material("concrete", new Color(0.55f, 0.55f, 0.52f));

        // The road is laid in 100 m pieces so the renderer can skip those out of view.
        var asphalt = new MeshBuilder().Plane(new Vector3(0, 0, 50), 16f, 100f, Color.White).Build("asphalt piece");
        var verge = new MeshBuilder().Plane(new Vector3(-40, -0.05f, 50), 48f, 100f, Color.White).Plane(new Vector3(40, -0.05f, 50), 48f, 100f, Color.White).Build("verge piece");
        var lines = new MeshBuilder();
        var yellow = new Color(1f, 0.78f, 0.1f);
        // Paint lies 0.01 above the asphalt; at the same height the two surfaces would flicker
        // through each other.
        lines.Plane(new Vector3(-0.14f, 0.01f, 50), 0.12f, 100f, yellow).Plane(new Vector3(0.14f, 0.01f, 50), 0.12f, 100f, yellow);
        lines.Plane(new Vector3(-7.6f, 0.01f, 50), 0.15f, 100f, Color.White).Plane(new Vector3(7.6f, 0.01f, 50), 0.15f, 100f, Color.White);
        // Dashes are 3 long and placed by their centre, so adding 1.5 makes each run from z to z +
        // 3. The first then starts exactly at the piece's edge and the last, from 96 to 99, stays
        // inside it.
        for (float z = 0; z < 100f; z += 12f)
            foreach (float x in (float[])[-3.5f, 3.5f]) lines.Plane(new Vector3(x, 0.01f, z + 1.5f), 0.15f, 3f, new Color(0.9f, 0.9f, 0.9f));
        Mesh lineMesh = lines.Build("lane lines piece");
        var walls = new MeshBuilder()
            .Box(new Vector3(-8.6f, 0.45f, 50), new Vector3(0.4f, 0.9f, 100f), new Color(0.8f, 0.8f, 0.78f))
            .Box(new Vector3(8.6f, 0.45f, 50), new Vector3(0.4f, 0.9f, 100f), new Color(0.8f, 0.8f, 0.78f))
            .Box(new Vector3(-8.6f, 0.95f, 50), new Vector3(0.5f, 0.1f, 100f), new Color(0.6f, 0.62f, 0.65f))
            .Box(new Vector3(8.6f, 0.95f, 50), new Vector3(0.5f, 0.1f, 100f), new Color(0.6f, 0.62f, 0.65f))
            .Build("walls piece");

        // The piece meshes are centred on z = 50, so each reaches from its origin to 100 ahead.
        // Thirteen origins from -100 to 1100 therefore cover -100 to 1200 without a gap, and the
        // stretch below zero lies under the camera, which starts about 10 behind the lead car.
        for (float z = -100f; z < RoadLength; z += 100f)
        {
            var piece = new SceneObject("Road piece");
            piece.Transform.Position = new Vector3(0, 0, z);
            Add(piece, asphalt, wet);
            Add(piece, verge, ground);
            Add(piece, lineMesh, paint);
            Add(piece, walls, concrete);
        }
    }

    private static void BuildLamps()
    {
        var metal = new Material("lamp metal", Color.White) { Shininess = 0.2f };
        var steel = new Color(0.45f, 0.47f, 0.5f);
        Mesh pole = new MeshBuilder()
            .Cylinder(new Vector3(0, 3.75f, 0), 0.12f, 7.5f, 8, Quaternion.Identity, steel)
            .Box(new Vector3(-1.2f, 7.45f, 0), new Vector3(2.5f, 0.14f, 0.2f), steel)
            .Glowing().Box(new Vector3(-2.3f, 7.35f, 0), new Vector3(0.9f, 0.12f, 0.35f), new Color(1f, 0.78f, 0.45f))
            .Build("lamp post");
        // Street lamps light the road the way the game's do: a warm pool added onto the asphalt and a faint cone of lit
        // rain, additive and drawn after the opaque world. Shaded lights are kept for the cars' headlights.
        var glowing = new Material("lamp light", Color.White, MaterialKind.Additive);
        // This is a mesh of its own because it needs the additive material, while the post is lit
        // as metal. The cone is 7.3 tall and centred at half that, so it stands on the road and
        // ends at the lamp head; the disc lies at 0.03, clear of the lane paint.
        Mesh light = new MeshBuilder()
            .GlowDisc(new Vector3(-2.3f, 0.03f, 0), 12f, 24, 5, new Color(0.62f, 0.42f, 0.22f))
            .Cone(new Vector3(-2.3f, 3.65f, 0), 3.2f, 7.3f, 16, Quaternion.Identity, new Color(0.05f, 0.04f, 0.025f))
            .Build("lamp light");

        // Twenty steps of 60 give one lamp on each side. The right-hand row is shifted by half a
        // step, so along the road a lamp comes every 30, on alternating sides.
        for (float z = 0f; z < RoadLength; z += LampSpacing)
        {
            foreach (int side in (int[])[-1, 1])
            {
                var lamp = new SceneObject("Street lamp");
                // Poles stand outside the walls; the arm reaches over the road.
                lamp.Transform.Position = new Vector3(side * 9.4f, 0, z + (side > 0 ? LampSpacing * 0.5f : 0f));
                // The arm is modelled towards -X, so a post on the right needs no turn and one on
                // the left is turned half round. Both heads then hang 9.4 - 2.3 = 7.1 from the
                // centre line, inside the walls.
                lamp.Transform.Rotation = Rotations.FromEuler(0, side > 0 ? 0f : 180f, 0);
                Add(lamp, pole, metal);
                Add(lamp, light, glowing);
            }
        }
    }

    // ---- cars ------------------------------------------------------------------------------------------------------

    private static SceneObject BuildCars()
    {
        Color[] paints =
        [
            new(0.92f, 0.92f, 0.9f), new(0.7f, 0.72f, 0.75f), new(0.35f, 0.36f, 0.38f), new(0.06f, 0.06f, 0.07f),
            new(0.1f, 0.18f, 0.45f), new(0.5f, 0.07f, 0.08f), new(0.95f, 0.75f, 0.1f),
        ];
        // One material for each paint and one mesh pair for each body shape serve all the traffic.
        // Cars that share both can be drawn as instances; a material for each car would break that
        // up.
        var bodies = new Material[paints.Length];
        for (int i = 0; i < paints.Length; i++) bodies[i] = new Material($"paint {i}", paints[i]) { Shininess = 0.5f };
        (Mesh Near, Mesh Far)[] kinds =
        [
            CarMeshes("saloon", 4.4f, 1.8f, 0.65f, 0.6f, 2.3f),
            CarMeshes("hatch", 3.8f, 1.75f, 0.7f, 0.7f, 2.2f),
            CarMeshes("van", 5.0f, 2.0f, 1.35f, 0.75f, 3.6f),
        ];

        var cars = new List<SceneObject>(CarCount);
        for (int i = 0; i < CarCount; i++)
        {
            // Cars are dealt out to the lanes in turn, so cars 0, 1 and 2 form the first row, 3, 4
            // and 5 the next.
            int lane = i % Lanes.Length;
            // Integer division gives the car's row. Rows are 960 / 100 = 9.6 apart, so a lane's
            // 100 rows fill the same 960 by which TrafficMover wraps, and the spacing carries on
            // across the wrap. Car 150, for example, is in row 50 and starts at -60 + 480 = 420,
            // give or take the jitter of 2.5.
            float z = -60f + (i / Lanes.Length) * (960f / (CarCount / Lanes.Length)) + GameRandom.Range(-2.5f, 2.5f);
            // The upper bound is not drawn, as the paint index below also requires, so this picks
            // from 0 to 9: five in ten are saloons, three hatches and two vans.
            int kind = GameRandom.Range(0, 10) switch { < 5 => 0, < 8 => 1, _ => 2 };
            var car = new SceneObject("Traffic car");
            // Lanes left of the centre line carry oncoming traffic. Those cars are turned half
            // round, and the same forward move in TrafficMover then takes them towards the camera,
            // so Speed stays positive for both directions.
            bool oncoming = Lanes[lane] < 0f;
            car.Transform.Position = new Vector3(Lanes[lane], 0, z);
            car.Transform.Rotation = Rotations.FromEuler(0, oncoming ? 180f : 0f, 0);
            Add(car, kinds[kind].Near, bodies[GameRandom.Range(0, bodies.Length)], kinds[kind].Far);
            // Traffic in the lead car's direction does 8 to 11 against its 13, so the lead car
            // keeps overtaking it, while oncoming cars close in at 29 to 33.
            car.AddComponent<TrafficMover>(m => m.Speed = oncoming ? GameRandom.Range(16f, 20f) : GameRandom.Range(8f, 11f));
            cars.Add(car);
        }

        // The lead car: glossy orange, headlights that light the road, skid marks from the rear wheels.
        var hero = new Material("lead paint", new Color(1f, 0.42f, 0.02f)) { Shininess = 0.8f };
        var lead = new SceneObject("Lead car");
        lead.Transform.Position = new Vector3(HighwayLayout.LaneX[2], 0, 0);
        // The lead car needs no far mesh, since the camera stays about 10 behind it, well within
        // FarCarDistance.
        Add(lead, kinds[0].Near, hero);
        lead.AddComponent<LeadDriver>();
        foreach (float x in (float[])[-0.7f, 0.7f])
        {
            var beam = new SceneObject("Headlight");
            beam.Transform.SetParent(lead.Transform, keepWorldPose: false);
            beam.Transform.LocalPosition = new Vector3(x, 0.9f, 2.3f);
            // Tilted 9 degrees down from a height of 0.9, the middle of the beam meets the road
            // about 5.7 ahead of the lamp.
            beam.Transform.LocalRotation = Rotations.FromEuler(9f, 0, 0);
            beam.AddComponent<Light>(l => { l.Kind = LightKind.Spot; l.Color = new Color(1f, 0.97f, 0.9f); l.Intensity = 9f; l.Range = 34f; l.SpotAngle = 40f; });

            var skid = new SceneObject("Skid mark");
            skid.Transform.SetParent(lead.Transform, keepWorldPose: false);
            // The trail follows this child object, so it must sit at a rear wheel: the saloon's
            // axle is 4.4 * 0.32, about 1.4, behind the centre. At 13 a second and a lifetime of 8
            // seconds the marks stretch roughly 104 back.
            skid.Transform.LocalPosition = new Vector3(x * 1.1f, 0.02f, -1.4f);
            skid.AddComponent<Trail>(t => { t.Width = 0.24f; t.Lifetime = 8f; t.Color = new Color(0.015f, 0.015f, 0.015f, 0.9f); t.MinDistance = 0.4f; });
        }
        return lead;
    }

    /// <summary>
    /// A low-poly car in one mesh: the body (vertex colours: white paint, dark glass, black trim) and its glowing lamps,
    /// which keep their own colours whatever the paint; and a far version without wheels and bumpers, for cars too
    /// far off to show them.
    /// </summary>
    private static (Mesh Near, Mesh Far) CarMeshes(string name, float length, float width, float bodyHeight, float cabinHeight, float cabinLength)
        => (CarMesh(name, length, width, bodyHeight, cabinHeight, cabinLength, far: false),
            CarMesh(name + " far", length, width, bodyHeight, cabinHeight, cabinLength, far: true));

    /// <summary>
    /// Builds a car about an origin at road level with its nose towards +Z, so callers can place it
    /// at y = 0. The wheels have a radius of 0.32 and their centres at 0.32, which makes them just
    /// touch the road, while the body's floor is at 0.28.
    /// </summary>
    private static Mesh CarMesh(string name, float length, float width, float bodyHeight, float cabinHeight, float cabinLength, bool far)
    {
        var glass = new Color(0.06f, 0.08f, 0.11f);
        var trim = new Color(0.04f, 0.04f, 0.04f);
        float baseY = 0.28f;
        var b = new MeshBuilder();
        // The body is white so that the material's paint colour shows through unchanged; glass and
        // trim are close to black and stay dark under any paint.
        b.Box(new Vector3(0, baseY + bodyHeight / 2, 0), new Vector3(width, bodyHeight, length), Color.White);
        // Shapes are placed by their centre, so half the cabin's height is added to the top of the
        // body. For the saloon the body ends at 0.28 + 0.65 = 0.93 and the cabin at 1.53. The roof
        // is narrower and shorter than the base, which slants the windows.
        b.Taper(new Vector3(0, baseY + bodyHeight + cabinHeight / 2, -0.15f), new Vector3(width * 0.92f, cabinHeight, cabinLength), new Vector2(width * 0.78f, cabinLength * 0.72f), -0.1f, glass);
        if (!far)
        {
            b.Box(new Vector3(0, baseY + 0.12f, length / 2 + 0.03f), new Vector3(width * 0.96f, 0.22f, 0.1f), trim);
            b.Box(new Vector3(0, baseY + 0.12f, -length / 2 - 0.03f), new Vector3(width * 0.96f, 0.22f, 0.1f), trim);
            // One axle-long cylinder per axle: its two end caps are the wheels, at a quarter of the vertices of four.
            foreach (float z in (float[])[length * 0.32f, -length * 0.32f])
                b.Cylinder(new Vector3(0, 0.32f, z), 0.32f, width * 0.98f, 8, Rotations.FromEuler(0, 0, 90f), trim);
        }

        // What is added from here on glows. The quads go into the same mesh as the body, which is
        // why the final Build is called on b, and why lit shapes must be added before this point.
        MeshBuilder l = b.Glowing();
        // Wet-road reflections: dim streaks on the asphalt below the lamps, stretched away from the car.
        var tailGlow = new Color(0.32f, 0.03f, 0.02f);
        var headGlow = new Color(0.26f, 0.25f, 0.22f);
        foreach (float x in (float[])[-width / 2 + 0.3f, width / 2 - 0.3f])
        {
            float zb = -length / 2;
            // At 0.015 the streaks lie between the lane paint at 0.01 and the skid marks at 0.02,
            // so none of them share a height. The corners turn the same way here and in the front
            // streak, which makes both face up; the reverse order would turn them towards the
            // road.
            l.Quad(new Vector3(x - 0.14f, 0.015f, zb - 1.8f), new Vector3(x - 0.14f, 0.015f, zb), new Vector3(x + 0.14f, 0.015f, zb), new Vector3(x + 0.14f, 0.015f, zb - 1.8f), tailGlow);
            float zf = length / 2;
            l.Quad(new Vector3(x - 0.16f, 0.015f, zf), new Vector3(x - 0.16f, 0.015f, zf + 1.5f), new Vector3(x + 0.16f, 0.015f, zf + 1.5f), new Vector3(x + 0.16f, 0.015f, zf), headGlow);
        }
        float y = baseY + bodyHeight * 0.62f;
        var head = new Color(1f, 0.96f, 0.85f);
        var tail = new Color(1f, 0.06f, 0.04f);
        // Lamps are single outward quads just proud of the body: cheap, and all that is ever seen of them.
        foreach (float x in (float[])[-width / 2 + 0.3f, width / 2 - 0.3f])
        {
            float zf = length / 2 + 0.02f, zb = -length / 2 - 0.02f;
            l.Quad(new Vector3(x - 0.21f, y - 0.08f, zf), new Vector3(x + 0.21f, y - 0.08f, zf), new Vector3(x + 0.21f, y + 0.08f, zf), new Vector3(x - 0.21f, y + 0.08f, zf), head);
            // The corners run from +x to -x, the mirror of the headlamp's order, so that this quad
            // faces backwards and the other forwards.
            l.Quad(new Vector3(x + 0.23f, y - 0.08f, zb), new Vector3(x - 0.23f, y - 0.08f, zb), new Vector3(x - 0.23f, y + 0.08f, zb), new Vector3(x + 0.23f, y + 0.08f, zb), tail);
        }
        return b.Build(name);
    }

    /// <summary>Cars farther than this from the camera are drawn with their far mesh.</summary>
    private const float FarCarDistance = 70f;

    /// <summary>
    /// Hangs one mesh with one material under the parent as a child object, so a thing made of
    /// several materials, such as a road piece, calls this once for each.
    /// </summary>
    private static void Add(SceneObject parent, Mesh mesh, Material material, Mesh? far = null)
    {
        var part = new SceneObject(mesh.Name);
        // The part takes on its parent's pose. Keeping its world pose would leave it at the world
        // origin, where it was created, as parents are already in position by the time they get
        // here.
        part.Transform.SetParent(parent.Transform, keepWorldPose: false);
        part.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.Material = material;
            // Without a far mesh the renderer's far settings are left at their defaults.
            if (far is null) return;
            r.FarMesh = far;
            r.FarDistance = FarCarDistance;
        });
    }

    // ---- camera and rain -------------------------------------------------------------------------------------------

    private static void BuildCamera(SceneObject lead)
    {
        var cam = new SceneObject("Main camera") { Tag = Tags.MainCamera };
        cam.AddComponent<Camera>(c => { c.FieldOfView = 62f; c.NearClip = 0.3f; c.FarClip = 400f; });
        cam.AddComponent<ChaseCamera>(c => c.Target = lead.Transform);

        var rain = new SceneObject("Rain");
        // A fixed seed gives the rain the same random sequence in each run.
        World.RainShower.AddStreaks(rain).SeedRandom(12345u);
        // The rain copies the camera's position instead of being its child, so it stays 13 up and
        // 19 along the world's Z however the camera turns; as a child it would tilt and swing with
        // the view.
        rain.AddComponent<FollowCamera>(f => { f.Camera = cam.Transform; f.Offset = new Vector3(0, 13f, 19f); });
    }

    /// <summary>
    /// Drives a car along its own heading and keeps it in a window from 60 behind the camera to 900
    /// ahead. The window is exactly as long as the jump of 960, so a wrapped car lands inside it
    /// and is not sent straight back: with the camera at 100, a car at 39 goes to 999, just under
    /// the limit of 1000. Changing one of these three numbers means changing the others, and the
    /// spread in BuildCars.
    /// </summary>
    private sealed class TrafficMover : Component
    {
        public float Speed { get; set; }

        protected override void OnFrame()
        {
            Transform.Translate(new Vector3(0, 0, Speed * Clock.FrameTime));
            Camera? cam = Camera.Main;
            // Without a main camera there is nothing to wrap round, so the car simply drives on.
            if (cam is null) return;
            float camZ = cam.Transform.Position.Z;
            Vector3 p = Transform.Position;
            // Cars far behind the camera come round again far ahead, so the road stays busy.
            if (p.Z < camZ - 60f) Transform.Position = p with { Z = p.Z + 960f };
            else if (p.Z > camZ + 900f) Transform.Position = p with { Z = p.Z - 960f };
        }
    }

    private sealed class LeadDriver : Component
    {
        /// <summary>
        /// The overlay reads this as well, so the gauge shows the speed the car is really moved at.
        /// </summary>
        public const float Speed = 13f;
        private float _t;

        protected override void OnFrame()
        {
            _t += Clock.FrameTime;
            // The sideways position is worked out afresh from the elapsed time, so rounding cannot
            // carry the car out of its lane; only Z is built up frame by frame.
            float x = HighwayLayout.LaneX[2] + MathF.Sin(_t * 0.9f) * 0.9f;
            // This is the sideways speed, the derivative of the weave above. Set against the
            // forward speed, it gives the heading along the path, at most atan(0.81 / 13), about
            // 3.6 degrees. A change to the weave's rate or width must be made in both lines.
            float dx = MathF.Cos(_t * 0.9f) * 0.9f * 0.9f;
            Vector3 p = Transform.Position;
            Transform.Position = new Vector3(x, 0, p.Z + Speed * Clock.FrameTime);
            Transform.Rotation = Rotations.FromEuler(0, MathF.Atan2(dx, Speed) * MathX.Rad2Deg, 0);
        }
    }

    private sealed class ChaseCamera : Component
    {
        public Transform? Target { get; set; }
        private float _t;

        /// <summary>
        /// Runs in the late step, once LeadDriver has moved the car; in the ordinary step the
        /// camera could trail by a frame and the car would jitter on screen.
        /// </summary>
        protected override void OnLateFrame()
        {
            if (Target is null) return;
            _t += Clock.FrameTime;
            Vector3 t = Target.Position;
            // Only Z comes from the target. Sideways the eye sways between -0.6 and 1.8 on two
            // slow waves of its own, so the lead car's weave is seen as movement and not cancelled
            // by the camera.
            var eye = new Vector3(0.6f + MathF.Sin(_t * 0.25f) * 1.2f, 3.4f + MathF.Sin(_t * 0.4f) * 0.3f, t.Z - 10.5f);
            Transform.Position = eye;
            // Aiming at half the car's X and 8 ahead of it keeps the road in the middle of the
            // view and softens the weave.
            Transform.LookAt(new Vector3(t.X * 0.5f, 1.2f, t.Z + 8f));
        }
    }

    private sealed class FollowCamera : Component
    {
        public Transform? Camera { get; set; }
        public Vector3 Offset { get; set; }

        protected override void OnLateFrame()
        {
            if (Camera is null) return;
            Transform.Position = Camera.Position + Offset;
        }
    }

    /// <summary>The scene's interface: a title panel, a score and a speed gauge, drawn through the interface draw list.</summary>
    private sealed class ShowcaseOverlay : Component
    {
        private static readonly Color Panel = new(12 / 255f, 14 / 255f, 20 / 255f, 0.8f);
        private static readonly Color Accent = new(1f, 140 / 255f, 0f);
        private static readonly Color Silver = new(200 / 255f, 210 / 255f, 220 / 255f);
        /// <summary>
        /// The text buffers are reused, and a number is formatted again only when it changes, so
        /// drawing each frame makes no new strings. The stored values start at -1, which neither
        /// number can be, so the first frame formats both.
        /// </summary>
        private readonly char[] _score = new char[16];
        private int _scoreLength;
        private int _scoreValue = -1;
        private readonly char[] _speed = new char[8];
        private int _speedLength;
        private int _speedValue = -1;

        protected override void OnLateFrame()
        {
            Runtime runtime = Runtime.Current;
            UiDrawList ui = runtime.UiDrawList;
            Vector2 screen = runtime.Input.ScreenSize;
            // The layout is written for a screen 720 high, and k scales positions and sizes alike:
            // at 1080 it is 1.5, so the 24 margin becomes 36.
            float k = screen.Y / 720f;

            ui.FillRect(new Vector2(24, 24) * k, new Vector2(400, 104) * k, Panel, 12 * k);
            ui.Text("SLIPSTREAM".AsMemory(), new Vector2(44, 34) * k, 44 * k, Color.White, 2f * k);
            ui.Text("Night run  \u2022  rain  \u2022  300 cars".AsMemory(), new Vector2(46, 88) * k, 22 * k, Silver, 1f * k);

            // The score is just the clock, 137 points a second, so ten seconds show as 1,370.
            // Sixteen characters are enough for the longest int with its separators; if formatting
            // did fail, the text before it would stay.
            int score = (int)(Clock.GameTime * 137.0);
            if (score != _scoreValue && score.TryFormat(_score, out int scoreLength, "N0", CultureInfo.InvariantCulture))
            {
                _scoreValue = score;
                _scoreLength = scoreLength;
            }
            var scoreText = new ReadOnlyMemory<char>(_score, 0, _scoreLength);
            float sw = runtime.TextMeasurer.Measure(scoreText.Span, 40 * k).X;
            ui.Text(scoreText, new Vector2(screen.X * 0.5f - sw * 0.5f, 26 * k), 40 * k, new Color(1f, 196 / 255f, 0f), 2f * k);

            var centre = new Vector2(screen.X - 130 * k, screen.Y - 130 * k);
            // The speed is a constant, so this text is formatted once, on the first frame.
            int kmh = (int)MathF.Round(Units.ToKmh(LeadDriver.Speed));
            if (kmh != _speedValue && kmh.TryFormat(_speed, out int speedLength, default, CultureInfo.InvariantCulture))
            {
                _speedValue = kmh;
                _speedLength = speedLength;
            }
            var speedText = new ReadOnlyMemory<char>(_speed, 0, _speedLength);
            ui.Circle(centre, 96 * k, Panel);
            ui.Ring(centre, 78 * k, 88 * k, -135f, 135f, new Color(1f, 1f, 1f, 0.18f));
            // The lit arc starts where the dim ring does and covers its share of the 270 degrees:
            // 120 km/h is half of 240 and would end at 0, the top. The clamp stops faster speeds
            // from running past the ring's end.
            ui.Ring(centre, 78 * k, 88 * k, -135f, -135f + 270f * Math.Clamp(kmh / 240f, 0f, 1f), Accent);
            float tw = runtime.TextMeasurer.Measure(speedText.Span, 48 * k).X;
            ui.Text(speedText, centre + new Vector2(-tw * 0.5f, -30 * k), 48 * k, Color.White, 1.5f * k);
            float uw = runtime.TextMeasurer.Measure("km/h", 20 * k).X;
            ui.Text("km/h".AsMemory(), centre + new Vector2(-uw * 0.5f, 22 * k), 20 * k, Silver);
        }
    }
}
