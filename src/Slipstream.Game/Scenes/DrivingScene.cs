using System.Numerics;
using Slipstream.Engine.Audio;
using Slipstream.Engine.Hosting;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Physics;
using Slipstream.Engine.Rendering;
using Slipstream.Engine.Scenes;
using Slipstream.Engine.UI;
using Slipstream.Game.Art;
using Slipstream.Game.Cameras;
using Slipstream.Game.Content;
using Slipstream.Game.Core;
using Slipstream.Game.Sound;
using Slipstream.Game.Vehicle;
using Slipstream.Game.World;

namespace Slipstream.Game.Scenes;

/// <summary>
/// Scene 2, the driving scene: physics layers, sun and sky, the road, the spawn points of the five modes, the
/// session controller with the player cars, the driving controls and a chase camera. Every mode plays here.
/// </summary>
public sealed class DrivingScene : ISceneBuilder
{
    public const float LaneWidth = 3.5f;
    public const int Lanes = 4;
    public const float RoadHalfWidth = LaneWidth * Lanes * 0.5f + 1.5f;

    /// <summary>Lane centres across the road; x ≤ 0 is the oncoming half.</summary>
    public static readonly float[] LaneX = [-5.25f, -1.75f, 1.75f, 5.25f];

    public string Name => "driving";

    public void Build()
    {
        Menus.LoadingOverlay.Place();
        SetUpLayers();
        RenderSettings render = Runtime.Current.Render;
        render.SkyTop = new Color(0.30f, 0.52f, 0.86f);
        render.SkyHorizon = new Color(0.80f, 0.84f, 0.88f);
        render.FogEnabled = true;
        render.FogColor = new Color(0.67f, 0.67f, 0.67f);
        render.FogStart = 60f;
        render.FogEnd = 500f;
        render.AmbientIntensity = 0.45f;

        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Engine.Maths.Rotations.FromEuler(50f, -30f, 0f);
        sun.AddComponent<Light>(l => { l.Kind = LightKind.Directional; l.Color = new Color(1f, 0.96f, 0.88f); l.Intensity = 1.1f; });

        Highway highway = HighwayBuilder.Build();

        var spawns = new Transform?[5];
        var spawnRoot = new SceneObject("SpawnPoints");
        float[] spawnX = [LaneX[2], LaneX[2], LaneX[2], LaneX[3], LaneX[2]];
        for (int i = 0; i < spawns.Length; i++)
        {
            var p = new SceneObject("Spawn" + (i + 1));
            p.Transform.SetParent(spawnRoot.Transform, keepWorldPose: false);
            p.Transform.LocalPosition = new Vector3(spawnX[i], 0.3f, i == 3 ? 20f : 0f);
            spawns[i] = p.Transform;
        }

        SceneObject ui = UiFactory.Canvas("UiRoot").Object;
        SceneObject controls = UiFactory.Filling(ui, "ControlsPanel");
        controls.SetActive(false);
        SceneObject controlsInner = UiFactory.Filling(controls, "ControlsChild");
        MyInputManager input = controls.AddComponent<MyInputManager>();
        input.nosSound = controls.AddComponent<AudioSource>(a => { a.Clip = SoundBank.Nitrous; a.Loop = true; a.Volume = 0.7f; });
        BuildControls(input, controlsInner);

        SmoothFollow follow = GameplayCameras.Build(); // rig, camera, colour grade, engine-sound sets, shakes
        Camera cam = follow.my_cam!;
        SceneAudio.Build();

        var modes = new SceneObject("Modes");
        var enable = modes.AddComponent<Enable_Gamemode>();
        enable.police_mode = Panel(modes, "PoliceMode", false);
        enable.racing = Panel(modes, "Racing", false);
        enable.campaign = Panel(modes, "Challenges", false);
        enable.timetrial = Panel(modes, "TimeTrial", false);
        enable.free_mode = Panel(modes, "FreeMode", false);
        enable.Nos_coins = highway.Pickups;
        enable.Nos_coins_lowend = Panel(modes, "NosCoinsLowEnd", false);

        var session = new SceneObject("GameplayHandler");
        var cutscene = Panel(session, "RacingStartCutscene", false);
        cutscene.AddComponent<TimelineSignalEvents>();
        GameplayHandler g = session.AddComponent<GameplayHandler>(h =>
        {
            h.spawn_mode_positions = spawns;
            h.spawnLocation = spawns[0];
            h.playerCars = CarTemplates.All(CarCatalog.Shared);
            h.controldPanel = controls;
            h.ui_controlc_child_panel = controlsInner;
            h.ui_root = ui;
            h.fuel_panel = Panel(ui, "FuelPanel", false);
            h.crash_image = Panel(ui, "CrashImage", false);
            h.main_menu = Panel(ui, "InGameMenu", true);
            h.gameover_panel = Panel(ui, "ResultsPanel", false);
            h.tutorial_panel = Panel(ui, "TutorialPanel", false);
            h.Racing_start_cutscene = cutscene;
            h.police_cars = Panel(session, "PoliceCars", false);
            h.police_trigger = Panel(session, "PoliceTrigger", true);
            h.rain_particles = highway.Rain;
            h.directional_light = sun;
            h.carCamera = cam;
        });
        Hud.HudBuilder.Build(g, input, controls);
    }

    /// <summary>
    /// The on-screen driving controls: steer arrows bottom left, brake and nitrous bottom right (a second brake and
    /// nitrous for the other layouts), horn and pause; each button presses the input manager's handlers, and the
    /// swipe panel covers the screen for the swipe scheme.
    /// </summary>
    private static void BuildControls(MyInputManager input, SceneObject inner)
    {
        var bottomLeft = new Vector2(0f, 1f);
        var bottomRight = new Vector2(1f, 1f);
        var big = new Vector2(120f, 120f);
        Button Hold(string name, UiIcon icon, string text, Vector2 anchor, Vector2 offset, Vector2 size, Action press, Action release)
        {
            Button b = UiFactory.Button(inner, name, text, anchor, offset, size, UiStyle.Quiet(), icon, UiTheme.BodySize);
            b.Focusable = false; // the arrow keys steer; they must not walk a focus ring over the controls
            b.PointerPressed += press;
            b.PointerReleased += release;
            return b;
        }

        SceneObject swipe = UiFactory.Filling(inner, "SwipePanel");
        swipe.AddComponent<swipe_Detection>();
        swipe.SetActive(false);
        input.swipepanel = swipe;

        input.left_arrow = Hold("LeftArrow", UiIcon.ArrowLeft, "", bottomLeft, new Vector2(30f, -30f), big, input.LeftPress, input.LeftRelease).Object;
        input.right_arrow = Hold("RightArrow", UiIcon.ArrowRight, "", bottomLeft, new Vector2(170f, -30f), big, input.RightPress, input.RightRelease).Object;
        input.leftButton = input.left_arrow;
        input.rightButton = input.right_arrow;
        input.brakeButton = Hold("BrakeButton", UiIcon.ArrowDown, "BRAKE", bottomRight, new Vector2(-30f, -30f), new Vector2(170f, 120f), input.BrakePress, input.BrakeRelease).Object;
        input.brakeButton02 = Hold("BrakeButton02", UiIcon.ArrowDown, "BRAKE", bottomLeft, new Vector2(30f, -170f), new Vector2(150f, 80f), input.BrakePress, input.BrakeRelease).Object;
        Button nos = Hold("NosButton", UiIcon.ArrowUp, "NITRO", bottomRight, new Vector2(-30f, -170f), new Vector2(170f, 90f), input.NosPress, input.NosRelease);
        input.nosButton = nos.Object;
        input.nosGauge = Gauge(nos.Object);
        Button nos2 = Hold("NosButton02", UiIcon.ArrowUp, "NITRO", bottomRight, new Vector2(-220f, -30f), new Vector2(130f, 80f), input.NosPress, input.NosRelease);
        input.nosbutton_02 = nos2.Object;
        input.nosGauge2 = Gauge(nos2.Object);
        input.hornButton = Hold("HornButton", UiIcon.Star, "HORN", bottomRight, new Vector2(-30f, -280f), new Vector2(130f, 60f), input.HornPress, input.HornRelease).Object;
        input.gasButton = Hold("GasButton", UiIcon.ArrowUp, "GAS", bottomRight, new Vector2(-370f, -30f), new Vector2(120f, 80f), input.GasPress, input.GassRelease).Object;
        input.gasButton.SetActive(false);
        Button pause = UiFactory.Button(inner, "PauseButton", "", new Vector2(1f, 0f), new Vector2(-24f, 24f), new Vector2(64f, 64f), UiStyle.Quiet(), UiIcon.Pause);
        pause.Focusable = false;
        pause.Clicked += input.PauseGameButton;
        input.pause_ = pause.Object;
    }

    private static UiImage Gauge(SceneObject button)
    {
        UiImage bar = UiFactory.Panel(button, "Gauge", new Vector2(0.5f, 1f), new Vector2(0f, -6f), new Vector2(120f, 8f), new Color(0.2f, 0.85f, 1f), 3f);
        bar.Fill = FillMethod.Horizontal;
        bar.FillAmount = 0f;
        bar.BlocksPointer = false;
        return bar;
    }

    /// <summary>Names the physics layers of the driving scene.</summary>
    public static void SetUpLayers()
    {
        Layers.SetName(DrivingLayers.Traffic, "Traffic");
        Layers.SetName(DrivingLayers.PlayerBody, "PlayerBody");
        Layers.SetName(DrivingLayers.PlayerCar, "PlayerCar");
        Layers.SetName(DrivingLayers.PlayerCarWheels, "PlayerWheels");
        Layers.SetName(DrivingLayers.Fence, "Fence");
        Layers.SetName(DrivingLayers.SideWall, "SideWall");
        Layers.SetName(DrivingLayers.WreckedPursuit, "WreckedPursuit");
        Layers.SetName(DrivingLayers.AiCar, DrivingLayers.AiCarName);
    }

    private static SceneObject Panel(SceneObject parent, string name, bool active)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        if (!active) o.SetActive(false);
        return o;
    }
}
