using Slipstream.Engine.Objects;

namespace Slipstream.Engine.Time;

/// <summary>A handle on a running routine: a timed sequence owned by a component.</summary>
public sealed class Routine
{
    internal IEnumerator<Wait>? Body;
    internal WaitKind Waiting;
    internal double ResumeAt;
    internal long ArmedFrame;
    internal Routine? Awaited;

    internal Routine(Component? owner) => Owner = owner;

    public Component? Owner { get; }

    /// <summary>True until the routine ends or is stopped.</summary>
    public bool IsRunning => Body is not null;

    public void Stop()
    {
        if (Body is null) return;
        Body.Dispose();
        Body = null;
    }

    /// <summary>A handle that already reads as finished (a routine refused at start).</summary>
    internal static Routine Finished(Component? owner) => new(owner);
}
