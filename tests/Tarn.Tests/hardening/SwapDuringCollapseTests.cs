using Tarn.Core;
using Tarn.Tests.Support;

namespace Tarn.Tests.Hardening;

/// <summary>
/// Input comes back half-way through a collapse. A swap made then keeps the puzzle busy until its own end, and a
/// tile still settling cannot be taken, so no two moves ever pull at one tile.
/// </summary>
public class SwapDuringCollapseTests
{
    // Row 0 clears (columns 0 to 2 collapse); columns 3 and 4 stand still and swap without a line.
    private const string Board = "4 1 4 3 5\n1 2 1 5 3";

    [Fact]
    public void ASwapMadeHalfWayThroughACollapseKeepsThePuzzleBusyToItsOwnEnd()
    {
        using var game = new GameHarness(new[] { TestLevels.Open(rows: Board) }).Play();
        var grid = game.Board();
        game.Pointer.Down(game.CellOnScreen(grid, 1, 1));
        game.Step();
        game.Pointer.Move(game.CellOnScreen(grid, 1, 0));
        game.Step();
        game.Pointer.Up(game.CellOnScreen(grid, 1, 0));
        while (game.Puzzle.IsAnimating)
        {
            game.Step();
        }

        // Half-way: the collapse still runs, and the standing columns are the player's again.
        game.Drag(grid, (3, 0), (4, 0));
        var busy = 0;
        while (game.Puzzle.IsAnimating && busy < 120)
        {
            busy++;
            game.Step();
        }

        // The swap there and back takes 0.5 s, well past the collapse's end 0.15 s after the half-way point.
        Assert.InRange(busy, 26, 34);
        game.StepSeconds(1f);
        Assert.Equal(GameHarness.Rows(". . . 3 5\n4 2 4 5 3"), GameHarness.Cells(grid));
    }

    [Fact]
    public void ATileStillSettlingFromACollapseCannotBeSwapped()
    {
        using var game = new GameHarness(new[] { TestLevels.Open(rows: Board) }).Play();
        var grid = game.Board();
        var attempts = 0;
        game.Puzzle.OnCanMove += _ => attempts++;
        game.Drag(grid, (1, 1), (1, 0));
        while (game.Puzzle.IsAnimating)
        {
            game.Step();
        }

        // The falling 4 of column 0 onto its neighbour of column 1, both still moving.
        game.Drag(grid, (0, 0), (1, 0));
        game.StepSeconds(1f);

        Assert.Equal(1, attempts);
        Assert.Equal(GameHarness.Rows(". . . 3 5\n4 2 4 5 3"), GameHarness.Cells(grid));
    }

    [Fact]
    public void ATileMovedByTwoOverlappingCollapsesStaysSettlingUntilTheLaterOneEnds()
    {
        // A slow collapse, so that a second swap's collapse starts while the first still slides its tiles.
        using var game = new GameHarness(new[] { TestLevels.Open(rows: "4 1 4 3 6 6\n1 2 1 6 3 3") }).Play();
        game.Puzzle.moveSpeed = 2f;
        var grid = game.Board();
        var attempts = 0;
        game.Puzzle.OnCanMove += _ => attempts++;
        void SwapAndWaitForInput((int, int) from, (int, int) to)
        {
            game.Drag(grid, from, to);
            while (game.Puzzle.IsAnimating)
            {
                game.Step();
            }
        }

        SwapAndWaitForInput((1, 1), (1, 0));
        SwapAndWaitForInput((3, 0), (3, 1));

        // The first collapse is over, but the second one moves the tiles of columns 0 to 2 too, and still does.
        game.Drag(grid, (0, 0), (1, 0));
        Assert.Equal(2, attempts);
    }
}
