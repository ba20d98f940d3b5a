namespace Slipstream.Engine.Time;

/// <summary>
/// One runtime's clock: frame count, frame times, game, real and physics time, time scale and physics step. Game code
/// reads it through <see cref="Clock"/>; the frame loop moves it on.
/// </summary>
public sealed class GameClock
{
    private float _timeScale = 1f;
    private float _physicsStep = Clock.DefaultPhysicsStep;
    private float _frameTime;

    /// <summary>Scaled seconds of this frame, or the physics step while a physics step runs.</summary>
    public float FrameTime => InPhysicsStep ? _physicsStep : _frameTime;

    /// <summary>Unscaled seconds of this frame.</summary>
    public float RealFrameTime { get; private set; }

    /// <summary>Scaled frame time smoothed over recent frames.</summary>
    public float SmoothFrameTime { get; private set; } = 1f / 60f;

    /// <summary>Scaled seconds since the runtime started.</summary>
    public double GameTime { get; private set; }

    /// <summary>Unscaled seconds since the runtime started.</summary>
    public double RealTime { get; private set; }

    /// <summary>Scaled seconds simulated by physics steps so far.</summary>
    public double PhysicsTime { get; private set; }

    /// <summary>Frames begun so far (the frame running now included).</summary>
    public long FrameCount { get; private set; }

    public bool InPhysicsStep { get; internal set; }

    /// <summary>Time scale, at least 0. Setting it back to 1 also restores the default physics step.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            _timeScale = float.IsFinite(value) ? Math.Max(0f, value) : 1f;
            if (_timeScale == 1f) _physicsStep = Clock.DefaultPhysicsStep;
        }
    }

    /// <summary>Seconds of scaled time per physics step (kept above a small minimum).</summary>
    public float PhysicsStep
    {
        get => _physicsStep;
        set => _physicsStep = float.IsFinite(value) ? Math.Max(Clock.MinimumPhysicsStep, value) : Clock.DefaultPhysicsStep;
    }

    /// <summary>Starts a frame of <paramref name="realSeconds"/> (already clipped by the host).</summary>
    internal void BeginFrame(float realSeconds)
    {
        FrameCount++;
        RealFrameTime = realSeconds;
        _frameTime = realSeconds * _timeScale;
        RealTime += realSeconds;
        GameTime += _frameTime;
        SmoothFrameTime += (_frameTime - SmoothFrameTime) * 0.1f;
    }

    internal void AdvancePhysics(float step) => PhysicsTime += step;
}
