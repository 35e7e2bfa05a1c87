namespace Tarn.Core;

/// <summary>
/// What playing earns, all in one place: points for the lines a swap clears, stars for a win against the least
/// moves that win the level, and experience for the stars.
/// </summary>
public static class EarningRules
{
    /// <summary>A cleared tile in a line of three.</summary>
    public const int TilePoints = 10;

    /// <summary>A cleared tile in a line of four.</summary>
    public const int FourLinePoints = 15;

    /// <summary>A cleared tile in a line of five or more.</summary>
    public const int FiveLinePoints = 20;

    /// <summary>A swap that clears this many lines at once or more scores double.</summary>
    public const int DoublingLines = 2;

    public const int MaxStars = 3;

    /// <summary>Moves over the least that still earn two stars.</summary>
    public const int TwoStarSlack = 2;

    public const int XpPerStar = 10;

    /// <summary>What each tile of a line of <paramref name="length"/> scores.</summary>
    public static int PointsPerTile(int length) => length >= 5 ? FiveLinePoints : length == 4 ? FourLinePoints : TilePoints;

    /// <summary>
    /// A swap's points: the tiles of its longest line score by that line's length, every other tile it cleared
    /// scores as in a line of three, and two lines at once double it all. (A swap tells its longest line only, so
    /// a second line of four or more beside a longer one scores as a line of three.)
    /// </summary>
    public static int Points(LineClear clear)
    {
        if (clear.Tiles <= 0)
        {
            return 0;
        }

        var longest = Math.Clamp(clear.Longest, 0, clear.Tiles);
        var points = (longest * PointsPerTile(longest)) + ((clear.Tiles - longest) * TilePoints);
        return clear.Lines >= DoublingLines ? points * 2 : points;
    }

    /// <summary>
    /// Stars for a win in <paramref name="moves"/> moves (swaps that cleared a line) where the least that win are
    /// <paramref name="leastMoves"/>: three within the least, two within two more, one for any win. A level whose
    /// least is unknown earns the one star of any win.
    /// </summary>
    public static int Stars(int moves, int? leastMoves)
    {
        if (leastMoves is not int least)
        {
            return 1;
        }

        return moves <= least ? MaxStars : moves <= least + TwoStarSlack ? 2 : 1;
    }

    /// <summary>Experience a win earns.</summary>
    public static int Xp(int stars) => Math.Clamp(stars, 0, MaxStars) * XpPerStar;
}
