using System.Numerics;
using Slipstream.Engine.Hosting;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Time;

namespace Slipstream.Engine.Rendering;

/// <summary>Which way a trail's ribbon faces.</summary>
public enum TrailFacing
{
    /// <summary>Lies flat with its face up (skid marks on the road).</summary>
    Ground,
    /// <summary>Turns its face to the camera (light streaks, smoke).</summary>
    Camera,
}

/// <summary>
/// A ribbon through the recent positions of its object (skid marks, light streaks). While <see cref="Emitting"/>, a point
/// is added each time the object has moved <see cref="MinDistance"/>; points older than <see cref="Lifetime"/> fade
/// out and go. Turning emission off and on starts a new, unconnected stretch.
/// </summary>
public sealed class Trail : Component
{
    private TrailPoint[] _points = new TrailPoint[64];
    private int _start;
    private int _count;
    private bool _breakNext = true;

    public float Width { get; set; } = 0.25f;
    /// <summary>Seconds a point stays.</summary>
    public float Lifetime { get; set; } = 5f;
    public Color Color { get; set; } = new(0.05f, 0.05f, 0.05f, 0.8f);
    /// <summary>Distance the object must move before another point is added.</summary>
    public float MinDistance { get; set; } = 0.25f;
    public TrailFacing Facing { get; set; } = TrailFacing.Ground;
    /// <summary>The oldest points are dropped beyond this many.</summary>
    public int MaxPoints { get; set; } = 1024;

    /// <summary>Whether new points are being laid down.</summary>
    public bool Emitting
    {
        get => _emitting;
        set
        {
            if (_emitting == value) return;
            _emitting = value;
            if (value) _breakNext = true;
        }
    }
    private bool _emitting = true;

    public int PointCount => _count;

    /// <summary>Point <paramref name="index"/> from the oldest (0).</summary>
    public ref readonly TrailPoint this[int index] => ref _points[(_start + index) % _points.Length];

    /// <summary>Removes every point.</summary>
    public void Clear()
    {
        _count = 0;
        _start = 0;
        _breakNext = true;
    }

    protected internal override void OnCreated() => Runtime.Current.Render.Trails.Add(this);
    protected internal override void OnDestroyed() => Runtime.Current.Render.Trails.Remove(this);
    protected internal override void OnDisabled() => _breakNext = true;

    protected internal override void OnLateFrame() => Record(Transform.Position, (float)Clock.GameTime);

    /// <summary>Ages out old points and, while emitting, adds <paramref name="position"/> if it moved far enough.</summary>
    public void Record(Vector3 position, float now)
    {
        while (_count > 0 && now - this[0].Time > Lifetime) Drop();
        if (!_emitting) return;
        if (!_breakNext && _count > 0)
        {
            ref TrailPoint last = ref _points[(_start + _count - 1) % _points.Length];
            if (Vector3.DistanceSquared(last.Position, position) < MinDistance * MinDistance) return;
        }
        Add(new TrailPoint(position, now, _breakNext));
        _breakNext = false;
    }

    /// <summary>0 for a fresh point, 1 for one about to go.</summary>
    public float AgeFraction(in TrailPoint point, float now) => Lifetime <= 0f ? 1f : Math.Clamp((now - point.Time) / Lifetime, 0f, 1f);

    private void Add(in TrailPoint p)
    {
        int cap = Math.Max(2, MaxPoints);
        if (_count >= cap) Drop();
        if (_count == _points.Length) Grow(Math.Min(cap, _points.Length * 2));
        _points[(_start + _count) % _points.Length] = p;
        _count++;
    }

    private void Drop()
    {
        _start = (_start + 1) % _points.Length;
        _count--;
        if (_count > 0)
        {
            // The new oldest point starts whatever stretch remains.
            ref TrailPoint first = ref _points[_start];
            first = first with { StartsStretch = true };
        }
    }

    private void Grow(int size)
    {
        var bigger = new TrailPoint[size];
        for (int i = 0; i < _count; i++) bigger[i] = this[i];
        _points = bigger;
        _start = 0;
    }
}
