using Slipstream.Engine.Rendering;
using Slipstream.Game.Content;

namespace Slipstream.Game.Fitting;

/// <summary>
/// The car value table shared by the garage and the run: one <see cref="CarValues"/> per car index, and the
/// texture offset of each rim style.
/// </summary>
public sealed class CarValueTable
{
    public CarValues[] Cars { get; private set; } = [];
    public float[] RimOffsetX { get; private set; } = [];
    public float[] RimOffsetY { get; private set; } = [];

    /// <summary>The entry of car <paramref name="index"/>, or null when the table has none.</summary>
    public CarValues? Entry(int index) => index >= 0 && index < Cars.Length ? Cars[index] : null;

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

    /// <summary>The player cars' figures as the game ships them (the shared car list).</summary>
    public static CarValueTable Default => _default ??= FromCatalog(CarCatalog.Shared);

    private static CarValueTable? _default;

    internal static void ResetStatics() => _default = null;

    /// <summary>Brake and engine torque per upgrade level, as multiples of the car's listed figure.</summary>
    public static float[] UpgradeSteps { get; } = [1f, 1.1f, 1.2f, 1.3f];

    /// <summary>
    /// The table of a car list: the listed top speeds per "Speed" level, the listed brake and engine torque growing by
    /// <see cref="UpgradeSteps"/> per "Brakes" and "Acc" level, the shared palette and the listed paint as the factory colour.
    /// </summary>
    public static CarValueTable FromCatalog(CarCatalog catalog)
    {
        var table = new CarValueTable
        {
            Cars = new CarValues[catalog.Cars.Count],
            RimOffsetX = [0f, 0.25f, 0.5f, 0.75f, 0f, 0.25f, 0.5f, 0.75f, 0f, 0.25f],
            RimOffsetY = [0f, 0f, 0f, 0f, 0.5f, 0.5f, 0.5f, 0.5f, 0.75f, 0.75f],
        };
        for (int i = 0; i < catalog.Cars.Count; i++)
        {
            CarData car = catalog.Cars[i];
            var speed = new float[UpgradeSteps.Length];
            var brakes = new float[UpgradeSteps.Length];
            var power = new float[UpgradeSteps.Length];
            for (int level = 0; level < UpgradeSteps.Length; level++)
            {
                speed[level] = car.TopSpeedAt(level);
                brakes[level] = MathF.Round(car.BrakeTorque * UpgradeSteps[level]);
                power[level] = MathF.Round(car.EngineTorque * UpgradeSteps[level]);
            }
            table.Cars[i] = new CarValues
            {
                TopSpeeds = speed,
                BrakeTorques = brakes,
                EngineTorques = power,
                Handling = [1f, 1.1f, 1.2f, 1.3f],
                Palette = (Color[])Palette.Clone(),
                DefaultRed = car.Paint.R,
                DefaultGreen = car.Paint.G,
                DefaultBlue = car.Paint.B,
                DefaultAlpha = 1f,
            };
        }
        return table;
    }
}
