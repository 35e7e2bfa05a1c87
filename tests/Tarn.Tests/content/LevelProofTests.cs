using Tarn.Content.Levels;
using Tarn.Model;
using Tarn.Tests.Support;

namespace Tarn.Tests.Content;

/// <summary>
/// Every shipped level is proved winnable by the solver, and its checked-in solution is a line of the least moves
/// that wins in the model (the engine plays the same files in <see cref="LevelSolutionTests"/>).
/// </summary>
public class LevelProofTests
{
    public static TheoryData<string> Levels => new(Directory.GetFiles(Repo.Levels, "level*.json").Select(Path.GetFileNameWithoutExtension).Order()!);

    [Theory]
    [MemberData(nameof(Levels))]
    public void TheSolverProvesTheLevelAndItsSolutionIsOneOfTheLeastMoves(string name)
    {
        var file = LevelFileReader.Read(name + ".json", File.ReadAllText(Path.Combine(Repo.Levels, name + ".json")));
        var start = new PuzzleState(file.ToPuzzle());
        var result = new PuzzleSolver().Solve(start);
        var solution = Solution.Load(Path.Combine(Repo.Solutions, name + ".moves"));

        Assert.True(result.Winnable && result.Decided, $"{name} is not proved winnable ({result.StatesExplored} states)");
        Assert.Equal(result.LeastMoves, solution.Moves.Count);
        Assert.True(PuzzleSolver.Wins(start, solution.Moves, delay: 0), $"{name}: the checked-in solution does not win in the model");
    }
}
