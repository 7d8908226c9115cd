/*
 * Compares Ease.Evaluate with a reference equation for each curve and pins the numbers behind
 * EaseType and LoopType. Table pairs each ease with a lambda or one of the named methods at the
 * end; Curves turns its rows into test cases, and the theory looks the row up again and evaluates
 * it at each of Samples. Many equations reassign their own t halfway through an expression and
 * rely on C# evaluating left to right, so their terms can't be reordered freely.
 */
using WardPals.Platform.Tweening;

namespace WardPals.Tests.Kit;

/// <summary>
/// The curves against the easing equations written out in their usual (t, b, c, d) form, here with b = 0, c = 1,
/// d = 1, in double precision. Written independently of the engine's code so that a slip in either shows.
/// </summary>
public class EaseTests
{
    /// <summary>
    /// By the usual convention t is the elapsed time, b the start value, c the change and d the
    /// duration.
    /// </summary>
    private delegate double Curve(double t, double b, double c, double d);

    /// <summary>
    /// Row order matters: a row's index must equal its enum value, from easeInQuad at 0 to punch at
    /// 32. A new ease needs its row in the matching place.
    /// </summary>
    private static readonly (EaseType Ease, Curve Reference)[] Table =
    {
        (EaseType.easeInQuad, (t, b, c, d) => c * (t /= d) * t + b),
        (EaseType.easeOutQuad, (t, b, c, d) => -c * (t /= d) * (t - 2) + b),
        (EaseType.easeInOutQuad, (t, b, c, d) => (t /= d / 2) < 1 ? c / 2 * t * t + b : -c / 2 * ((--t) * (t - 2) - 1) + b),
        (EaseType.easeInCubic, (t, b, c, d) => c * (t /= d) * t * t + b),
        (EaseType.easeOutCubic, (t, b, c, d) => c * ((t = t / d - 1) * t * t + 1) + b),
        (EaseType.easeInOutCubic, (t, b, c, d) => (t /= d / 2) < 1 ? c / 2 * t * t * t + b : c / 2 * ((t -= 2) * t * t + 2) + b),
        (EaseType.easeInQuart, (t, b, c, d) => c * (t /= d) * t * t * t + b),
        (EaseType.easeOutQuart, (t, b, c, d) => -c * ((t = t / d - 1) * t * t * t - 1) + b),
        (EaseType.easeInOutQuart, (t, b, c, d) => (t /= d / 2) < 1 ? c / 2 * t * t * t * t + b : -c / 2 * ((t -= 2) * t * t * t - 2) + b),
        (EaseType.easeInQuint, (t, b, c, d) => c * (t /= d) * t * t * t * t + b),
        (EaseType.easeOutQuint, (t, b, c, d) => c * ((t = t / d - 1) * t * t * t * t + 1) + b),
        (EaseType.easeInOutQuint, (t, b, c, d) => (t /= d / 2) < 1 ? c / 2 * t * t * t * t * t + b : c / 2 * ((t -= 2) * t * t * t * t + 2) + b),
        (EaseType.easeInSine, (t, b, c, d) => -c * Math.Cos(t / d * (Math.PI / 2)) + c + b),
        (EaseType.easeOutSine, (t, b, c, d) => c * Math.Sin(t / d * (Math.PI / 2)) + b),
        (EaseType.easeInOutSine, (t, b, c, d) => -c / 2 * (Math.Cos(Math.PI * t / d) - 1) + b),
        (EaseType.easeInExpo, (t, b, c, d) => t == 0 ? b : c * Math.Pow(2, 10 * (t / d - 1)) + b),
        (EaseType.easeOutExpo, (t, b, c, d) => t == d ? b + c : c * (-Math.Pow(2, -10 * t / d) + 1) + b),
        (EaseType.easeInOutExpo, InOutExpo),
        (EaseType.easeInCirc, (t, b, c, d) => -c * (Math.Sqrt(1 - (t /= d) * t) - 1) + b),
        (EaseType.easeOutCirc, (t, b, c, d) => c * Math.Sqrt(1 - (t = t / d - 1) * t) + b),
        (EaseType.easeInOutCirc, (t, b, c, d) => (t /= d / 2) < 1 ? -c / 2 * (Math.Sqrt(1 - t * t) - 1) + b : c / 2 * (Math.Sqrt(1 - (t -= 2) * t) + 1) + b),
        (EaseType.linear, (t, b, c, d) => c * t / d + b),
        (EaseType.spring, Spring),
        (EaseType.easeInBounce, (t, b, c, d) => c - OutBounce(d - t, 0, c, d) + b),
        (EaseType.easeOutBounce, OutBounce),
        (EaseType.easeInOutBounce, (t, b, c, d) => t < d / 2 ? (c - OutBounce(d - t * 2, 0, c, d)) * .5 + b : OutBounce(t * 2 - d, 0, c, d) * .5 + c * .5 + b),
        (EaseType.easeInBack, (t, b, c, d) => { const double s = 1.70158; return c * (t /= d) * t * ((s + 1) * t - s) + b; }),
        (EaseType.easeOutBack, (t, b, c, d) => { const double s = 1.70158; return c * ((t = t / d - 1) * t * ((s + 1) * t + s) + 1) + b; }),
        (EaseType.easeInOutBack, InOutBack),
        (EaseType.easeInElastic, InElastic),
        (EaseType.easeOutElastic, OutElastic),
        (EaseType.easeInOutElastic, InOutElastic),
        (EaseType.punch, Punch),
    };

    /// <summary>
    /// Both ends, plus points in every branch of the piecewise curves. The bounce, for example,
    /// changes at about 0.364, 0.727 and 0.909, and has samples in all four stretches.
    /// </summary>
    private static readonly float[] Samples = { 0f, 0.05f, 0.1f, 0.2f, 0.25f, 0.33f, 0.5f, 0.6f, 0.75f, 0.9f, 0.97f, 1f };

    public static TheoryData<EaseType> Curves()
    {
        var data = new TheoryData<EaseType>();
        foreach (var (ease, _) in Table) data.Add(ease);
        return data;
    }

    [Theory]
    [MemberData(nameof(Curves))]
    public void Each_curve_matches_its_equation_at_sampled_points(EaseType ease)
    {
        // Find would give a null Reference for an ease without a row, but the cases are made from
        // Table itself.
        var reference = Array.Find(Table, row => row.Ease == ease).Reference;
        foreach (var t in Samples)
        {
            double expected = reference(t, 0, 1, 1);
            // The tolerance absorbs single-precision rounding yet is tight enough to catch a
            // missing end-point case, which is off by about 5e-4 in the exponential curves.
            Assert.True(Math.Abs(Ease.Evaluate(ease, t) - expected) < 2e-5, $"{ease} at {t}: {Ease.Evaluate(ease, t)} instead of {expected}");
        }
    }

    [Fact]
    public void The_curves_are_numbered_in_the_authored_order()
    {
        // The loop below walks Table only, so this count is what notices an enum member added
        // without a row.
        Assert.Equal(33, Enum.GetValues<EaseType>().Length);
        for (int i = 0; i < Table.Length; i++) Assert.Equal(i, (int)Table[i].Ease);
        Assert.Equal(new[] { 0, 1, 2 }, Enum.GetValues<LoopType>().Select(l => (int)l));
    }

    private static double InOutExpo(double t, double b, double c, double d)
    {
        // Powers of two never reach zero, so the ends are returned exactly; without this line t =
        // 0 would give 2^-10 / 2, about 0.0005.
        if (t == 0) return b;
        if (t == d) return b + c;
        if ((t /= d / 2) < 1) return c / 2 * Math.Pow(2, 10 * (t - 1)) + b;
        // The decrement restarts the second half at 0. For t = 0.75 the scaled 1.5 becomes 0.5,
        // and (2 - 2^-5) / 2 gives 0.984375.
        return c / 2 * (-Math.Pow(2, -10 * --t) + 2) + b;
    }

    /// <summary>
    /// Four parabolas of the same steepness, each shifted to its own centre and raised to its own
    /// floor. At t = 0.5 the second applies: 7.5625 * (0.5 - 0.5455)^2 + 0.75 = 0.765625. The
    /// easeInBounce and easeInOutBounce rows are mirrored or halved from this method, so a change
    /// here moves all three.
    /// </summary>
    private static double OutBounce(double t, double b, double c, double d)
    {
        // The division happens in the first test and the later ones rely on the scaled t, so this
        // line has to stay first.
        if ((t /= d) < 1 / 2.75) return c * (7.5625 * t * t) + b;
        if (t < 2 / 2.75) return c * (7.5625 * (t -= 1.5 / 2.75) * t + .75) + b;
        if (t < 2.5 / 2.75) return c * (7.5625 * (t -= 2.25 / 2.75) * t + .9375) + b;
        return c * (7.5625 * (t -= 2.625 / 2.75) * t + .984375) + b;
    }

    private static double InOutBack(double t, double b, double c, double d)
    {
        double s = 1.70158;
        // The overshoot s is widened to about 2.595 before the last term reads it, and once only,
        // as a single branch runs. At t = 0.25 the result dips to about -0.1.
        if ((t /= d / 2) < 1) return c / 2 * (t * t * (((s *= 1.525) + 1) * t - s)) + b;
        return c / 2 * ((t -= 2) * t * (((s *= 1.525) + 1) * t + s) + 2) + b;
    }

    private static double InElastic(double t, double b, double c, double d)
    {
        if (t == 0) return b;
        if ((t /= d) == 1) return b + c;
        // s is a quarter of the period, which puts the sine at its extreme at t = 1, so the curve
        // meets its end value there.
        double p = d * .3, s = p / 4;
        // The shift by 1 inside Pow must run before Sin reads t.
        return -(c * Math.Pow(2, 10 * (t -= 1)) * Math.Sin((t * d - s) * (2 * Math.PI) / p)) + b;
    }

    private static double OutElastic(double t, double b, double c, double d)
    {
        if (t == 0) return b;
        // Without this the end would keep a leftover swing of about 0.0005 above 1.
        if ((t /= d) == 1) return b + c;
        double p = d * .3, s = p / 4;
        return c * Math.Pow(2, -10 * t) * Math.Sin((t * d - s) * (2 * Math.PI) / p) + c + b;
    }

    private static double InOutElastic(double t, double b, double c, double d)
    {
        if (t == 0) return b;
        // t now runs from 0 to 2, so the end is 2 here and not 1.
        if ((t /= d / 2) == 2) return b + c;
        double p = d * (.3 * 1.5), s = p / 4;
        if (t < 1) return -.5 * (c * Math.Pow(2, 10 * (t -= 1)) * Math.Sin((t * d - s) * (2 * Math.PI) / p)) + b;
        return c * Math.Pow(2, -10 * (t -= 1)) * Math.Sin((t * d - s) * (2 * Math.PI) / p) * .5 + c + b;
    }

    // Spring and punch are not Penner's; these are the usual tweening-library formulas for them.
    private static double Spring(double t, double b, double c, double d)
    {
        t = Math.Clamp(t / d, 0, 1);
        // Needs no special case at the ends: at 0 both terms vanish, and at 1 the swing is
        // multiplied by 0. In between it overshoots, reaching about 1.05 at t = 0.5.
        t = (Math.Sin(t * Math.PI * (0.2 + 2.5 * t * t * t)) * Math.Pow(1 - t, 2.2) + t) * (1 + 1.2 * (1 - t));
        return b + c * t;
    }

    private static double Punch(double t, double b, double c, double d)
    {
        t /= d;
        // A punch swings around b and comes back to it, so unlike the other curves it ends at b
        // and not at b + c. The formula alone would leave about 0.0008 at t = 1.
        if (t == 0 || t == 1) return b;
        const double period = 0.3;
        return b + c * Math.Pow(2, -10 * t) * Math.Sin(t * (2 * Math.PI) / period);
    }
}
