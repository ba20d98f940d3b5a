/*
 * Assembles the time trial's objects in code and wires them to one another. Build makes the HUD,
 * the recorder and the ghost first, because the mode added last is handed references to all three.
 * The gate is passed on as a template with BuildGate as its recipe, and TimeTrialMode instantiates
 * it when it places its first checkpoint. Gate and ghost parts share the static materials here, so
 * a change to one of these shows on everything that uses it.
 */
using System.Numerics;
using Slipstream.Engine.Audio;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Physics;
using Slipstream.Engine.Rendering;
using Slipstream.Game.Art;
using Slipstream.Game.Content;
using Slipstream.Game.Hud;
using Slipstream.Game.World;

namespace Slipstream.Game.Modes;

/// <summary>
/// Puts the time trial into the driving scene: the mode on its mode object (switched on in time trials only), its
/// HUD in the in-game panel, the checkpoint gate it places, the recorder of the run and the ghost of the best one.
/// </summary>
public static class TimeTrialBuilder
{
    private static readonly Material GatePost = new("checkpoint-post", new Color(1f, 0.55f, 0.05f), MaterialKind.Emissive);
    private static readonly Material GateBanner = new("checkpoint-banner", Color.White, MaterialKind.Unlit);
    private static readonly Material GateCurtain = new("checkpoint-curtain", new Color(1f, 0.6f, 0.1f, 0.22f), MaterialKind.Additive);
    private static readonly Material GhostBody = new("ghost-body", new Color(0.55f, 0.8f, 1f, 0.38f), MaterialKind.Transparent);

    /// <summary>
    /// Metres from the road to the top of the posts; the banner, curtain and trigger are all
    /// measured from it, so they move with it.
    /// </summary>
    public const float GateHeight = 6f;

    public static TimeTrialMode Build(SceneObject modeObject, SceneObject hud)
    {
        TrialHudLayout.Parts parts = TrialHudLayout.Build(hud);
        GhostRecorder recorder = modeObject.AddComponent<GhostRecorder>();
        GhostCar ghost = BuildGhost(modeObject);
        return modeObject.AddComponent<TimeTrialMode>(m =>
        {
            // TimeTrialMode.OnCreated already places the first gate and gives the ghost its run
            // and clock, so these references have to be set by the time it runs.
            m.Checkpoint = new Template("CheckPoint", BuildGate);
            m.ClockPanel = parts.Panel;
            m.ClockLabel = parts.Clock;
            m.DistanceBar = parts.Bar;
            m.GhostLabel = parts.Ghost;
            m.TimePop = parts.Pop;
            m.Recorder = recorder;
            m.Ghost = ghost;
        });
    }

    /// <summary>A see-through body that follows the recorded run; the car of the run is chosen when it is loaded.</summary>
    private static GhostCar BuildGhost(SceneObject modeObject)
    {
        var root = new SceneObject("GhostCar");
        root.Transform.SetParent(modeObject.Transform, false);
        var look = new SceneObject("Look");
        look.Transform.SetParent(root.Transform, false);
        // Only the child is switched off; the GhostCar component sits on the root, outside the
        // hidden branch.
        look.SetActive(false);
        GhostCar ghost = root.AddComponent<GhostCar>(g => g.Look = look);
        // One body per catalogue car, in catalogue order: the index must match the car number
        // TimeTrialMode stores with a run.
        ghost.Bodies = new MeshRenderer[CarCatalog.Shared.Cars.Count];
        for (int i = 0; i < ghost.Bodies.Length; i++)
        {
            var body = new SceneObject("Body" + i);
            body.Transform.SetParent(look.Transform, false);
            CarBody shape = CarCatalog.Shared.Cars[i].Body;
            ghost.Bodies[i] = body.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = CarModels.Body(shape);
                r.Material = GhostBody;
                r.CastsShadow = false;
            });
            body.SetActive(false);
        }
        return ghost;
    }

    /// <summary>The checkpoint: two lit posts, a chequered banner and a faint light curtain across the road, one trigger across all lanes.</summary>
    private static void BuildGate(SceneObject root)
    {
        float half = HighwayLayout.ShoulderHalfWidth;
        // The sideways offset is baked into each post's mesh, so left and right need separate
        // cache keys.
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
            Part(root, side < 0 ? "PostLeft" : "PostRight", RoadArt.Cached(side < 0 ? "checkpoint-post-left" : "checkpoint-post-right", () => new MeshBuilder().Box(new Vector3(side * half, GateHeight * 0.5f, 0f), new Vector3(0.5f, GateHeight, 0.5f), Color.White).Build("checkpoint-post")), GatePost);

        Part(root, "Banner", RoadArt.Cached("checkpoint-banner", () => Banner(half)), GateBanner);
        // 5.4 m high and centred at 2.7 m, so it stands on the road and overlaps the banner's
        // lowest half metre.
        Part(root, "Curtain", RoadArt.Cached("checkpoint-curtain", () => new MeshBuilder().Box(new Vector3(0f, GateHeight * 0.45f, 0f), new Vector3(half * 2f, GateHeight * 0.9f, 0.05f), Color.White).Build("checkpoint-curtain")), GateCurtain);

        root.AddComponent<BoxCollider>(c =>
        {
            // A trigger reports the car without stopping it. It reaches 1 m beyond each post's
            // centre and is 3 m deep, which a car at 100 m/s crosses in 0.03 s; a thinner one
            // leaves fewer physics steps to notice it.
            c.IsTrigger = true;
            c.Center = new Vector3(0f, GateHeight * 0.5f, 0f);
            c.Size = new Vector3(half * 2f + 2f, GateHeight, 3f);
        });
        // The source sits on the gate itself, which TimeTrialCheckpoint hides LingerSeconds after
        // the pass.
        AudioSource chime = root.AddComponent<AudioSource>(a => { a.Clip = SoundBank.Get(SoundBank.LevelUpName); a.Volume = 0.8f; });
        root.AddComponent<TimeTrialCheckpoint>(c => c.Chime = chime);
    }

    /// <summary>
    /// Squares are centred half a width in, so the 24 columns fill the road exactly from -half to
    /// +half: with half = 12 each is 1 m wide, centred from -11.5 to 11.5. The two rows centre at
    /// 5.65 and 5.15 m, covering 4.9 to 5.9 m. Adding row to column shifts the pattern by one, so
    /// colours alternate both ways.
    /// </summary>
    private static Mesh Banner(float half)
    {
        var banner = new MeshBuilder();
        const int squares = 24;
        float width = half * 2f / squares;
        for (int i = 0; i < squares; i++)
            for (int row = 0; row < 2; row++)
            {
                Color c = (i + row) % 2 == 0 ? Color.White : new Color(0.08f, 0.08f, 0.1f);
                banner.Box(new Vector3(-half + width * (i + 0.5f), GateHeight - 0.35f - row * 0.5f, 0f), new Vector3(width, 0.5f, 0.2f), c);
            }
        return banner.Build("checkpoint-banner");
    }

    /// <summary>
    /// The child stays at the gate's origin, so the mesh must already carry its own offset.
    /// </summary>
    private static void Part(SceneObject root, string name, Mesh mesh, Material material)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(root.Transform, false);
        o.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.Material = material;
            r.CastsShadow = false;
        });
    }
}
