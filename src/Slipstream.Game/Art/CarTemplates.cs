/*
 * Builds drivable player cars from catalog data. For wraps Build in a template callback; Build has
 * BuildLook make the visible parts under the root, hangs effects, rays and sounds beside them,
 * then adds the components and gives them references to those children. Parts are looked up by the
 * name constants, so BuildLook must have run on a root before ShowRims, ShowStance or ShowLivery
 * can change anything there. Lamp, wheel, trim and streak materials are static and shared between
 * cars, while Build makes the paint and nitrous materials anew each time it runs.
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
using Slipstream.Game.Vehicle;

namespace Slipstream.Game.Art;

/// <summary>
/// The eight player cars as templates: body, four turning and spinning wheels, head, brake and high-beam lights,
/// nitrous and gear-shift flames, speed and slipstream streaks, scrape sparks, skid marks and the rays the game
/// casts, with the rigid body, controller and player handler wired up.
/// </summary>
public static class CarTemplates
{
    /// <summary>
    /// In kilograms, and the same for every car Build makes: the catalog data has no say in it, so
    /// cars differ by torque, speed and shape rather than weight.
    /// </summary>
    public const float CarMass = 1300f;

    /// <summary>
    /// These static materials are shared by the cars built here, so changing a colour on one at run
    /// time would show on the others too. Anything that must vary per car needs its own Material,
    /// as the paint in Build has.
    /// </summary>
    private static readonly Material LampHead = new("car-headlamp", new Color(1f, 0.97f, 0.85f), MaterialKind.Emissive);
    private static readonly Material LampTail = new("car-taillamp", new Color(0.45f, 0.04f, 0.04f), MaterialKind.Emissive);
    private static readonly Material LampBrake = new("car-brakelamp", new Color(1f, 0.08f, 0.05f), MaterialKind.Emissive);
    private static readonly Material Wheels = new("car-wheel", Color.White) { Shininess = 8f };
    private static readonly Material SkidMark = new("car-skidmark", new Color(0.05f, 0.05f, 0.05f, 0.8f), MaterialKind.Transparent);
    private static readonly Material Spark = new("car-spark", new Color(1f, 0.75f, 0.25f), MaterialKind.Emissive);
    private static readonly Material SpeedLine = new("car-speedline", new Color(1f, 1f, 1f, 0.35f), MaterialKind.Transparent);
    private static readonly Material DraftAir = new("car-draft", new Color(0.55f, 0.85f, 1f, 0.25f), MaterialKind.Transparent);
    private static readonly Material GearFlame = new("car-gearflame", new Color(1f, 0.55f, 0.1f), MaterialKind.Emissive);

    /// <summary>Template object names by car index (the fitting-out tells some cars apart by them).</summary>
    public static string TemplateName(int index) => index == 2 ? "Car03" : "PlayerCar" + (index + 1);

    public static Template[] All(CarCatalog catalog)
    {
        var list = new Template[catalog.Cars.Count];
        // The position in the catalog becomes the index behind the template's name, so reordering
        // the catalog renames templates: index 0 gives "PlayerCar1", index 2 the odd one out
        // "Car03", index 3 "PlayerCar4".
        for (int i = 0; i < list.Length; i++) list[i] = For(catalog.Cars[i], i);
        return list;
    }

    /// <summary>
    /// The lambda holds on to the car data and builds nothing yet; the parts and the per-car
    /// materials come into being when the template calls it with a root.
    /// </summary>
    public static Template For(CarData car, int index) => new(TemplateName(index), root => Build(root, car));

    // Names of the parts of a car's look; the garage and the fitting-out find them by these.
    public const string BodyName = "Body";
    public const string TrimName = "Trim";
    public const string LiveryName = "Livery";
    public const string HeadLightsName = "HeadLights";
    public const string TailLightsName = "TailLights";
    public const string BrakeLightsName = "BrakeLights";
    /// <summary>
    /// One such child sits under each wheel pivot. Camber is written to the pivot and the
    /// controller is handed the child, so the two rotations live on separate transforms and do not
    /// overwrite each other.
    /// </summary>
    public const string SpinName = "Spin";

    /// <summary>The four wheel pivots (front left, front right, rear left, rear right); camber rolls them.</summary>
    public static readonly string[] WheelNames = ["WheelFL", "WheelFR", "WheelRL", "WheelRR"];

    private static readonly Material TrimMaterial = new("car-trim", Color.White) { Shininess = 24f };
    private static readonly Material LiveryMaterial = new("car-livery", Color.White) { Shininess = 32f };

    /// <summary>
    /// The look of a player car under <paramref name="root"/>: the painted body with its trim, the police livery
    /// (hidden), the head, tail and brake lamps (the brake lamps hidden) riding on the body, and the four wheels on
    /// pivots, each turning a "Spin" child that wears the first rim style. Returns the body.
    /// </summary>
    public static SceneObject BuildLook(SceneObject root, CarData car, Material paint, int bodyLayer = 0, int wheelLayer = 0, int lampLayer = 0)
    {
        CarShape s = CarModels.ShapeOf(car.Body);
        SceneObject body = Child(root, BodyName, Vector3.Zero, bodyLayer);
        Render(body, CarModels.Body(car.Body), paint);
        Render(Child(body, TrimName, Vector3.Zero, bodyLayer), CarModels.BodyTrim(car.Body), TrimMaterial);
        SceneObject livery = Child(body, LiveryName, Vector3.Zero, bodyLayer);
        Render(livery, CarModels.PoliceLivery(car.Body), LiveryMaterial);
        livery.SetActive(false);

        // The lamp groups hang from the body, not the root, so they rise with it when ShowStance
        // lifts it. The wheels further down hang from the root and stay on the ground.
        SceneObject heads = Child(body, HeadLightsName, Vector3.Zero, lampLayer);
        SceneObject tail = Child(body, TailLightsName, Vector3.Zero, lampLayer);
        SceneObject brake = Child(body, BrakeLightsName, Vector3.Zero, lampLayer);
        foreach (bool right in (ReadOnlySpan<bool>)[false, true])
        {
            Render(Child(heads, "Lamp", Vector3.Zero, lampLayer), CarModels.HeadLamp(car.Body, right), LampHead);
            Render(Child(tail, "Lamp", Vector3.Zero, lampLayer), CarModels.TailLamp(car.Body, right, brake: false), LampTail);
            Render(Child(brake, "Lamp", Vector3.Zero, lampLayer), CarModels.TailLamp(car.Body, right, brake: true), LampBrake);
        }
        brake.SetActive(false);

        CarRim rim = CarCatalog.Shared.Rim(0);
        for (int i = 0; i < WheelNames.Length; i++)
        {
            // Side and axle come from the order of WheelNames: odd indices are right wheels and
            // the first two are at the front. Index 2 is thus left and rear, at (-WheelX,
            // WheelRadius, RearAxleZ). Reordering the names would break this, ShowRims, ShowStance
            // and the controller's wiring in Build.
            bool right = i % 2 == 1;
            float z = i < 2 ? s.FrontAxleZ : s.RearAxleZ;
            SceneObject pivot = Child(root, WheelNames[i], new Vector3(right ? s.WheelX : -s.WheelX, s.WheelRadius, z), wheelLayer);
            Render(Child(pivot, SpinName, Vector3.Zero, wheelLayer), CarModels.Wheel(s.WheelRadius, rim, right), Wheels);
        }
        return body;
    }

    /// <summary>The lamps' streaks on the wet road under a car of <paramref name="car"/>'s shape, shown while it rains.</summary>
    public static void AddWetReflections(SceneObject root, CarData car, int layer)
    {
        CarShape s = CarModels.ShapeOf(car.Body);
        SceneObject wet = Child(root, "WetReflections", Vector3.Zero, layer);
        Render(wet, WetReflections.For($"car {car.Body}", new Vector3(s.Width, 0f, s.Length)), WetReflections.Material);
        // The weather is read once, when the car is built; a later change of rain has to switch
        // this object from elsewhere.
        wet.SetActive(GameState.IsRaining);
    }

    /// <summary>Puts a rim style on the four wheels of a car whose look <see cref="BuildLook"/> made.</summary>
    public static void ShowRims(SceneObject root, CarBody body, CarRim rim)
    {
        // The radius comes from the body style passed in, so it must be the style the car was
        // built with, or the new wheels would not match their pivots' height. A wheel that cannot
        // be found is skipped, and only the mesh changes, not the material.
        float radius = CarModels.ShapeOf(body).WheelRadius;
        for (int i = 0; i < WheelNames.Length; i++)
            if (root.Transform.Find(WheelNames[i])?.Find(SpinName)?.Object.GetComponent<MeshRenderer>() is { } wheel)
                wheel.Mesh = CarModels.Wheel(radius, rim, right: i % 2 == 1);
    }

    /// <summary>Ride height and camber: the body rides <paramref name="lift"/> metres above its place and the wheels' tops lean in by <paramref name="camberDegrees"/>.</summary>
    public static void ShowStance(SceneObject root, float lift, float camberDegrees)
    {
        // Both values are set outright rather than added, so repeated calls do not pile up and (0,
        // 0) restores the plain stance. The sign flips by side to mirror the lean: 2 degrees gives
        // -2 on the left wheels and +2 on the right. The pivot's whole rotation is replaced.
        if (root.Transform.Find(BodyName) is { } body) body.LocalPosition = new Vector3(0f, lift, 0f);
        for (int i = 0; i < WheelNames.Length; i++)
            if (root.Transform.Find(WheelNames[i]) is { } pivot)
                pivot.LocalRotation = Rotations.FromEuler(0f, 0f, i % 2 == 1 ? camberDegrees : -camberDegrees);
    }

    /// <summary>Shows or hides the police livery over the paint.</summary>
    public static void ShowLivery(SceneObject root, bool police)
    {
        if (root.Transform.Find(BodyName)?.Find(LiveryName)?.Object is { } livery && livery.ActiveSelf != police) livery.SetActive(police);
    }

    /// <summary>
    /// Runs in dependency order: the look first, because lamps and wheels are then fetched by name;
    /// the effect objects next; the components last, since they are handed references to what came
    /// before. Most effect groups are left inactive for the components to show.
    /// </summary>
    private static void Build(SceneObject root, CarData car)
    {
        CarShape s = CarModels.ShapeOf(car.Body);
        root.Tag = Tags.Player;
        root.Layer = DrivingLayers.PlayerCar;
        float hl = s.Length * 0.5f, hw = s.HalfWidth;

        var paint = new Material("paint-" + car.Key, car.Paint) { Shininess = 48f };
        SceneObject body = BuildLook(root, car, paint, DrivingLayers.PlayerBody, DrivingLayers.PlayerCarWheels, DrivingLayers.PlayerCar);
        body.Tag = Tags.Player;

        SceneObject com = Child(root, "COM", new Vector3(0, 0.5f, 0), DrivingLayers.PlayerCar);
        AddWetReflections(root, car, DrivingLayers.PlayerCar);

        // The null-forgiving lookups rely on BuildLook having just made these exact names; a
        // renamed or missing wheel would throw here while the car is being built.
        Transform Spin(int wheel) => root.Transform.Find(WheelNames[wheel])!.Find(SpinName)!;
        Transform fl = Spin(0), fr = Spin(1), rl = Spin(2), rr = Spin(3);
        float wx = s.WheelX;

        float lampY = s.SillHeight + s.BodyHeight * 0.62f;
        SceneObject brake = body.Transform.Find(BrakeLightsName)!.Object;
        SceneObject heads = body.Transform.Find(HeadLightsName)!.Object;
        // As a child of the head lamp group, this spot light goes on and off with the lamps and
        // follows the body's lift. The high beam below hangs from the root with its own switch, so
        // it does neither.
        SceneObject beam = Child(heads, "Beam", new Vector3(0, lampY, hl + 0.2f), DrivingLayers.PlayerCar);
        beam.AddComponent<Light>(l => { l.Kind = LightKind.Spot; l.Color = new Color(1f, 0.95f, 0.82f); l.Intensity = 1.6f; l.Range = 60f; l.SpotAngle = 50f; });
        SceneObject high = Child(root, "HighBeams", new Vector3(0, lampY + 0.1f, hl + 0.2f), DrivingLayers.PlayerCar);
        high.AddComponent<Light>(l => { l.Kind = LightKind.Spot; l.Color = Color.White; l.Intensity = 3f; l.Range = 140f; l.SpotAngle = 30f; });
        high.SetActive(false);

        // Nitrous: flames at the exhausts, glow balls, streaks and the strong-nitrous lines.
        float exhaustY = s.ExhaustY;
        var nosFlameMats = new MeshRenderer?[2];
        SceneObject nos = Child(root, "NosEffect", Vector3.Zero, DrivingLayers.PlayerCar);
        for (int i = 0; i < 2; i++)
        {
            // Each flame gets its own material, so recolouring one touches neither its twin nor
            // another car. Index 0 is the right exhaust and 1 the left, the same order as in the
            // arrays given to PlayerCar.
            var flameMat = new Material($"nos-flame-{car.Key}-{i}", Color.FromBytes(255, 108, 36), MaterialKind.Emissive);
            SceneObject f = Child(nos, "Flame" + i, new Vector3(i == 0 ? s.ExhaustX : -s.ExhaustX, exhaustY, -hl - 0.1f), DrivingLayers.PlayerCar);
            f.Tag = Tags.Flame;
            nosFlameMats[i] = Render(f, CarModels.Flame, flameMat);
        }
        nos.SetActive(false);
        var glows = new Transform?[2];
        for (int i = 0; i < 2; i++)
        {
            var glowMat = new Material($"nos-glow-{car.Key}-{i}", Color.FromBytes(255, 39, 0, 160), MaterialKind.Transparent);
            SceneObject g = Child(root, "Glow" + i, new Vector3(i == 0 ? s.ExhaustX : -s.ExhaustX, exhaustY, -hl - 0.2f), DrivingLayers.PlayerCar);
            Render(g, CarModels.Glow, glowMat);
            // Unlike the flames, the glow balls stay active and are hidden by a zero scale;
            // PlayerCar receives their transforms, through which they can be grown.
            g.Transform.LocalScale = Vector3.Zero;
            glows[i] = g.Transform;
        }
        SceneObject gearFlames = Child(root, "GearFlames", Vector3.Zero, DrivingLayers.PlayerCar);
        for (int i = 0; i < 2; i++)
        {
            SceneObject f = Child(gearFlames, "Puff" + i, new Vector3(i == 0 ? s.ExhaustX : -s.ExhaustX, exhaustY, -hl - 0.05f), DrivingLayers.PlayerCar);
            f.Transform.LocalScale = new Vector3(0.8f, 0.8f, 0.5f);
            Render(f, CarModels.Flame, GearFlame);
        }
        gearFlames.SetActive(false);
        SceneObject speedLines = Streaks(root, "SpeedParticle", s, SpeedLine, 6, 1.4f);
        SceneObject noslines = Streaks(root, "NosLines", s, SpeedLine, 10, 1.9f);
        SceneObject draft = Child(root, "Drafting", new Vector3(0, s.BodyTop * 0.6f, hl + 1.5f), DrivingLayers.PlayerCar);
        draft.Transform.LocalScale = new Vector3(s.Width * 12f, 10f, 1.2f);
        Render(draft, CarModels.Streak, DraftAir);
        draft.SetActive(false);

        // Scraping: sparks and lines per side, rays along each side (a ray points along its object's x axis).
        SceneObject leftSpark = Sparks(root, "LeftSpark", -hw - 0.05f, s), rightSpark = Sparks(root, "RightSpark", hw + 0.05f, s);
        SceneObject leftLines = Streaks(root, "LeftLines", s, Spark, 3, 0.6f, -hw), rightLines = Streaks(root, "RightLines", s, Spark, 3, 0.6f, hw);
        // Half a turn about the vertical axis swings local +x round to -x, which makes a left-hand
        // ray point out of the car's left side. The right-hand rays need no turn.
        Quaternion faceLeft = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        float rayY = s.SillHeight + s.BodyHeight * 0.5f;
        Transform Ray(string name, float x, float z, bool left)
        {
            SceneObject r = Child(root, name, new Vector3(x, rayY, z), DrivingLayers.PlayerCar);
            if (left) r.Transform.LocalRotation = faceLeft;
            return r.Transform;
        }
        // Rays start 2 cm inside the car's side, at 60% of the half length ahead of and behind the
        // centre, giving each side a front and a rear probe. A 4.5 m car has them at z = 1.35 and
        // -1.35.
        Transform rayL = Ray("RayLeft", -hw + 0.02f, hl * 0.6f, true), rayL2 = Ray("RayLeft2", -hw + 0.02f, -hl * 0.6f, true);
        Transform rayR = Ray("RayRight", hw - 0.02f, hl * 0.6f, false), rayR2 = Ray("RayRight2", hw - 0.02f, -hl * 0.6f, false);

        SceneObject skidL = Child(root, "SkidLeft", new Vector3(-wx, 0f, s.RearAxleZ), DrivingLayers.PlayerCar);
        Render(skidL, CarModels.Skid, SkidMark);
        skidL.SetActive(false);
        SceneObject skidR = Child(root, "SkidRight", new Vector3(wx, 0f, s.RearAxleZ), DrivingLayers.PlayerCar);
        Render(skidR, CarModels.Skid, SkidMark);
        skidR.SetActive(false);

        RigidBody rb = root.AddComponent<RigidBody>();
        rb.Mass = CarMass;
        rb.UseGravity = true;
        rb.AngularDrag = 5f;
        // This is the physics body's own value; the controller separately takes the "COM" child,
        // which sits at 0.5 m. Changing one does not move the other.
        rb.CenterOfMass = new Vector3(0, 0.45f, 0);
        // Physics cannot pitch or roll the car; turning about the vertical axis stays free for
        // steering and knocks.
        rb.Freeze = BodyFreeze.RotationX | BodyFreeze.RotationZ;
        BoxCollider box = root.AddComponent<BoxCollider>();
        // The box starts a little below the wheel's top half rather than at the ground, so low
        // bumps pass beneath it. With a bottom of 0.3 m and a top of 1.3 m the centre is at 0.8 m
        // and the height is 1.0 m.
        float boxBottom = s.WheelRadius * 0.9f;
        float boxTop = s.Top;
        box.Center = new Vector3(0, (boxBottom + boxTop) * 0.5f, 0);
        box.Size = new Vector3(s.Width, boxTop - boxBottom, s.Length);

        CarController cc = root.AddComponent<CarController>();
        cc.TopSpeed = car.TopSpeedAt(0);
        cc.EngineTorque = car.EngineTorque;
        cc.BrakeTorque = car.BrakeTorque;
        cc.CentreOfMass = com.Transform;
        cc.WheelRadius = s.WheelRadius;
        cc.WheelFrontLeft = fl; cc.WheelFrontRight = fr; cc.WheelRearLeft = rl; cc.WheelRearRight = rr;
        cc.BrakeLights = brake;
        cc.HighBeams = high;

        WreckSequence wreck = root.AddComponent<WreckSequence>();
        // Added switched off and passed to PlayerCar below, so the wreck behaviour waits until
        // something enables it.
        wreck.Enabled = false;

        PlayerCar ph = root.AddComponent<PlayerCar>();
        // Skid and grind loop the same screech clip; the lower pitch of 0.55 is what makes the
        // grind sound deeper.
        ph.Skid = Sound(root, "Skid", SoundBank.TyreScreech, 0.6f, 1f);
        ph.Grind = Sound(root, "Grind", SoundBank.TyreScreech, 0.5f, 0.55f);
        ph.NitrousPush = car.NitrousPush;
        ph.NitrousExtraSpeed = car.NitrousExtraSpeed;
        ph.SafeHitSpeed = car.SafeHitSpeed;
        ph.NitrousEffect = nos;
        ph.GearFlames = gearFlames;
        ph.Glow = glows;
        ph.NitrousFlames = nosFlameMats;
        ph.LeftRay = rayL; ph.LeftRay2 = rayL2; ph.RightRay = rayR; ph.RightRay2 = rayR2;
        ph.LeftSparks = leftSpark; ph.RightSparks = rightSpark;
        ph.LeftScrapeLines = leftLines; ph.RightScrapeLines = rightLines;
        ph.Wreck = wreck;
        ph.FrontLights = heads;
        ph.SpeedLines = speedLines;
        ph.SlipstreamEffect = draft;
        ph.NitrousLines = noslines;
        ph.SkidLeft = skidL;
        ph.SkidRight = skidR;
    }

    private static AudioSource Sound(SceneObject root, string name, AudioClip clip, float volume, float pitch)
    {
        SceneObject o = Child(root, name, Vector3.Zero, DrivingLayers.PlayerCar);
        return o.AddComponent<AudioSource>(a => { a.Clip = clip; a.Loop = true; a.Volume = volume; a.Pitch = pitch; });
    }

    private static SceneObject Child(SceneObject parent, string name, Vector3 at, int layer)
    {
        var o = new SceneObject(name) { Layer = layer };
        // The parent is set before the position, so the position counts in the parent's space.
        o.Transform.SetParent(parent.Transform, keepWorldPose: false);
        o.Transform.LocalPosition = at;
        return o;
    }

    private static MeshRenderer Render(SceneObject o, Mesh mesh, Material material)
        => o.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.Material = material; });

    /// <summary>
    /// Makes a hidden group in one of two layouts. With side at 0 the streaks form a ring round the
    /// car; any other value is the x of a column behind that side's rear corner. Zero is therefore
    /// the switch and cannot be used as a column position.
    /// </summary>
    private static SceneObject Streaks(SceneObject root, string name, CarShape s, Material m, int count, float spread, float side = 0f)
    {
        SceneObject group = Child(root, name, Vector3.Zero, DrivingLayers.PlayerCar);
        for (int i = 0; i < count; i++)
        {
            float a = i * MathF.Tau / count;
            // In the ring, a half width of 1 m and a spread of 1.4 put streak 0 at x = 1.7.
            float x = side != 0f ? side : MathF.Cos(a) * (s.HalfWidth + spread * 0.5f);
            float y = side != 0f ? s.SillHeight + 0.15f + i * 0.15f : s.BodyTop * 0.6f + MathF.Sin(a) * spread * 0.6f + spread * 0.3f;
            // Ring streaks are staggered along the car in threes, at z = -1.5, 0 and 1.5. Column
            // streaks sit 0.5 m behind the tail, and their height climbs in 0.15 m steps from 0.15
            // m above the sill.
            float z = side != 0f ? -s.Length * 0.5f - 0.5f : (i % 3 - 1) * 1.5f;
            SceneObject st = Child(group, "Streak" + i, new Vector3(x, y, z), DrivingLayers.PlayerCar);
            Render(st, CarModels.Streak, m);
        }
        group.SetActive(false);
        return group;
    }

    private static SceneObject Sparks(SceneObject root, string name, float x, CarShape s)
    {
        SceneObject group = Child(root, name, new Vector3(x, s.SillHeight + 0.2f, 0), DrivingLayers.PlayerCar);
        for (int i = 0; i < 4; i++)
        {
            SceneObject sp = Child(group, "Spark" + i, new Vector3(0, (i % 2) * 0.12f, -i * 0.5f), DrivingLayers.PlayerCar);
            sp.Transform.LocalScale = new Vector3(0.08f, 0.08f, 0.08f);
            Render(sp, Meshes.Cube, Spark);
        }
        // Sparks fly while the group is shown (a scrape along a barrier).
        group.AddComponent<ParticleSystem>(p =>
        {
            p.StartColor = new Color(1f, 0.72f, 0.25f);
            p.StartSize = 0.06f;
            p.EndSizeScale = 0.3f;
            p.Lifetime = 0.35f;
            p.Speed = 6f;
            p.SpeedJitter = 3f;
            p.EmissionRate = 120f;
            p.Gravity = 9.81f;
            p.SpreadAngle = 60f;
            p.Look = ParticleLook.Streak;
            p.Additive = true;
            // At 120 particles a second living 0.35 s, about 42 are alive at once, so the cap
            // leaves room; raising the rate or lifetime much further would reach it.
            p.MaxParticles = 60;
        });
        // The turn carries the cubes as well: the last one, at local z = -1.5, ends up 1.5 m ahead
        // of the group's origin in the car's frame.
        group.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI); // spray backwards
        group.SetActive(false);
        return group;
    }
}
