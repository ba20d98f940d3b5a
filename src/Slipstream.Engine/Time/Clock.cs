namespace Slipstream.Engine.Time;

/// <summary>
/// The game clock. <see cref="FrameTime"/> is real frame time times the time scale, and reads the physics step inside a
/// physics-step call. A time scale of 0 stops physics and game-time waits; real-time waits go on.
/// </summary>
public static class Clock
{
    public const float DefaultPhysicsStep = 0.02f;
    public const float MinimumPhysicsStep = 0.0001f;
    /// <summary>Longest real frame the loop will simulate; longer frames (a stall, a debugger) are clipped.</summary>
    public const float MaximumFrameTime = 0.1f;

    private static float _timeScale = 1f;
    private static float _physicsStep = DefaultPhysicsStep;
    private static float _frameTime;

    /// <summary>Scaled seconds of this frame, or the physics step while a physics step runs.</summary>
    public static float FrameTime => InPhysicsStep ? _physicsStep : _frameTime;

    /// <summary>Unscaled seconds of this frame.</summary>
    public static float RealFrameTime { get; private set; }

    /// <summary>Scaled frame time smoothed over recent frames.</summary>
    public static float SmoothFrameTime { get; private set; } = 1f / 60f;

    /// <summary>Scaled seconds since the runtime started.</summary>
    public static double GameTime { get; private set; }

    /// <summary>Unscaled seconds since the runtime started.</summary>
    public static double RealTime { get; private set; }

    /// <summary>Scaled seconds simulated by physics steps so far.</summary>
    public static double PhysicsTime { get; private set; }

    public static long FrameCount { get; private set; }

    public static bool InPhysicsStep { get; internal set; }

    /// <summary>Global time scale, at least 0. Setting it back to 1 also restores the default physics step.</summary>
    public static float TimeScale
    {
        get => _timeScale;
        set
        {
            _timeScale = float.IsFinite(value) ? Math.Max(0f, value) : 1f;
            if (_timeScale == 1f) _physicsStep = DefaultPhysicsStep;
        }
    }

    /// <summary>Seconds of scaled time per physics step (kept above a small minimum).</summary>
    public static float PhysicsStep
    {
        get => _physicsStep;
        set => _physicsStep = float.IsFinite(value) ? Math.Max(MinimumPhysicsStep, value) : DefaultPhysicsStep;
    }

    internal static void Reset()
    {
        _timeScale = 1f;
        _physicsStep = DefaultPhysicsStep;
        _frameTime = 0f;
        RealFrameTime = 0f;
        SmoothFrameTime = 1f / 60f;
        GameTime = 0;
        RealTime = 0;
        PhysicsTime = 0;
        FrameCount = 0;
        InPhysicsStep = false;
    }

    /// <summary>Starts a frame of <paramref name="realSeconds"/> (already clipped by the host).</summary>
    internal static void BeginFrame(float realSeconds)
    {
        FrameCount++;
        RealFrameTime = realSeconds;
        _frameTime = realSeconds * _timeScale;
        RealTime += realSeconds;
        GameTime += _frameTime;
        SmoothFrameTime += (_frameTime - SmoothFrameTime) * 0.1f;
    }

    internal static void AdvancePhysics(float step) => PhysicsTime += step;
}
