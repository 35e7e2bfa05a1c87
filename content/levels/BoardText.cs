using Tarn.Core;

namespace Tarn.Content.Levels;

/// <summary>
/// Boards written as text, as level files and tests write them: rows top to bottom of tile type digits 1 to 6
/// (separated by blanks or not), "." for an empty cell. Columns are packed from the bottom.
/// </summary>
public sealed class BoardText
{
    private readonly TileType?[,] _cells;

    private BoardText(TileType?[,] cells) => _cells = cells;

    /// <summary>Number of columns.</summary>
    public int Width => _cells.GetLength(0);

    /// <summary>Number of rows.</summary>
    public int Height => _cells.GetLength(1);

    /// <summary>The tile at column <paramref name="x"/> and row <paramref name="y"/> counted from the bottom, or null.</summary>
    public TileType? this[int x, int y] => _cells[x, y];

    /// <summary>Reads a board from its rows, top row first; throws <see cref="FormatException"/> naming the row and the problem.</summary>
    public static BoardText Parse(IReadOnlyList<string> rows)
    {
        ArgumentNullException.ThrowIfNull(rows);
        var tokens = new List<List<char>>();
        foreach (var raw in rows)
        {
            var line = raw.Trim();
            if (line.Length == 0)
            {
                continue;
            }

            var cells = new List<char>();
            foreach (var ch in line)
            {
                if (!char.IsWhiteSpace(ch))
                {
                    cells.Add(ch);
                }
            }

            tokens.Add(cells);
        }

        if (tokens.Count == 0 || tokens[0].Count == 0)
        {
            throw new FormatException("the board has no columns");
        }

        var width = tokens[0].Count;
        var height = tokens.Count;
        var grid = new TileType?[width, height];
        for (var r = 0; r < height; r++)
        {
            if (tokens[r].Count != width)
            {
                throw new FormatException($"row {r + 1} has {tokens[r].Count} cells where row 1 has {width}");
            }

            var y = height - 1 - r;
            for (var x = 0; x < width; x++)
            {
                var ch = tokens[r][x];
                grid[x, y] = ch switch
                {
                    '.' => null,
                    >= '1' and <= '6' => (TileType)(ch - '1'),
                    _ => throw new FormatException($"row {r + 1}, column {x + 1}: '{ch}' is not a tile type (1 to 6) or '.'"),
                };
            }
        }

        for (var x = 0; x < width; x++)
        {
            var seenEmpty = false;
            for (var y = 0; y < height; y++)
            {
                if (grid[x, y] is null)
                {
                    seenEmpty = true;
                }
                else if (seenEmpty)
                {
                    throw new FormatException($"column {x + 1}: a tile floats above an empty cell (columns are packed from the bottom)");
                }
            }
        }

        return new BoardText(grid);
    }

    public static BoardText Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return Parse(text.Split('\n'));
    }
}
