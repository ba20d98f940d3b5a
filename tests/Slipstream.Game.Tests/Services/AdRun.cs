using System.Globalization;
using System.Numerics;
using Slipstream.Engine.Hosting;
using Slipstream.Engine.Input;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Scenes;
using Slipstream.Engine.Storage;
using Slipstream.Game.Core;
using Slipstream.Game.Services;

namespace Slipstream.Game.Tests.Services;

/// <summary>
/// Two empty scenes in the headless host on a temp profile, with the ad manager made as the game makes it: from
/// configuration with the local provider, or over a provider the test controls. Each scene holds a probe that
/// writes the application's pause calls into <see cref="Events"/>; keys, pad buttons and mouse clicks are fed as a
/// player would press them.
/// </summary>
public sealed class AdRun : IDisposable
{
    public const float FrameSeconds = 1f / 60f;

    private readonly string _folder;
    private readonly ProfileStore _store;
    private Key _key;
    private PadButton? _button;
    private Vector2? _click;
    private int _pressFrames;

    /// <summary>The local provider set up from these configuration variables (SLIPSTREAM_ADS_...).</summary>
    public AdRun(params (string Key, double Value)[] settings) : this(provider: null, settings) { }

    public AdRun(IAdProvider? provider, params (string Key, double Value)[] settings)
    {
        _folder = Directory.CreateTempSubdirectory("slipstream-ads-").FullName;
        _store = ProfileStore.Open(Path.Combine(_folder, "profile.db"));
        Profile.Use(_store);
        GameState.ResetForNewProcess();
        AdManager.Current = null;

        var scenes = new SceneDirectory()
            .Add(0, "ads-first", () => new SceneObject("Probe").AddComponent<PauseProbe>().Events = Events)
            .Add(1, "ads-second", () => new SceneObject("Probe").AddComponent<PauseProbe>().Events = Events);
        Backend = new HeadlessBackend(FrameSeconds) { Script = Feed };
        Host = new GameHost(Backend, scenes);
        Host.Start(0);

        var environment = new Dictionary<string, string>();
        foreach ((string key, double value) in settings)
            environment[GameConfig.EnvironmentPrefix + key.ToUpperInvariant()] = value.ToString(CultureInfo.InvariantCulture);
        Manager = provider is null ? AdManager.Ensure(GameConfig.Load(null, environment)) : AdManager.Ensure(provider);
    }

    public GameHost Host { get; }
    public HeadlessBackend Backend { get; }
    public AdManager Manager { get; }

    /// <summary>What happened, in order: "pause True", "pause False", and whatever the test's callbacks add.</summary>
    public List<string> Events { get; } = new();

    internal SponsorCard Card => ((LocalAdProvider)Manager.Provider).Card;

    public void Frames(int n) => Host.Run(n);

    public void Seconds(float s) => Host.Run((long)MathF.Round(s / FrameSeconds));

    public bool Until(Func<bool> done, float maxSeconds)
    {
        for (long i = 0; i < (long)(maxSeconds / FrameSeconds); i++)
        {
            if (done()) return true;
            Host.Run(1);
        }
        return done();
    }

    /// <summary>Presses and releases a key over two frames.</summary>
    public void Press(Key key)
    {
        _key = key;
        Pressing();
    }

    public void Press(PadButton button)
    {
        _button = button;
        Pressing();
    }

    /// <summary>Clicks the left mouse button at a window point over two frames.</summary>
    public void Click(Vector2 at)
    {
        _click = at;
        Pressing();
    }

    private void Pressing()
    {
        _pressFrames = 1;
        Frames(2);
        _key = Key.None;
        _button = null;
        _click = null;
    }

    private void Feed(long frame, InputState input)
    {
        bool down = _pressFrames > 0;
        if (_key != Key.None) input.SetKey(_key, down);
        if (_button is { } b) input.SetPadButton(b, down);
        if (_click is { } at) input.SetMouse(at, down, false, false);
        if (_pressFrames > 0) _pressFrames--;
    }

    public void Dispose()
    {
        Host.Dispose();
        AdManager.Current = null;
        Profile.Use(ProfileStore.InMemory());
        _store.Dispose();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private sealed class PauseProbe : Component
    {
        public List<string> Events { get; set; } = new();

        protected override void OnPauseChanged(bool paused) => Events.Add("pause " + paused);
    }
}
