using Engine.Scenes;
using Kestrel.Core;
using Tarn.Core;
using Tarn.Model;
using Tarn.Tests.Support;

namespace Tarn.Tests.Scenarios;

/// <summary>
/// The hint shows a move that wins: a player who only ever plays the shown hint, at once or after thinking a while,
/// wins every level; nothing shows once no win remains; it comes by itself after eight idle seconds and goes with
/// the next swap. The tests step frames far faster than a player sees them, so between frames they let the worker
/// finish: what is counted is the game's frames.
/// </summary>
[Collection(SolverWorkersCollection.Name)]
public class MoveHintTests
{
    private const int Fps = 60;

    public static TheoryData<string, int> LevelsAndDelays
    {
        get
        {
            var cases = new TheoryData<string, int>();
            foreach (var path in Directory.GetFiles(Repo.Levels, "level*.json").Order(StringComparer.Ordinal))
            {
                foreach (var delay in new[] { 0, Fps, 2 * Fps })
                {
                    cases.Add(Path.GetFileNameWithoutExtension(path), delay);
                }
            }

            return cases;
        }
    }

    private static GameHarness Level(string name) =>
        new GameHarness([File.ReadAllText(Path.Combine(Repo.Levels, name + ".json"))]).Play();

    private static MoveHint Hint => GameObject.FindFirstObjectOfType<MoveHint>()!;

    /// <summary>One frame, once every search on a worker has answered.</summary>
    private static void StepAnswered(GameHarness game)
    {
        Assert.True(SpinWait.SpinUntil(() => PuzzleSolver.Running == 0, TimeSpan.FromSeconds(20)), "a search on a worker did not end");
        game.Step();
    }

    private static void Click(GameHarness game, string button)
    {
        var at = game.LiveButtonCentre(button);
        game.Pointer.Down(at);
        game.Step();
        game.Pointer.Up(at);
        game.Step();
    }

    [Theory]
    [MemberData(nameof(LevelsAndDelays))]
    public void APlayerWhoOnlyEverPlaysTheShownHintWins(string name, int delayFrames)
    {
        using var game = Level(name);
        GameObject.FindFirstObjectOfType<WayWatch>()!.Enabled = false;
        var hint = Hint;
        var shownFor = 0;
        var moves = 0;
        var frame = 1;
        for (; frame < 90 * Fps && game.Game.CurrentBaseState == BaseGameState.InGame; frame++)
        {
            if (hint.Shown is Move shown)
            {
                if (shownFor % 15 == 0 || shownFor >= delayFrames)
                {
                    // What the player sees must win if played now: a swap two frames on, as a drag makes it.
                    var now = WayWatch.Snapshot(game.Levels, frame)!;
                    var played = now.Clone();
                    Assert.True(played.Play(shown, now.Frame + 2), $"{name}, frame {frame}: the hint {shown} cannot be made");
                    played.ResolveSwaps();
                    Assert.True(played.Outcome == Outcome.Won || new PuzzleSolver().Solve(played).Winnable, $"{name}, frame {frame}: the hint {shown} shown for {shownFor} frames no longer wins");
                }

                if (shownFor >= delayFrames)
                {
                    game.Drag(game.Board(shown.Board), (shown.Column, shown.Row), (shown.ToColumn, shown.ToRow));
                    frame += 3;
                    moves++;
                    shownFor = 0;
                    Assert.Null(hint.Shown);
                    continue;
                }

                shownFor++;
            }
            else if (!hint.IsWanted && !game.Puzzle.IsAnimating && game.Levels.IsGameOn)
            {
                Click(game, "Hint");
                frame += 2;
            }

            StepAnswered(game);
        }

        game.Step(Fps);
        Assert.True(game.Game.CurrentBaseState == BaseGameState.Win, $"{name}: not won after {moves} hinted moves, thinking {delayFrames} frames over each");
        Assert.True(moves > 0, $"{name}: won without a hint");
    }

    [Theory]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(10)]
    public void AHintLeftUnplayedWhileTheShredderComesGoesBeforeItStopsWinning(int level)
    {
        using var game = Level($"level{level:00}");
        var hint = Hint;
        hint.Request();
        var shown = 0;
        var frame = 1;
        var lastShown = 0;
        for (; game.Levels.IsGameOn; frame++)
        {
            Assert.True(frame < 120 * Fps, $"level {level}: the shredder never ended the level");
            StepAnswered(game);
            if (hint.Shown is not Move move)
            {
                continue;
            }

            shown++;
            lastShown = frame;
            var played = WayWatch.Snapshot(game.Levels, frame)!.Clone();
            Assert.True(played.Play(move, played.Frame + 2), $"level {level}, frame {frame}: the hint {move} cannot be made");
            played.ResolveSwaps();
            Assert.True(played.Outcome == Outcome.Won || new PuzzleSolver().Solve(played).Winnable, $"level {level}, frame {frame}: the hint {move} shown no longer wins");
        }

        // Shown for seconds, kept by its checks, and gone well before the shredder ends the level.
        Assert.True(shown > 3 * Fps, $"level {level}: the hint showed for {shown} frames only");
        Assert.True(frame - lastShown > Fps / 2, $"level {level}: the hint showed until frame {lastShown}, the level ended in {frame}");
        Assert.False(hint.IsWanted);
    }

    [Theory]
    [InlineData(8, 0, 0, 1, Direction.Right)]
    [InlineData(9, 0, 2, 1, Direction.Right)]
    [InlineData(10, 0, 1, 1, Direction.Right)]
    [InlineData(4, 0, 0, 0, Direction.Right)]
    public void NoHintShowsOnceNoWinRemains(int level, int board, int column, int row, Direction direction)
    {
        using var game = Level($"level{level:00}");
        var hint = Hint;
        game.Drag(game.Board(board), (column, row), (column + (direction == Direction.Right ? 1 : 0), row + (direction == Direction.Up ? 1 : 0)));
        while (game.Puzzle.IsAnimating || WayWatch.Snapshot(game.Levels, 1) is null)
        {
            StepAnswered(game);
        }

        Assert.False(new PuzzleSolver().Solve(WayWatch.Snapshot(game.Levels, 1)!).Winnable);

        // Asked at once (the doomed notice soon covers the button), and again by itself after the idle time.
        hint.Request();
        for (var frame = 0; frame < 9 * Fps && game.Levels.IsGameOn; frame++)
        {
            StepAnswered(game);
            Assert.Null(hint.Shown);
        }

        Assert.False(hint.IsWanted, "the request was never answered");
    }

    [Fact]
    public void TheHintComesAfterEightIdleSecondsAndGoesWithTheNextSwap()
    {
        using var game = Level("level02");
        var hint = Hint;
        var frames = 1;
        while (hint.Shown is null && frames < 20 * Fps)
        {
            StepAnswered(game);
            frames++;
        }

        // Frames of play: the first with the puzzle idle for 8 s asks, and its answer shows in the next.
        Assert.Equal((8 * Fps) + 1, frames);
        var move = hint.Shown!.Value;
        game.Pointer.Down(game.CellOnScreen(game.Board(move.Board), move.Column, move.Row));
        game.Step();
        Assert.Equal(move, hint.Shown);
        game.Pointer.Move(game.CellOnScreen(game.Board(move.Board), move.ToColumn, move.ToRow));
        game.Step();
        Assert.True(game.Puzzle.IsAnimating, "the hinted swap was not made");
        Assert.Null(hint.Shown);
        game.Pointer.Up(game.CellOnScreen(game.Board(move.Board), move.ToColumn, move.ToRow));

        // Again after 8 s of the puzzle idle, its busy time after the swap not counted.
        var busy = 0;
        frames = 0;
        while (hint.Shown is null && frames < 20 * Fps)
        {
            busy += game.Puzzle.IsAnimating ? 1 : 0;
            StepAnswered(game);
            frames++;
            Assert.True(hint.Shown is null || frames > 8 * Fps, $"a hint {frames} frames after the swap");
        }

        Assert.Equal((8 * Fps) + busy + 1, frames);
    }

    [Fact]
    public void AnIdleGameMakesNoGarbageAndAHintAskedForShowsInTheNextFrame()
    {
        using var game = Level("level01");
        game.Step(3 * Fps);
        var hint = Hint;

        var before = GC.GetAllocatedBytesForCurrentThread();
        game.Step(Fps);
        var idle = GC.GetAllocatedBytesForCurrentThread() - before;

        hint.Request();
        StepAnswered(game);
        StepAnswered(game);
        Assert.Equal(0, idle);
        Assert.Equal(new Move(0, 1, 0, Direction.Up), hint.Shown);
    }
}
