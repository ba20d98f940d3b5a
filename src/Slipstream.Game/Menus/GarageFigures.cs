using Slipstream.Game.Fitting;
using Slipstream.Game.Content;

namespace Slipstream.Game.Menus;

/// <summary>
/// The figures of the garage's details card and how full its bars are. A bar runs from the weakest car as it comes to
/// the strongest car fully upgraded, so every car shows its place among the eight and every upgrade moves its bar.
/// </summary>
public static class GarageFigures
{
    /// <summary>The least a bar shows, so the weakest car's bar is still a bar.</summary>
    private const float Floor = 0.15f;

    public static string Speed(float kmh) => GameText.Format("garage.figure.speed", MathF.Round(kmh));

    public static string Torque(float newtonMetres) => GameText.Format("garage.figure.torque", MathF.Round(newtonMetres));

    public static string Handling(float rating) => GameText.Format("garage.figure.handling", MathF.Round(rating * 10f));

    public static float SpeedShare(CarValueTable table, float kmh) => Share(table, kmh, static v => v.TopSpeeds);

    public static float PowerShare(CarValueTable table, float torque) => Share(table, torque, static v => v.EngineTorques);

    public static float BrakeShare(CarValueTable table, float torque) => Share(table, torque, static v => v.BrakeTorques);

    private static float Share(CarValueTable table, float value, Func<CarValues, float[]> figures)
    {
        float low = float.MaxValue, high = float.MinValue;
        foreach (CarValues car in table.Cars)
        {
            float[] f = figures(car);
            if (f.Length == 0) continue;
            low = MathF.Min(low, f[0]);
            high = MathF.Max(high, f[^1]);
        }
        if (high <= low) return 1f;
        return Floor + (1f - Floor) * Math.Clamp((value - low) / (high - low), 0f, 1f);
    }
}
