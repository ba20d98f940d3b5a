using Slipstream.Engine.Input;

namespace Slipstream.Engine.Hosting;

/// <summary>No window: a fixed frame time and input written by a script before each frame.</summary>
public sealed class HeadlessBackend : IBackend
{
    public HeadlessBackend(float frameSeconds = 1f / 60f) => FrameSeconds = frameSeconds;

    public string Name => "headless";

    /// <summary>Seconds each frame simulates.</summary>
    public float FrameSeconds { get; set; }

    /// <summary>Called at the start of every frame with the frame number (from 1) and the input state to fill.</summary>
    public Action<long, InputState>? Script { get; set; }

    public void Start(GameHost host) { }

    public bool BeginFrame(GameHost host, out float realSeconds)
    {
        realSeconds = FrameSeconds;
        InputState input = host.Runtime.Input;
        input.BeginFrame();
        Script?.Invoke(host.Frames + 1, input);
        input.Commit();
        return true;
    }

    /// <summary>Nothing is drawn, but the renderer list is compacted as the desktop does before drawing (else it only grows).</summary>
    public void Present(GameHost host) => host.Runtime.Render.CompactRenderers();

    public void Dispose() { }
}
