/*
 * Plays the game through key presses and checks its state after them. Key is how every press
 * enters: it presses a key and steps one frame, so the effect can be read straight after.
 * PlayWithKeys builds on it to make one move of a stored solution, walking the BoardCursor to the
 * tile, lifting it and swapping it. Neither helper waits for anything, so a caller must first let
 * menus come up and tiles come to rest.
 */
using Engine.Input;
using Engine.Scenes;
using Engine.UI;
using Kestrel.Core;
using Tarn.Core;
using Tarn.Model;
using Tarn.Tests.Support;

namespace Tarn.Tests.Scenarios;

/// <summary>
/// The game played with keys only, through the real input system: Enter presses the screen's main button, the
/// arrows move the board cursor, Space picks a tile up and the next arrow swaps it; Esc and P pause and resume,
/// and the arrows walk the focus through a pop-up's buttons.
/// </summary>
public class KeyboardTests
{
    [Fact]
    public void TheFirstLevelsArePlayedFromTheStartMenuToAWinWithKeysOnly()
    {
        var names = new[] { "level01", "level02" };
        using var game = new GameHarness(names.Select(n => File.ReadAllText(Path.Combine(Repo.Levels, n + ".json"))));
        game.Boot();
        var player = new SolutionPlayer(game);
        foreach (var name in names)
        {
            // The start menu state alone is not enough: Enter is sent only once Play is there and
            // the event system can reach it.
            Assert.True(player.WaitUntil(() => game.Game.CurrentBaseState == BaseGameState.StartMenu && game.LiveButtons().Any(b => b.Name == "Play" && EventSystem.Current!.IsReachable(b)), 10f), $"{name}: no start menu");
            Key(game, Engine.Input.Key.Enter);
            Assert.True(player.WaitUntil(() => game.Levels.IsGameOn, 2f), $"{name}: Enter pressed {EventSystem.Current!.Focused?.Name}, not Play");

            foreach (var move in Solution.Load(Path.Combine(Repo.Solutions, name + ".moves")).Moves)
            {
                // Only the move is taken from each solution step. Its moment comes from this wait,
                // so that the cursor does not work a board whose tiles are still moving.
                Assert.True(player.WaitUntil(() => !game.Puzzle.IsAnimating && !game.Board(move.Move.Board).GameObject.GetComponentsInChildren<Tile>().Any(t => t.IsMoving), 10f));
                PlayWithKeys(game, move.Move);
            }

            Assert.True(player.WaitUntil(() => game.Game.CurrentBaseState == BaseGameState.Win, 40f), $"{name}: not won");
            Assert.True(player.WaitUntil(() => game.LiveButtons().Any(b => b.Name == "Next" && EventSystem.Current!.IsReachable(b)), 5f));
            // Enter on Next leads back to the start menu, where the next round of the loop, or the
            // check after it, takes over.
            Key(game, Engine.Input.Key.Enter);
        }

        Assert.True(player.WaitUntil(() => game.Game.CurrentBaseState == BaseGameState.StartMenu, 5f));
        // Two levels won put the running number at 3, though the game was given only two levels.
        Assert.Equal(3, game.Game.LevelsManager.CurrentLevelContinuesIndex);
    }

    [Fact]
    public void EscAndPPauseAndResumeAndTheArrowsWalkThePauseButtons()
    {
        using var game = new GameHarness([TestLevels.Open(rows: "1 2 3")]).Play();
        Key(game, Engine.Input.Key.Escape);
        Assert.True(game.Game.IsPaused);
        // P ends a pause that Esc began: both keys work on the same pause.
        Key(game, Engine.Input.Key.P);
        Assert.False(game.Game.IsPaused);
        Key(game, Engine.Input.Key.P);
        Assert.True(game.Game.IsPaused);

        var events = EventSystem.Current!;
        // The first Down lands on Resume instead of stepping past it; the second goes on to
        // Restart.
        Key(game, Engine.Input.Key.Down);
        Assert.Equal("Resume", events.Focused?.Name);
        Assert.True(events.IsFocusShown);
        Key(game, Engine.Input.Key.Down);
        Assert.Equal("Restart", events.Focused?.Name);
        Key(game, Engine.Input.Key.Up);
        Assert.Equal("Resume", events.Focused?.Name);
        Key(game, Engine.Input.Key.Enter);
        Assert.False(game.Game.IsPaused);
        Assert.True(game.Levels.IsGameOn);
    }

    [Fact]
    public void TheBoardHasTheArrowsOnlyWhileNothingCoversIt()
    {
        using var game = new GameHarness([TestLevels.Open(rows: "1 2 3")]).Play();
        var cursor = GameObject.FindFirstObjectOfType<BoardCursor>()!;
        // The first arrow only brings the cursor out, at board 0, column 0, row 0; the second
        // moves it one column.
        Key(game, Engine.Input.Key.Right);
        Assert.True(cursor.HasKeys);
        Assert.Equal((0, 0, 0), cursor.Cell);
        Key(game, Engine.Input.Key.Right);
        Assert.Equal((0, 1, 0), cursor.Cell);

        Key(game, Engine.Input.Key.Escape);
        Assert.False(cursor.HasKeys);
        // The board has three columns, so Right could still go from column 1 to 2. An unchanged
        // cell shows that the key did not reach the board.
        Key(game, Engine.Input.Key.Right);
        Assert.Equal((0, 1, 0), cursor.Cell);
        Assert.False(EventSystem.Current!.KeyNavigation && cursor.HasKeys);
    }

    private static void PlayWithKeys(GameHarness game, Move move)
    {
        var cursor = GameObject.FindFirstObjectOfType<BoardCursor>()!;
        // A negative board means the cursor is on no cell yet. Where the first arrow puts it does
        // not matter, since the loop walks on from there.
        if (cursor.Cell.Board < 0)
        {
            Key(game, Engine.Input.Key.Left);
        }

        while (cursor.Cell.Board != move.Board || cursor.Cell.Column != move.Column || cursor.Cell.Row != move.Row)
        {
            var (board, column, row) = cursor.Cell;
            // Board first, then column, then row: from (0, 0, 0) to (0, 2, 1) the keys are Right,
            // Right, Up. For a later board Right is pressed whatever the column, as it also
            // carries the cursor across boards.
            var key = board < move.Board || (board == move.Board && column < move.Column) ? Engine.Input.Key.Right
                : board > move.Board || column > move.Column ? Engine.Input.Key.Left
                : row < move.Row ? Engine.Input.Key.Up : Engine.Input.Key.Down;
            Key(game, key);
            // A key that leaves the cursor where it was fails here instead of looping without end.
            Assert.NotEqual((board, column, row), cursor.Cell);
        }

        Key(game, Engine.Input.Key.Space);
        Assert.True(cursor.IsHolding);
        // Read after the lift, so the one swap more belongs to the arrow alone, and it must be
        // counted within the single frame that Key steps.
        var swaps = game.Puzzle.Swaps;
        Key(game, move.Direction switch
        {
            Direction.Left => Engine.Input.Key.Left,
            Direction.Right => Engine.Input.Key.Right,
            Direction.Up => Engine.Input.Key.Up,
            _ => Engine.Input.Key.Down,
        });
        Assert.Equal(swaps + 1, game.Puzzle.Swaps);
    }

    /// <summary>
    /// In expressions this method's name hides the enum's, which is why key values in this class
    /// are written out as Engine.Input.Key.
    /// </summary>
    private static void Key(GameHarness game, Key key)
    {
        game.Pointer.Press(key);
        game.Step();
    }
}
