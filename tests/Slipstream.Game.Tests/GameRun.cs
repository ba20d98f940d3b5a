using System.Numerics;
using Slipstream.Engine.Hosting;
using Slipstream.Engine.Input;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Physics;
using Slipstream.Engine.Rendering;
using Slipstream.Engine.Scenes;
using Slipstream.Engine.Storage;
using Slipstream.Engine.Time;
using Slipstream.Engine.UI;
using Slipstream.Game.Content;
using Slipstream.Game.Core;
using Slipstream.Game.Hud;
using Slipstream.Game.Scenes;
using Slipstream.Game.Session;
using Slipstream.Game.Vehicle;
using Slipstream.Game.World;
using Slipstream.Game.World.Pickups;

namespace Slipstream.Game.Tests;

/// <summary>
/// One game in the headless host, started as a new process would start it: every static of the game reset, a temp
/// profile of its own, built-in settings only (no config file, no environment) and a fixed frame time; a calendar the
/// test holds (<see cref="WallClock.Set"/>) is let go when the game ends. Keys and pad buttons are held or tapped and the mouse clicks as a
/// player would (<see cref="Hold(Key)"/>, <see cref="Press(Key)"/>, <see cref="Click(Vector2)"/>), or a script fills
/// the input every frame. It plays a scene of the game by build index (<see cref="Scene"/>: 0 is a launch;
/// <see cref="Driving"/> for the driving scene after the guided run) or a small set the test builds (<see cref="Set"/>).
/// </summary>
public sealed class GameRun : IDisposable
{
    public const float FrameSeconds = 1f / 60f;

    private static readonly Key[] AllKeys = Enum.GetValues<Key>().Where(k => k is not (Key.None or Key.Count)).ToArray();
    private static readonly PadButton[] AllButtons = Enum.GetValues<PadButton>().Where(b => b != PadButton.Count).ToArray();

    private readonly string _folder;
    private readonly ProfileStore _store;
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _tapped = new();
    private readonly HashSet<PadButton> _heldButtons = new();
    private readonly HashSet<PadButton> _tappedButtons = new();
    private Vector2? _clickAt;
    private bool _clickDown;

    private GameRun(Func<GameRun, SceneDirectory> scenes, int first, Action? before, int seed, IReadOnlyDictionary<string, string>? settings = null)
    {
        GameStatics.ResetAll();
        // The English texts and numbers, whatever the machine's locale, so a test reads the same everywhere.
        GameText.Table = StringTable.English;
        GameText.Numbers = GameLocale.NumbersFor(GameLocale.DefaultLanguage);
        _folder = Directory.CreateTempSubdirectory("slipstream-run-").FullName;
        _store = ProfileStore.Open(Path.Combine(_folder, "profile.db"));
        Profile.Use(_store);
        GameConfig.Use(GameConfig.Load(null, new Dictionary<string, string>(), settings));
        before?.Invoke();
        Backend = new HeadlessBackend(FrameSeconds) { Script = Feed };
        Host = new GameHost(Backend, scenes(this), seed);
        Host.Start(first);
    }

    /// <summary>
    /// A scene of the game's own directory (the start-up scene: a launch), on a fresh profile that
    /// <paramref name="profile"/> may fill first, with configuration values as config.json would give them.
    /// </summary>
    public static GameRun Scene(int index = GameScenes.StartUp, Action? profile = null, IReadOnlyDictionary<string, string>? settings = null, int seed = 1)
        => new(_ => GameScenes.CreateDirectory(), index, profile, seed, settings);

    /// <summary>
    /// The driving scene in <paramref name="mode"/>, by default after the guided run. The highway's own traffic and
    /// pickups stay off unless asked for, so a test places exactly the cars it is about.
    /// </summary>
    public static GameRun Driving(int mode = GameModes.Endless, bool tutorialDone = true, Action? profile = null, int seed = 1, bool traffic = false, bool pickups = false)
        => new(_ => GameScenes.CreateDirectory(), GameScenes.Driving, () =>
        {
            HighwayBuilder.WithTraffic = traffic;
            HighwayBuilder.WithPickups = traffic || pickups;
            GameState.GameMode = mode;
            GameState.Environment = 1;
            Profile.SetInt(ProfileKeys.GameMode, mode);
            if (tutorialDone)
            {
                Profile.SetInt(ProfileKeys.GameplayTutorial, 1);
                Profile.SetInt(ProfileKeys.OnceTutorial, 1);
                Profile.SetInt(ProfileKeys.ButtonTutorial, 1);
                Profile.SetInt(ProfileKeys.AdsOn, 1);
            }
            profile?.Invoke();
        }, seed);

    /// <summary>
    /// A set the test builds, as scene <paramref name="index"/> (and as each of <paramref name="alsoAs"/>). With
    /// <paramref name="camera"/> it has a main camera (<see cref="Camera"/>); with <paramref name="standIn"/> a car tagged
    /// "Player" with a body and brake lights that <see cref="Drive"/> moves along +z, in an endless run whose top speed
    /// is 200 km/h; with <paramref name="underWay"/> the run has started, as the session would have it.
    /// </summary>
    public static GameRun Set(Action<GameRun>? build = null, Action? before = null, int index = 0, bool camera = false, bool standIn = false, bool underWay = false, params int[] alsoAs)
        => new(run =>
        {
            void Build()
            {
                if (camera) run.Camera = new SceneObject("Camera") { Tag = Tags.MainCamera }.AddComponent<Camera>();
                if (standIn) run.StandIn = BuildStandIn();
                build?.Invoke(run);
            }
            var scenes = new SceneDirectory().Add(index, "test set", Build);
            foreach (int also in alsoAs) scenes.Add(also, "test set " + also, Build);
            return scenes;
        }, index, () =>
        {
            if (standIn)
            {
                GameState.GameMode = GameModes.Endless;
                GameState.Environment = 1;
                GameState.TopSpeed = 200f;
                GameState.RaceStarted = true;
            }
            if (underWay) SessionController.RunStarted = SessionController.ControlsLive = true;
            before?.Invoke();
        }, seed: 1);

    public GameHost Host { get; }

    /// <summary>The run's temp profile file.</summary>
    public string ProfilePath => Path.Combine(_folder, "profile.db");
    public HeadlessBackend Backend { get; }

    /// <summary>Build index of the scene now loaded.</summary>
    public int ActiveScene => Engine.Scenes.Scene.ActiveIndex;

    /// <summary>Extra per-frame input on top of the held keys (an autopilot, a scripted tilt).</summary>
    public Action<long, InputState>? Script { get; set; }

    public PlayerCar Player => PlayerCar.Current ?? throw new InvalidOperationException("no player car");
    public CarController Car => Player.Controller ?? throw new InvalidOperationException("no controller");
    public RigidBody Body => Player.Body ?? throw new InvalidOperationException("no rigid body");
    public ResultsScreen Results => ResultsScreen.Current ?? throw new InvalidOperationException("no results screen");

    /// <summary>The set's main camera, when it has one.</summary>
    public Camera Camera { get; private set; } = null!;

    /// <summary>The set's stand-in for the player's car, when it has one.</summary>
    public SceneObject StandIn { get; private set; } = null!;

    /// <summary>Units per second the stand-in moves along +z every frame (set with its km/h figure by <see cref="Drive"/>).</summary>
    public float StandInSpeed { get; private set; }

    public void Hold(Key key) => _held.Add(key);
    public void Release(Key key) => _held.Remove(key);
    public void Hold(PadButton button) => _heldButtons.Add(button);
    public void Release(PadButton button) => _heldButtons.Remove(button);

    /// <summary>Presses the key in the next frame and lets it go in the one after.</summary>
    public void Press(Key key) => _tapped.Add(key);
    public void Press(PadButton button) => _tappedButtons.Add(button);

    /// <summary>A left click at a window point: pressed in the next frame, released in the one after.</summary>
    public void Click(Vector2 point)
    {
        _clickAt = point;
        _clickDown = true;
    }

    /// <summary>Clicks the middle of a control as last laid out.</summary>
    public void Click(UiControl control) => Click(control.Rect.ScreenCenter);

    /// <summary>The stand-in drives at <paramref name="kmh"/> from the next frame on; the run's speed says so too.</summary>
    public void Drive(float kmh)
    {
        GameState.Speed = kmh;
        StandInSpeed = Units.FromKmh(kmh);
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            if (StandInSpeed != 0f) StandIn.Transform.Position += new Vector3(0f, 0f, StandInSpeed * FrameSeconds);
            Host.Run(1);
        }
    }

    public void Seconds(float s) => Frames((int)MathF.Round(s / FrameSeconds));

    /// <summary>Runs until <paramref name="done"/> holds; false if it did not within <paramref name="maxSeconds"/>.</summary>
    public bool Until(Func<bool> done, float maxSeconds) => UntilFrames(done, (int)(maxSeconds / FrameSeconds));

    /// <summary>Runs until <paramref name="done"/> holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    /// <summary>
    /// Runs frames until <paramref name="done"/> holds, for work off the game's thread (a connection check, mail) that
    /// takes real time however fast frames run; false if it did not within <paramref name="seconds"/> of real time.
    /// </summary>
    public bool UntilReal(Func<bool> done, double seconds = 20)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            if (done()) return true;
            Frames(1);
            Thread.Sleep(5);
        }
        return done();
    }

    public bool UntilFrames(Func<bool> done, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done()) return true;
            Frames(1);
        }
        return done();
    }

    /// <summary>Runs past the driving scene's 1.5 s start gate.</summary>
    public void Start() => Assert.True(Until(() => SessionController.RunStarted, 3f), "the run did not start");

    public void CameraAt(float z) => Camera.Transform.Position = new Vector3(0, 3, z);

    /// <summary>Ends the run through the end-of-run call and waits until the results have been paid and the experience granted.</summary>
    public ResultsScreen EndAndTally(Action<PlayerCar>? figures = null)
    {
        ReviveOffer.RevivesLeft = 0; // an endless run ends this way only once its revives are used up
        Player.EndRun(0.1f);
        return Tally(figures);
    }

    /// <summary>Waits for the results screen, lets <paramref name="figures"/> set the run's figures before the tally, then waits for the pay-out.</summary>
    public ResultsScreen Tally(Action<PlayerCar>? figures = null)
    {
        Assert.True(Until(() => SessionController.RunOver && ResultsScreen.Current is { Opened: true }, 15f), "no results screen");
        figures?.Invoke(Player);
        Assert.True(Until(() => Results.Paid && Results.ExperienceRuns > 0, 30f), "the results were not paid");
        return Results;
    }

    /// <summary>The scene's first pickup of a kind (shown or not).</summary>
    public static Pickup PickupOf(int kind)
    {
        var all = new List<Pickup>();
        Engine.Scenes.Scene.FindAll(all, includeInactive: true);
        return all.First(p => p.Kind == kind);
    }

    /// <summary>Places a static box on a layer (a traffic car, a barrier) and returns it.</summary>
    public static SceneObject Box(string name, Vector3 at, Vector3 size, int layer, string tag = Tags.Untagged)
    {
        var o = new SceneObject(name) { Layer = layer, Tag = tag };
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>(b => b.Size = size);
        return o;
    }

    /// <summary>A car tagged "Player" with a painted body and brake lights, as the fitting-out and the cameras expect one.</summary>
    public static SceneObject BuildStandIn(string name = "PlayerCar1(Clone)")
    {
        var car = new SceneObject(name) { Tag = Tags.Player };
        var body = new SceneObject("Body");
        body.Transform.SetParent(car.Transform, keepWorldPose: false);
        body.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Meshes.Cube;
            r.Material = new Material("template paint", new Color(0.2f, 0.3f, 0.4f));
        });
        var lights = new SceneObject("BrakeLights");
        lights.Transform.SetParent(car.Transform, keepWorldPose: false);
        lights.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Meshes.Cube;
            r.Material = new Material("tail lights", Color.White);
        });
        return car;
    }

    private void Feed(long frame, InputState input)
    {
        foreach (Key k in AllKeys) input.SetKey(k, _held.Contains(k) || _tapped.Contains(k));
        foreach (PadButton b in AllButtons) input.SetPadButton(b, _heldButtons.Contains(b) || _tappedButtons.Contains(b));
        _tapped.Clear();
        _tappedButtons.Clear();
        if (_clickAt is { } at)
        {
            input.SetMouse(at, _clickDown, false, false);
            if (_clickDown) _clickDown = false;
            else _clickAt = null;
        }
        Script?.Invoke(frame, input);
    }

    public void Dispose()
    {
        Host.Dispose();
        GameConfig.Use(GameConfig.Load(null, new Dictionary<string, string>()));
        Profile.Use(ProfileStore.InMemory());
        _store.Dispose();
        GameStatics.ResetAll();
        WallClock.Reset();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }
}
