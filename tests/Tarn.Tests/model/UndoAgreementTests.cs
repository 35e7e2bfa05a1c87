using Tarn.Content.Levels;
using Tarn.Model;
using Tarn.Tests.Support;
using Xunit.Abstractions;

namespace Tarn.Tests.Model;

/// <summary>
/// An undo puts the level back exactly as it stood before the undone move (every tile, the runner, the hazards,
/// the score), and from there the game plays on as a model started from that moment does, frame for frame: the
/// shipped levels' solutions with one move undone and made again, and seeded random moves on seeded random levels
/// with one undone (see <see cref="Lockstep"/>).
/// </summary>
public class UndoAgreementTests
{
    private const int RandomLevelsPerBlock = 12;
    private readonly ITestOutputHelper _output;

    public UndoAgreementTests(ITestOutputHelper output) => _output = output;

    /// <summary>Every shipped level with its first move undone, and with its last when it has more than one.</summary>
    public static TheoryData<string, int> SolutionMoves
    {
        get
        {
            var cases = new TheoryData<string, int>();
            foreach (var path in Directory.GetFiles(Repo.Levels, "level*.json").Order(StringComparer.Ordinal))
            {
                var level = Path.GetFileNameWithoutExtension(path);
                var moves = Solution.Load(Path.Combine(Repo.Solutions, level + ".moves")).Moves.Count;
                cases.Add(level, 1);
                if (moves > 1)
                {
                    cases.Add(level, moves);
                }
            }

            return cases;
        }
    }

    public static TheoryData<int> Blocks => [0, 1, 2, 3, 4];

    [Theory]
    [MemberData(nameof(SolutionMoves))]
    public void ALevelsSolutionWithAMoveUndoneAndMadeAgainStillWinsAndPlaysOnAsItsModel(string level, int undoMove)
    {
        var json = File.ReadAllText(Path.Combine(Repo.Levels, level + ".json"));
        var moves = Solution.Load(Path.Combine(Repo.Solutions, level + ".moves")).Moves;
        var next = 0;

        var run = Lockstep.Run(
            $"{level} with its solution, move {undoMove} undone and made again",
            json,
            _ => next < moves.Count ? (moves[next++].Move, 0) : null,
            undoMove,
            () => next = undoMove - 1);

        Assert.True(run.Failure is null, run.Failure);
        Assert.Equal((1, Outcome.Won, moves.Count + 1), (run.Undos, run.Outcome, run.MovesMade));
    }

    [Theory]
    [MemberData(nameof(Blocks))]
    public void RandomMovesOnRandomLevelsWithOneUndonePlayOnAsTheirModel(int block)
    {
        var undos = 0;
        var runs = 0;
        for (var seed = 5_000_000UL + ((ulong)block * 1000); runs < RandomLevelsPerBlock; seed++)
        {
            var json = RandomLevels.Generate(seed);
            if (LevelFileReader.TryRead("random", json, out _) is null)
            {
                continue;
            }

            runs++;
            var undoMove = 1 + (int)(seed % 3);
            var run = Lockstep.Run($"random level of seed {seed} (RandomLevels.Generate({seed})), random moves of seed {seed}, move {undoMove} undone", json, Lockstep.RandomMoves(seed), undoMove, null);
            Assert.True(run.Failure is null, run.Failure);
            undos += run.Undos;
        }

        _output.WriteLine($"block {block}: {runs} levels, {undos} undone");
        // Some runs end, or make too few moves, before their move to undo: most must come to it.
        Assert.True(undos * 2 >= runs, $"only {undos} undos in {runs} runs");
    }
}
