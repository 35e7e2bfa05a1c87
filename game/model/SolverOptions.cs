namespace Tarn.Model;

/// <summary>How far the solver looks before it gives up.</summary>
public sealed record SolverOptions
{
    /// <summary>The most states it explores; past them the answer is undecided.</summary>
    public int MaxStates { get; init; } = 200_000;

    /// <summary>Play beyond this many seconds from the start counts as not winning.</summary>
    public float MaxSeconds { get; init; } = 180f;
}
