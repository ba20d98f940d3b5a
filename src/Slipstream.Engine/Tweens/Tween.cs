using Slipstream.Engine.Rendering;

namespace Slipstream.Engine.Tweens;

/// <summary>
/// A handle to a running tween (made by <see cref="Animate"/>). The settings below chain and may be changed until the
/// tween starts; a handle to a tween that finished or was killed is inert (<see cref="IsAlive"/> false), even after
/// its pooled record is reused.
/// </summary>
public readonly struct Tween
{
    private readonly TweenRecord? _record;
    private readonly int _serial;

    internal Tween(TweenRecord record)
    {
        _record = record;
        _serial = record.Serial;
    }

    private TweenRecord? Live => _record is not null && _record.Serial == _serial && _record.InUse && !_record.Dead ? _record : null;

    public bool IsAlive => Live is not null;
    public bool IsPlaying => Live is { Playing: true };
    public bool IsFinished => Live is { Finished: true };

    /// <summary>Seconds played since the delay ended (loops included).</summary>
    public float Elapsed => Live?.Time ?? 0f;

    public Tween WithEase(Ease ease)
    {
        if (Live is { } r) r.Ease = ease;
        return this;
    }

    public Tween After(float delaySeconds)
    {
        if (Live is { } r && !r.Started)
        {
            r.Delay = float.IsFinite(delaySeconds) ? Math.Max(0f, delaySeconds) : 0f;
            r.DelayLeft = r.Delay;
        }
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> times in all (-1: forever).</summary>
    public Tween Repeat(int loops, LoopMode mode = LoopMode.Restart)
    {
        if (Live is { } r)
        {
            r.Loops = loops < 0 ? -1 : Math.Max(1, loops);
            r.Mode = mode;
        }
        return this;
    }

    /// <summary>Runs on unscaled time, so it keeps going while the game is paused (time scale 0).</summary>
    public Tween UseRealTime(bool on = true)
    {
        if (Live is { } r) r.RealTime = on;
        return this;
    }

    public Tween WhenDone(Action handler)
    {
        if (Live is { } r) r.Done += handler;
        return this;
    }

    /// <summary>Keeps the tween after it finishes so it can be rewound and played again (kill it when done with it).</summary>
    public Tween KeepWhenDone()
    {
        if (Live is { } r) r.KeepWhenDone = true;
        return this;
    }

    public Tween From(float value) => SetFrom(new System.Numerics.Vector4(value, 0, 0, 0));
    public Tween From(System.Numerics.Vector2 value) => SetFrom(new System.Numerics.Vector4(value.X, value.Y, 0, 0));
    public Tween From(System.Numerics.Vector3 value) => SetFrom(new System.Numerics.Vector4(value.X, value.Y, value.Z, 0));
    public Tween From(Color value) => SetFrom(value.ToVector4());

    private Tween SetFrom(System.Numerics.Vector4 v)
    {
        if (Live is { } r)
        {
            r.From = v;
            r.FromGiven = true;
            if (r.DelayLeft <= 0f) r.Write(v);
        }
        return this;
    }

    public void Pause()
    {
        if (Live is { } r) r.Playing = false;
    }

    /// <summary>Resumes (or, after finishing, plays again from the start).</summary>
    public void Play()
    {
        if (Live is not { } r) return;
        if (r.Finished) Rewind();
        r.Playing = true;
    }

    /// <summary>Back to the start (value and delay), paused.</summary>
    public void Rewind()
    {
        if (Live is not { } r) return;
        if (r.Started) r.Write(r.From);
        r.Time = 0f;
        r.DelayLeft = r.Delay;
        r.Finished = false;
        r.Playing = false;
    }

    public void Restart()
    {
        Rewind();
        if (Live is { } r) r.Playing = true;
    }

    /// <summary>Stops the tween; with <paramref name="complete"/>, jumps to the end value and runs the completion handler.</summary>
    public void Kill(bool complete = false)
    {
        if (Live is not { } r) return;
        r.Dead = true;
        if (!complete) return;
        if (!r.Started) r.Begin();
        r.Write(r.ValueAt(r.Loops > 0 ? r.Duration * r.Loops : r.Duration));
        r.Done?.Invoke();
    }
}
