namespace Slipstream.Game.Core;

/// <summary>Unit conversions of the driving scene.</summary>
public static class Units
{
    /// <summary>Speeds shown in km/h are world units per second times this factor.</summary>
    public const float KmhPerUnitPerSecond = 1.75f;

    public static float ToKmh(float unitsPerSecond) => unitsPerSecond * KmhPerUnitPerSecond;
    public static float FromKmh(float kmh) => kmh / KmhPerUnitPerSecond;
}
