using Engine.Scenes;
using Kestrel.Core;
using Kestrel.UI;
using Tarn.Core;
using Tarn.Model;
using Tarn.Tests.Support;

namespace Tarn.Tests.Scenarios;

/// <summary>
/// The undo button takes back the last swap once an attempt, only with the level on and at rest; the score the swap
/// earned goes with it, and the way watch judges the level as it stands again.
/// </summary>
[Collection(SolverWorkersCollection.Name)]
public class LevelRewindTests
{
    private const int Fps = 60;

    private static GameHarness Level(int level) =>
        new GameHarness([File.ReadAllText(Path.Combine(Repo.Levels, $"level{level:00}.json"))]).Play();

    private static bool UndoOffered(GameHarness game) => game.LiveButtons().Any(b => b.Name == "Undo");

    private static void ClickUndo(GameHarness game)
    {
        var at = game.LiveButtonCentre("Undo");
        game.Pointer.Down(at);
        game.Step();
        game.Pointer.Up(at);
        game.Step();
    }

    private static bool Asked() =>
        UIManager.Instance?.AskManager is { IsAsking: true } ask && ask.questionText?.Value == WayWatch.Question;

    private static void StepAnswered(GameHarness game, int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Assert.True(SpinWait.SpinUntil(() => PuzzleSolver.Running == 0, TimeSpan.FromSeconds(20)), "a search on a worker did not end");
            game.Step();
        }
    }

    [Fact]
    public void OneUndoAnAttemptTakesBackTheSwapAndTheScoreItEarned()
    {
        using var game = Level(2);
        var score = game.Game.ScoreManager;
        var board = game.Board();
        // The runner walks up to the board and waits there: the undo finds it where it stood.
        game.Step(3 * Fps);
        Assert.False(UndoOffered(game), "an undo is offered before any swap");
        var cells = GameHarness.Cells(board);
        var runner = game.Runner.Transform.Position;
        score.AddScore(3);

        game.Pointer.Down(game.CellOnScreen(board, 1, 0));
        game.Step();
        game.Pointer.Move(game.CellOnScreen(board, 1, 1));
        game.Step();
        // As the scoring does when the swap's line is cleared.
        score.AddScore(10);
        game.Pointer.Up(game.CellOnScreen(board, 1, 1));
        var busy = 0;
        while (game.Puzzle.IsAnimating || board.GameObject.GetComponentsInChildren<Tile>().Any(t => t.IsMoving || !t.IsAlive))
        {
            Assert.False(UndoOffered(game), $"an undo is offered {busy} frames into the swap, with the puzzle busy");
            game.Step();
            busy++;
        }

        Assert.NotEqual(cells, GameHarness.Cells(board));
        game.Step();
        Assert.True(UndoOffered(game), "no undo is offered once the swap has come to rest");
        var hint = GameObject.FindFirstObjectOfType<MoveHint>()!;
        hint.Request();
        StepAnswered(game, 2);
        Assert.NotNull(hint.Shown);

        ClickUndo(game);

        Assert.Equal((cells, runner, 3), (GameHarness.Cells(board), game.Runner.Transform.Position, score.CurrentScore));
        Assert.Null(hint.Shown);
        Assert.Equal(1, game.Puzzle.Swaps);
        Assert.False(UndoOffered(game), "a second undo is offered");

        // The same swap again: made, and not to be taken back this attempt.
        game.Drag(board, (1, 0), (1, 1));
        game.Step(Fps);
        Assert.NotEqual(cells, GameHarness.Cells(board));
        Assert.False(UndoOffered(game), "an undo is offered after the one of the attempt was used");
        Assert.False(GameObject.FindFirstObjectOfType<LevelRewind>()!.Undo());
    }

    [Fact]
    public void AfterAnUndoTheWayWatchJudgesTheLevelAsItStandsAgain()
    {
        using var game = Level(9);
        var board = game.Board();
        var rewind = GameObject.FindFirstObjectOfType<LevelRewind>()!;
        var watch = GameObject.FindFirstObjectOfType<WayWatch>()!;

        // A swap that leaves no way through, told; the undo takes the notice away with the swap.
        game.Drag(board, (0, 2), (1, 2));
        for (var i = 0; i < 2 * Fps && !Asked(); i++)
        {
            StepAnswered(game);
        }

        Assert.True(Asked(), "the lost level was not told");
        Assert.True(rewind.Undo());
        Assert.False(Asked() || watch.HasTold, "the notice stayed after the undo");

        // The level as it stood can be won: nothing is said of it.
        StepAnswered(game, Fps);
        Assert.False(Asked() || watch.HasTold, "a level that can still be won was told it is lost");

        // The same swap again is judged again.
        game.Drag(board, (0, 2), (1, 2));
        for (var i = 0; i < 2 * Fps && !Asked(); i++)
        {
            StepAnswered(game);
        }

        Assert.True(Asked(), "the same losing swap after the undo was not told");
        Assert.True(game.Levels.IsGameOn);
    }
}
