using Slipstream.Engine.Rendering;

namespace Slipstream.Game.Fitting;

/// <summary>One car's entry in the car value table: its figures per upgrade level (0..3), its palette and factory colour.</summary>
public sealed partial class CarValues
{
    /// <summary>Top speed in km/h per "Speed" level.</summary>
    public float[] TopSpeeds { get; set; } = new float[4];

    /// <summary>Brake torque per "Brakes" level.</summary>
    public float[] BrakeTorques { get; set; } = new float[4];

    /// <summary>Engine torque per "Acc" level.</summary>
    public float[] EngineTorques { get; set; } = new float[4];

    /// <summary>The paint palette; entry 7 is the police livery.</summary>
    public Color[] Palette { get; set; } = [];

    public float DefaultRed { get; set; } = 1f;
    public float DefaultGreen { get; set; } = 1f;
    public float DefaultBlue { get; set; } = 1f;
    public float DefaultAlpha { get; set; } = 1f;

    /// <summary>The factory colour.</summary>
    public Color DefaultColor => new(DefaultRed, DefaultGreen, DefaultBlue, DefaultAlpha);

    /// <summary>The figure of an upgrade level, the level clamped to the table (a stale profile never crashes the run).</summary>
    public static float AtLevel(float[] table, int level)
        => table.Length == 0 ? 0f : table[Math.Clamp(level, 0, table.Length - 1)];
}
