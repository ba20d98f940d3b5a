using Slipstream.Engine.Objects;
using Slipstream.Engine.UI;
using Slipstream.Game.Core;

namespace Slipstream.Game.Hud;

/// <summary>The needle gauge: turns <see cref="Needle"/> and writes "N km/h" (or mph) from the run's speed every frame.</summary>
public sealed class Speedometer : Component
{
    public float MinNeedleAngle { get; set; } = -135f;
    public float MaxNeedleAngle { get; set; } = 135f;
    public Label? SpeedLabel { get; private set; }
    public UiRect? Needle { get; set; }
    /// <summary>The unit under the number; follows the player's choice of km/h or mph.</summary>
    public Label? UnitLabel { get; set; }
    private float _speed;
    /// <summary>The lit arc under the needle (fills with the same share), when the gauge has one.</summary>
    public UiImage? Arc { get; set; }
    /// <summary>Share of a full circle the gauge's sweep covers (for the arc).</summary>
    private float _arcShare = 0.75f;

    protected override void OnFrame()
    {
        _speed = SpeedUnit.Shown(GameState.Speed);
        float top = SpeedUnit.DialTop;
        if (SpeedLabel is not null) SpeedLabel.SetNumber(Math.Truncate(_speed), NumberFormat.F0, null, SpeedUnit.Suffix);
        if (UnitLabel is not null && UnitLabel.Text != SpeedUnit.Name) UnitLabel.Text = SpeedUnit.Name;
        float t = Math.Clamp(_speed / top, 0f, 1f);
        if (!float.IsFinite(t)) t = 0f;
        if (Needle is not null) Needle.Rotation = MinNeedleAngle + (MaxNeedleAngle - MinNeedleAngle) * t;
        if (Arc is not null) Arc.FillAmount = t * _arcShare;
    }
}
