/*
 * Drives the match puzzle with pointer drags and checks which tiles clear, how columns close up
 * and how long the puzzle stays busy. Boards are written as text with the top row first, while
 * cells are addressed as column and row with row 0 at the bottom. A test drags or moves the
 * pointer by hand, steps past the animation and compares the cells as text. IsAnimating is the
 * busy flag that the timing tests follow.
 */
using Kestrel.Core;
using Tarn.Tests.Support;

namespace Tarn.Tests.Scenarios;

public class SwapScenarioTests
{
    public static TheoryData<string, string, int, int, int, int, string> Swaps => new()
    {
        // name, board (rows top first), drag from (column, row) to (column, row), board once at rest
        { "dragged tile in the middle of a row", "4 1 4\n1 2 1", 1, 1, 1, 0, ". . .\n4 2 4" },
        { "a column through the dragged tile", "1 2\n1 3\n2 1", 1, 0, 0, 0, ". 2\n. 3\n. 2" },
        { "an L: row and column meet at the dragged tile", "4 1 5 3\n3 1 4 5\n1 2 1 1", 0, 0, 1, 0, "4 . . .\n3 . 5 3\n2 . 4 5" },
        { "a cross: the dragged tile in two lines", "2 1 3\n3 1 2\n1 4 1\n5 1 6", 1, 0, 1, 1, ". . .\n2 . 3\n3 . 2\n5 4 6" },
        { "lines through both swapped tiles", "2 2 1 4\n1 1 2 5", 2, 1, 2, 0, ". . . 4\n. . . 5" },
        { "two equal tiles inside a row of three", "2 3 4\n1 1 1", 0, 0, 1, 0, ". . .\n2 3 4" },
        { "a run of four", "4 5 1 6 2\n1 1 2 1 3", 2, 1, 2, 0, ". . . . 2\n4 5 2 6 3" },
        { "a run of five", "3 4 1 5 6\n1 1 2 1 1", 2, 1, 2, 0, ". . . . .\n3 4 2 5 6" },
        { "a row broken by an empty cell is no line", "1 . 2 1\n3 4 1 5", 2, 0, 2, 1, "1 . 2 1\n3 4 1 5" },
    };

    [Theory]
    [MemberData(nameof(Swaps))]
    public void ASwapClearsExactlyTheLinesThroughTheSwappedTilesAndTheColumnsCloseUp(string name, string board, int fromX, int fromY, int toX, int toY, string expected)
    {
        using var game = new GameHarness(new[] { TestLevels.Open(rows: board) }).Play();
        var grid = game.Board();

        game.Drag(grid, (fromX, fromY), (toX, toY));
        // Long enough for the swap, the clearing and the slide; the cells are compared only at
        // rest.
        game.StepSeconds(1.2f);

        Assert.True(GameHarness.Rows(expected) == GameHarness.Cells(grid), $"{name}:\n{GameHarness.Cells(grid)}");
        Assert.False(game.Puzzle.IsAnimating);
    }

    [Fact]
    public void ADraggedTileOnTwoLinesIsKilledTwiceAndLeavesOneDeathEffect()
    {
        using var game = new GameHarness(new[] { TestLevels.Open(rows: "2 1 3\n3 1 2\n1 4 1\n5 1 6") }).Play();
        var pool = Tarn.Core.TileManager.Instance!.tileDiePool!;
        var idle = pool.IdleCount;

        game.Drag(game.Board(), (1, 0), (1, 1));
        game.StepSeconds(0.5f);

        // Five tiles die; the dragged tile's second shrink is stopped when its first one hides the tile.
        Assert.Equal(5, idle - pool.IdleCount + (pool.CreatedCount - 24));
    }

    [Fact]
    public void ASwapWithoutALineGoesBackAndTheControllerIsIdleHalfASecondLater()
    {
        using var game = new GameHarness(new[] { TestLevels.Open(rows: "4 1 4\n1 2 3") }).Play();
        var grid = game.Board();
        var start = GameHarness.Cells(grid);
        game.Pointer.Down(game.CellOnScreen(grid, 0, 0));
        game.Step();
        game.Pointer.Move(game.CellOnScreen(grid, 1, 0));
        game.Step();
        Assert.True(game.Puzzle.IsAnimating);
        // With the step that started the swap this is about 0.47 seconds, still busy; the next
        // 0.07 lead to about 0.54, just past the half second.
        game.StepSeconds(0.45f);
        Assert.True(game.Puzzle.IsAnimating);
        game.StepSeconds(0.07f);

        Assert.False(game.Puzzle.IsAnimating);
        Assert.Equal(start, GameHarness.Cells(grid));
        Assert.All(grid.GameObject.GetComponentsInChildren<Tarn.Core.Tile>(), t => Assert.False(t.IsMoving));
    }

    [Theory]
    [InlineData(0, 0, 1, 1)]
    [InlineData(0, 0, 2, 0)]
    public void DiagonalAndTwoCellDragsAreRefusedAndEndTheDrag(int fromX, int fromY, int toX, int toY)
    {
        using var game = new GameHarness(new[] { TestLevels.Open(rows: "2 1 3\n1 2 1") }).Play();
        var grid = game.Board();
        var start = GameHarness.Cells(grid);
        var attempts = 0;
        game.Puzzle.OnCanMove += _ => attempts++;

        game.Pointer.Down(game.CellOnScreen(grid, fromX, fromY));
        game.Step();
        game.Pointer.Move(game.CellOnScreen(grid, toX, toY));
        game.Step();
        // Cell (1, 0) is next to the pressed one, so this would be a second attempt if the refused
        // move had not ended the drag. The attempt count shows it; the cells could not, as a swap
        // without a line goes back.
        game.Pointer.Move(game.CellOnScreen(grid, 1, 0));
        game.Step();
        game.StepSeconds(0.6f);

        Assert.Equal(1, attempts);
        Assert.False(game.Puzzle.IsAnimating);
        Assert.Equal(start, GameHarness.Cells(grid));
    }

    [Fact]
    public void APressWhileThePuzzleIsBusyIsIgnoredEvenWhenHeldPastIt()
    {
        using var game = new GameHarness(new[] { TestLevels.Open(rows: "4 1 4 2\n1 2 3 5") }).Play();
        var grid = game.Board();
        game.Drag(grid, (0, 0), (1, 0));
        var afterFirst = 0;
        // Attached after the first drag, so only attempts from the later press are counted.
        game.Puzzle.OnCanMove += _ => afterFirst++;

        game.Pointer.Down(game.CellOnScreen(grid, 2, 1));
        game.Step();
        // The button stays down while the puzzle becomes idle again, so the move that follows
        // belongs to a press made while it was busy.
        game.StepSeconds(0.6f);
        game.Pointer.Move(game.CellOnScreen(grid, 3, 1));
        game.Step();
        game.StepSeconds(0.6f);

        Assert.Equal(0, afterFirst);
    }

    [Fact]
    public void TheBusyFlagClearsHalfWayThroughTheCollapse()
    {
        using var game = new GameHarness(new[] { TestLevels.Open(rows: "4 1 4\n1 2 1") }).Play();
        var grid = game.Board();
        var moveSpeed = game.Puzzle.moveSpeed;

        game.Pointer.Down(game.CellOnScreen(grid, 1, 1));
        game.Step();
        game.Pointer.Move(game.CellOnScreen(grid, 1, 0));
        game.Step();
        var cleared = 0f;
        for (var t = 0f; t < 2f && game.Puzzle.IsAnimating; t += 1f / 60f)
        {
            game.Step();
            // Ends as the time of the step in which the flag cleared. If it never clears, this
            // ends near 2 and falls outside the range.
            cleared = t + (1f / 60f);
        }

        // Half of moveSpeed is added to the 0.45 seconds before the collapse; with a moveSpeed of
        // 0.2, say, the flag would clear at about 0.55. The margins allow for whole frames.
        Assert.InRange(cleared, 0.45f + (moveSpeed * 0.5f) - 0.02f, 0.45f + (moveSpeed * 0.5f) + 0.04f);
    }

    [Fact]
    public void ATallBoardClosesUpToItsTopAndOnlyTheTilesThatChangeCellSlide()
    {
        // 40 rows, taller than any fixed reach the collapse once had; a line in row 20 from the bottom.
        const int rows = 40;
        var lines = new List<string>();
        for (var row = rows - 1; row >= 0; row--)
        {
            // The other rows alternate so that no three equal tiles meet in a row or column. The
            // drag swaps the 2 in row 20 with the 1 above it, which makes 1 1 1 there and 5 6 2 in
            // row 21.
            lines.Add(row switch { 21 => "5 6 1", 20 => "1 1 2", _ => row % 2 == 0 ? "3 4 5" : "4 5 3" });
        }

        using var game = new GameHarness([TestLevels.Open(rows: string.Join('\n', lines))]).Play();
        var grid = game.Board();
        var before = GameHarness.Cells(grid).Split('\n');

        game.Drag(grid, (2, 20), (2, 21));
        // Stops in the middle of the slide, as IsMoving can only be counted before the tiles come
        // to rest.
        game.Step(28);
        var sliding = grid.GameObject.GetComponentsInChildren<Tarn.Core.Tile>().Count(t => t.IsAlive && t.IsMoving);
        game.StepSeconds(1.2f);

        // The 19 rows above the line, three tiles each, slide one cell; the 20 below never move.
        Assert.Equal(19 * 3, sliding);
        var after = GameHarness.Cells(grid).Split('\n');
        Assert.Equal(". . .", after[0]);
        // The text starts at the top, so row r is at index rows - 1 - r: row 20 is at 19 and now
        // holds what was row 21.
        Assert.Equal("5 6 2", after[rows - 1 - 20]);
        // Old indexes 1 to 17 are found at 2 to 18, each row one cell lower.
        Assert.Equal(before[1..(rows - 1 - 21)], after[2..(rows - 1 - 20)]);
        Assert.Equal(before[(rows - 20)..], after[(rows - 20)..]);
    }
}
