/*
 * Plays level files through a headless GameHarness and checks the "level is lost" question from
 * both sides. One theory makes a single losing drag and counts the frames until Asked turns true.
 * The other two let a SolutionDriver feed stored moves to the pointer until the win, one polling
 * Asked each frame, the other solving a snapshot of each resting puzzle. Asked and
 * PuzzleSolver.Running read static state, and xUnit runs the tests of one collection one after
 * another.
 */
using Kestrel.Core;
using Kestrel.UI;
using Tarn.Core;
using Tarn.Model;
using Tarn.Tests.Content;
using Tarn.Tests.Support;

namespace Tarn.Tests.Scenarios;

/// <summary>
/// A level that can no longer be won says so within half a second of the puzzle coming to rest, and its RETRY
/// restarts the level; a level played to a win never hears it.
/// </summary>
[Collection(SolverWorkersCollection.Name)]
public class WayWatchTests
{
    private static GameHarness Level(int level)
    {
        // The harness writes the one text it gets as level01.json, so level 9, read from
        // level09.json, is played as the first level.
        var game = new GameHarness([File.ReadAllText(Path.Combine(Repo.Levels, $"level{level:00}.json"))]);
        game.Play();
        return game;
    }

    /// <summary>
    /// The text is compared as well, so another question on the same dialog doesn't count; a
    /// missing UI manager or dialog gives false.
    /// </summary>
    private static bool Asked() =>
        UIManager.Instance?.AskManager is { IsAsking: true } ask && ask.questionText?.Value == WayWatch.Question;

    [Theory]
    [InlineData(9, 0, 0, 2, Direction.Right)]
    [InlineData(9, 0, 2, 2, Direction.Right)]
    [InlineData(10, 0, 2, 3, Direction.Right)]
    public void AMoveThatLeavesNoWayThroughIsToldAtOnceAndRetryRestarts(int level, int board, int column, int row, Direction direction)
    {
        using var game = Level(level);
        var move = new Move(board, column, row, direction);
        // Proves the premise from the level's starting state, before the drag: Single throws
        // unless the solver lists this move exactly once.
        Assert.False(new PuzzleSolver().Solve(new PuzzleState(game.Levels.CurrentLevel!.GetComponent<LevelInfo>()!.puzzle!)).Moves.Single(m => m.Move == move).Wins);

        game.Drag(game.Board(board), (column, row), (move.ToColumn, move.ToRow));
        var rest = 0;
        while (game.Puzzle.IsAnimating && rest++ < 120)
        {
            game.Step();
        }

        // Half a second of play from the moment the runner may walk on. The test steps frames far faster than a
        // player sees them, so between frames it lets the worker finish: what is counted is the game's frames.
        var frames = 0;
        // An answer after n steps leaves frames at n, and none at all leaves 61. Looping past the
        // 30 allowed lets a late answer fail with its own count.
        while (!Asked() && frames++ < 60)
        {
            // The ten seconds are real time, and on a timeout the loop just steps on.
            SpinWait.SpinUntil(() => PuzzleSolver.Running == 0, TimeSpan.FromSeconds(10));
            game.Step();
        }

        Assert.True(Asked(), $"level {level}: no word {frames} frames after the puzzle came to rest on a lost board");
        Assert.True(frames <= 30, $"level {level}: told {frames} frames after the puzzle came to rest");
        Assert.True(game.Levels.IsGameOn, "the level had already ended: the question came too late to matter");

        game.Pointer.Down(GameHarness.CentreOf((Engine.UI.RectTransform)UIManager.Instance!.AskManager!.yesButton!.Transform));
        game.Step();
        game.Pointer.Up(GameHarness.CentreOf((Engine.UI.RectTransform)UIManager.Instance!.AskManager!.yesButton!.Transform));
        game.Step();
        Assert.Equal(BaseGameState.StartMenu, game.Game.CurrentBaseState);
    }

    [Theory]
    [MemberData(nameof(LevelProofTests.Levels), MemberType = typeof(LevelProofTests))]
    public void ALevelPlayedToAWinIsNeverToldItIsLost(string name)
    {
        using var game = new GameHarness([File.ReadAllText(Path.Combine(Repo.Levels, name + ".json"))]);
        game.Boot();
        var player = new SolutionPlayer(game);
        var asked = false;
        var driver = new Tarn.Autoplay.SolutionDriver(game.Host, game.Pointer, Solution.Load(Path.Combine(Repo.Solutions, name + ".moves")).Moves, name);
        Assert.True(player.WaitUntil(() => game.Game.CurrentBaseState == BaseGameState.StartMenu && UIManager.Instance?.MenuManager is not null, 5f));
        game.Step(10);
        player.Click(player.StartMenuButton("Play"));
        // At 1/60 s a step this allows one minute of play. The driver acts before the step so that
        // the frame reads its input.
        for (var frame = 0; frame < 60 * 60 && game.Game.CurrentBaseState != BaseGameState.Win; frame++)
        {
            driver.BeforeFrame();
            game.Step();
            // Latched, so a question that closes again still counts.
            asked |= Asked();
        }

        Assert.Equal(BaseGameState.Win, game.Game.CurrentBaseState);
        Assert.False(asked, $"{name}: told it was lost on the way to a win");
    }

    [Theory]
    [MemberData(nameof(LevelProofTests.Levels), MemberType = typeof(LevelProofTests))]
    public void AtEveryRestOfAWinningGameTheSolverSeesAWayThrough(string name)
    {
        // The level as the watch takes it, at every frame of play the puzzle is at rest, on the way to a win.
        using var game = new GameHarness([File.ReadAllText(Path.Combine(Repo.Levels, name + ".json"))]);
        game.Boot();
        var player = new SolutionPlayer(game);
        var driver = new Tarn.Autoplay.SolutionDriver(game.Host, game.Pointer, Solution.Load(Path.Combine(Repo.Solutions, name + ".moves")).Moves, name);
        Assert.True(player.WaitUntil(() => game.Game.CurrentBaseState == BaseGameState.StartMenu && UIManager.Instance?.MenuManager is not null, 5f));
        game.Step(10);
        player.Click(player.StartMenuButton("Play"));
        // With the component disabled, the test takes the snapshots and solves them itself.
        Engine.Scenes.GameObject.FindFirstObjectOfType<WayWatch>()!.Enabled = false;
        var frame = 0;
        for (var f = 0; f < 60 * 60 && game.Game.CurrentBaseState != BaseGameState.Win; f++)
        {
            driver.BeforeFrame();
            game.Step();
            // The counter rises only when the first two checks pass, so it numbers resting frames:
            // 50 frames with 10 animating end at 40.
            if (!game.Levels.IsGameOn || game.Puzzle.IsAnimating || WayWatch.Snapshot(game.Levels, ++frame) is not { } state)
            {
                continue;
            }

            var result = new PuzzleSolver().Solve(state);
            Assert.True(result.Winnable, $"{name}, frame {frame}: the solver sees no way through, runner at ({state.RunnerX}, {state.RunnerY})\n{string.Join("\n--\n", Enumerable.Range(0, state.Level.Boards.Count).Select(state.BoardText))}");
        }

        // Fails a run that hit the frame limit, whose later rests went unchecked.
        Assert.Equal(BaseGameState.Win, game.Game.CurrentBaseState);
    }
}
