using Slipstream.Engine.Objects;
using Slipstream.Engine.UI;
using Slipstream.Game.Core;

namespace Slipstream.Game.Hud;

/// <summary>The needle gauge: turns <see cref="Needle"/> and fills the arc with the run's speed every frame (the dashboard writes the number).</summary>
public sealed class Speedometer : Component
{
    private float _maxSpeed;
    public float MinNeedleAngle { get; set; } = -135f;
    public float MaxNeedleAngle { get; set; } = 135f;
    public UiRect? Needle { get; set; }
    private float _speed;
    /// <summary>The lit arc under the needle (fills with the same share), when the gauge has one.</summary>
    public UiImage? Arc { get; set; }
    /// <summary>Share of a full circle the gauge's sweep covers (for the arc).</summary>
    private float _arcShare = 0.75f;

    protected override void OnFirstFrame() => _maxSpeed = 300f;

    protected override void OnFrame()
    {
        _speed = GameState.Speed;
        float t = _maxSpeed > 0f ? Math.Clamp(_speed / _maxSpeed, 0f, 1f) : 0f;
        if (!float.IsFinite(t)) t = 0f;
        if (Needle is not null) Needle.Rotation = MinNeedleAngle + (MaxNeedleAngle - MinNeedleAngle) * t;
        if (Arc is not null) Arc.FillAmount = t * _arcShare;
    }
}
