namespace Slipstream.Engine.Time;

public enum WaitKind { NextFrame, GameSeconds, RealSeconds, PhysicsStep, EndOfFrame, Routine }

/// <summary>What a routine yields to pause itself. A value type, so yielding allocates nothing.</summary>
public readonly struct Wait
{
    private Wait(WaitKind kind, float seconds, Routine? other)
    {
        Kind = kind;
        Duration = seconds;
        Other = other;
    }

    public WaitKind Kind { get; }
    public float Duration { get; }
    public Routine? Other { get; }

    /// <summary>Resume next frame.</summary>
    public static Wait NextFrame => new(WaitKind.NextFrame, 0f, null);

    /// <summary>Resume after this many seconds of scaled game time; 0 waits one frame.</summary>
    public static Wait Seconds(float seconds) => new(WaitKind.GameSeconds, seconds, null);

    /// <summary>Resume after this many real seconds, whatever the time scale; 0 waits one frame.</summary>
    public static Wait RealSeconds(float seconds) => new(WaitKind.RealSeconds, seconds, null);

    /// <summary>Resume at the next physics step, before the physics world advances.</summary>
    public static Wait PhysicsStep => new(WaitKind.PhysicsStep, 0f, null);

    /// <summary>Resume at the end of this frame, after drawing.</summary>
    public static Wait EndOfFrame => new(WaitKind.EndOfFrame, 0f, null);

    /// <summary>Resume once another routine has finished.</summary>
    public static Wait For(Routine routine) => new(WaitKind.Routine, 0f, routine);
}
