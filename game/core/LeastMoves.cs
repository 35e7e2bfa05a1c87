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
    /// <summary>
    /// A shipped level's start takes about a thousand states; a level the solver cannot settle within this earns the
    /// one star of any win, and its worker ends soon.
    /// </summary>
    public static readonly SolverOptions Options = new() { MaxStates = 5_000 };

    private static readonly ConditionalWeakTable<PuzzleLevel, Proof> _proofs = new();

    /// <summary>Starts proving the level, unless it is proved or being proved already; never waits.</summary>
    public static Task<SolveResult> Prove(PuzzleLevel level)
    {
        ArgumentNullException.ThrowIfNull(level);
        return _proofs.GetValue(level, static l => new Proof(l)).Task;
    }

    /// <summary>Stops a proof still running (its level is gone); a later <see cref="Prove"/> starts it again.</summary>
    public static void Abandon(PuzzleLevel level)
    {
        ArgumentNullException.ThrowIfNull(level);
        if (_proofs.TryGetValue(level, out var proof) && !proof.Task.IsCompleted)
        {
            _proofs.Remove(level);
            proof.Cancel.Cancel();
        }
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

    private sealed class Proof
    {
        public Proof(PuzzleLevel level) => Task = PuzzleSolver.SolveAsync(new PuzzleState(level), Options, Cancel.Token);

        public CancellationTokenSource Cancel { get; } = new();

        public Task<SolveResult> Task { get; }
    }
}
