using Tarn.Content.Levels;
using Tarn.Core;
using Tarn.Model;
using Tarn.Tests.Support;

namespace Tarn.Tests.Content;

/// <summary>
/// The way watch's judgement, over the states every shipped level can reach when each move is made as soon as
/// the puzzle allows: with its own small search it calls a state lost exactly when a search without limits finds
/// no win from it. So the notice comes in every losing state and never in a winnable one.
/// </summary>
public class DoomedNoticeTests
{
    // Enough to take in every state of today's levels at rest; larger levels are sampled in the order reached.
    private const int StatesPerLevel = 600;

    [Theory]
    [MemberData(nameof(LevelProofTests.Levels), MemberType = typeof(LevelProofTests))]
    public void TheWatchCallsLostExactlyTheReachableStatesWithNoWin(string name)
    {
        var file = LevelFileReader.Read(name + ".json", File.ReadAllText(Path.Combine(Repo.Levels, name + ".json")));
        var watch = new WayWatch().solverOptions;
        var full = new SolverOptions { MaxStates = 2_000_000, MaxSeconds = 120 };
        var lost = 0;
        var checkedStates = 0;
        foreach (var state in StatesAtRest(new PuzzleState(file.ToPuzzle())))
        {
            var told = new PuzzleSolver(watch).Solve(state) is { Decided: true, Winnable: false };
            var truth = new PuzzleSolver(full).Solve(state);
            Assert.True(truth.Decided, $"{name}: the unlimited search gave up at frame {state.Frame}");
            Assert.True(told == !truth.Winnable, $"{name} at frame {state.Frame}: the watch says {(told ? "lost" : "not lost")}, the search says {(truth.Winnable ? "winnable" : "lost")}\n{Boards(state)}");
            lost += told ? 1 : 0;
            checkedStates++;
        }

        Assert.True(checkedStates > 1, $"{name}: no state after a move was reached");
        Assert.True(lost > 0 || !HasLosingMove(new PuzzleState(file.ToPuzzle())), $"{name}: a first move loses, yet no lost state was reached");
    }

    private static bool HasLosingMove(PuzzleState start) => new PuzzleSolver().Solve(start).LosingMoves > 0;

    /// <summary>The start and every state at rest after moves made at once, breadth first, each state once.</summary>
    private static IEnumerable<PuzzleState> StatesAtRest(PuzzleState start)
    {
        var seen = new HashSet<ulong> { start.Key() };
        var queue = new Queue<PuzzleState>();
        queue.Enqueue(start);
        var given = 0;
        while (queue.Count > 0 && given < StatesPerLevel)
        {
            var state = queue.Dequeue();
            given++;
            yield return state;
            if (state.Outcome != Outcome.Playing)
            {
                continue;
            }

            foreach (var move in PuzzleSolver.Candidates(state).ToList())
            {
                var next = state.Clone();
                if (!next.Play(move))
                {
                    continue;
                }

                while (next.IsAnimating && next.Outcome == Outcome.Playing)
                {
                    next.Step();
                }

                if (next.Outcome == Outcome.Playing && seen.Add(next.Key()))
                {
                    queue.Enqueue(next);
                }
            }
        }
    }

    private static string Boards(PuzzleState state) =>
        string.Join("\n\n", Enumerable.Range(0, state.Level.Boards.Count).Select(state.BoardText));
}
