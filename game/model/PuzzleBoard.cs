namespace Tarn.Model;

/// <summary>
/// One board of a level as it starts: its left column's centre x, the y its bottom row stands on, and its cells
/// (a tile type 0 to 5, or -1 for an empty cell), cell (c, r) at index c × height + r, rows from the bottom.
/// </summary>
public sealed class PuzzleBoard
{
    public PuzzleBoard(float x, float y, int width, int height, sbyte[] cells)
    {
        ArgumentNullException.ThrowIfNull(cells);
        if (width < 1 || height < 1 || cells.Length != width * height)
        {
            throw new ArgumentException($"a {width} × {height} board has {width * height} cells, not {cells.Length}", nameof(cells));
        }

        X = x;
        Y = y;
        Width = width;
        Height = height;
        Cells = cells;
    }

    public float X { get; }

    public float Y { get; }

    public int Width { get; }

    public int Height { get; }

    public IReadOnlyList<sbyte> Cells { get; }

    public float Left => X - 0.5f;

    public float Right => X - 0.5f + Width;

    /// <summary>The centre of cell (column, row) in world units.</summary>
    public (float X, float Y) CellCentre(float column, float row) =>
        (X + (column * Tarn.Core.BoardGeometry.CellSize), Y + ((0.5f + row) * Tarn.Core.BoardGeometry.CellSize));
}
