/*
 * Checks EarningRules by table: the moves made against a level's least count give the stars, and
 * the stars give the experience.
 */
using Tarn.Core;

namespace Tarn.Tests.Core;

public class EarningRulesTests
{
    /// <summary>
    /// A null least count still earns one star, even for a single move.
    /// </summary>
    [Theory]
    [InlineData(4, 4, 3)]
    [InlineData(3, 4, 3)]
    [InlineData(5, 4, 2)]
    [InlineData(6, 4, 2)]
    [InlineData(7, 4, 1)]
    [InlineData(30, 4, 1)]
    [InlineData(0, 0, 3)]
    [InlineData(2, 0, 2)]
    [InlineData(3, 0, 1)]
    [InlineData(1, null, 1)]
    public void StarsAreThreeWithinTheLeastMovesTwoWithinTwoMoreAndOneForAnyWin(int moves, int? least, int stars) =>
        Assert.Equal(stars, EarningRules.Stars(moves, least));

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 10)]
    [InlineData(2, 20)]
    [InlineData(3, 30)]
    public void EachStarIsTenExperience(int stars, int xp) => Assert.Equal(xp, EarningRules.Xp(stars));
}
