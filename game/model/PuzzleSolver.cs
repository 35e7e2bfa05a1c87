namespace Tarn.Model;

/// <summary>
/// Proves levels: from a state, whether the level can still be won, the least moves that win, one winning line,
/// and for each move that can be made now whether a win remains after it. It plays the fastest player (every
/// move as soon as the puzzle lets it) who may also let the runner walk on until it stands still before the
/// next move. A depth-first search over the states of the model with every state's answer memoised; moves on
/// boards the runner has passed are never tried (they can only stop it). Pure and single-threaded: run it on a
/// worker (<see cref="SolveAsync"/>) during play, never on the frame thread.
/// </summary>
public sealed class PuzzleSolver
{
    private const int Unwinnable = int.MaxValue;

    private readonly SolverOptions _options;
    private readonly Dictionary<ulong, Entry> _memo = new();
    private int _maxFrame;
    private bool _gaveUp;
    private CancellationToken _cancel;

    public PuzzleSolver(SolverOptions? options = null) => _options = options ?? new SolverOptions();

    public static Task<SolveResult> SolveAsync(PuzzleState state, SolverOptions? options = null, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(state);
        var start = state.Clone();
        return Task.Run(() => new PuzzleSolver(options).Solve(start, cancel), cancel);
    }

    /// <summary>Solves from <paramref name="state"/>, which is left as it is.</summary>
    public SolveResult Solve(PuzzleState state, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(state);
        _memo.Clear();
        _gaveUp = false;
        _cancel = cancel;
        _maxFrame = (int)(_options.MaxSeconds / PuzzleState.FrameTime);
        var start = state.Clone();
        var least = Search(start);
        var verdicts = new List<MoveVerdict>();
        foreach (var move in Candidates(start))
        {
            var child = start.Clone();
            if (!child.Play(move))
            {
                continue;
            }

            child.ResolveSwaps();

            var d = Search(child);
            verdicts.Add(new MoveVerdict(move, d != Unwinnable, d == Unwinnable ? null : d));
        }

        return new SolveResult
        {
            Winnable = least != Unwinnable,
            Decided = !_gaveUp || least != Unwinnable,
            LeastMoves = least == Unwinnable ? null : least,
            Solution = least == Unwinnable ? [] : Line(start),
            Moves = verdicts,
            StatesExplored = _memo.Count,
        };
    }

    /// <summary>The least moves that win from the state, or <see cref="Unwinnable"/>.</summary>
    private int Search(PuzzleState state)
    {
        if (state.Outcome == Outcome.Won)
        {
            return 0;
        }

        if (state.Outcome == Outcome.Lost || state.Frame >= _maxFrame)
        {
            return Unwinnable;
        }

        var key = state.Key();
        if (_memo.TryGetValue(key, out var known))
        {
            return known.Least;
        }

        _cancel.ThrowIfCancellationRequested();
        if (_memo.Count >= _options.MaxStates)
        {
            _gaveUp = true;
            return Unwinnable;
        }

        // Seen while being searched: the frame only grows, so a state never leads back to itself.
        _memo[key] = new Entry(Unwinnable, null, false);
        var rollout = state.Clone();
        rollout.RunOut(_maxFrame);
        if (rollout.Outcome == Outcome.Won)
        {
            _memo[key] = new Entry(0, null, false);
            return 0;
        }

        var best = Unwinnable;
        Move? bestMove = null;
        var bestWaits = false;
        foreach (var move in Candidates(state))
        {
            var child = state.Clone();
            if (!child.Play(move))
            {
                continue;
            }

            child.ResolveSwaps();

            var d = Search(child);
            if (d != Unwinnable && d + 1 < best)
            {
                best = d + 1;
                bestMove = move;
                bestWaits = false;
                if (best == 1)
                {
                    break;
                }
            }
        }

        // Or let the runner walk on until it stands still, and move from there.
        if (_options.Waits && best > 1 && rollout.Outcome == Outcome.Playing && Walked(state, rollout))
        {
            var d = Search(rollout);
            if (d != Unwinnable && d < best)
            {
                best = d;
                bestMove = null;
                bestWaits = true;
            }
        }

        _memo[key] = new Entry(best, bestMove, bestWaits);
        return best;
    }

    private static bool Walked(PuzzleState from, PuzzleState to) =>
        MathF.Abs(to.RunnerX - from.RunnerX) > 0.01f || MathF.Abs(to.RunnerY - from.RunnerY) > 0.01f;

    /// <summary>The winning line from a solved state, replayed through the memo.</summary>
    private List<TimedMove> Line(PuzzleState start)
    {
        var line = new List<TimedMove>();
        var state = start.Clone();
        var waited = false;
        while (state.Outcome == Outcome.Playing && _memo.TryGetValue(state.Key(), out var entry) && entry.Least is > 0 and not Unwinnable)
        {
            if (entry.Waits)
            {
                state.RunOut(_maxFrame);
                waited = true;
                continue;
            }

            var move = entry.Move!.Value;
            // A move after a wait is made no sooner than the wait let it: the press in the frame the runner stood.
            line.Add(new TimedMove(move, waited ? (state.Frame) * PuzzleState.FrameTime : null));
            waited = false;
            state.Play(move);
            state.ResolveSwaps();
        }

        return line;
    }

    /// <summary>The moves worth trying now: those that make a line, on boards the runner has not yet passed, each swap once.</summary>
    public static IEnumerable<Move> Candidates(PuzzleState state) => Lines(state, skipPassed: true);

    /// <summary>How many different sets of boards the level's moves can reach from the state, the state's own included.</summary>
    public static int ReachableBoards(PuzzleState state, int limit = 1_000_000)
    {
        ArgumentNullException.ThrowIfNull(state);
        var seen = new HashSet<ulong> { state.CellsKey() };
        var queue = new Queue<PuzzleState>();
        queue.Enqueue(state.Clone());
        while (queue.Count > 0 && seen.Count < limit)
        {
            var s = queue.Dequeue();
            foreach (var move in Lines(s, skipPassed: false))
            {
                var next = s.Clone();
                next.ApplyInstantly(move);
                if (seen.Add(next.CellsKey()))
                {
                    queue.Enqueue(next);
                }
            }
        }

        return seen.Count;
    }

    // Swapping a cell with its right or upper neighbour names every swap once.
    private static readonly Direction[] _directions = [Direction.Right, Direction.Up];

    private static IEnumerable<Move> Lines(PuzzleState state, bool skipPassed)
    {
        ArgumentNullException.ThrowIfNull(state);
        var boards = state.Level.Boards;
        for (var b = 0; b < boards.Count; b++)
        {
            var spec = boards[b];
            if (skipPassed && spec.Right < state.RunnerX - Tarn.Core.RunnerBody.Radius)
            {
                continue;
            }

            for (var c = 0; c < spec.Width; c++)
            {
                for (var r = 0; r < spec.Height; r++)
                {
                    foreach (var direction in _directions)
                    {
                        var move = new Move(b, c, r, direction);
                        if (state.HasTiles(move) && state.MakesLine(move))
                        {
                            yield return move;
                        }
                    }
                }
            }
        }
    }

    /// <summary>
    /// The most thinking time a player may take before each move of <paramref name="solution"/> (the same before
    /// every move, on top of the animations) and still win, in seconds up to <paramref name="limit"/>; null when
    /// the line does not win even when played at once.
    /// </summary>
    public static float? Slack(PuzzleState start, IReadOnlyList<TimedMove> solution, float limit = 30f)
    {
        ArgumentNullException.ThrowIfNull(start);
        ArgumentNullException.ThrowIfNull(solution);
        if (!Wins(start, solution, 0))
        {
            return null;
        }

        var lo = 0;
        var hi = (int)(limit / PuzzleState.FrameTime);
        if (Wins(start, solution, hi))
        {
            return limit;
        }

        // Thinking longer only lets the hazards come nearer, so the frames that still win form one stretch from 0.
        while (hi - lo > 1)
        {
            var mid = (lo + hi) / 2;
            if (Wins(start, solution, mid))
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        return lo * PuzzleState.FrameTime;
    }

    /// <summary>Plays the line with <paramref name="delay"/> frames of thought before each move; whether it wins.</summary>
    public static bool Wins(PuzzleState start, IReadOnlyList<TimedMove> solution, int delay, float maxSeconds = 180f)
    {
        ArgumentNullException.ThrowIfNull(start);
        ArgumentNullException.ThrowIfNull(solution);
        var state = start.Clone();
        foreach (var (move, at) in solution)
        {
            if (state.Outcome != Outcome.Playing)
            {
                break;
            }

            var notBefore = at is float seconds ? (int)MathF.Round(seconds / PuzzleState.FrameTime) + 1 : 0;
            if (!state.Play(move, notBefore, delay))
            {
                return false;
            }
        }

        return state.RunUntil((int)(maxSeconds / PuzzleState.FrameTime)) == Outcome.Won;
    }

    private readonly record struct Entry(int Least, Move? Move, bool Waits);
}
