using Slipstream.Engine.Hosting;
using Slipstream.Engine.Scenes;

namespace Slipstream.Engine.Tests.Core;

/// <summary>
/// A headless host on an empty scene (index 0) plus any extra scenes a test adds; <c>wrap</c> may lay
/// another backend over the headless one (a recorder, a replay).
/// </summary>
public sealed class TestHost : IDisposable
{
    public TestHost(Action? buildScene = null, float frameSeconds = 1f / 60f, SceneDirectory? scenes = null, Func<IBackend, IBackend>? wrap = null)
    {
        Backend = new HeadlessBackend(frameSeconds);
        scenes ??= new SceneDirectory();
        if (!scenes.Contains(0)) scenes.Add(0, "test", buildScene ?? (() => { }));
        Host = new GameHost(wrap?.Invoke(Backend) ?? Backend, scenes);
        Host.Start(0);
    }

    public HeadlessBackend Backend { get; }
    public GameHost Host { get; }
    public Runtime Runtime => Host.Runtime;

    public void Frames(int count) => Host.Run(count);

    /// <summary>Runs frames until the simulated game time passes <paramref name="seconds"/> more.</summary>
    public void Seconds(float seconds) => Frames((int)MathF.Ceiling(seconds / Backend.FrameSeconds));

    public void Dispose() => Host.Dispose();
}
