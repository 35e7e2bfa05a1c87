namespace Tarn.Tests.Support;

/// <summary>
/// Tests that wait for every solver worker of the process to end (<c>PuzzleSolver.Running</c> at 0) run alone: a
/// game of another test, running beside them, starts workers of its own (its way watch, its stars' proof, its
/// hints), and the wait would be for those too.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SolverWorkersCollection
{
    public const string Name = "Solver workers";
}
