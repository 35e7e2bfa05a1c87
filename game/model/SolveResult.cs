namespace Tarn.Model;

/// <summary>
/// What the solver found from a state: whether the level can still be won by the fastest player, the least moves
/// that win and one such line, each move that can be made now with its verdict, and how much it searched.
/// </summary>
public sealed class SolveResult
{
    public required bool Winnable { get; init; }

    /// <summary>False when the search stopped at its limit before it could tell; then nothing else is proved.</summary>
    public required bool Decided { get; init; }

    public int? LeastMoves { get; init; }

    /// <summary>A winning line of <see cref="LeastMoves"/> moves; a move with a time waits for the runner first.</summary>
    public IReadOnlyList<TimedMove> Solution { get; init; } = [];

    /// <summary>Every move that makes a line now, with whether the level can still be won after it.</summary>
    public IReadOnlyList<MoveVerdict> Moves { get; init; } = [];

    public int LosingMoves => Moves.Count(m => !m.Wins);

    public int StatesExplored { get; init; }

    /// <summary>Whether the search stopped at its limit somewhere: then a move said to lose may only be undecided.</summary>
    public bool ReachedLimit { get; init; }
}
