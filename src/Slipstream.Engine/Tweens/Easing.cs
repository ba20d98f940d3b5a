/*
 * Maps linear progress to shaped progress for tweens. Apply pins both ends and picks the formula,
 * while the elastic and bounce families are built from one "out" curve each by mirroring and
 * halving.
 */
namespace Slipstream.Engine.Tweens;

/// <summary>The easing curves: progress 0..1 in, eased progress out (back and elastic overshoot past 0 and 1).</summary>
public static class Easing
{
    private const float BackK = 1.70158f;
    private const float BackK2 = BackK * 1.525f;

    public static float Apply(Ease ease, float t)
    {
        // Outside the open range the ends are exact, so slightly negative or late progress cannot
        // extrapolate a curve.
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { float u = 1f - t; return 1f - u * u * u; }
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - 4f * (1f - t) * (1f - t) * (1f - t);
            case Ease.InBack: return t * t * ((BackK + 1f) * t - BackK);
            case Ease.OutBack: { float u = t - 1f; return 1f + u * u * ((BackK + 1f) * u + BackK); }
            case Ease.InOutBack:
                return t < 0.5f
                    ? 2f * t * t * ((BackK2 + 1f) * 2f * t - BackK2)
                    : 1f + 2f * (t - 1f) * (t - 1f) * ((BackK2 + 1f) * 2f * (t - 1f) + BackK2);
            // An "in" curve is its "out" curve turned around: 1 - out(1 - t).
            case Ease.InElastic: return 1f - OutElastic(1f - t);
            case Ease.OutElastic: return OutElastic(t);
            case Ease.InOutElastic: return t < 0.5f ? 0.5f * (1f - OutElastic(1f - 2f * t)) : 0.5f + 0.5f * OutElastic(2f * t - 1f);
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            // Each half runs a full curve at double speed and half height: at t = 0.25,
            // OutBounce(0.5) is 0.765625, giving 0.5 * 0.234375, about 0.117.
            case Ease.InOutBounce: return t < 0.5f ? 0.5f * (1f - OutBounce(1f - 2f * t)) : 0.5f + 0.5f * OutBounce(2f * t - 1f);
            default: return t;
        }
    }

    private static float OutElastic(float t)
    {
        if (t <= 0f) return 0f;
        // Without this the formula would end near 1.0005, not 1.
        if (t >= 1f) return 1f;
        return MathF.Pow(2f, -10f * t) * MathF.Sin((t * 10f - 0.75f) * (2f * MathF.PI / 3f)) + 1f;
    }

    private static float OutBounce(float t)
    {
        // Four parabolas with low points 0, 0.75, 0.9375 and 0.984375 meet at height 1, so the
        // curve has no jumps; each shift of t centres its arc.
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
