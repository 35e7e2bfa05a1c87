using System.Runtime.CompilerServices;
using Engine.Diagnostics;
using Tarn.Model;

namespace Tarn.Core;

/// <summary>
/// The least moves that win each level from its start, the measure of its stars: proved once per level by the
/// solver on a worker (milliseconds), and kept for as long as the level is.
/// </summary>
public static class LeastMoves
{
    private static readonly ConditionalWeakTable<PuzzleLevel, Task<SolveResult>> _proofs = new();

    /// <summary>Starts proving the level, unless it is proved or being proved already; never waits.</summary>
    public static Task<SolveResult> Prove(PuzzleLevel level)
    {
        ArgumentNullException.ThrowIfNull(level);
        return _proofs.GetValue(level, static l => PuzzleSolver.SolveAsync(new PuzzleState(l)));
    }

    /// <summary>
    /// The least moves that win the level; waits at most <paramref name="wait"/> for a proof still running. Null
    /// when the level cannot be won from its start, the solver could not tell, or the proof failed.
    /// </summary>
    public static int? Of(PuzzleLevel level, TimeSpan wait)
    {
        var proof = Prove(level);
        try
        {
            if (!proof.IsCompleted && !proof.Wait(wait))
            {
                Log.Warning($"The least moves of {level.Name} are not proved yet; the win earns one star");
                return null;
            }

            return proof.Result is { Decided: true, Winnable: true } result ? result.LeastMoves : null;
        }
        catch (AggregateException ex)
        {
            Log.Error($"The least moves of {level.Name} could not be proved: {ex.InnerException?.Message}");
            return null;
        }
    }
}
