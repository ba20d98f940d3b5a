using Slipstream.Engine.Rendering;
using Slipstream.Game.Content;

namespace Slipstream.Game.Fitting;

/// <summary>
/// The car value table shared by the garage and the run: one <see cref="CarValues"/> per car index, and the rim
/// styles the wheels can wear.
/// </summary>
public sealed class CarValueTable
{
    private static CarValueTable? _default;

    internal static void ResetStatics() => _default = null;

    public CarValues[] Cars { get; private set; } = [];
    public IReadOnlyList<CarRim> Rims { get; private set; } = [];

    /// <summary>The entry of car <paramref name="index"/>, or null when the table has none.</summary>
    public CarValues? Entry(int index) => index >= 0 && index < Cars.Length ? Cars[index] : null;

    /// <summary>The player cars' figures as the game ships them (the shared car list).</summary>
    public static CarValueTable Default => _default ??= FromCatalog(CarCatalog.Shared);

    /// <summary>Brake and engine torque per upgrade level, as multiples of the car's listed figure.</summary>
    public static float[] UpgradeSteps { get; } = [1f, 1.1f, 1.2f, 1.3f];

    /// <summary>
    /// The table of a car list: the listed top speeds per "Speed" level, the listed brake and engine torque growing by
    /// <see cref="UpgradeSteps"/> per "Brakes" and "Acc" level, the list's palette and the listed paint as the factory colour.
    /// </summary>
    public static CarValueTable FromCatalog(CarCatalog catalog)
    {
        var palette = new Color[catalog.Palette.Count];
        for (int i = 0; i < palette.Length; i++) palette[i] = catalog.Palette[i].Colour;
        var table = new CarValueTable { Cars = new CarValues[catalog.Cars.Count], Rims = catalog.Rims };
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
                Palette = (Color[])palette.Clone(),
                DefaultRed = car.Paint.R,
                DefaultGreen = car.Paint.G,
                DefaultBlue = car.Paint.B,
                DefaultAlpha = 1f,
            };
        }
        return table;
    }
}
