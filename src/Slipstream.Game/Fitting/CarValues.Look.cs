using Slipstream.Engine.Rendering;
using Slipstream.Engine.Storage;
using Slipstream.Game.Core;

namespace Slipstream.Game.Fitting;

/// <summary>
/// How the garage's look controls map to what the profile keeps, and back. The ride height and camber sliders move in
/// whole steps and the profile keeps the figure of the step (metres of lift, degrees of camber); reading a figure back
/// rounds it to its step. The two mappings are exact inverses, so opening the panel and applying without touching a
/// slider stores the very same figures, however often it is done. A hand-edited figure out of range reads as the
/// nearest step.
/// </summary>
public sealed partial class CarValues
{
    /// <summary>Ride height in steps of <see cref="RideStep"/> metres: below 0 lowered, above 0 raised.</summary>
    public const int LowestRide = -4;
    public const int HighestRide = 4;
    public const float RideStep = 0.02f;

    /// <summary>Camber in whole degrees, the wheels' tops leaning in.</summary>
    public const int MaxCamber = 8;

    /// <summary>What "Suspension" keeps for a slider step: the body's lift in metres.</summary>
    public static float StoredRide(int step) => Math.Clamp(step, LowestRide, HighestRide) * RideStep;

    /// <summary>The slider step of a kept lift (0 for a missing or unreadable figure).</summary>
    public static int RideStepOf(float stored) => float.IsFinite(stored) ? (int)Math.Clamp(MathF.Round(stored / RideStep), LowestRide, HighestRide) : 0;

    /// <summary>What "Camber" keeps for a slider step: degrees.</summary>
    public static float StoredCamber(int degrees) => Math.Clamp(degrees, 0, MaxCamber);

    /// <summary>The slider step of kept camber.</summary>
    public static int CamberOf(float stored) => float.IsFinite(stored) ? (int)Math.Clamp(MathF.Round(stored), 0, MaxCamber) : 0;

    /// <summary>The saved palette entry of a car, or −1 for its factory colour (none saved, or one out of the palette).</summary>
    public static int SavedPaint(string carKey, int paletteSize)
    {
        string key = ProfileKeys.CarColor(carKey);
        if (!Profile.HasKey(key)) return -1;
        int index = Profile.GetInt(key);
        return index >= 0 && index < paletteSize ? index : -1;
    }

    /// <summary>The saved rim style of a car (0 when none is saved; clamped to the styles there are).</summary>
    public static int SavedRims(string carKey, int rimCount) => Math.Clamp(Profile.GetInt(ProfileKeys.CarRims(carKey)), 0, Math.Max(0, rimCount - 1));

    public static int SavedRideStep(string carKey) => RideStepOf(Profile.GetFloat(ProfileKeys.CarSuspension(carKey)));

    public static int SavedCamber(string carKey) => CamberOf(Profile.GetFloat(ProfileKeys.CarCamber(carKey)));

    /// <summary>The colour a palette entry paints, or the factory colour for −1.</summary>
    public Color PaintOf(int entry) => entry >= 0 && entry < Palette.Length ? Palette[entry] : DefaultColor;
}
