namespace Tarn.Core;

/// <summary>
/// The one home of a board's geometry: how far apart its cells are, how far the puzzle's probes reach, and so how
/// large a board the level files may hold. The puzzle, the level reader, the content and the model all read it.
/// </summary>
public static class BoardGeometry
{
    /// <summary>Cells are this far apart, in world units, along a row and up a column.</summary>
    public const float CellSize = 1f;

    /// <summary>Two tiles at most this far apart are neighbours: a swap, and the next tile of a line.</summary>
    public const float NeighbourReach = CellSize;

    /// <summary>How far behind a tile the line search looks for the one before it, and how wide it looks.</summary>
    public const float LineProbeStep = 0.75f * CellSize;

    public const float LineProbeRadius = 0.1f * CellSize;

    /// <summary>The widest board the level files may hold.</summary>
    public const int MaxColumns = 64;

    /// <summary>
    /// The tallest board the level files may hold. The collapse reaches as far as its board is tall, so this is not
    /// a limit of the collapse: it keeps a board within what a level can show and the tile budget can hold.
    /// </summary>
    public const int MaxRows = 64;

    /// <summary>How far up the collapse looks from a column's anchor (one cell below the bottom row): past the top row.</summary>
    public static float CollapseReach(int rows) => (rows + 1) * CellSize;
}
