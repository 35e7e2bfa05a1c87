/*
 * Turns a level file into the PuzzleLevel that the puzzle's solver searches. Each board's tiles
 * are flattened into one signed-byte array, and blocks are split by kind into rocks and spikes, so
 * a block of any other kind would be left out.
 */
using Tarn.Model;

namespace Tarn.Content.Levels;

/// <summary>A level file as the puzzle's model sees it.</summary>
public static class PuzzleLevels
{
    public static PuzzleLevel ToPuzzle(this LevelFile file)
    {
        ArgumentNullException.ThrowIfNull(file);
        var boards = new List<PuzzleBoard>();
        foreach (var board in file.Boards)
        {
            var cells = board.Cells;
            var array = new sbyte[cells.Width * cells.Height];
            for (var c = 0; c < cells.Width; c++)
            {
                for (var r = 0; r < cells.Height; r++)
                {
                    // Cells go column by column, bottom row first: with a height of 4, column 2,
                    // row 1 lands at 2 * 4 + 1 = 9. An empty cell is null in the file and -1 here.
                    array[(c * cells.Height) + r] = cells[c, r] is { } type ? (sbyte)type : (sbyte)-1;
                }
            }

            boards.Add(new PuzzleBoard(board.X, board.Y, cells.Width, cells.Height, array));
        }

        return new PuzzleLevel
        {
            Name = file.Name,
            Boards = boards,
            Ground = [.. file.Ground.Select(g => (g.From, g.To))],
            Rocks = [.. file.Blocks.Where(b => b.Kind == BlockKind.Rock).Select(b => (b.X, b.Y, b.Width, b.Height))],
            Spikes = [.. file.Blocks.Where(b => b.Kind == BlockKind.Spikes).Select(b => (b.X, b.Y, b.Width, b.Height))],
            Drills = [.. file.Drills.Select(d => (d.X, d.Y, d.Radius))],
            Shredders = [.. file.Shredders.Select(s => (s.X, s.Speed))],
            RunnerX = file.RunnerX,
            GoalX = file.GoalX,
        };
    }
}
