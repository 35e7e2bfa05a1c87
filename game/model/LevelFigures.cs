namespace Tarn.Model;

/// <summary>
/// What a level's start measures as a puzzle, the figures a designer ramps a campaign by: how many sets of boards
/// its moves reach, the solver's verdict (least moves, the first moves that lose), the slack against the hazards
/// (the same thinking time before every move of the solver's line that still wins) and when a runner nobody
/// plays for dies.
/// </summary>
public sealed class LevelFigures
{
    /// <summary>Past this many reachable sets of boards the count stops.</summary>
    public const int ReachableLimit = 1_000_000;

    /// <summary>Slack is measured up to this many seconds.</summary>
    public const float SlackLimit = 30f;

    /// <summary>How long an idle runner is watched.</summary>
    public const float IdleSeconds = 180f;

    public required SolveResult Result { get; init; }

    /// <summary>Sets of boards the level's moves reach, the start's own included, up to <see cref="ReachableLimit"/>.</summary>
    public required int ReachableStates { get; init; }

    /// <summary>Seconds of thinking before each move of the solver's line that still win, up to <see cref="SlackLimit"/>; null without hazards or a win.</summary>
    public float? Slack { get; init; }

    /// <summary>Seconds of play until the runner dies when nobody moves; null when it never does.</summary>
    public float? IdleDeath { get; init; }

    public bool HasHazards { get; init; }

    public bool Proved => Result is { Winnable: true, Decided: true };

    /// <summary>The share of the first moves after which the level can no longer be won (0 with no first move).</summary>
    public float LosingShare => Result.Moves.Count == 0 ? 0f : (float)Result.LosingMoves / Result.Moves.Count;

    public static LevelFigures Measure(PuzzleState start, SolverOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(start);
        var result = new PuzzleSolver(options).Solve(start);
        var hazards = start.Level.HasHazards;
        return new LevelFigures
        {
            Result = result,
            ReachableStates = PuzzleSolver.ReachableBoards(start, ReachableLimit),
            Slack = hazards && result.Winnable ? PuzzleSolver.Slack(start, result.Solution, SlackLimit) : null,
            IdleDeath = IdleDeathOf(start),
            HasHazards = hazards,
        };
    }

    /// <summary>Seconds of play until the runner dies when nobody moves; null when it never does.</summary>
    public static float? IdleDeathOf(PuzzleState start)
    {
        ArgumentNullException.ThrowIfNull(start);
        var idle = start.Clone();
        var end = (int)(IdleSeconds / PuzzleState.FrameTime);

        // A runner stuck with everything at rest is safe for ever unless a shredder is on its way.
        if (idle.RunOut(end) == Outcome.Playing && start.Level.Shredders.Count == 0)
        {
            return null;
        }

        idle.RunUntil(end);
        return idle.Outcome == Outcome.Lost ? idle.Time : null;
    }
}
