/*
 * Parses its own command line, has LevelGenerator search for levels that meet the targets, and
 * writes the candidates as files. Asked is the cheap test that picks this mode; Run then declares
 * the options, parses, and stops at the first stage that fails: syntax, then targets, then
 * writing. The private parsers turn option text into ranges, sizes and flags. They report bad text
 * through the parse result and still return a value, so Run must look at the parse errors before
 * it reads any option. Exit codes are shared with LevelSolving and AppCommandLine.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Engine.Diagnostics;
using Tarn.Content.Levels;

namespace Tarn.App.Tools;

/// <summary>
/// <c>--generate</c>: candidate level files for a designer, made by <see cref="LevelGenerator"/>, proved by the solver
/// and rated. Its options are its own (<c>--size</c> is a board's size here, <c>--seed</c> the generator's), read
/// before anything of the game starts. Exit 0 when every level asked for was written, 1 when fewer met the targets
/// (those found are written), 2 for a bad option or targets that can never be met.
/// </summary>
public static class LevelGenerating
{
    public const string Option = "--generate";

    /// <summary>Whether the command line asks for a generator run.</summary>
    public static bool Asked(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        // A plain loop: the first query of the run would load the query library before the window opens (~2 ms).
        foreach (var arg in args)
        {
            // Only the exact, case-sensitive word counts, wherever it stands among the arguments.
            if (string.Equals(arg, Option, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Results and the summary go to output, complaints to error. Nothing is written to disk until
    /// the options parse, the targets pass LevelGenerator.Problem and the generator has returned.
    /// </summary>
    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        Log.EchoToConsole = false;
        // Asked has already seen this switch, but it is still among the arguments, and the parser
        // would refuse it as an unmatched token if it were not declared.
        var generate = new Option<bool>(Option) { Description = "Write candidate level files, proved winnable by the solver and rated", Required = true };
        var seed = new Option<ulong>("--seed") { Description = "Seed of the layouts: the same seed and targets give the same files (default 1)", HelpName = "N", DefaultValueFactory = _ => 1 };
        var size = new Option<(FigureRange Columns, FigureRange Rows)>("--size")
        {
            Description = "Each board's columns x rows, or a range of sizes (default 3x2..5x4)",
            HelpName = "WxH|WxH..WxH",
            CustomParser = ParseSize,
            DefaultValueFactory = _ => (new FigureRange(3, 5), new FigureRange(2, 4)),
        };
        var boards = Range("--boards", "Boards in a level, a number or a range (default 1)", "N|A..B", FigureRange.Exactly(1));
        var hazards = new Option<GeneratorHazards>("--hazards")
        {
            Description = "What threatens the runner, several joined by commas: none, shredder, spikes, drill, bridge (default none)",
            HelpName = "LIST",
            CustomParser = ParseHazards,
        };
        var leastMoves = Range("--least-moves", "The least moves that win (default 1..)", "A..B", new FigureRange(1, double.PositiveInfinity));
        var losing = Range("--losing", "How many first moves leave no way through (default 0..)", "A..B", new FigureRange(0, double.PositiveInfinity));
        // Has no default factory, unlike the other ranges: null has to stay distinct from a range,
        // since it means that no slack was asked for.
        var slack = new Option<FigureRange?>("--slack") { Description = "Seconds of thinking before every move that still win (default any); needs a hazard", HelpName = "A..B", CustomParser = r => ParseRange(r, "--slack") };
        var count = new Option<int>("--count") { Description = "How many levels to write (default 5)", HelpName = "N", DefaultValueFactory = _ => 5 };
        var outDir = new Option<string>("--out") { Description = "Folder to write the level files to (made when missing)", HelpName = "DIR", Required = true };
        // Required only catches a missing --out; this also refuses a blank one, such as a quoted
        // space.
        outDir.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<string>() is { } path && string.IsNullOrWhiteSpace(path))
            {
                r.AddError($"--out wants a folder, not '{path}'.");
            }
        });

        var root = new RootCommand("tarn --generate: candidate levels for a designer, proved winnable and rated by the solver.")
        {
            generate, seed, size, boards, hazards, leastMoves, losing, slack, count, outDir,
        };
        root.TreatUnmatchedTokensAsErrors = true;
        var parsed = root.Parse(args);
        if (parsed.Errors.Count > 0)
        {
            foreach (var e in parsed.Errors)
            {
                error.WriteLine($"tarn: {e.Message}");
            }

            error.WriteLine("Run 'tarn --generate --help' to see its options.");
            return AppCommandLine.UsageError;
        }

        // The root command is given no action of its own, so one found here belongs to a built-in
        // option such as --help. It prints to the writers passed in, and no level is generated.
        if (parsed.Action is not null)
        {
            return parsed.Invoke(new InvocationConfiguration { Output = output, Error = error });
        }

        var (columns, rows) = parsed.GetValue(size);
        var targets = new GeneratorTargets
        {
            Columns = columns,
            Rows = rows,
            Boards = parsed.GetValue(boards),
            Hazards = parsed.GetValue(hazards),
            LeastMoves = parsed.GetValue(leastMoves),
            Losing = parsed.GetValue(losing),
            Slack = parsed.GetValue(slack),
            Count = parsed.GetValue(count),
        };
        // Catches targets that parse one by one but cannot be met, before time is spent on the
        // search.
        if (LevelGenerator.Problem(targets) is { } problem)
        {
            error.WriteLine($"tarn: {problem}.");
            return AppCommandLine.UsageError;
        }

        var dir = parsed.GetValue(outDir)!;
        var run = LevelGenerator.Generate(parsed.GetValue(seed), targets);
        try
        {
            Directory.CreateDirectory(dir);
            foreach (var candidate in run.Candidates)
            {
                var path = Path.Combine(dir, candidate.FileName);
                // Replaces a file of the same name. If a later write fails, the files already
                // written stay and the exit code is 2.
                File.WriteAllText(path, candidate.Text);
                output.WriteLine($"{path}: {LevelGenerator.Describe(candidate.Figures)}");
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"tarn: --out {dir}: {ex.Message}");
            return AppCommandLine.UsageError;
        }

        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{run.Candidates.Count} of {targets.Count} levels written, {run.Attempts} layouts tried."));
        // A shortfall comes after the writing, so the levels that were found are kept and only the
        // exit code and this message tell of it.
        if (run.Problem is { } shortBy)
        {
            error.WriteLine($"tarn: {shortBy}.");
            return LevelSolving.NotWinnable;
        }

        return LevelSolving.Winnable;
    }

    /// <summary>
    /// The fallback has two uses: it is the value when the option is absent, and it fills the
    /// non-nullable result after ParseRange has failed. In the second case it is never used,
    /// because the recorded error ends Run first.
    /// </summary>
    private static Option<FigureRange> Range(string name, string description, string helpName, FigureRange fallback) => new(name)
    {
        Description = description,
        HelpName = helpName,
        CustomParser = r => ParseRange(r, name) ?? fallback,
        DefaultValueFactory = _ => fallback,
    };

    /// <summary>
    /// Returns null only after adding an error that names the option. Anything but exactly one
    /// token is parsed as empty text.
    /// </summary>
    private static FigureRange? ParseRange(ArgumentResult r, string name)
    {
        var text = r.Tokens.Count == 1 ? r.Tokens[0].Value : string.Empty;
        if (FigureRange.Parse(text, out var problem) is { } range)
        {
            return range;
        }

        r.AddError($"{name}: {problem}.");
        return null;
    }

    private static (FigureRange Columns, FigureRange Rows) ParseSize(ArgumentResult r)
    {
        var text = r.Tokens.Count == 1 ? r.Tokens[0].Value : string.Empty;
        var ends = text.Split("..");
        // The var pattern always matches and only names the list, so the real tests are one or two
        // ends, each a valid size.
        if (ends.Length is 1 or 2 && ends.Select(Size).ToList() is var sizes && sizes.All(s => s is not null))
        {
            // With a single size both indexes give the same element: 5x4 becomes columns 5 to 5
            // and rows 4 to 4. 4x3..6x5 becomes columns 4 to 6 and rows 3 to 5, while 6x3..4x5 is
            // refused because its columns run backwards.
            var (low, high) = (sizes[0]!.Value, sizes[^1]!.Value);
            if (low.W <= high.W && low.H <= high.H)
            {
                return (new FigureRange(low.W, high.W), new FigureRange(low.H, high.H));
            }
        }

        r.AddError($"--size wants COLUMNSxROWS or a range of them, e.g. 5x4 or 4x3..6x5, not '{text}'.");
        return default;

        static (int W, int H)? Size(string text)
        {
            var parts = text.Split('x', 'X');
            // NumberStyles.None takes digits only, so signs, inner spaces and numbers too big for
            // an int give null.
            return parts.Length == 2
                && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
                && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
                ? (w, h)
                : null;
        }
    }

    private static GeneratorHazards ParseHazards(ArgumentResult r)
    {
        var text = r.Tokens.Count == 1 ? r.Tokens[0].Value : string.Empty;
        var hazards = GeneratorHazards.None;
        // Trimming allows "drill, spikes" as one quoted argument. Empty entries are kept, so a
        // trailing comma is reported as an unknown hazard.
        foreach (var word in text.Split(',', StringSplitOptions.TrimEntries))
        {
            switch (word)
            {
                case "none":
                    // Adds no flag and clears none: "none,drill" gives Drill. Repeated words
                    // change nothing either.
                    break;
                case "shredder":
                    hazards |= GeneratorHazards.Shredder;
                    break;
                case "spikes":
                    hazards |= GeneratorHazards.Spikes;
                    break;
                case "drill":
                    hazards |= GeneratorHazards.Drill;
                    break;
                case "bridge":
                    hazards |= GeneratorHazards.Bridge;
                    break;
                default:
                    r.AddError($"--hazards: '{word}' is not a hazard (none, shredder, spikes, drill, bridge).");
                    // Stops at the first unknown word, so one error is reported; the partial flags
                    // go unread.
                    return hazards;
            }
        }

        return hazards;
    }
}
