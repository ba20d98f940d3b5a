using Slipstream.Game.Content;

namespace Slipstream.Game.Core;

/// <summary>The unit speeds are shown in ("SpeedUnits": 0 km/h, 1 mph); the game itself counts in km/h.</summary>
public static class SpeedUnit
{
    public const float KmhPerMph = 1.609344f;

    public static bool Miles => PlayerSettings.SpeedUnits.Value == 1;

    /// <summary>A speed in km/h in the unit the player chose.</summary>
    public static float Shown(float kmh) => Miles ? kmh / KmhPerMph : kmh;

    public static string Name => Miles ? GameText.Get("hud.unit.mph") : GameText.Get("hud.unit.kmh");

    /// <summary>The speedometer's full sweep in the shown unit.</summary>
    public static float DialTop => Miles ? 200f : 300f;
}
