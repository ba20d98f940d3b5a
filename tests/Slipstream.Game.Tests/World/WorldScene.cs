using System.Numerics;
using Slipstream.Engine.Hosting;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Rendering;
using Slipstream.Engine.Scenes;
using Slipstream.Engine.Storage;
using Slipstream.Game.Core;
using Slipstream.Game.Session;
using Slipstream.Game.Vehicle;
using Slipstream.Game.World.Pickups;
using Slipstream.Game.World.Traffic;
using Slipstream.Game.World;

namespace Slipstream.Game.Tests.World;

/// <summary>
/// A headless driving-scene stand-in for the world's tests: a fresh run state, a profile of its own, a main camera,
/// and whatever the test builds. Frames run only when the test asks.
/// </summary>
public sealed class WorldScene : IDisposable
{
    private readonly ProfileStore _store = ProfileStore.InMemory();

    public WorldScene(Action<WorldScene>? build = null, Action? before = null)
    {
        GameState.ResetForNewProcess();
        SystemMemory.ResetStatics();
        // Tests share one process: controllers published by an earlier test's scene must not be seen here.
        PlayerCar.ResetStatics();
        SessionController.Current = null;
        // No session in these sets: the run is under way unless a test says otherwise.
        SessionController.RunStarted = SessionController.ControlsLive = true;
        SessionController.RunOver = false;
        BoostCoins.Current = null;
        Train.Current = null;
        TrafficPool.Forget();
        TrafficCar.ForgetShown();
        DrivingInput.Nitrous = 0f;
        Profile.Use(_store);
        before?.Invoke();
        Backend = new HeadlessBackend(1f / 60f);
        var scenes = new SceneDirectory();
        scenes.Add(0, "world test", () =>
        {
            var cam = new SceneObject("Camera") { Tag = "MainCamera" };
            Camera = cam.AddComponent<Camera>();
            build?.Invoke(this);
        });
        Host = new GameHost(Backend, scenes);
        Host.Start(0);
    }

    public HeadlessBackend Backend { get; }
    public GameHost Host { get; }
    public Camera Camera { get; private set; } = null!;

    public void Frames(int count) => Host.Run(count);

    public void Seconds(float seconds) => Frames((int)MathF.Ceiling(seconds / Backend.FrameSeconds));

    public void CameraAt(float z) => Camera.Transform.Position = new Vector3(0, 3, z);

    public void Dispose()
    {
        Host.Dispose();
        _store.Dispose();
    }
}
