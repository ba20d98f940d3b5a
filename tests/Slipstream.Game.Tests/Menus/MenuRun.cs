using System.Numerics;
using Slipstream.Engine.Hosting;
using Slipstream.Engine.Input;
using Slipstream.Engine.Storage;
using Slipstream.Engine.Time;
using Slipstream.Engine.UI;
using Slipstream.Game.Cameras;
using Slipstream.Game.Core;
using Slipstream.Game.Hud;
using Slipstream.Game.Menus;
using Slipstream.Game.Modes;
using Slipstream.Game.Scenes;
using Slipstream.Game.Services;
using Slipstream.Game.Sound;
using Slipstream.Game.Vehicle;

namespace Slipstream.Game.Tests.Menus;

/// <summary>
/// The game in the headless host from any scene, as a fresh process with a temp profile of its own and built-in
/// settings only (no config file, no environment). Keys are held or tapped and the mouse clicks as a player would;
/// frames run until a condition holds.
/// </summary>
public sealed class MenuRun : IDisposable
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

    /// <param name="scene">The build index the game starts in (0 is a launch).</param>
    /// <param name="profile">Writes the profile the player arrives with, before the first frame.</param>
    /// <param name="settings">Configuration values, as config.json would give them.</param>
    public MenuRun(int scene = GameScenes.StartUp, Action? profile = null, IReadOnlyDictionary<string, string>? settings = null, int seed = 1)
    {
        _folder = Directory.CreateTempSubdirectory("slipstream-menu-").FullName;
        ProfilePath = Path.Combine(_folder, "profile.db");
        _store = ProfileStore.Open(ProfilePath);
        Profile.Use(_store);
        ResetProcessState();
        GameConfig.Use(GameConfig.Load(null, new Dictionary<string, string>(), settings));
        profile?.Invoke();
        Backend = new HeadlessBackend(FrameSeconds) { Script = Feed };
        Host = new GameHost(Backend, GameScenes.CreateDirectory(), seed);
        Host.Start(scene);
    }

    public GameHost Host { get; }
    public HeadlessBackend Backend { get; }
    public string ProfilePath { get; }

    /// <summary>Build index of the scene now loaded.</summary>
    public int Scene => Engine.Scenes.Scene.ActiveIndex;

    /// <summary>Extra per-frame input after the keys, buttons and clicks.</summary>
    public Action<long, InputState>? Script { get; set; }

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

    public void Frames(int n) => Host.Run(n);

    public void Seconds(float s) => Host.Run((long)MathF.Round(s / FrameSeconds));

    /// <summary>Runs frames until <paramref name="done"/> holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool Until(Func<bool> done, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done()) return true;
            Host.Run(1);
        }
        return done();
    }

    private void Feed(long frame, InputState input)
    {
        foreach (Key k in AllKeys) input.SetKey(k, _held.Contains(k) || _tapped.Contains(k));
        foreach (PadButton b in AllButtons) input.SetPadButton(b, _heldButtons.Contains(b) || _tappedButtons.Contains(b));
        _tapped.Clear();
        _tappedButtons.Clear();
        if (_clickAt is Vector2 at)
        {
            input.SetMouse(at, _clickDown, false, false);
            if (_clickDown) _clickDown = false;
            else _clickAt = null;
        }
        Script?.Invoke(frame, input);
    }

    private static void ResetProcessState() => Driving.DrivingRun.ResetProcessState();

    public void Dispose()
    {
        Host.Dispose();
        GameConfig.Use(GameConfig.Load(null, new Dictionary<string, string>()));
        Profile.Use(ProfileStore.InMemory());
        _store.Dispose();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }
}
