using System.Numerics;
using Engine.Rendering;
using Tarn.Core;
using Tarn.Tests.Support;

namespace Tarn.Tests.Scenarios;

/// <summary>A quick drag whose pointer is past the neighbour (or off the board) a frame after the press.</summary>
public class FlickScenarioTests
{
    public static TheoryData<string, string, int, int, float, float, int, string> Flicks => new()
    {
        // name, board (rows top first), press on (column, row), pointer a frame later (in cells, may be off the
        // board), swaps made, board once at rest
        { "two cells right: the neighbour on the right", "5 6 5 6 5\n1 1 2 1 4", 2, 0, 4f, 0f, 1, ". . . 6 5\n5 6 5 2 4" },
        { "two cells right and a little up", "5 6 5 6 5\n1 1 2 1 4", 2, 0, 4f, 0.8f, 1, ". . . 6 5\n5 6 5 2 4" },
        { "off the board to the left", "5 6 5 6\n1 2 1 1", 1, 0, -1.5f, 0f, 1, "5 . . .\n2 6 5 6" },
        { "off the board below", "5 1 6\n1 2 1", 1, 1, 1f, -2f, 1, ". . .\n5 2 6" },
        { "into the gap just past half a cell", "5 6 5 6 5\n1 1 2 1 4", 2, 0, 2.52f, 0f, 1, ". . . 6 5\n5 6 5 2 4" },
        { "off the board where no neighbour is", "5 6 5\n1 2 1", 1, 1, 1f, 3f, 0, "5 6 5\n1 2 1" },
        { "too near the diagonal to tell", "5 6 5 6 5\n1 1 2 1 4", 2, 0, 4f, 1.6f, 0, "5 6 5 6 5\n1 1 2 1 4" },
        { "less than half a cell from the pressed tile", "5 6 5 6 5\n1 1 2 1 4", 2, 0, 2.3f, 0.3f, 0, "5 6 5 6 5\n1 1 2 1 4" },
    };

    /// <summary>The screen pixel of a point of the board given in cells (column, row), fractions and all.</summary>
    private static Vector2 OnScreen(Grid board, float column, float row)
    {
        var p = Camera.Main!.WorldToScreenPoint(board.Transform.Position + new Vector3(column, row, 0f));
        return new Vector2(p.X, p.Y);
    }

    [Theory]
    [MemberData(nameof(Flicks))]
    public void APointerPastTheNeighbourAFrameAfterThePressSwapsWithTheNeighbourThatWay(string name, string board, int column, int row, float x, float y, int swaps, string expected)
    {
        using var game = new GameHarness(new[] { TestLevels.Open(rows: board) }).Play();
        var grid = game.Board();

        game.Pointer.Down(game.CellOnScreen(grid, column, row));
        game.Step();
        game.Pointer.Move(OnScreen(grid, x, y));
        game.Step();
        var swapped = game.Puzzle.Swaps;
        game.Pointer.Up(OnScreen(grid, x, y));
        game.StepSeconds(1.2f);

        Assert.True(swaps == swapped, $"{name}: {swapped} swaps");
        Assert.True(GameHarness.Rows(expected) == GameHarness.Cells(grid), $"{name}:\n{GameHarness.Cells(grid)}");
        Assert.False(game.Puzzle.IsAnimating);
    }

    [Fact]
    public void AFlickThatFindsNoNeighbourKeepsTheDragForTheNeighbourItComesBackTo()
    {
        using var game = new GameHarness(new[] { TestLevels.Open(rows: "5 1 5\n1 2 1") }).Play();
        var grid = game.Board();

        game.Pointer.Down(game.CellOnScreen(grid, 1, 1));
        game.Step();
        game.Pointer.Move(OnScreen(grid, 1f, 3f));
        game.Step();
        Assert.Equal(0, game.Puzzle.Swaps);
        game.Pointer.Move(game.CellOnScreen(grid, 1, 0));
        game.Step();
        game.Pointer.Up(game.CellOnScreen(grid, 1, 0));
        game.StepSeconds(1.2f);

        Assert.Equal(1, game.Puzzle.Swaps);
        Assert.Equal(GameHarness.Rows(". . .\n5 2 5"), GameHarness.Cells(grid));
    }
}
