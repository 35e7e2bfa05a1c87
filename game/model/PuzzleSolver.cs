namespace Tarn.Model;

/// <summary>
/// Proves levels: from a state, whether the level can still be won, the least moves that win, one winning line,
/// and for each move that can be made now whether a win remains after it. It plays the fastest player: every
/// move as soon as the puzzle lets it. The search deepens one move at a time ("can it be won within k moves?"),
/// depth first, with what is known of every state memoised (won within k, or not within k); moves on boards the
/// runner has passed are never tried, as they can only stop it. Pure and single-threaded: run it on a worker
/// (<see cref="SolveAsync"/>) during play, never on the frame thread.
/// </summary>
public sealed class PuzzleSolver
{
    // More moves than a level can make: every move that counts clears three tiles or more.
    private const int Deepest = 128;

    // A move that cannot be made, or that loses at once, leads nowhere.
    private const ulong NoChild = ulong.MaxValue;

    private readonly SolverOptions _options;
    private readonly Dictionary<ulong, Entry> _memo = new();
    private int _maxFrame;
    private bool _gaveUp;
    private bool _cutOff;
    private CancellationToken _cancel;

    public PuzzleSolver(SolverOptions? options = null) => _options = options ?? new SolverOptions();

    private static int _running;

    /// <summary>Searches started with <see cref="SolveAsync"/> that are still running, on their workers.</summary>
    public static int Running => Volatile.Read(ref _running);

    public static Task<SolveResult> SolveAsync(PuzzleState state, SolverOptions? options = null, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(state);
        var start = state.Clone();
        return OnWorker(() => new PuzzleSolver(options).Solve(start, cancel));
    }

    /// <summary>Runs a search on a thread of its own (<see cref="SearchThreads"/>), counted in <see cref="Running"/> until it ends.</summary>
    internal static Task<T> OnWorker<T>(Func<T> search)
    {
        Interlocked.Increment(ref _running);
        return SearchThreads.Run(() =>
        {
            try
            {
                return search();
            }
            finally
            {
                Interlocked.Decrement(ref _running);
            }
        });
    }

    /// <summary>
    /// Whether the level can still be won from <paramref name="state"/> (left as it is), without the least moves or
    /// the verdicts <see cref="Solve"/> works out: true when a winning line was found, false when none exists,
    /// null when the search stopped at its limit first.
    /// </summary>
    public bool? CanWin(PuzzleState state, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(state);
        _memo.Clear();
        _gaveUp = false;
        _cancel = cancel;
        _maxFrame = (int)(_options.MaxSeconds / PuzzleState.FrameTime);
        return Within(state.Clone(), Deepest) ? true : _gaveUp ? null : false;
    }

    /// <summary>Solves from <paramref name="state"/>, which is left as it is.</summary>
    public SolveResult Solve(PuzzleState state, CancellationToken cancel = default) => Solve(state, verdicts: true, cancel);

    /// <summary>
    /// As <see cref="Solve(PuzzleState, CancellationToken)"/>, but only whether the level can be won, the least moves
    /// and one winning line: no verdict on each move that can be made now (<see cref="SolveResult.Moves"/> is empty),
    /// which is most of the work.
    /// </summary>
    public SolveResult SolveLine(PuzzleState state, CancellationToken cancel = default) => Solve(state, verdicts: false, cancel);

    private SolveResult Solve(PuzzleState state, bool verdicts, CancellationToken cancel)
    {
        ArgumentNullException.ThrowIfNull(state);
        _memo.Clear();
        _gaveUp = false;
        _cancel = cancel;
        _maxFrame = (int)(_options.MaxSeconds / PuzzleState.FrameTime);
        var start = state.Clone();

        // First whether it can be won at all, going deep at once (a lost line is followed to its end only once),
        // then, if it can, the least moves, one more move at a time.
        var least = Within(start, Deepest) ? Least(start, 0) : null;
        var verdictList = new List<MoveVerdict>();
        foreach (var move in verdicts ? Candidates(start) : [])
        {
            var child = After(start, move);
            if (child is null)
            {
                continue;
            }

            // A level that cannot be won from here cannot be won after any move.
            var childLeast = least is int l && Within(child, Deepest) ? Least(child, Math.Max(0, l - 1)) : null;
            verdictList.Add(new MoveVerdict(move, childLeast is not null, childLeast));
        }

        return new SolveResult
        {
            Winnable = least is not null,
            Decided = least is not null || !_gaveUp,
            LeastMoves = least,
            Solution = least is int moves ? Line(start, moves) : [],
            Moves = verdictList,
            StatesExplored = _memo.Count,
            ReachedLimit = _gaveUp,
        };
    }

    /// <summary>The least moves that win from the state, trying from <paramref name="from"/> moves up; null when none do.</summary>
    private int? Least(PuzzleState state, int from)
    {
        for (var k = from; k <= Deepest; k++)
        {
            _cutOff = false;
            if (Within(state, k))
            {
                return k;
            }

            // Nothing was left untried for want of moves: deeper searches would find no more.
            if (!_cutOff || _gaveUp)
            {
                return null;
            }
        }

        return null;
    }

    /// <summary>The state after the move, its swap resolved: what the next move is chosen on. Null when it cannot be made.</summary>
    private static PuzzleState? After(PuzzleState state, Move move)
    {
        var child = state.Clone();
        if (!child.Play(move))
        {
            return null;
        }

        child.ResolveSwaps();
        return child;
    }

    /// <summary>Whether the level can be won from the state with at most <paramref name="k"/> more moves.</summary>
    private bool Within(PuzzleState state, int k)
    {
        if (state.Outcome == Outcome.Won)
        {
            return true;
        }

        if (state.Outcome == Outcome.Lost || state.Frame >= _maxFrame)
        {
            return false;
        }

        var key = state.Key();
        if (!_memo.TryGetValue(key, out var entry))
        {
            _cancel.ThrowIfCancellationRequested();
            if (_memo.Count >= _options.MaxStates)
            {
                _gaveUp = true;
                return false;
            }

            entry = new Entry { WinsAsItIs = !state.IsWalledIn() && state.Clone().RunOut(_maxFrame) == Outcome.Won };
            _memo[key] = entry;
        }

        if (Verdict(entry, k) is bool known)
        {
            return known;
        }

        return Expand(state, entry, k);
    }

    private bool Expand(PuzzleState state, Entry entry, int k)
    {
        entry.Moves ??= [.. Candidates(state)];
        if (k == 0)
        {
            var more = entry.Moves.Length > 0;
            _cutOff |= more;
            entry.Lost = !more;
            entry.NoWinWithin = 0;
            return false;
        }

        entry.Children ??= new ulong[entry.Moves.Length];
        var outer = _cutOff;
        _cutOff = false;
        for (var i = 0; i < entry.Moves.Length; i++)
        {
            // What is known of the child from an earlier, shallower search spares playing the move again.
            var known = entry.Children[i] switch
            {
                NoChild => false,
                0 => (bool?)null,
                var childKey => Known(childKey, k - 1),
            };
            if (known is null)
            {
                var child = After(state, entry.Moves[i]);
                entry.Children[i] = child is null || child.Outcome == Outcome.Lost ? NoChild : child.Key();
                known = child is not null && Within(child, k - 1);
            }

            if (known == true)
            {
                entry.WinWithin = k;
                _cutOff |= outer;
                return true;
            }
        }

        // Every line from here was followed to its end: no number of moves wins.
        entry.Lost = !_cutOff && !_gaveUp;
        entry.NoWinWithin = k;
        _cutOff |= outer;
        return false;
    }

    /// <summary>What the memo already tells of a state for a search of <paramref name="k"/> moves: won, not won, or not known.</summary>
    private bool? Known(ulong key, int k) => _memo.TryGetValue(key, out var entry) ? Verdict(entry, k) : null;

    /// <summary>Won within <paramref name="k"/> moves, not won, or not known from what the entry holds.</summary>
    private bool? Verdict(Entry entry, int k)
    {
        if (entry.WinsAsItIs || entry.WinWithin <= k)
        {
            return true;
        }

        if (entry.Lost)
        {
            return false;
        }

        if (entry.NoWinWithin >= k)
        {
            // Not within k, but maybe with more: a deeper search must come back here.
            _cutOff = true;
            return false;
        }

        return null;
    }

    /// <summary>A winning line of <paramref name="moves"/> moves from a solved state, found again through the memo.</summary>
    private List<TimedMove> Line(PuzzleState start, int moves)
    {
        var line = new List<TimedMove>();
        var state = start;
        for (var k = moves; k > 0; k--)
        {
            foreach (var move in Candidates(state))
            {
                if (After(state, move) is { } child && Within(child, k - 1))
                {
                    line.Add(new TimedMove(move));
                    state = child;
                    break;
                }
            }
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
            var layout = boards[b];
            if (skipPassed && layout.Right < state.RunnerX - Tarn.Core.RunnerBody.Radius)
            {
                continue;
            }

            for (var c = 0; c < layout.Width; c++)
            {
                for (var r = 0; r < layout.Height; r++)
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

    /// <summary>What is known of a state: whether it wins with no more moves, within how many it wins, within how many it does not.</summary>
    private sealed class Entry
    {
        public bool WinsAsItIs { get; init; }

        public int WinWithin { get; set; } = int.MaxValue;

        public int NoWinWithin { get; set; } = -1;

        /// <summary>No line of any length wins.</summary>
        public bool Lost { get; set; }

        /// <summary>The moves worth trying from the state, and the keys of the states they lead to (0 while not played).</summary>
        public Move[]? Moves { get; set; }

        public ulong[]? Children { get; set; }
    }
}
