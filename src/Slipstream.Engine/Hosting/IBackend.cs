namespace Slipstream.Engine.Hosting;

/// <summary>What the frame loop needs of a platform: a clock and input each frame, and a place to draw.</summary>
public interface IBackend : IDisposable
{
    string Name { get; }

    /// <summary>Opens the window or device; called once before the first scene loads.</summary>
    void Start(GameHost host);

    /// <summary>
    /// Starts a frame: measures the real seconds since the last one and polls input into the runtime's input state.
    /// Returns false when the player asked to quit.
    /// </summary>
    bool BeginFrame(GameHost host, out float realSeconds);

    /// <summary>Draws the 3D view and the interface for this frame (nothing headless).</summary>
    void Present(GameHost host);
}
