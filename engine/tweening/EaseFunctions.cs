/*
 * Maps progress to an eased value through one formula per curve. Evaluate settles both ends first,
 * then picks the formula, leaning on helpers for powers, bounces and flashes. All of it is
 * stateless, so calls don't affect each other.
 */
namespace Engine.Tweening;

/// <summary>The easing curves as plain functions of progress.</summary>
public static class EaseFunctions
{
    private const float Overshoot = 1.70158f;
    /// <summary>
    /// About 2.595, used by both halves of InOutBack; at t = 0.25 the curve dips to about -0.0997.
    /// </summary>
    private const float InOutOvershoot = Overshoot * 1.525f;
    /// <summary>
    /// Radians per unit of the sine's argument: a full turn takes 3 units, and with 10t inside that
    /// is 0.3 of progress. The in-out version turns once per 4.5 units of 20t, or 0.225.
    /// </summary>
    private const float ElasticPeriod = 2f * MathF.PI / 3f;
    private const float InOutElasticPeriod = 2f * MathF.PI / 4.5f;
    /// <summary>
    /// Must stay odd: with an even count the last leg would fall towards 0 and then jump to 1 at
    /// the end.
    /// </summary>
    private const int FlashSwings = 5;

    /// <summary>
    /// The eased value of progress <paramref name="t"/>, which is clamped to [0, 1]. Every curve gives exactly 0 at
    /// 0 and exactly 1 at 1; the elastic and back curves leave [0, 1] in between.
    /// </summary>
    public static float Evaluate(Ease ease, float t)
    {
        // Written as a negated comparison so that NaN also gives 0.
        if (!(t > 0f))
        {
            return 0f;
        }

        // The formulas alone can miss the ends: OutExpo at 1 would give 1 - 2^-10, about 0.999.
        if (t >= 1f)
        {
            return 1f;
        }

        // In-out curves switch formula at 0.5, where the halves meet. The flash variants warp
        // progress before swinging: InFlash at 0.5 swings at 0.25, giving 0.75. An undefined Ease
        // value falls back to linear.
        return ease switch
        {
            Ease.Linear => t,
            Ease.InSine => 1f - MathF.Cos(t * MathF.PI / 2f),
            Ease.OutSine => MathF.Sin(t * MathF.PI / 2f),
            Ease.InOutSine => -(MathF.Cos(MathF.PI * t) - 1f) / 2f,
            Ease.InQuad => t * t,
            Ease.OutQuad => 1f - ((1f - t) * (1f - t)),
            Ease.InOutQuad => InOutPower(t, 2),
            Ease.InCubic => t * t * t,
            Ease.OutCubic => 1f - Power(1f - t, 3),
            Ease.InOutCubic => InOutPower(t, 3),
            Ease.InQuart => Power(t, 4),
            Ease.OutQuart => 1f - Power(1f - t, 4),
            Ease.InOutQuart => InOutPower(t, 4),
            Ease.InQuint => Power(t, 5),
            Ease.OutQuint => 1f - Power(1f - t, 5),
            Ease.InOutQuint => InOutPower(t, 5),
            Ease.InExpo => MathF.Pow(2f, (10f * t) - 10f),
            Ease.OutExpo => 1f - MathF.Pow(2f, -10f * t),
            Ease.InOutExpo => t < 0.5f ? MathF.Pow(2f, (20f * t) - 10f) / 2f : (2f - MathF.Pow(2f, (-20f * t) + 10f)) / 2f,
            Ease.InCirc => 1f - MathF.Sqrt(1f - (t * t)),
            Ease.OutCirc => MathF.Sqrt(1f - ((t - 1f) * (t - 1f))),
            Ease.InOutCirc => t < 0.5f
                ? (1f - MathF.Sqrt(1f - (4f * t * t))) / 2f
                : (MathF.Sqrt(1f - (((-2f * t) + 2f) * ((-2f * t) + 2f))) + 1f) / 2f,
            Ease.InElastic => -MathF.Pow(2f, (10f * t) - 10f) * MathF.Sin(((t * 10f) - 10.75f) * ElasticPeriod),
            Ease.OutElastic => (MathF.Pow(2f, -10f * t) * MathF.Sin(((t * 10f) - 0.75f) * ElasticPeriod)) + 1f,
            Ease.InOutElastic => t < 0.5f
                ? -(MathF.Pow(2f, (20f * t) - 10f) * MathF.Sin(((20f * t) - 11.125f) * InOutElasticPeriod)) / 2f
                : (MathF.Pow(2f, (-20f * t) + 10f) * MathF.Sin(((20f * t) - 11.125f) * InOutElasticPeriod) / 2f) + 1f,
            Ease.InBack => ((Overshoot + 1f) * t * t * t) - (Overshoot * t * t),
            Ease.OutBack => 1f + ((Overshoot + 1f) * Power(t - 1f, 3)) + (Overshoot * (t - 1f) * (t - 1f)),
            Ease.InOutBack => t < 0.5f
                ? (4f * t * t * (((InOutOvershoot + 1f) * 2f * t) - InOutOvershoot)) / 2f
                : ((((2f * t) - 2f) * ((2f * t) - 2f) * (((InOutOvershoot + 1f) * ((t * 2f) - 2f)) + InOutOvershoot)) + 2f) / 2f,
            Ease.InBounce => 1f - OutBounce(1f - t),
            Ease.OutBounce => OutBounce(t),
            Ease.InOutBounce => t < 0.5f ? (1f - OutBounce(1f - (2f * t))) / 2f : (1f + OutBounce((2f * t) - 1f)) / 2f,
            Ease.Flash => Swing(t),
            Ease.InFlash => Swing(t * t),
            Ease.OutFlash => Swing(1f - ((1f - t) * (1f - t))),
            Ease.InOutFlash => Swing(InOutPower(t, 2)),
            _ => t,
        };
    }

    /// <summary>
    /// Multiplies n - 1 times, so n must be at least 1. The sign survives odd powers, which OutBack
    /// needs for its negative t - 1.
    /// </summary>
    private static float Power(float x, int n)
    {
        var r = x;
        for (var i = 1; i < n; i++)
        {
            r *= x;
        }

        return r;
    }

    /// <summary>
    /// The factor 2^(n-1) brings the first half to exactly 0.5 at the midpoint, and the second half
    /// mirrors it. With n = 2, 0.25 gives 0.125 and 0.75 gives 0.875.
    /// </summary>
    private static float InOutPower(float t, int n)
    {
        if (t < 0.5f)
        {
            return MathF.Pow(2f, n - 1) * Power(t, n);
        }

        return 1f - (Power((-2f * t) + 2f, n) / 2f);
    }

    private static float OutBounce(float t)
    {
        // n1 is d1 squared, so the first parabola reaches exactly 1 at t = 1 / d1.
        const float n1 = 7.5625f;
        const float d1 = 2.75f;
        if (t < 1f / d1)
        {
            return n1 * t * t;
        }

        if (t < 2f / d1)
        {
            // Shifts t to the middle of this arc, where the value dips to 0.75; at the arc's
            // edges, 0.5 / d1 away, 0.25 is added and it touches 1 again. The later arcs work
            // alike with shallower dips.
            t -= 1.5f / d1;
            return (n1 * t * t) + 0.75f;
        }

        if (t < 2.5f / d1)
        {
            t -= 2.25f / d1;
            return (n1 * t * t) + 0.9375f;
        }

        t -= 2.625f / d1;
        return (n1 * t * t) + 0.984375f;
    }

    // A triangle wave of an odd number of half swings, so that it ends on the end value.
    private static float Swing(float t)
    {
        var x = t * FlashSwings;
        var swing = MathF.Floor(x);
        var f = x - swing;
        // Even legs rise and odd legs fall: t = 0.25 gives x = 1.25, leg 1 with f = 0.25, so the
        // result is 0.75.
        return ((int)swing & 1) == 0 ? f : 1f - f;
    }
}
