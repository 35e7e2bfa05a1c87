/*
 * Feeds frame times to StepAccumulator and checks how many fixed steps each frame owes.
 */
using Engine.Hosting;

namespace Engine.Tests.Hosting;

public class StepAccumulatorTests
{
    /// <summary>
    /// 2.5 owes 2 and carries 0.5 into the next frame. 30 is cut to 5 and the rest dropped, so the
    /// next frame owes 1.
    /// </summary>
    [Theory]
    // frame times in sixtieths of a second, the steps each frame owes
    [InlineData(new[] { 1.0, 1.0, 1.0 }, new[] { 1, 1, 1 })]
    [InlineData(new[] { 0.5, 0.5, 0.5, 0.5 }, new[] { 0, 1, 0, 1 })]
    [InlineData(new[] { 2.5, 0.5 }, new[] { 2, 1 })]
    [InlineData(new[] { 0.4167, 0.4167, 0.4167, 0.4167, 0.4167, 0.4167 }, new[] { 0, 0, 1, 0, 1, 0 })]
    [InlineData(new[] { 30.0, 1.0 }, new[] { 5, 1 })]
    [InlineData(new[] { -1.0, double.NaN, 1.0 }, new[] { 0, 0, 1 })]
    public void EachFrameRunsTheWholeStepsItsTimeHoldsAndAHitchIsCut(double[] frames, int[] steps)
    {
        var clock = new StepAccumulator(1f / 60f);
        Assert.Equal(steps, frames.Select(f => clock.Due(f / 60d)).ToArray());
    }

    [Fact]
    public void ADisplayAtTheStepsRateNeverSkipsOrDoublesAStep()
    {
        // As a float the step is slightly longer than the double frame time, so a bare comparison
        // would owe 0 at first.
        var clock = new StepAccumulator(1f / 60f);
        var frames = Enumerable.Range(0, 100_000).Select(_ => clock.Due(1d / 60d)).ToArray();
        Assert.All(frames, f => Assert.Equal(1, f));
    }
}
