using System.Diagnostics;
using System.Globalization;
using Engine.Diagnostics;
using Tarn.Content.Levels;
using Tarn.Model;

namespace Tarn.App.Tools;

/// <summary>
/// The solver on the command line, run before anything of the game starts (no window, engine host, data folder
/// or log file): <c>--solve</c> proves one level, <c>--levels-report</c> puts every level of the game in a table.
/// Each returns the process exit code: 0 when what was solved can be won, 1 when something cannot (or the
/// search gave up), 2 for a level that cannot be read or a number the game has no level for.
/// </summary>
public static class LevelSolving
{
    public const int Winnable = 0;

    public const int NotWinnable = 1;

    private const int ReachableLimit = 1_000_000;

    private const float SlackLimit = 30f;

    private const float IdleSeconds = 180f;

    private const int TimedSolves = 5;

    private static readonly TimeSpan WarmUp = TimeSpan.FromSeconds(1);

    private static readonly SolverOptions _options = new();

    /// <summary>Solves the level named by <paramref name="level"/> (a level number or a file) and prints the verdict.</summary>
    public static int Solve(string level, string? solutionOut, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        Log.EchoToConsole = false;
        if (Find(level, error) is not { } found)
        {
            return AppCommandLine.UsageError;
        }

        var start = new PuzzleState(found.File.ToPuzzle());
        var clock = Stopwatch.StartNew();
        var result = new PuzzleSolver(_options).Solve(start);
        clock.Stop();
        var capped = result.ReachedLimit;

        output.WriteLine($"{found.Title} ({found.Where})");
        if (!result.Decided)
        {
            output.WriteLine(Invariant($"Winnable: undecided (the search gave up at its limit of {_options.MaxStates:N0} states without finding a win)"));
        }
        else if (result.Winnable)
        {
            output.WriteLine("Winnable: yes");
            output.WriteLine(Invariant($"Least moves: {result.LeastMoves}"));
            output.WriteLine($"Solution: {string.Join("; ", result.Solution)}");
        }
        else
        {
            output.WriteLine("Winnable: no");
        }

        var losing = result.Moves.Where(m => !m.Wins).Select(m => m.Move.ToString()).ToList();
        output.WriteLine(losing.Count == 0
            ? Invariant($"First moves that lose: 0 of {result.Moves.Count}")
            : Invariant($"First moves that lose: {losing.Count} of {result.Moves.Count} ({string.Join(", ", losing)})"));
        if (capped && result.Winnable)
        {
            // At the limit a first move whose search could not finish reads as losing.
            output.WriteLine(Invariant($"Note: the search reached its limit of {_options.MaxStates:N0} states, so a first move said to lose may only be undecided."));
        }

        if (result.Winnable)
        {
            output.WriteLine($"Slack: {SlackText(start, result)}");
        }

        var dies = IdleDeath(start);
        output.WriteLine(dies is float seconds ? Invariant($"An idle runner dies after: {seconds:0.00} s") : "An idle runner dies: never");
        output.WriteLine(Invariant($"States explored: {result.StatesExplored:N0}"));
        output.WriteLine($"Time: {TimeText(clock.Elapsed)} (the process's first solve: the runtime compiles the solver as it runs)");

        if (solutionOut is not null)
        {
            if (!result.Winnable)
            {
                error.WriteLine($"tarn: no solution written to {solutionOut}: the level was not proved winnable.");
                return NotWinnable;
            }

            var comment = Invariant($"{found.Title}. The solver's line: {Moves(result.LeastMoves ?? 0)}, as soon as the puzzle lets; {losing.Count} of {result.Moves.Count} first moves lose.")
                + "\nboard column row direction [at SECONDS]";
            try
            {
                new Solution(result.Solution, comment).Save(solutionOut);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                error.WriteLine($"tarn: --solution-out {solutionOut}: {ex.Message}");
                return AppCommandLine.UsageError;
            }

            output.WriteLine($"Solution written to {solutionOut}");
        }

        return result.Winnable ? Winnable : NotWinnable;
    }

    /// <summary>Solves every level of the game and prints one markdown table row for each.</summary>
    public static int Report(TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        Log.EchoToConsole = false;
        var library = LevelLibrary.Load();
        var refused = library.Errors.Select(e => e.File).ToHashSet(StringComparer.Ordinal);
        foreach (var e in library.Errors)
        {
            error.WriteLine($"tarn: {e}");
        }

        var starts = new PuzzleState?[library.Files.Count];
        for (var i = 0; i < starts.Length; i++)
        {
            starts[i] = refused.Contains(library.Files[i].Source) ? null : new PuzzleState(library.Files[i].ToPuzzle());
        }

        // The runtime compiles the solver's code in tiers as it runs, and the first solves are several times
        // slower than a long session's: every level is solved over and over for a while before any is timed.
        var warming = Stopwatch.StartNew();
        while (warming.Elapsed < WarmUp && starts.Any(s => s is not null))
        {
            foreach (var start in starts)
            {
                if (start is not null && warming.Elapsed < WarmUp)
                {
                    _ = new PuzzleSolver(_options).Solve(start);
                }
            }
        }

        output.WriteLine("| Level | Name | Size | Reachable states | Least moves | Losing first moves | Slack (s) | Idle runner dies (s) | Solve time |");
        output.WriteLine("| ---: | --- | --- | ---: | ---: | ---: | ---: | ---: | ---: |");
        var code = Winnable;
        for (var i = 0; i < library.Files.Count; i++)
        {
            var file = library.Files[i];
            if (starts[i] is not { } start)
            {
                output.WriteLine($"| {i + 1} | refused ({file.Source}) | — | — | — | — | — | — | — |");
                code = AppCommandLine.UsageError;
                continue;
            }

            var (result, time) = FastestSolve(start);
            var reachable = PuzzleSolver.ReachableBoards(start, ReachableLimit);
            var least = !result.Decided ? "undecided"
                : !result.Winnable ? "not winnable"
                : Invariant($"{result.LeastMoves}");
            // At the limit a first move whose search could not finish reads as losing: the count is a bound.
            var losing = result.Winnable && result.ReachedLimit
                ? Invariant($"≤ {result.LosingMoves} of {result.Moves.Count}")
                : Invariant($"{result.LosingMoves} of {result.Moves.Count}");
            var slack = result.Winnable ? SlackText(start, result, table: true) : "—";
            var dies = IdleDeath(start) is float seconds ? Invariant($"{seconds:0.00}") : "—";
            var states = reachable >= ReachableLimit ? Invariant($"{ReachableLimit:N0}+") : Invariant($"{reachable:N0}");
            output.WriteLine(Invariant(
                $"| {i + 1} | {file.Name} | {SizeText(start.Level)} | {states} | {least} | {losing} | {slack} | {dies} | {TimeText(time)} |"));
            if (!result.Winnable && code == Winnable)
            {
                code = NotWinnable;
            }
        }

        output.WriteLine();
        output.WriteLine(Invariant($"Solved as the fastest player, up to {_options.MaxStates:N0} states a level. Slack: the thinking time before every move of the solver's line that still wins (capped at {SlackLimit:0} s). Solve time: the fastest of up to {TimedSolves} solves, after {WarmUp.TotalSeconds:0} s of solving every level to let the runtime compile the solver."));
        return code;
    }

    /// <summary>The solve and the fastest of a few, stopping early on a level whose solves take long.</summary>
    private static (SolveResult Result, TimeSpan Time) FastestSolve(PuzzleState start)
    {
        SolveResult? result = null;
        var fastest = TimeSpan.MaxValue;
        var spent = TimeSpan.Zero;
        for (var n = 0; n < TimedSolves && spent < WarmUp; n++)
        {
            var clock = Stopwatch.StartNew();
            result = new PuzzleSolver(_options).Solve(start);
            clock.Stop();
            spent += clock.Elapsed;
            fastest = clock.Elapsed < fastest ? clock.Elapsed : fastest;
        }

        return (result!, fastest);
    }

    private sealed record Found(LevelFile File, string Title, string Where);

    /// <summary>The level the argument names, or null with the reason on <paramref name="error"/>.</summary>
    private static Found? Find(string level, TextWriter error)
    {
        if (AppCommandLine.IsLevelNumber(level, out var number))
        {
            var library = LevelLibrary.Load();
            if (number < 1 || number > library.Files.Count)
            {
                error.WriteLine($"tarn: --solve {level}: the game has levels 1 to {library.Files.Count}.");
                return null;
            }

            var file = library.Files[number - 1];
            if (library.Errors.FirstOrDefault(e => e.File == file.Source) is { } refused)
            {
                error.WriteLine($"tarn: --solve {level}: {refused}");
                return null;
            }

            return new Found(file, Invariant($"Level {number}: {file.Name}"), file.Source);
        }

        try
        {
            var file = LevelFileReader.Read(Path.GetFileName(level), Engine.Assets.RegularFile.ReadAllText(level, LevelFileReader.MaxFileBytes));
            return new Found(file, file.Name, level);
        }
        catch (LevelFileException ex)
        {
            error.WriteLine($"tarn: --solve: {ex.Error}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"tarn: --solve {level}: {ex.Message}");
        }

        return null;
    }

    /// <summary>How long the player may think before each move of the solver's line and still win.</summary>
    private static string SlackText(PuzzleState start, SolveResult result, bool table = false)
    {
        if (!start.Level.HasHazards)
        {
            return table ? "—" : "unbounded (the level has no hazards)";
        }

        if (PuzzleSolver.Slack(start, result.Solution, SlackLimit) is not float slack)
        {
            // The solver's own line should always win when replayed; say so rather than hide it.
            return "the line does not win when replayed";
        }

        var text = slack >= SlackLimit ? Invariant($"{SlackLimit:0}+") : Invariant($"{slack:0.00}");
        return table ? text : text + " s before each move";
    }

    /// <summary>Seconds of play until the runner dies when nobody moves; null when it never does.</summary>
    private static float? IdleDeath(PuzzleState start)
    {
        var idle = start.Clone();
        idle.RunUntil((int)(IdleSeconds / PuzzleState.FrameTime));
        return idle.Outcome == Outcome.Lost ? idle.Time : null;
    }

    private static string SizeText(PuzzleLevel level) =>
        level.Boards.Count == 0 ? "—" : string.Join(" + ", level.Boards.Select(b => Invariant($"{b.Width}×{b.Height}")));

    private static string TimeText(TimeSpan elapsed) => elapsed.TotalMilliseconds switch
    {
        < 1 => Invariant($"{elapsed.TotalMilliseconds:0.00} ms"),
        < 1000 => Invariant($"{elapsed.TotalMilliseconds:0.0} ms"),
        _ => Invariant($"{elapsed.TotalSeconds:0.00} s"),
    };

    private static string Moves(int n) => n == 1 ? "1 move" : Invariant($"{n} moves");

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
