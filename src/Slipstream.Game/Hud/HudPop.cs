using System.Numerics;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Tweens;
using Slipstream.Engine.UI;

namespace Slipstream.Game.Hud;

/// <summary>
/// A pop-up's animation: <see cref="Rewind"/> puts it back to its start, <see cref="Play"/> pops it in with a little
/// overshoot (real time, so slow motion and pause do not stretch it). Showing and hiding its object is the caller's.
/// </summary>
public sealed class HudPop : Component
{
    /// <summary>Scale the pop starts from.</summary>
    public float FromScale { get; set; } = 0.55f;
    public float Seconds { get; set; } = 0.28f;
    /// <summary>Whether it keeps pulsing gently after the pop (the high-speed badge).</summary>
    public bool Pulse { get; set; }

    /// <summary>Whether it is playing (or has played and not been rewound).</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>How many times it was played since the scene started.</summary>
    public int Plays { get; private set; }

    private UiRect Rect => GetComponent<UiRect>() ?? Object.AddComponent<UiRect>();

    public void Rewind()
    {
        Animate.KillAll(Object);
        Rect.Scale = new Vector2(FromScale);
        IsPlaying = false;
    }

    public void Play()
    {
        if (IsPlaying && Pulse) return;
        IsPlaying = true;
        Plays++;
        Animate.KillAll(Object);
        UiRect rect = Rect;
        Tween pop = Animate.Scale(rect, 1f, Seconds).From(new Vector2(FromScale)).WithEase(Ease.OutBack).UseRealTime();
        if (Pulse) PulseAfter(pop, rect);
    }

    private UiRect? _pulseRect;
    /// <summary>Made with the pop: a pop that starts pulses after it without a new closure.</summary>
    private readonly Action _startPulse;

    public HudPop() => _startPulse = StartPulse;

    private void PulseAfter(Tween pop, UiRect rect)
    {
        _pulseRect = rect;
        pop.WhenDone(_startPulse);
    }

    private void StartPulse()
    {
        if (IsPlaying && Object.IsAlive() && _pulseRect is { } rect)
            Animate.Scale(rect, 1.06f, 0.45f).WithEase(Ease.InOutQuad).Repeat(-1, LoopMode.Yoyo).UseRealTime();
    }
}
