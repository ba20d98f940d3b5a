using System.Numerics;
using Slipstream.Engine.Hosting;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Rendering;
using Slipstream.Engine.Scenes;
using Slipstream.Engine.Storage;
using Slipstream.Game.Cameras;
using Slipstream.Game.Core;
using Slipstream.Game.Session;
using Slipstream.Game.Vehicle;

namespace Slipstream.Game.Tests.Cameras;

/// <summary>
/// A headless host on a small driving set: a player car (tagged "Player", a body and brake lights) driven straight
/// along +z at a scripted speed, plus whatever the test builds. The run's shared state is reset first, including
/// the published instances: a disposed host leaves its objects undestroyed, so they would still test as present.
/// </summary>
public sealed class RunHost : IDisposable
{
    public RunHost(Action<RunHost>? build = null, Action? beforeLoad = null, int buildIndex = 0)
    {
        ResetRunState();
        beforeLoad?.Invoke();
        var scenes = new SceneDirectory();
        scenes.Add(buildIndex, "run", () =>
        {
            Car = BuildCar();
            build?.Invoke(this);
        });
        Host = new GameHost(Backend, scenes);
        Host.Start(buildIndex);
    }

    public HeadlessBackend Backend { get; } = new(1f / 60f);
    public GameHost Host { get; }
    public SceneObject Car { get; private set; } = null!;

    /// <summary>Units per second the car moves along +z every frame (set together with the km/h figure).</summary>
    public float CarSpeed { get; private set; }

    public void Drive(float kmh)
    {
        GameState.Speed = kmh;
        CarSpeed = kmh / 1.75f;
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            Car.Transform.Position += new Vector3(0f, 0f, CarSpeed * Backend.FrameSeconds);
            Host.Run(1);
        }
    }

    public void Seconds(float seconds) => Frames((int)MathF.Ceiling(seconds / Backend.FrameSeconds));

    public static SceneObject BuildCar(string name = "PlayerCar1(Clone)")
    {
        var car = new SceneObject(name) { Tag = "Player" };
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

    public static void ResetRunState()
    {
        SessionController.RunOver = SessionController.ControlsLive = SessionController.RunStarted = false;
        DrivingInput.NitrousOn = false;
        DrivingInput.Steering = DrivingInput.Nitrous = 0f;
        SystemMemory.ResetStatics();
        GameState.ResetForNewProcess();
        GameState.Speed = 0f;
        GameState.TopSpeed = 200f;
        GameState.GameMode = 1;
        GameState.IsRaining = false;
        GameState.LowMemory = false;
        GameState.Environment = 1;
        GameState.FinishPresentation = false;
        GameState.WreckCamera = false;
        GameState.RunComplete = false;
        GameState.CanRevive = false;
        GameState.RaceStarted = true;
        GameState.AirplaneShake = false;
        GameState.RaceIndex = 0;
        GameState.EngineRpm = 0f;
        DrivingCamera.Viewpoint = 0;
        DrivingCamera.Current = null;
        DrivingShake.Current = null;
        ObjectShake.Current = null;
        PlayerCar.ResetStatics();
        Slipstream.Game.Fitting.CarModifier.Current = null;
        Slipstream.Game.Sound.AudioManager.Current = null;
        Slipstream.Game.Sound.FinishSounds.Current = null;
        Profile.Use(ProfileStore.InMemory()); // a fresh profile per test
    }

    public void Dispose() => Host.Dispose();
}
