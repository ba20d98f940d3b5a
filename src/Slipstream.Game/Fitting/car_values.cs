using Slipstream.Engine.Rendering;

namespace Slipstream.Game.Fitting;

/// <summary>
/// The car value table shared by the garage and the run: one <see cref="access_values"/> per car index, and the
/// texture offset of each rim style.
/// </summary>
public sealed class car_values
{
    public access_values[] cars = [];
    public float[] rim_offset_x = [];
    public float[] rim_offset_y = [];

    /// <summary>The entry of car <paramref name="index"/>, or null when the table has none.</summary>
    public access_values? Entry(int index) => index >= 0 && index < cars.Length ? cars[index] : null;

    // Shared paint palette (glossy, saturated); entry 7 is the police livery.
    private static readonly Color[] Palette =
    [
        new(0.82f, 0.08f, 0.10f), // racing red
        new(0.05f, 0.32f, 0.80f), // deep blue
        new(0.98f, 0.78f, 0.05f), // sunflower yellow
        new(0.08f, 0.62f, 0.30f), // emerald
        new(0.96f, 0.45f, 0.05f), // tangerine
        new(0.55f, 0.12f, 0.70f), // purple
        new(0.08f, 0.08f, 0.09f), // gloss black
        new(0.95f, 0.95f, 0.96f), // police white
        new(0.10f, 0.72f, 0.82f), // cyan
        new(0.75f, 0.76f, 0.80f), // silver
    ];

    /// <summary>The eight player cars' figures as the game ships them.</summary>
    public static car_values Default { get; } = BuildDefault();

    private static car_values BuildDefault()
    {
        // top speed per level (km/h), brake torque, engine torque, handling; factory colour index
        (float[] speed, float[] brakes, float[] power, int paint)[] rows =
        [
            ([180, 195, 210, 225], [1800, 2000, 2200, 2400], [700, 800, 900, 1000], 0),
            ([190, 205, 220, 235], [1900, 2100, 2300, 2500], [800, 900, 1000, 1100], 1), // index 1: "Mustang"
            ([200, 215, 230, 245], [2000, 2200, 2400, 2600], [850, 950, 1050, 1150], 2),
            ([205, 220, 235, 250], [2100, 2300, 2500, 2700], [900, 1000, 1100, 1200], 3),
            ([215, 230, 245, 260], [2200, 2400, 2600, 2800], [950, 1050, 1150, 1250], 4),
            ([225, 240, 255, 270], [2300, 2500, 2700, 2900], [1000, 1100, 1200, 1300], 5),
            ([235, 250, 265, 280], [2400, 2600, 2800, 3000], [1050, 1150, 1250, 1350], 6),
            ([245, 260, 275, 290], [2500, 2700, 2900, 3100], [1100, 1200, 1300, 1400], 8),
        ];
        var table = new car_values
        {
            cars = new access_values[rows.Length],
            rim_offset_x = [0f, 0.25f, 0.5f, 0.75f, 0f, 0.25f, 0.5f, 0.75f, 0f, 0.25f],
            rim_offset_y = [0f, 0f, 0f, 0f, 0.5f, 0.5f, 0.5f, 0.5f, 0.75f, 0.75f],
        };
        for (int i = 0; i < rows.Length; i++)
        {
            Color paint = Palette[rows[i].paint];
            table.cars[i] = new access_values
            {
                speed = rows[i].speed,
                brakes = rows[i].brakes,
                power = rows[i].power,
                handling = [1f, 1.1f, 1.2f, 1.3f],
                color = (Color[])Palette.Clone(),
                ddefault_color_r = paint.R,
                ddefault_color_g = paint.G,
                ddefault_color_b = paint.B,
                ddefault_color_a = 1f,
            };
        }
        return table;
    }
}
