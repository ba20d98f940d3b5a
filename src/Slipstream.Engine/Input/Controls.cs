using Slipstream.Engine.Hosting;

namespace Slipstream.Engine.Input;

/// <summary>The player's hands as the running game reads them: this frame's raw input and the named actions.</summary>
public static class Controls
{
    /// <summary>Keys, pad, mouse, pointers, tilt and typed text this frame (written by the backend before any game code).</summary>
    public static InputState State => Runtime.Current.Input;

    /// <summary>
    /// The named actions (steer, brake, pause, accept, ...), polled from <see cref="State"/> by the frame loop. Setting
    /// it (a controls menu) takes effect at the next frame.
    /// </summary>
    public static InputBindings Bindings
    {
        get => Runtime.Current.Bindings;
        set => Runtime.Current.Bindings = value;
    }
}
