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

        var dies = LevelFigures.IdleDeathOf(start);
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

    /// <summary>The marker lines of a README between which <c>--write-readme</c> writes the table.</summary>
    public const string TableStart = "<!-- levels-report: written by tarn --levels-report --write-readme; edit the levels, not this table -->";

    public const string TableEnd = "<!-- /levels-report -->";

    /// <summary>
    /// Solves every level of the game and prints one markdown table row for each, then whether the levels keep the
    /// campaign's ramp. With <paramref name="readme"/>, the table (without solve times, so it is the same on every
    /// machine) is also written into that file between <see cref="TableStart"/> and <see cref="TableEnd"/>.
    /// </summary>
    public static int Report(TextWriter output, TextWriter error, string? readme = null)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        Log.EchoToConsole = false;
        string? readmeText = null;
        if (readme is not null)
        {
            try
            {
                readmeText = Engine.Assets.RegularFile.ReadAllText(readme, 4 * 1024 * 1024);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                error.WriteLine($"tarn: --write-readme {readme}: {ex.Message}");
                return AppCommandLine.UsageError;
            }

            if (Between(readmeText) is null)
            {
                error.WriteLine($"tarn: --write-readme {readme}: the file has no line '{TableStart}' followed by a line '{TableEnd}' to write the table between.");
                return AppCommandLine.UsageError;
            }
        }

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

        // Solve times only on the console: the runtime compiles the solver's code in tiers as it runs, and the
        // first solves are several times slower than a long session's, so every level is solved over and over for
        // a while before any is timed.
        var timed = readme is null;
        var warming = Stopwatch.StartNew();
        while (timed && warming.Elapsed < WarmUp && starts.Any(s => s is not null))
        {
            foreach (var start in starts)
            {
                if (start is not null && warming.Elapsed < WarmUp)
                {
                    _ = new PuzzleSolver(_options).Solve(start);
                }
            }
        }

        var table = new StringWriter { NewLine = "\n" };
        var console = new StringWriter { NewLine = "\n" };
        const string header = "| Level | Name | Size | Hazards | Reachable states | Least moves | Losing first moves | Slack (s) | Idle runner dies (s) |";
        const string rule = "| ---: | --- | --- | --- | ---: | ---: | ---: | ---: | ---: |";
        table.WriteLine(header);
        table.WriteLine(rule);
        console.WriteLine(header + " Solve time |");
        console.WriteLine(rule + " ---: |");
        var code = Winnable;
        var measured = new List<(LevelFile File, LevelFigures Figures)>();
        for (var i = 0; i < library.Files.Count; i++)
        {
            var file = library.Files[i];
            if (starts[i] is not { } start)
            {
                table.WriteLine($"| {i + 1} | refused ({file.Source}) | — | — | — | — | — | — | — |");
                console.WriteLine($"| {i + 1} | refused ({file.Source}) | — | — | — | — | — | — | — | — |");
                code = AppCommandLine.UsageError;
                continue;
            }

            var figures = LevelFigures.Measure(start, _options);
            var time = timed ? FastestSolve(start) : TimeSpan.Zero;
            measured.Add((file, figures));
            var result = figures.Result;
            var least = !result.Decided ? "undecided"
                : !result.Winnable ? "not winnable"
                : Invariant($"{result.LeastMoves}");
            // At the limit a first move whose search could not finish reads as losing: the count is a bound.
            var losing = result.Winnable && result.ReachedLimit
                ? Invariant($"≤ {result.LosingMoves} of {result.Moves.Count}")
                : Invariant($"{result.LosingMoves} of {result.Moves.Count}");
            var slack = !figures.HasHazards || !result.Winnable ? "—"
                : figures.Slack is not float s ? "the line does not win when replayed"
                : s >= LevelFigures.SlackLimit ? Invariant($"{LevelFigures.SlackLimit:0}+")
                : Invariant($"{s:0.00}");
            var dies = figures.IdleDeath is float seconds ? Invariant($"{seconds:0.00}") : "—";
            var states = figures.ReachableStates >= LevelFigures.ReachableLimit ? Invariant($"{LevelFigures.ReachableLimit:N0}+") : Invariant($"{figures.ReachableStates:N0}");
            var row = Invariant($"| {i + 1} | {file.Name} | {SizeText(start.Level)} | {HazardText(start.Level)} | {states} | {least} | {losing} | {slack} | {dies} |");
            table.WriteLine(row);
            console.WriteLine(row + (timed ? $" {TimeText(time)} |" : " — |"));
            if (!result.Winnable && code == Winnable)
            {
                code = NotWinnable;
            }
        }

        table.WriteLine();
        table.WriteLine(Invariant($"Solved as the fastest player, up to {_options.MaxStates:N0} states a level. Slack: the thinking time before every move of the solver's line that still wins (capped at {LevelFigures.SlackLimit:0} s)."));
        var breaks = library.Errors.Count == 0 ? CampaignRamp.Breaks(measured) : [];
        table.WriteLine();
        table.WriteLine(breaks.Count == 0
            ? "Ramp: every level keeps the campaign's rule."
            : "Ramp: the rule is broken:\n" + string.Join("\n", breaks.Select(b => "- " + b)));

        output.Write(console.ToString());
        output.WriteLine();
        output.WriteLine(Invariant($"Solved as the fastest player, up to {_options.MaxStates:N0} states a level. Slack: the thinking time before every move of the solver's line that still wins (capped at {LevelFigures.SlackLimit:0} s). Solve time: the fastest of up to {TimedSolves} solves, after {WarmUp.TotalSeconds:0} s of solving every level to let the runtime compile the solver."));
        output.WriteLine();
        output.WriteLine(breaks.Count == 0
            ? "Ramp: every level keeps the campaign's rule."
            : "Ramp: the rule is broken:\n" + string.Join("\n", breaks.Select(b => "- " + b)));

        if (readme is not null && readmeText is not null)
        {
            var (before, after) = Between(readmeText)!.Value;
            try
            {
                File.WriteAllText(readme, before + TableStart + "\n" + table + TableEnd + after);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                error.WriteLine($"tarn: --write-readme {readme}: {ex.Message}");
                return AppCommandLine.UsageError;
            }

            output.WriteLine($"Table written to {readme}");
        }

        return code;
    }

    /// <summary>The text before the start marker and from the end of the end marker's line on; null without both.</summary>
    public static (string Before, string After)? Between(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var start = text.IndexOf(TableStart, StringComparison.Ordinal);
        var end = start < 0 ? -1 : text.IndexOf(TableEnd, start + TableStart.Length, StringComparison.Ordinal);
        return start < 0 || end < 0 ? null : (text[..start], text[(end + TableEnd.Length)..]);
    }

    /// <summary>The fastest of a few solves, stopping early on a level whose solves take long.</summary>
    private static TimeSpan FastestSolve(PuzzleState start)
    {
        var fastest = TimeSpan.MaxValue;
        var spent = TimeSpan.Zero;
        for (var n = 0; n < TimedSolves && spent < WarmUp; n++)
        {
            var clock = Stopwatch.StartNew();
            _ = new PuzzleSolver(_options).Solve(start);
            clock.Stop();
            spent += clock.Elapsed;
            fastest = clock.Elapsed < fastest ? clock.Elapsed : fastest;
        }

        return fastest;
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
    private static string SlackText(PuzzleState start, SolveResult result)
    {
        if (!start.Level.HasHazards)
        {
            return "unbounded (the level has no hazards)";
        }

        if (PuzzleSolver.Slack(start, result.Solution, LevelFigures.SlackLimit) is not float slack)
        {
            // The solver's own line should always win when replayed; say so rather than hide it.
            return "the line does not win when replayed";
        }

        return (slack >= LevelFigures.SlackLimit ? Invariant($"{LevelFigures.SlackLimit:0}+") : Invariant($"{slack:0.00}")) + " s before each move";
    }

    private static string SizeText(PuzzleLevel level) =>
        level.Boards.Count == 0 ? "—" : string.Join(" + ", level.Boards.Select(b => Invariant($"{b.Width}×{b.Height}")));

    private static string HazardText(PuzzleLevel level)
    {
        var kinds = new List<string>();
        if (level.Shredders.Count > 0)
        {
            kinds.Add(level.Shredders.Count == 1 ? "shredder" : Invariant($"{level.Shredders.Count} shredders"));
        }

        if (level.HasPits)
        {
            kinds.Add("pit");
        }

        if (level.Spikes.Count > 0)
        {
            kinds.Add("spikes");
        }

        if (level.Drills.Count > 0)
        {
            kinds.Add(level.Drills.Count == 1 ? "drill" : Invariant($"{level.Drills.Count} drills"));
        }

        return kinds.Count == 0 ? "—" : string.Join(", ", kinds);
    }

    private static string TimeText(TimeSpan elapsed) => elapsed.TotalMilliseconds switch
    {
        < 1 => Invariant($"{elapsed.TotalMilliseconds:0.00} ms"),
        < 1000 => Invariant($"{elapsed.TotalMilliseconds:0.0} ms"),
        _ => Invariant($"{elapsed.TotalSeconds:0.00} s"),
    };

    private static string Moves(int n) => n == 1 ? "1 move" : Invariant($"{n} moves");

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
