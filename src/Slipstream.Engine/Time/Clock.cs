using Slipstream.Engine.Hosting;

namespace Slipstream.Engine.Time;

/// <summary>
/// The running game's clock (<see cref="Runtime.Clock"/>). <see cref="FrameTime"/> is real frame time times the time
/// scale, and reads the physics step inside a physics-step call. A time scale of 0 stops physics and game-time waits;
/// real-time waits go on. While no game runs it reads a clock at rest that the next game does not inherit.
/// </summary>
public static class Clock
{
    public const float DefaultPhysicsStep = 0.02f;
    public const float MinimumPhysicsStep = 0.0001f;
    /// <summary>Longest real frame the loop will simulate; longer frames (a stall, a debugger) are clipped.</summary>
    public const float MaximumFrameTime = 0.1f;

    private static GameClock State => EngineState.Current.Clock;

    /// <summary>Scaled seconds of this frame, or the physics step while a physics step runs.</summary>
    public static float FrameTime => State.FrameTime;

    /// <summary>Unscaled seconds of this frame.</summary>
    public static float RealFrameTime => State.RealFrameTime;

    /// <summary>Scaled frame time smoothed over recent frames.</summary>
    public static float SmoothFrameTime => State.SmoothFrameTime;

    /// <summary>Scaled seconds since the runtime started.</summary>
    public static double GameTime => State.GameTime;

    /// <summary>Unscaled seconds since the runtime started.</summary>
    public static double RealTime => State.RealTime;

    /// <summary>Scaled seconds simulated by physics steps so far.</summary>
    public static double PhysicsTime => State.PhysicsTime;

    public static long FrameCount => State.FrameCount;

    public static bool InPhysicsStep => State.InPhysicsStep;

    /// <summary>Global time scale, at least 0. Setting it back to 1 also restores the default physics step.</summary>
    public static float TimeScale
    {
        get => State.TimeScale;
        set => State.TimeScale = value;
    }

    /// <summary>Seconds of scaled time per physics step (kept above a small minimum).</summary>
    public static float PhysicsStep
    {
        get => State.PhysicsStep;
        set => State.PhysicsStep = value;
    }
}
