using Slipstream.Engine.Objects;
using Slipstream.Engine.UI;
using Slipstream.Game.Core;

namespace Slipstream.Game.Hud;

/// <summary>The needle gauge: turns <see cref="arrow"/> and writes "N km/h" from the run's speed every frame.</summary>
public sealed class Speedometer : Component
{
    private float maxSpeed;
    public float minSpeedArrowAngle { get; set; } = -135f;
    public float maxSpeedArrowAngle { get; set; } = 135f;
    public Label? speedLabel { get; private set; }
    public UiRect? arrow { get; set; }
    private float speed;
    /// <summary>The lit arc under the needle (fills with the same share), when the gauge has one.</summary>
    public UiImage? arc { get; set; }
    /// <summary>Share of a full circle the gauge's sweep covers (for the arc).</summary>
    private float arcShare = 0.75f;

    protected override void OnFirstFrame() => maxSpeed = 300f;

    protected override void OnFrame()
    {
        speed = Constants.speed;
        if (speedLabel is not null) speedLabel.SetNumber(Math.Truncate(speed), NumberFormat.F0, null, " km/h");
        float t = maxSpeed > 0f ? Math.Clamp(speed / maxSpeed, 0f, 1f) : 0f;
        if (!float.IsFinite(t)) t = 0f;
        if (arrow is not null) arrow.Rotation = minSpeedArrowAngle + (maxSpeedArrowAngle - minSpeedArrowAngle) * t;
        if (arc is not null) arc.FillAmount = t * arcShare;
    }
}
