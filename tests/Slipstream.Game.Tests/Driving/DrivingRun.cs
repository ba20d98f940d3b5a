using System.Numerics;
using Slipstream.Engine.Hosting;
using Slipstream.Engine.Input;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Physics;
using Slipstream.Engine.Storage;
using Slipstream.Engine.Time;
using Slipstream.Game.Cameras;
using Slipstream.Game.Content;
using Slipstream.Game.Core;
using Slipstream.Game.Session;
using Slipstream.Game.World;
using Slipstream.Game.Hud;
using Slipstream.Game.Menus;
using Slipstream.Game.Modes;
using Slipstream.Game.Scenes;
using Slipstream.Game.Sound;
using Slipstream.Game.Vehicle;

namespace Slipstream.Game.Tests.Driving;

/// <summary>
/// The driving scene in the headless host with a fresh process state and a temp profile of its own. Keys and pad
/// buttons held through <see cref="Hold(Key)"/> are fed to the input state every frame, as a keyboard would.
/// </summary>
public sealed class DrivingRun : IDisposable
{
    public const float FrameSeconds = 1f / 60f;

    private readonly string _folder;
    private readonly ProfileStore _store;
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<PadButton> _heldButtons = new();
    private static readonly Key[] AllKeys = Enum.GetValues<Key>().Where(k => k is not (Key.None or Key.Count)).ToArray();
    private static readonly PadButton[] AllButtons = Enum.GetValues<PadButton>().Where(b => b != PadButton.Count).ToArray();

    /// <summary>
    /// A driving scene on a temp profile. The highway's own traffic and pickups stay off unless asked for, so a test
    /// places exactly the cars it is about.
    /// </summary>
    public DrivingRun(int mode = GameModes.Endless, bool tutorialDone = true, Action? profile = null, int seed = 1, bool traffic = false)
    {
        HighwayBuilder.WithTraffic = traffic;
        HighwayBuilder.WithPickups = traffic;
        _folder = Directory.CreateTempSubdirectory("slipstream-drive-").FullName;
        _store = ProfileStore.Open(Path.Combine(_folder, "profile.db"));
        Profile.Use(_store);
        ResetProcessState();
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
        Backend = new HeadlessBackend(FrameSeconds) { Script = Feed };
        Host = new GameHost(Backend, GameScenes.CreateDirectory(), seed);
        Host.Start(GameScenes.Driving);
    }

    public GameHost Host { get; }
    public HeadlessBackend Backend { get; }

    /// <summary>Extra per-frame input on top of the held keys.</summary>
    public Action<long, InputState>? Script { get; set; }

    public PlayerCar Player => PlayerCar.Current ?? throw new InvalidOperationException("no player car");
    public CarController Car => Player.Controller ?? throw new InvalidOperationException("no controller");
    public RigidBody Body => Player.Body ?? throw new InvalidOperationException("no rigid body");

    public void Hold(Key key) => _held.Add(key);
    public void Release(Key key) => _held.Remove(key);
    public void Hold(PadButton button) => _heldButtons.Add(button);
    public void Release(PadButton button) => _heldButtons.Remove(button);

    public void Frames(int n) => Host.Run(n);

    public void Seconds(float s) => Host.Run((long)MathF.Round(s / FrameSeconds));

    /// <summary>Runs until <paramref name="done"/> holds; false if it did not within <paramref name="maxSeconds"/>.</summary>
    public bool Until(Func<bool> done, float maxSeconds)
    {
        long limit = (long)(maxSeconds / FrameSeconds);
        for (long i = 0; i < limit; i++)
        {
            if (done()) return true;
            Host.Run(1);
        }
        return done();
    }

    /// <summary>Runs past the 1.5 s start gate.</summary>
    public void Start() => Assert.True(Until(() => SessionController.RunStarted, 3f), "the run did not start");

    /// <summary>Places a static box on a layer (a traffic car, a barrier) and returns it.</summary>
    public static SceneObject Box(string name, Vector3 at, Vector3 size, int layer, string tag = "Untagged")
    {
        var o = new SceneObject(name) { Layer = layer, Tag = tag };
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>(b => b.Size = size);
        return o;
    }

    private void Feed(long frame, InputState input)
    {
        foreach (Key k in AllKeys) input.SetKey(k, _held.Contains(k));
        foreach (PadButton b in AllButtons) input.SetPadButton(b, _heldButtons.Contains(b));
        Script?.Invoke(frame, input);
    }

    internal static void ResetProcessState()
    {
        GameState.ResetForNewProcess();
        LoadingOverlay.ResetForNewProcess();
        MenuMusic.ResetForNewProcess();
        Notices.ResetForNewProcess();
        // A real process starts every scene afresh; tests share one process, so the published controllers go too.
        SessionController.Current = null;
        PlayerCar.Current = null;
        DrivingInput.Current = null;
        ReviveOffer.Current = null;
        Dashboard.Current = null;
        Fitting.CarModifier.Current = null;
        DrivingShake.Current = null;
        AudioManager.Current = null;
        PauseMenu.Current = null;
        GuidedLesson.Current = null;
        ResultsScreen.Current = null;
        FuelPanel.Current = null;
        DoubleScoreOffer.Current = null;
        DoubleScoreOffer.RewardPaid = false;
        Game.Services.AdManager.Current = null;
        TuningProperties.Shared = new TuningProperties();
        SessionController.RunOver = SessionController.RunStarted = SessionController.ControlsLive = false;
        PlayerCar.SideMovement = 0f;
        PlayerCar.CarAhead = PlayerCar.Crashed = false;
        PlayerCar.BonusCoins = 0;
        DrivingInput.CarReadsKeys = true;
        DrivingInput.GasHeld = DrivingInput.LeftHeld = DrivingInput.RightHeld = DrivingInput.HornHeld = DrivingInput.NitrousOn = false;
        DrivingInput.NeedsGas = DrivingInput.SwipeScheme = DrivingInput.Braking = false;
        DrivingInput.Gas = DrivingInput.Brake = DrivingInput.Steering = DrivingInput.Nitrous = 0f;
        ReviveOffer.RevivesLeft = 0;
        ReviveOffer.TiltSteering = true;
        ReviveOffer.EndRunPending = ReviveOffer.RevivePressed = false;
        RaceMode.RaceWon = false;
        ChallengeMode.Complete = ChallengeMode.Braked = false;
        DrivingCamera.Viewpoint = 0;
        DrivingCamera.FollowFactor = 1f;
        PauseMenu.IsPaused = PauseMenu.PauseRequested = false;
        Clock.TimeScale = 1f;
    }

    public void Dispose()
    {
        Host.Dispose();
        HighwayBuilder.WithTraffic = true;
        HighwayBuilder.WithPickups = true;
        Profile.Use(ProfileStore.InMemory());
        _store.Dispose();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }
}
