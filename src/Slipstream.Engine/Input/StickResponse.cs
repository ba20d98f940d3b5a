namespace Slipstream.Engine.Input;

/// <summary>
/// How a stick's raw travel becomes what the game reads: travel inside the dead zone reads as none, the rest is
/// stretched back over 0..1 and bent by the sensitivity. At 1 the stretch is straight; above 1 a little travel
/// already turns a lot (the curve rises steeply from the centre), below 1 the centre is finer and full travel is
/// still full.
/// </summary>
public static class StickResponse
{
    public static float Shape(float raw, float deadZone, float sensitivity)
    {
        if (!float.IsFinite(raw)) return 0f;
        float travel = MathF.Min(MathF.Abs(raw), 1f);
        if (travel <= deadZone) return 0f;
        float stretched = (travel - deadZone) / (1f - deadZone);
        return MathF.Sign(raw) * MathF.Pow(stretched, 1f / sensitivity);
    }
}
