/*
 * Holds one tween's settings and progress, and moves its target from From to To. Advance checks
 * that the owner and target still exist, uses up the delay, calls Begin once, then writes the
 * value for the new time. ValueAt gets that value through ProgressAt and Easing, and Read and
 * Write translate between a Vector4 and the property or callback chosen by Kind. Tween handles
 * change the same fields between and during advances, so a callback may pause, rewind or kill the
 * tween that is calling it.
 */
using System.Numerics;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Rendering;
using Slipstream.Engine.Time;
using Slipstream.Engine.UI;

namespace Slipstream.Engine.Tweens;

/// <summary>
/// The kind fixes the type Target is cast to and which Vector4 parts carry data. A new kind needs a
/// case in both Read and Write: Read would otherwise return From, and Write would do nothing.
/// </summary>
internal enum TweenKind
{
    Float, Vector2, Vector3, Colour,
    UiOffset, UiScale, UiRotation, Position, LocalScale, EulerAngles,
    GroupAlpha, ImageAlpha, LabelAlpha, ImageColour, LabelColour,
}

/// <summary>The pooled state behind a <see cref="Tween"/> handle.</summary>
internal sealed class TweenRecord
{
    /// <summary>Slack for sums of frame times (ten frames of 0.1 s are not quite 1 s in floats).</summary>
    private const float Epsilon = 1e-5f;

    /// <summary>
    /// A handle keeps a copy and works only while the two match.
    /// </summary>
    public int Serial;
    public bool InUse;
    /// <summary>Killed or over: recycled at the system's next sweep, and no handle reaches it any more.</summary>
    public bool Dead;
    public TweenKind Kind;
    public SceneObject? Owner;
    public object? Target;
    public Vector4 From, To;
    public bool FromGiven;
    /// <summary>
    /// Stays true through a rewind, so a replay keeps the first From instead of reading the target
    /// again.
    /// </summary>
    public bool Started;
    public float Duration;
    public float Delay;
    /// <summary>
    /// Counts down from Delay, which is kept so that a rewind can wait again.
    /// </summary>
    public float DelayLeft;
    public float Time;
    public Ease Ease;
    /// <summary>
    /// Total plays; -1 repeats forever.
    /// </summary>
    public int Loops = 1;
    public LoopMode Mode;
    public bool RealTime;
    public bool Playing;
    public bool KeepWhenDone;
    public bool Finished;
    public Action<float>? FloatSetter;
    public Action<Vector2>? Vector2Setter;
    public Action<Vector3>? Vector3Setter;
    public Action<Color>? ColourSetter;
    public Action? Done;

    /// <summary>
    /// Serial is left alone: handles compare against it, and setting it back could make an old
    /// handle match a later use.
    /// </summary>
    public void Reset()
    {
        InUse = false;
        Dead = false;
        Owner = null;
        Target = null;
        FloatSetter = null;
        Vector2Setter = null;
        Vector3Setter = null;
        ColourSetter = null;
        Done = null;
        From = To = default;
        FromGiven = Started = Playing = KeepWhenDone = Finished = RealTime = false;
        Duration = Delay = DelayLeft = Time = 0f;
        Ease = Ease.Linear;
        Loops = 1;
        Mode = LoopMode.Restart;
    }

    /// <summary>Advances by this frame's time; returns false once the tween is over and should be recycled.</summary>
    public bool Advance()
    {
        if (Dead) return false;
        if (Owner is not null)
        {
            if (Owner.IsDestroyed) return false;
            if (!Owner.ActiveInHierarchy) return true; // paused with its object
        }
        // Callback tweens have no target and pass this test.
        if (Target is Component c && !c.IsAlive()) return false;
        // A paused tween stays; a finished one stays only if it is to be kept.
        if (!Playing) return !Finished || KeepWhenDone;
        float dt = RealTime ? Clock.RealFrameTime : Clock.FrameTime;
        if (DelayLeft > 0f)
        {
            DelayLeft -= dt;
            if (DelayLeft > Epsilon) return true;
            // The part of the frame beyond the delay goes to playing: 0.05 s left and a 0.1 s
            // frame give dt = 0.05. Within the slack dt can be a hair below zero, which Easing
            // treats as 0.
            dt = -DelayLeft;
            DelayLeft = 0f;
        }
        // Begin waits until the delay is over, so a start value that was not given is read from
        // the target at that moment.
        if (!Started) Begin();
        Time += dt;
        bool over = Loops > 0 && Time >= TotalLength - Epsilon;
        Write(ValueAt(Time));
        if (!over) return true;
        Playing = false;
        // Set before the handler runs, so a Play call inside it sees a finished tween and rewinds
        // first.
        Finished = true;
        Done?.Invoke();
        // Dead is tested again because the handler may have killed the tween.
        return KeepWhenDone && !Dead;
    }

    /// <summary>
    /// Negative for endless tweens, so callers test Loops &gt; 0 first.
    /// </summary>
    private float TotalLength => Duration * Loops;

    public void Begin()
    {
        Started = true;
        if (!FromGiven) From = Read();
    }

    /// <summary>Eased 0..1 progress at a time since the start (after the delay), loops included.</summary>
    public float ProgressAt(float time)
    {
        // Avoids dividing by zero. An even number of yoyo plays ends back at the start, hence 0.
        if (Duration <= 0f) return Loops > 0 && Mode == LoopMode.Yoyo && Loops % 2 == 0 ? 0f : 1f;
        // At the exact end the division below would open a new cycle and return to the start
        // value, so the final progress is set here.
        if (Loops > 0 && time >= TotalLength - Epsilon)
            return Mode == LoopMode.Yoyo && Loops % 2 == 0 ? 0f : 1f;
        int cycle = (int)(time / Duration);
        float t = (time - cycle * Duration) / Duration;
        // The flip comes before easing, so the way back retraces the same curve. With Duration 2
        // and time 2.5, cycle is 1 and t goes from 0.25 to 0.75.
        if (Mode == LoopMode.Yoyo && (cycle & 1) == 1) t = 1f - t;
        return Easing.Apply(Ease, t);
    }

    /// <summary>
    /// Progress is not clamped, so overshooting eases pass To: from 10 to 20 at 1.1 gives 21.
    /// </summary>
    public Vector4 ValueAt(float time)
    {
        float e = ProgressAt(time);
        return From + (To - From) * e;
    }

    public Vector4 Read()
    {
        switch (Kind)
        {
            case TweenKind.UiOffset: return V2(((UiRect)Target!).Offset);
            case TweenKind.UiScale: return V2(((UiRect)Target!).Scale);
            case TweenKind.UiRotation: return new Vector4(((UiRect)Target!).Rotation, 0, 0, 0);
            case TweenKind.Position: return V3(((Transform)Target!).LocalPosition);
            case TweenKind.LocalScale: return V3(((Transform)Target!).LocalScale);
            case TweenKind.EulerAngles: return V3(((Transform)Target!).LocalEulerAngles);
            case TweenKind.GroupAlpha: return new Vector4(((CanvasGroup)Target!).Alpha, 0, 0, 0);
            case TweenKind.ImageAlpha: return new Vector4(((UiImage)Target!).Color.A, 0, 0, 0);
            case TweenKind.LabelAlpha: return new Vector4(((Label)Target!).Color.A, 0, 0, 0);
            case TweenKind.ImageColour: return ((UiImage)Target!).Color.ToVector4();
            case TweenKind.LabelColour: return ((Label)Target!).Color.ToVector4();
            // Callback kinds have no property to read, so their From stands.
            default: return From;
        }
    }

    public void Write(Vector4 v)
    {
        switch (Kind)
        {
            case TweenKind.Float: FloatSetter?.Invoke(v.X); break;
            case TweenKind.Vector2: Vector2Setter?.Invoke(new Vector2(v.X, v.Y)); break;
            case TweenKind.Vector3: Vector3Setter?.Invoke(new Vector3(v.X, v.Y, v.Z)); break;
            case TweenKind.Colour: ColourSetter?.Invoke(new Color(v.X, v.Y, v.Z, v.W)); break;
            case TweenKind.UiOffset: ((UiRect)Target!).Offset = new Vector2(v.X, v.Y); break;
            case TweenKind.UiScale: ((UiRect)Target!).Scale = new Vector2(v.X, v.Y); break;
            case TweenKind.UiRotation: ((UiRect)Target!).Rotation = v.X; break;
            case TweenKind.Position: ((Transform)Target!).LocalPosition = new Vector3(v.X, v.Y, v.Z); break;
            case TweenKind.LocalScale: ((Transform)Target!).LocalScale = new Vector3(v.X, v.Y, v.Z); break;
            case TweenKind.EulerAngles: ((Transform)Target!).LocalEulerAngles = new Vector3(v.X, v.Y, v.Z); break;
            case TweenKind.GroupAlpha: ((CanvasGroup)Target!).Alpha = v.X; break;
            // Back and elastic eases can leave 0..1, so alpha is clamped. The colour is read
            // afresh on each write, so changes made elsewhere to its other channels survive.
            case TweenKind.ImageAlpha: { var i = (UiImage)Target!; i.Color = i.Color.WithAlpha(Math.Clamp(v.X, 0f, 1f)); break; }
            case TweenKind.LabelAlpha: { var l = (Label)Target!; l.Color = l.Color.WithAlpha(Math.Clamp(v.X, 0f, 1f)); break; }
            case TweenKind.ImageColour: ((UiImage)Target!).Color = new Color(v.X, v.Y, v.Z, v.W); break;
            case TweenKind.LabelColour: ((Label)Target!).Color = new Color(v.X, v.Y, v.Z, v.W); break;
        }
    }

    private static Vector4 V2(Vector2 v) => new(v.X, v.Y, 0, 0);
    private static Vector4 V3(Vector3 v) => new(v.X, v.Y, v.Z, 0);
}
