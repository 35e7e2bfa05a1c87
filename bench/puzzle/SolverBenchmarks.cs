using System.Globalization;
using BenchmarkDotNet.Attributes;
using Engine.Diagnostics;
using Tarn.Content.Levels;
using Tarn.Model;

namespace Engine.Bench;

/// <summary>
/// The solver proving a level from its start, with its default limits: every shipped level (level01 ...), and
/// generated levels of one square board on the ground with a shredder behind (<see cref="ShredderLevels"/>).
/// The setup solves each case once and prints what the solver found, so a time can be read against the work.
/// </summary>
[MemoryDiagnoser]
public class SolverBenchmarks
{
    private const string Shredder = "shredder";

    // For 4×4 and 6×6 the first seed from 1 whose level the solver proves winnable; 8×8 takes seed 1 as it comes.
    private static readonly Dictionary<int, ulong> _seeds = new() { [4] = 51, [6] = 25, [8] = 1 };

    private PuzzleState _start = null!;

    [ParamsSource(nameof(Cases))]
    public string Case { get; set; } = string.Empty;

    public static IEnumerable<string> Cases
    {
        get
        {
            Log.EchoToConsole = false;
            var levels = LevelLibrary.Load().Files.Count;
            return [.. Enumerable.Range(1, levels).Select(n => string.Create(CultureInfo.InvariantCulture, $"level{n:00}")), .. _seeds.Keys.Select(s => string.Create(CultureInfo.InvariantCulture, $"{Shredder}{s}x{s}"))];
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.EchoToConsole = false;
        var mustWin = true;
        if (Case.StartsWith(Shredder, StringComparison.Ordinal))
        {
            var size = int.Parse(Case[Shredder.Length..Case.IndexOf('x', StringComparison.Ordinal)], CultureInfo.InvariantCulture);
            _start = ShredderLevels.Start(size, _seeds[size]);
            mustWin = size < 8;
        }
        else
        {
            var library = LevelLibrary.Load();
            var file = library.Files[int.Parse(Case["level".Length..], CultureInfo.InvariantCulture) - 1];
            if (library.Errors.Any(e => e.File == file.Source))
            {
                throw new InvalidOperationException($"{file.Source} was refused: {string.Join("; ", library.Errors)}");
            }

            _start = new PuzzleState(file.ToPuzzle());
        }

        var result = Solve();
        var verdict = !result.Decided ? "undecided (gave up at the limit)" : result.Winnable ? $"winnable in {result.LeastMoves}" : "not winnable";
        Console.WriteLine($"// {Case} ({_start.Level.Name}): {verdict}; {result.StatesExplored:N0} states explored; {result.LosingMoves} of {result.Moves.Count} first moves lose");
        if (mustWin && !result.Winnable)
        {
            throw new InvalidOperationException($"{Case} should be winnable and is {verdict}");
        }
    }

    [Benchmark]
    public SolveResult Solve() => new PuzzleSolver().Solve(_start);
}
