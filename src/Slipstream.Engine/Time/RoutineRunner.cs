/*
 * Holds the live routines in a list and moves each one forward when its current wait is over.
 * Start runs a body at once up to its first yield, and Advance then records that wait on the
 * Routine. The three Run methods call Walk with their phase, IsDue decides who resumes, and ended
 * routines are swept out when the walk finishes. The frame and time values come from Clock, so it
 * must have begun the frame before RunFrame is called.
 */
using Slipstream.Engine.Hosting;
using Slipstream.Engine.Objects;

namespace Slipstream.Engine.Time;

/// <summary>Runs every routine: frame waits after the frame calls, physics waits before each step, end-of-frame waits last.</summary>
public sealed class RoutineRunner
{
    private readonly List<Routine> _routines = new();
    /// <summary>
    /// Routines started from inside a walk collect here and join the main list after it, so the
    /// walk does not visit them.
    /// </summary>
    private readonly List<Routine> _added = new();
    private bool _walking;

    public int RunningCount
    {
        get
        {
            // Stopped routines stay listed with a null Body until the next walk sweeps them, hence
            // the test.
            int n = 0;
            foreach (Routine r in _routines) if (r.IsRunning) n++;
            foreach (Routine r in _added) if (r.IsRunning) n++;
            return n;
        }
    }

    public Routine Start(Component owner, IEnumerator<Wait> body)
    {
        // The runner takes ownership of the body, so a refused one is disposed here.
        if (!owner.IsAlive() || !owner.Live)
        {
            Log.Warning($"A routine was not started: {owner} is not active.");
            body.Dispose();
            return Routine.Finished(owner);
        }
        var routine = new Routine(owner) { Body = body };
        if (_walking) _added.Add(routine); else _routines.Add(routine);
        Advance(routine);
        return routine;
    }

    public void StopAll(Component owner)
    {
        foreach (Routine r in _routines) if (r.Owner == owner) r.Stop();
        foreach (Routine r in _added) if (r.Owner == owner) r.Stop();
    }

    internal void Clear()
    {
        foreach (Routine r in _routines) r.Stop();
        foreach (Routine r in _added) r.Stop();
        _routines.Clear();
        _added.Clear();
    }

    /// <summary>Resumes routines waiting on frames, game or real seconds, or another routine.</summary>
    internal void RunFrame() => Walk(WaitKind.NextFrame);

    internal void RunPhysicsStep() => Walk(WaitKind.PhysicsStep);

    internal void RunEndOfFrame() => Walk(WaitKind.EndOfFrame);

    private void Walk(WaitKind phase)
    {
        _walking = true;
        long frame = Clock.FrameCount;
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            Routine r = _routines[i];
            if (r.Body is null) continue;
            if (IsDue(r, phase, frame)) Advance(r);
        }
        _walking = false;
        if (_added.Count > 0)
        {
            _routines.AddRange(_added);
            _added.Clear();
        }
        _routines.RemoveAll(static r => r.Body is null);
    }

    private static bool IsDue(Routine r, WaitKind phase, long frame)
    {
        switch (r.Waiting)
        {
            case WaitKind.PhysicsStep:
                return phase == WaitKind.PhysicsStep;
            // A wait armed earlier in the same frame is already due at that frame's end.
            case WaitKind.EndOfFrame:
                return phase == WaitKind.EndOfFrame && r.ArmedFrame <= frame;
            default:
                // A wait armed in this frame is held back: Seconds(0) armed in frame 10 has
                // reached its time already, yet resumes in frame 11.
                if (phase != WaitKind.NextFrame || r.ArmedFrame >= frame) return false;
                return r.Waiting switch
                {
                    WaitKind.NextFrame => true,
                    WaitKind.GameSeconds => Clock.GameTime >= r.ResumeAt,
                    WaitKind.RealSeconds => Clock.RealTime >= r.ResumeAt,
                    WaitKind.Routine => r.Awaited is null || !r.Awaited.IsRunning,
                    _ => true,
                };
        }
    }

    private static void Advance(Routine r)
    {
        IEnumerator<Wait>? body = r.Body;
        if (body is null) return;
        bool more;
        try { more = body.MoveNext(); }
        catch (Exception e)
        {
            // A body that throws is logged and ended, so the other routines still get their turn.
            Log.Unhandled(e, $"routine of {r.Owner}");
            more = false;
        }
        if (r.Body is null) return; // stopped from inside
        if (!more)
        {
            r.Stop();
            return;
        }
        Wait w = body.Current;
        r.Waiting = w.Kind;
        r.ArmedFrame = Clock.FrameCount;
        r.Awaited = w.Other;
        // Negative durations count as 0; waits without a time leave ResumeAt at 0, which IsDue
        // does not read for them.
        r.ResumeAt = w.Kind switch
        {
            WaitKind.GameSeconds => Clock.GameTime + Math.Max(0f, w.Duration),
            WaitKind.RealSeconds => Clock.RealTime + Math.Max(0f, w.Duration),
            _ => 0,
        };
    }
}
