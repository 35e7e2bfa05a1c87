namespace Tarn.Model;

/// <summary>
/// Finds the move to show a player who asks for help. The state goes on while the player reads the hint (the
/// runner walks, the hazards come nearer), so a hint must still win when made a little later: a move is taken only
/// when the level can still be won after it made at once and at every sampled frame of a window after that. The
/// first move of a least-moves winning line comes first, then the other winning moves by how few moves they need;
/// a move already shown is kept while it still holds, so the hint does not jump about. Never a move after which
/// the solver cannot prove a win. Pure and single-threaded, as the solver: <see cref="FindAsync"/> runs it on a
/// worker.
/// </summary>
public sealed class HintFinder
{
    /// <summary>A window is sampled at its start, its end and this many steps between, evenly.</summary>
    public const int Samples = 4;

    private readonly PuzzleSolver _solver;

    public HintFinder(SolverOptions? options = null)
    {
        Options = options ?? new SolverOptions();
        _solver = new PuzzleSolver(Options);
    }

    public SolverOptions Options { get; }

    public static Task<Hint?> FindAsync(PuzzleState state, int window, Move? shown = null, SolverOptions? options = null, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(state);
        var start = state.Clone();
        return PuzzleSolver.OnWorker(() => new HintFinder(options).Find(start, window, shown, cancel));
    }

    /// <summary>
    /// The move to show at <paramref name="state"/>: one that holds over the whole window of
    /// <paramref name="window"/> frames if any does, otherwise the one that holds longest; null when no win remains
    /// (or none is proved), or when the level is won without another move.
    /// </summary>
    public Hint? Find(PuzzleState state, int window, Move? shown = null, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(state);
        ArgumentOutOfRangeException.ThrowIfNegative(window);
        if (shown is Move kept && state.MakesLine(kept) && HoldsFor(state, kept, window, cancel) == window)
        {
            return new Hint(kept, window);
        }

        // The line first, which is quick; the verdict on every other move only when its first move does not hold.
        var line = new PuzzleSolver(Options).SolveLine(state, cancel);
        if (!line.Winnable || line.LeastMoves is not > 0)
        {
            return null;
        }

        var first = line.Solution[0].Move;
        var frames = first == shown ? -1 : HoldsFor(state, first, window, cancel);
        if (frames == window)
        {
            return new Hint(first, frames);
        }

        Hint? best = frames >= 0 ? new Hint(first, frames) : null;
        foreach (var verdict in new PuzzleSolver(Options).Solve(state, cancel).Moves.Where(v => v.Wins).OrderBy(v => v.LeastMoves))
        {
            var move = verdict.Move;
            if (move == first || move == shown)
            {
                continue;
            }

            frames = HoldsFor(state, move, window, cancel);
            if (frames == window)
            {
                return new Hint(move, frames);
            }

            if (frames > (best?.Frames ?? -1))
            {
                best = new Hint(move, frames);
            }
        }

        return best;
    }

    /// <summary>
    /// For how many frames after its earliest the move still leaves a win: the last of the window's sampled frames
    /// up to which every sample does; -1 when even the earliest does not (or the move cannot be made).
    /// </summary>
    public int HoldsFor(PuzzleState state, Move move, int window, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (state.EarliestFrame(move) is not int earliest)
        {
            return -1;
        }

        var held = -1;
        for (var k = 0; k <= Samples; k++)
        {
            var delay = (int)((long)window * k / Samples);
            if (delay <= held)
            {
                continue;
            }

            if (!WinsAt(state, move, earliest + delay, cancel))
            {
                break;
            }

            held = delay;
        }

        return held;
    }

    private bool WinsAt(PuzzleState state, Move move, int frame, CancellationToken cancel)
    {
        // Played up to the frame before the swap, where the move must still make a line: a drill may have eaten a
        // tile of it meanwhile.
        var child = state.Clone();
        while (child.Outcome == Outcome.Playing && child.Frame < frame - 1)
        {
            child.Step();
        }

        if (child.Outcome != Outcome.Playing || !child.MakesLine(move) || !child.Play(move, frame) || child.Frame != frame)
        {
            return false;
        }

        child.ResolveSwaps();
        return child.Outcome switch
        {
            Outcome.Won => true,
            Outcome.Lost => false,
            _ => _solver.CanWin(child, cancel) == true,
        };
    }
}
