/*
 * Builds the driving scene's object graph in code, once per Build call. Control runs top to bottom
 * through Build: rendering and the highway first, then spawn points, the UI root with its touch
 * controls, the camera and the empty mode containers. The session controller is created after
 * these because it is handed references to them, and its initialiser makes further panels that the
 * HUD, mode and lesson builders then fill. BuildControls wires the on-screen buttons to the input
 * component, while Panel and Gauge are small factories. Moving a builder above the object it takes
 * would break the wiring.
 */
using System.Numerics;
using Slipstream.Engine.Audio;
using Slipstream.Engine.Hosting;
using Slipstream.Engine.Input;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Physics;
using Slipstream.Engine.Rendering;
using Slipstream.Engine.Scenes;
using Slipstream.Engine.UI;
using Slipstream.Game.Art;
using Slipstream.Game.Cameras;
using Slipstream.Game.Content;
using Slipstream.Game.Core;
using Slipstream.Game.Session;
using Slipstream.Game.Sound;
using Slipstream.Game.Vehicle;
using Slipstream.Game.World;
using Slipstream.Game.World.Traffic;

namespace Slipstream.Game.Scenes;

/// <summary>
/// Scene 2, the driving scene: physics layers, sun and sky, the road, the spawn points of the five modes, the
/// session controller with the player cars, the driving controls and a chase camera. Every mode plays here.
/// </summary>
public sealed class DrivingScene : ISceneBuilder
{
    public string Name => "driving";

    public void Build()
    {
        Services.GameServices.Place();
        DrivingLayers.SetUp();
        RenderSettings render = Scene.Render;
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

        // Slot i here pairs with slot i of spawnX below and becomes the object named Spawn(i + 1),
        // so the two arrays must stay the same length.
        var spawns = new Transform?[5];
        var spawnRoot = new SceneObject("SpawnPoints");
        float[] lanes = HighwayLayout.LaneX;
        // Reads lane indexes 2 and 3, so LaneX needs at least four entries or the build stops with
        // an index error.
        float[] spawnX = [lanes[2], lanes[2], lanes[2], lanes[3], lanes[2]];
        for (int i = 0; i < spawns.Length; i++)
        {
            var p = new SceneObject("Spawn" + (i + 1));
            p.Transform.SetParent(spawnRoot.Transform, keepWorldPose: false);
            // Set after parenting, so the position is relative to SpawnPoints. For i = 3 this
            // gives Spawn4 at x = lanes[3] and z = 20; the other four stand at lanes[2] and z = 0.
            p.Transform.LocalPosition = new Vector3(spawnX[i], 0.3f, i == 3 ? 20f : 0f);
            spawns[i] = p.Transform;
        }

        SceneObject ui = UiFactory.Canvas("UiRoot").Object;
        SceneObject controls = UiFactory.Filling(ui, "ControlsPanel");
        controls.SetActive(false);
        // The input component sits on the outer panel and the buttons on this inner one, so the
        // buttons can be hidden without deactivating the object that carries DrivingInput. The
        // session controller receives both.
        SceneObject controlsInner = UiFactory.Filling(controls, "ControlsChild");
        DrivingInput input = controls.AddComponent<DrivingInput>();
        // The clip loops, so once started it goes on until something stops it.
        input.NitrousSound = controls.AddComponent<AudioSource>(a => { a.Clip = SoundBank.Nitrous; a.Loop = true; a.Volume = 0.7f; });
        BuildControls(input, controlsInner);

        DrivingCamera follow = GameplayCameras.Build(); // rig, camera, colour grade, engine-sound sets, shakes
        // The ! only quiets the compiler: the camera has to be set by the time
        // GameplayCameras.Build returns, since it goes on to the session controller as CarCamera.
        Camera cam = follow.Camera!;
        SceneAudio.Build();

        var modes = new SceneObject("Modes");
        var enable = modes.AddComponent<ModeObjects>();
        // The mode containers start inactive and empty. Those for time trial, challenges and
        // racing are passed to their builders further down, after the session controller exists.
        enable.PoliceChase = Panel(modes, "PoliceMode", false);
        enable.Racing = Panel(modes, "Racing", false);
        enable.Challenges = Panel(modes, "Challenges", false);
        enable.TimeTrial = Panel(modes, "TimeTrial", false);
        enable.FreeMode = Panel(modes, "FreeMode", false);
        // Unlike its neighbours this is not a new container but the pickups object that the
        // highway already made.
        enable.BoostCoins = highway.Pickups;
        enable.BoostCoinsLowMemory = Panel(modes, "NosCoinsLowEnd", false);

        var session = new SceneObject("GameplayHandler");
        // Created ahead of the controller because two later steps share it: the controller keeps
        // it as RaceIntro and the race builder receives it directly.
        var cutscene = Panel(session, "RacingStartCutscene", false);
        cutscene.AddComponent<RaceIntroSignals>();
        // The initialiser creates panels as well as assigning references. Later steps read
        // MainMenuPanel and TutorialPanel back from g with !, so removing either assignment would
        // hand null to those builders.
        SessionController g = session.AddComponent<SessionController>(h =>
        {
            h.ModeSpawnPoints = spawns;
            // The first spawn point is the starting value; ModeSpawnPoints carries the full set
            // for choosing another.
            h.SpawnPoint = spawns[0];
            h.PlayerCarTemplates = CarTemplates.All(CarCatalog.Shared);
            h.ControlsPanel = controls;
            h.ControlsChildPanel = controlsInner;
            h.UiRoot = ui;
            h.FuelPanel = Panel(ui, "FuelPanel", false);
            h.CrashImage = Panel(ui, "CrashImage", false);
            // The one panel under the UI root that starts active here; fuel, crash, results and
            // tutorial start hidden.
            h.MainMenuPanel = Panel(ui, "InGameMenu", true);
            h.ResultsPanel = Panel(ui, "ResultsPanel", false);
            h.TutorialPanel = Panel(ui, "TutorialPanel", false);
            h.RaceIntro = cutscene;
            h.PoliceCars = Panel(session, "PoliceCars", false);
            h.PoliceTrigger = Panel(session, "PoliceTrigger", true);
            h.Rain = highway.Rain;
            h.Sun = sun;
            h.CarCamera = cam;
        });
        Hud.HudBuilder.Build(g, input, controls);
        Modes.TimeTrialBuilder.Build(enable.TimeTrial, g.MainMenuPanel!);
        Modes.ChallengeBuilder.Build(enable.Challenges, g.MainMenuPanel!);
        Modes.RaceBuilder.Build(enable.Racing!, cutscene, g);
        Modes.PoliceBuilder.Build(g, enable);

        // The guided first run's lesson, on the panel the session controller shows on a first run, with its own
        // traffic (switched on by the lesson) and its overlay.
        var lessonTraffic = new SceneObject("TutorialTraffic");
        lessonTraffic.SetActive(false);
        LessonTraffic traffic = lessonTraffic.AddComponent<LessonTraffic>();
        // The same object the initialiser above created as TutorialPanel, so the lesson component
        // lives on a panel that is still inactive at this point.
        SceneObject tutorial = g.TutorialPanel!;
        GuidedLesson lesson = tutorial.AddComponent<GuidedLesson>(l =>
        {
            l.Session = g;
            l.Input = input;
            l.Traffic = traffic;
            // The lesson also gets the highway's ordinary traffic pool, separate from the lesson
            // traffic created above.
            l.RegularTraffic = highway.Ring.TrafficPoolObject;
        });
        // Assigned after AddComponent returns because the layout takes the lesson itself as an
        // argument.
        lesson.Overlay = Hud.LessonOverlayLayout.Build(tutorial, lesson, input);
        // The main menu builds the same settings layout with inRun set to false.
        Menus.SettingsLayout.Build(ui, inRun: true);
    }

    /// <summary>
    /// The on-screen driving controls: steer arrows bottom left, brake and nitrous bottom right (the tilt layout's brake
    /// bottom left), horn and pause; each button presses the input manager's handlers, and the swipe panel covers the
    /// screen for the swipe scheme. The driving buttons show once the pointer drives and name their keys.
    /// </summary>
    private static void BuildControls(DrivingInput input, SceneObject inner)
    {
        // Anchors are fractions of the parent with y growing downwards, so y = 1 is the bottom
        // edge and negative y offsets move a button up. The two arrows are 120 wide with x offsets
        // of 30 and 170, which leaves 20 between them.
        var bottomLeft = new Vector2(0f, 1f);
        var bottomRight = new Vector2(1f, 1f);
        var big = new Vector2(120f, 120f);
        // Must exist before the first Hold call, because Hold registers each button here together
        // with its input action.
        DrivingButtons buttons = inner.AddComponent<DrivingButtons>();
        // Makes a button that acts for as long as it is held: press and release are wired
        // separately, and both handlers are needed or the control would stay on after the pointer
        // lifts. It captures inner and buttons from the enclosing method.
        Button Hold(string name, string action, UiIcon icon, string text, Vector2 anchor, Vector2 offset, Vector2 size, Action press, Action release)
        {
            Button b = UiFactory.Button(inner, name, text, anchor, offset, size, UiStyle.Quiet(), icon, UiTheme.BodySize);
            b.Focusable = false; // the arrow keys steer; they must not walk a focus ring over the controls
            b.PointerPressed += press;
            b.PointerReleased += release;
            buttons.Add(b, action);
            return b;
        }

        SceneObject swipe = UiFactory.Filling(inner, "SwipePanel");
        swipe.AddComponent<SwipeSteering>();
        swipe.SetActive(false);
        input.SwipePanel = swipe;

        input.LeftArrow = Hold("LeftArrow", InputBindings.SteerLeft, UiIcon.ArrowLeft, "", bottomLeft, new Vector2(30f, -30f), big, input.LeftPress, input.LeftRelease).Object;
        input.RightArrow = Hold("RightArrow", InputBindings.SteerRight, UiIcon.ArrowRight, "", bottomLeft, new Vector2(170f, -30f), big, input.RightPress, input.RightRelease).Object;
        // LeftButton and RightButton refer to the same objects as the arrows, so hiding one
        // through either property hides it for both.
        input.LeftButton = input.LeftArrow;
        input.RightButton = input.RightArrow;
        input.BrakeButton = Hold("BrakeButton", InputBindings.Brake, UiIcon.ArrowDown, GameText.Get("controls.brake"), bottomRight, new Vector2(-30f, -30f), new Vector2(170f, 120f), input.BrakePress, input.BrakeRelease).Object;
        // Shares its handlers and action with the first brake button, but is stored separately so
        // each layout can show its own.
        input.BrakeButton2 = Hold("BrakeButton02", InputBindings.Brake, UiIcon.ArrowDown, GameText.Get("controls.brake"), bottomLeft, new Vector2(30f, -170f), new Vector2(150f, 80f), input.BrakePress, input.BrakeRelease).Object;
        Button nos = Hold("NosButton", InputBindings.Nitro, UiIcon.ArrowUp, GameText.Get("controls.nitro"), bottomRight, new Vector2(-30f, -170f), new Vector2(170f, 90f), input.NitrousPress, input.NitrousRelease);
        input.NitrousButton = nos.Object;
        // Parented to the nitrous button, so the gauge moves and hides with it.
        input.NitrousGauge = Gauge(nos.Object);
        input.HornButton = Hold("HornButton", InputBindings.Horn, UiIcon.Star, GameText.Get("controls.horn"), bottomRight, new Vector2(-30f, -280f), new Vector2(130f, 60f), input.HornPress, input.HornRelease).Object;
        input.GasButton = Hold("GasButton", InputBindings.Accelerate, UiIcon.ArrowUp, GameText.Get("controls.gas"), bottomRight, new Vector2(-370f, -30f), new Vector2(120f, 80f), input.GasPress, input.GasRelease).Object;
        // The gas button is fully wired before it is hidden, so showing it is enough to make it
        // work.
        input.GasButton.SetActive(false);
        Button pause = UiFactory.Button(inner, "PauseButton", "", new Vector2(1f, 0f), new Vector2(-24f, 24f), new Vector2(64f, 64f), UiStyle.Quiet(), UiIcon.Pause);
        pause.Focusable = false;
        // Pausing is a single click rather than a hold, so this button bypasses Hold and is not
        // registered with DrivingButtons.
        pause.Clicked += input.PauseButtonPressed;
        input.PauseButton = pause.Object;
    }

    /// <summary>
    /// Adds a thin bar near the button's lower edge. It starts empty, fills horizontally through
    /// FillAmount, and lets the pointer through so that a press on the bar still reaches the
    /// button.
    /// </summary>
    private static UiImage Gauge(SceneObject button)
    {
        UiImage bar = UiFactory.Panel(button, "Gauge", new Vector2(0.5f, 1f), new Vector2(0f, -6f), new Vector2(120f, 8f), new Color(0.2f, 0.85f, 1f), 3f);
        bar.Fill = FillMethod.Horizontal;
        bar.FillAmount = 0f;
        bar.BlocksPointer = false;
        return bar;
    }

    /// <summary>
    /// Makes an empty child container, parented without keeping its world pose. SetActive is called
    /// only to switch it off; an active panel relies on new objects starting active.
    /// </summary>
    private static SceneObject Panel(SceneObject parent, string name, bool active)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        if (!active) o.SetActive(false);
        return o;
    }
}
