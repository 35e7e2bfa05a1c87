/*
 * Checks every Ease curve at its two ends and its middle, then the overshoot of the Back curves.
 * The rows of the theory are the table of known middles, and a second test counts them by
 * reflection against the enum, so a new curve without a row fails.
 */
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class EaseFunctionsTests
{
    /// <summary>
    /// Middles follow from the formulas at 0.5: InQuad is 0.5 squared, 0.25, and OutQuad mirrors it
    /// as 1 - 0.25 = 0.75. The InOut curves join their halves at 0.5.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InSine, 0.2928932f)]
    [InlineData(Ease.OutSine, 0.7071068f)]
    [InlineData(Ease.InOutSine, 0.5f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.5f)]
    [InlineData(Ease.InCubic, 0.125f)]
    [InlineData(Ease.OutCubic, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.5f)]
    [InlineData(Ease.InQuart, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.9375f)]
    [InlineData(Ease.InOutQuart, 0.5f)]
    [InlineData(Ease.InQuint, 0.03125f)]
    [InlineData(Ease.OutQuint, 0.96875f)]
    [InlineData(Ease.InOutQuint, 0.5f)]
    [InlineData(Ease.InExpo, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.96875f)]
    [InlineData(Ease.InOutExpo, 0.5f)]
    [InlineData(Ease.InCirc, 0.1339746f)]
    [InlineData(Ease.OutCirc, 0.8660254f)]
    [InlineData(Ease.InOutCirc, 0.5f)]
    [InlineData(Ease.InElastic, -0.015625f)]
    [InlineData(Ease.OutElastic, 1.015625f)]
    [InlineData(Ease.InOutElastic, 0.5f)]
    [InlineData(Ease.InBack, -0.0876975f)]
    [InlineData(Ease.OutBack, 1.0876975f)]
    [InlineData(Ease.InOutBack, 0.5f)]
    [InlineData(Ease.InBounce, 0.234375f)]
    [InlineData(Ease.OutBounce, 0.765625f)]
    [InlineData(Ease.InOutBounce, 0.5f)]
    [InlineData(Ease.Flash, 0.5f)]
    [InlineData(Ease.InFlash, 0.75f)]
    [InlineData(Ease.OutFlash, 0.25f)]
    [InlineData(Ease.InOutFlash, 0.5f)]
    public void EveryCurveStartsAtZeroEndsAtOneAndPassesItsKnownMiddle(Ease ease, float middle)
    {
        // The ends are compared exactly, the middle to 5 decimals. An exponential curve needs its
        // ends pinned for this, as 2^(10(t - 1)) is about 0.001 at t = 0, not 0.
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, 0f));
        Assert.Equal(1f, EaseFunctions.Evaluate(ease, 1f));
        Assert.Equal(middle, EaseFunctions.Evaluate(ease, 0.5f), 5);
    }

    [Fact]
    public void TheTableCoversEveryCurve()
    {
        var covered = typeof(EaseFunctionsTests).GetMethod(nameof(EveryCurveStartsAtZeroEndsAtOneAndPassesItsKnownMiddle))!
            .GetCustomAttributes(typeof(InlineDataAttribute), false).Length;
        Assert.Equal(Enum.GetValues<Ease>().Length, covered);
    }

    [Fact]
    public void BackCurvesLeaveTheUnitRangeOnTheirSide()
    {
        var outBackPeak = 0f;
        var inBackDip = 0f;
        // Samples 0.01 to 0.99, leaving out the ends, where the curves are exactly 0 and 1.
        // OutBack must rise above 1 and InBack dip below 0, by 0.05 to 0.2.
        for (var i = 1; i < 100; i++)
        {
            outBackPeak = MathF.Max(outBackPeak, EaseFunctions.Evaluate(Ease.OutBack, i / 100f));
            inBackDip = MathF.Min(inBackDip, EaseFunctions.Evaluate(Ease.InBack, i / 100f));
        }

        Assert.InRange(outBackPeak, 1.05f, 1.2f);
        Assert.InRange(inBackDip, -0.2f, -0.05f);
    }
}
