/*
 * Checks PuzzleSolver on shipped levels and on small levels written inline. Start reads level text
 * into a PuzzleState, and each test hands such a state to the solver. Exhaustive is the
 * independent yardstick: it clones the state, tries each candidate move to a fixed depth and
 * remembers nothing between branches, so a fault in the solver's memo cannot hide in it.
 */
using Tarn.Content.Levels;
using Tarn.Model;
using Tarn.Tests.Support;

namespace Tarn.Tests.Model;

/// <summary>The solver's verdicts against an exhaustive search without memo, and its answers on levels made to be lost.</summary>
public class SolverTests
{
    private static PuzzleState Start(string json) => new(LevelFileReader.Read("test.json", json).ToPuzzle());

    /// <summary>
    /// The number is padded to two digits, so 6 reads level06.json.
    /// </summary>
    private static PuzzleState Shipped(int level) =>
        Start(File.ReadAllText(Path.Combine(Repo.Levels, $"level{level:00}.json")));

    [Theory]
    [InlineData(6)]
    [InlineData(8)]
    [InlineData(9)]
    public void EachFirstMoveVerdictMatchesAnExhaustiveSearch(int level)
    {
        var start = Shipped(level);
        var result = new PuzzleSolver().Solve(start);

        Assert.NotEmpty(result.Moves);
        foreach (var verdict in result.Moves)
        {
            var child = start.Clone();
            Assert.True(child.Play(verdict.Move));
            // The swap is played out before the count starts, just as Exhaustive does after each
            // move of its own, so both measure from the same point.
            child.ResolveSwaps();
            // Six moves after the first is the limit: a win that needs more would read as lost
            // here.
            var least = Exhaustive(child, depth: 6);
            Assert.True(verdict.LeastMoves == least, $"level {level}, first move {verdict.Move}: the solver says {verdict.LeastMoves?.ToString() ?? "lost"}, trying every line says {least?.ToString() ?? "lost"}");
        }

        // A verdict counts the moves still needed after its first move, so a best verdict of 0
        // means the level takes 1. If no move wins, the minimum is null and so is the sum.
        Assert.Equal(result.Moves.Where(m => m.Wins).Min(m => m.LeastMoves) + 1, result.LeastMoves);
    }

    [Fact]
    public void ALevelWithoutALineAndWithAShredderCannotBeWon()
    {
        var start = Start("""
            { "name": "Stuck", "ground": [ { "from": -20, "to": 40 } ],
              "boards": [ { "x": 4, "y": 0, "rows": [ "1 2", "3 4" ] } ],
              "shredders": [ { "x": -4, "speed": 1 } ],
              "runner": { "x": 0 }, "goal": { "x": 12 } }
            """);

        // The four tiles all differ, so no swap can make a line and the solver has no first move
        // to list.
        var result = new PuzzleSolver().Solve(start);

        Assert.False(result.Winnable);
        Assert.True(result.Decided);
        Assert.Empty(result.Solution);
        Assert.Empty(result.Moves);
    }

    [Fact]
    public void AWrongSwapOnABridgeLosesTheLevel()
    {
        // Clearing the top row lowers the wall to a step; clearing the middle column breaks the bridge.
        var start = Start("""
            { "name": "Bridge", "ground": [ { "from": -20, "to": 4 }, { "from": 7, "to": 40 } ],
              "boards": [ { "x": 4.5, "y": -3, "rows": [ "1 2 1", "3 1 3", "2 1 2", "4 5 6", "5 6 4" ] } ],
              "blocks": [ { "kind": "spikes", "x": 4, "y": -6, "width": 3, "height": 0.6 } ],
              "shredders": [ { "x": -8, "speed": 0.5 } ],
              "runner": { "x": 0 }, "goal": { "x": 12 } }
            """);

        // Swapping the top middle 2 with the 1 below it makes 1 1 1, and the wall's top falls from
        // 2 to 1.
        var result = new PuzzleSolver().Solve(start);

        Assert.Equal(1, result.LeastMoves);
        Assert.Contains(result.Moves, m => m.Wins);
        Assert.Contains(result.Moves, m => !m.Wins);
    }

    [Fact]
    public async Task OnAWorkerItAnswersAsAtHomeAndStopsWhenCancelled()
    {
        var start = Shipped(10);
        var here = new PuzzleSolver().Solve(start);

        var there = await PuzzleSolver.SolveAsync(start);
        using var cancel = new CancellationTokenSource();
        await cancel.CancelAsync();

        Assert.Equal(here.LeastMoves, there.LeastMoves);
        Assert.Equal(here.Solution, there.Solution);
        // The token is cancelled before the call, so the outcome does not depend on how fast the
        // search runs.
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => PuzzleSolver.SolveAsync(start, cancel: cancel.Token));
    }

    /// <summary>The least moves that win from the state, trying every line of legal moves up to a depth; null when none wins.</summary>
    private static int? Exhaustive(PuzzleState state, int depth)
    {
        // Leaving the level alone for 180 seconds of play comes first: if that wins, no more moves
        // are needed. It runs on a clone, so the state itself stays where the next move is to be
        // made.
        var rollout = state.Clone();
        rollout.RunUntil((int)(180f / PuzzleState.FrameTime));
        if (rollout.Outcome == Outcome.Won)
        {
            return 0;
        }

        if (depth == 0 || state.Outcome != Outcome.Playing)
        {
            return null;
        }

        int? best = null;
        foreach (var move in PuzzleSolver.Candidates(state))
        {
            var child = state.Clone();
            // A candidate may still be refused by Play; its clone is then dropped.
            if (!child.Play(move))
            {
                continue;
            }

            child.ResolveSwaps();
            // A null from below means that line is lost and fails the pattern; otherwise the move
            // just played adds one.
            if (Exhaustive(child, depth - 1) is int d && (best is null || d + 1 < best))
            {
                best = d + 1;
            }
        }

        return best;
    }
}
