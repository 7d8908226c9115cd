/*
 * Maps a time and a curve type to an eased value through stateless functions. Evaluate computes
 * the short formulas in place and hands the others to helpers; in-out helpers double t and treat
 * each half separately, joining at 0.5. Most polynomial curves do not clamp t, so callers should
 * keep it within [0, 1].
 */
namespace WardPals.Platform.Tweening;

/// <summary>
/// The ease curves on a normalised time t in [0, 1]: 0 at the start, 1 at the end (the overshooting curves leave
/// that range on the way). The in, out and in-out curves are Penner's equations; spring settles with a wobble and
/// punch is a knock that dies away, 0 at both ends.
/// </summary>
public static class Ease
{
    /// <summary>
    /// Sets how far the back curves overshoot: easeInBack dips to about -0.1 near t = 0.42.
    /// </summary>
    private const float BackOvershoot = 1.70158f;
    private const float HalfPi = MathF.PI / 2f;
    private const float TwoPi = MathF.PI * 2f;

    /// <summary>
    /// An unlisted value falls back to linear.
    /// </summary>
    public static float Evaluate(EaseType ease, float t) => ease switch
    {
        EaseType.easeInQuad => t * t,
        EaseType.easeOutQuad => -t * (t - 2f),
        EaseType.easeInOutQuad => InOutPower(t, 2),
        EaseType.easeInCubic => t * t * t,
        EaseType.easeOutCubic => OutPower(t, 3),
        EaseType.easeInOutCubic => InOutPower(t, 3),
        EaseType.easeInQuart => t * t * t * t,
        EaseType.easeOutQuart => OutPower(t, 4),
        EaseType.easeInOutQuart => InOutPower(t, 4),
        EaseType.easeInQuint => t * t * t * t * t,
        EaseType.easeOutQuint => OutPower(t, 5),
        EaseType.easeInOutQuint => InOutPower(t, 5),
        EaseType.easeInSine => 1f - MathF.Cos(t * HalfPi),
        EaseType.easeOutSine => MathF.Sin(t * HalfPi),
        EaseType.easeInOutSine => -0.5f * (MathF.Cos(MathF.PI * t) - 1f),
        EaseType.easeInExpo => t <= 0f ? 0f : MathF.Pow(2f, 10f * (t - 1f)),
        EaseType.easeOutExpo => t >= 1f ? 1f : 1f - MathF.Pow(2f, -10f * t),
        EaseType.easeInOutExpo => InOutExpo(t),
        EaseType.easeInCirc => 1f - MathF.Sqrt(MathF.Max(0f, 1f - t * t)),
        EaseType.easeOutCirc => MathF.Sqrt(MathF.Max(0f, 1f - (t - 1f) * (t - 1f))),
        EaseType.easeInOutCirc => InOutCirc(t),
        EaseType.linear => t,
        EaseType.spring => Spring(t),
        EaseType.easeInBounce => 1f - OutBounce(1f - t),
        EaseType.easeOutBounce => OutBounce(t),
        EaseType.easeInOutBounce => t < 0.5f ? (1f - OutBounce(1f - 2f * t)) * 0.5f : OutBounce(2f * t - 1f) * 0.5f + 0.5f,
        EaseType.easeInBack => t * t * ((BackOvershoot + 1f) * t - BackOvershoot),
        EaseType.easeOutBack => OutBack(t),
        EaseType.easeInOutBack => InOutBack(t),
        EaseType.easeInElastic => InElastic(t),
        EaseType.easeOutElastic => OutElastic(t),
        EaseType.easeInOutElastic => InOutElastic(t),
        EaseType.punch => Punch(t),
        _ => t,
    };

    /// <summary>A knock that swings back and dies away: 0 at t = 0 and t = 1, peaking near 0.6 early on.</summary>
    public static float Punch(float t)
    {
        if (t <= 0f || t >= 1f) return 0f;
        const float period = 0.3f;
        // The sine crosses zero every 0.15 while the power shrinks it: about 0.59 at t = 0.075,
        // then -0.21 at 0.225. At t = 1 it would leave a small remainder, hence the guard above.
        return MathF.Pow(2f, -10f * t) * MathF.Sin(t * TwoPi / period);
    }

    /// <summary>
    /// u runs from -1 to 0, so an odd power is negative and an even one positive, which decides the
    /// sign. At t = 0.5, cubic gives 1 - 0.125 = 0.875 and quartic 1 - 0.0625 = 0.9375.
    /// </summary>
    private static float OutPower(float t, int power)
    {
        float u = t - 1f;
        float p = Pow(u, power);
        return power % 2 == 1 ? p + 1f : 1f - p;
    }

    /// <summary>
    /// At t = 0.75, u is -0.5: cubic gives 0.5 * (2 - 0.125) = 0.9375.
    /// </summary>
    private static float InOutPower(float t, int power)
    {
        t *= 2f;
        if (t < 1f) return 0.5f * Pow(t, power);
        float u = t - 2f;
        float p = Pow(u, power);
        return power % 2 == 1 ? 0.5f * (p + 2f) : -0.5f * (p - 2f);
    }

    /// <summary>
    /// Expects n of at least 1.
    /// </summary>
    private static float Pow(float x, int n)
    {
        float r = x;
        for (int i = 1; i < n; i++) r *= x;
        return r;
    }

    /// <summary>
    /// The end guards give exact 0 and 1; the formula alone would start at about 0.0005.
    /// </summary>
    private static float InOutExpo(float t)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        t *= 2f;
        if (t < 1f) return 0.5f * MathF.Pow(2f, 10f * (t - 1f));
        return 0.5f * (2f - MathF.Pow(2f, -10f * (t - 1f)));
    }

    /// <summary>
    /// Max keeps a slightly negative value, from rounding, out of the square root, which would
    /// return NaN.
    /// </summary>
    private static float InOutCirc(float t)
    {
        t *= 2f;
        if (t < 1f) return -0.5f * (MathF.Sqrt(MathF.Max(0f, 1f - t * t)) - 1f);
        t -= 2f;
        return 0.5f * (MathF.Sqrt(MathF.Max(0f, 1f - t * t)) + 1f);
    }

    /// <summary>
    /// The clamp matters because a negative base raised to 2.2 is NaN. The curve overshoots midway:
    /// t = 0.5 gives about 1.05.
    /// </summary>
    private static float Spring(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return (MathF.Sin(t * MathF.PI * (0.2f + 2.5f * t * t * t)) * MathF.Pow(1f - t, 2.2f) + t) * (1f + 1.2f * (1f - t));
    }

    /// <summary>
    /// Four parabolas that meet at 1, with low points at 0.75, 0.9375 and 0.984375. k is 2.75
    /// squared, so the first reaches 1 at t = 1 / 2.75. At t = 0.5 the second gives 0.015625 + 0.75
    /// = 0.765625.
    /// </summary>
    private static float OutBounce(float t)
    {
        const float k = 7.5625f;
        if (t < 1f / 2.75f) return k * t * t;
        if (t < 2f / 2.75f) { t -= 1.5f / 2.75f; return k * t * t + 0.75f; }
        if (t < 2.5f / 2.75f) { t -= 2.25f / 2.75f; return k * t * t + 0.9375f; }
        t -= 2.625f / 2.75f;
        return k * t * t + 0.984375f;
    }

    private static float OutBack(float t)
    {
        t -= 1f;
        return t * t * ((BackOvershoot + 1f) * t + BackOvershoot) + 1f;
    }

    private static float InOutBack(float t)
    {
        // Each half is scaled by 0.5, so the larger s keeps the dip near 0.1.
        const float s = BackOvershoot * 1.525f;
        t *= 2f;
        if (t < 1f) return 0.5f * (t * t * ((s + 1f) * t - s));
        t -= 2f;
        return 0.5f * (t * t * ((s + 1f) * t + s) + 2f);
    }

    private static float InElastic(float t)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        // s is a quarter period, which puts the sine at -1 when the shifted t is 0, so the curve
        // arrives at 1.
        const float p = 0.3f, s = p / 4f;
        t -= 1f;
        return -(MathF.Pow(2f, 10f * t) * MathF.Sin((t - s) * TwoPi / p));
    }

    /// <summary>
    /// Starts from 1 - 1 = 0 and swings past the target: t = 0.15 gives about 1.35.
    /// </summary>
    private static float OutElastic(float t)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        const float p = 0.3f, s = p / 4f;
        return MathF.Pow(2f, -10f * t) * MathF.Sin((t - s) * TwoPi / p) + 1f;
    }

    private static float InOutElastic(float t)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        const float p = 0.3f * 1.5f, s = p / 4f;
        // Now runs from -1 to 1; at 0 both branches give 0.5, so the growing and fading halves
        // join.
        t = t * 2f - 1f;
        if (t < 0f) return -0.5f * (MathF.Pow(2f, 10f * t) * MathF.Sin((t - s) * TwoPi / p));
        return MathF.Pow(2f, -10f * t) * MathF.Sin((t - s) * TwoPi / p) * 0.5f + 1f;
    }
}
