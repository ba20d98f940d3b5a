using Slipstream.Engine.Rendering;

namespace Slipstream.Game.Fitting;

/// <summary>One car's entry in the car value table: its figures per upgrade level (0..3), its palette and factory colour.</summary>
public sealed class access_values
{
    /// <summary>Top speed in km/h per "Speed" level.</summary>
    public float[] speed { get; set; } = new float[4];

    /// <summary>Brake torque per "Brakes" level.</summary>
    public float[] brakes { get; set; } = new float[4];

    /// <summary>Engine torque per "Acc" level.</summary>
    public float[] power { get; set; } = new float[4];

    /// <summary>Handling per "Handling" level (bought and shown in the garage; the run does not read it).</summary>
    public float[] handling { get; set; } = new float[4];

    /// <summary>The paint palette; entry 7 is the police livery.</summary>
    public Color[] color { get; set; } = [];

    public float ddefault_color_r { get; set; } = 1f;
    public float ddefault_color_g { get; set; } = 1f;
    public float ddefault_color_b { get; set; } = 1f;
    public float ddefault_color_a { get; set; } = 1f;

    /// <summary>The factory colour.</summary>
    public Color DefaultColor => new(ddefault_color_r, ddefault_color_g, ddefault_color_b, ddefault_color_a);

    /// <summary>The figure of an upgrade level, the level clamped to the table (a stale profile never crashes the run).</summary>
    public static float AtLevel(float[] table, int level)
        => table.Length == 0 ? 0f : table[Math.Clamp(level, 0, table.Length - 1)];
}
