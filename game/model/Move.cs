using System.Globalization;

namespace Tarn.Model;

/// <summary>
/// A swap of a cell with its neighbour on one board: the board's index in its level file, then the cell's column
/// and row counted from 0 at the board's left and bottom. Written "board column row direction", e.g. "0 1 3 up".
/// </summary>
public readonly record struct Move(int Board, int Column, int Row, Direction Direction)
{
    /// <summary>The neighbour's column.</summary>
    public int ToColumn => Column + Direction switch { Direction.Left => -1, Direction.Right => 1, _ => 0 };

    /// <summary>The neighbour's row.</summary>
    public int ToRow => Row + Direction switch { Direction.Down => -1, Direction.Up => 1, _ => 0 };

    /// <summary>The move between two neighbouring cells of a board, dragged from the first.</summary>
    public static Move Between(int board, (int Column, int Row) from, (int Column, int Row) to)
    {
        var direction = (to.Column - from.Column, to.Row - from.Row) switch
        {
            (1, 0) => Direction.Right,
            (-1, 0) => Direction.Left,
            (0, 1) => Direction.Up,
            (0, -1) => Direction.Down,
            _ => throw new ArgumentException($"({from.Column}, {from.Row}) and ({to.Column}, {to.Row}) are not neighbours"),
        };
        return new Move(board, from.Column, from.Row, direction);
    }

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"{Board} {Column} {Row} {Direction.ToString().ToLowerInvariant()}");
}
