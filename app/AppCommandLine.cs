/*
 * Turns the command line into an AppOptions record, or ends the run early with an exit code. The
 * two public entry points differ only in a showcase flag handed to a shared private method, which
 * declares the options, attaches parsers and validators, parses, and then settles the outcome in a
 * fixed order: errors first, then version, then help, then the options record. Parsers and
 * validators report trouble by adding an error to the parse result rather than throwing, so
 * several mistakes can be shown in one run. A null return means the caller should stop with
 * exitCode; a record comes with exitCode 0. No state is kept between calls.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Tarn.App;

/// <summary>The executable's options: parsed with System.CommandLine, every one listed by <c>--help</c>.</summary>
public static class AppCommandLine
{
    /// <summary>Exit code for a bad option or value.</summary>
    public const int UsageError = 2;

    /// <summary>
    /// Reads <paramref name="args"/>. Returns null with <paramref name="exitCode"/> set when the run is already
    /// over: help printed (0) or a bad option reported on standard error (2).
    /// </summary>
    public static AppOptions? Parse(string[] args, TextWriter output, TextWriter error, out int exitCode) =>
        Parse(args, output, error, out exitCode, showcase: false);

    /// <summary>
    /// Reads the command line of <c>tarn-showcase</c>, the engine's showcase: the game's options, and
    /// <c>--bench</c> and <c>--scene</c> for its demo, benchmark and shapes scenes. Returns as <see cref="Parse(string[], TextWriter, TextWriter, out int)"/> does.
    /// </summary>
    public static AppOptions? ParseShowcase(string[] args, TextWriter output, TextWriter error, out int exitCode) =>
        Parse(args, output, error, out exitCode, showcase: true);

    /// <summary>
    /// Builds a fresh option set on each call, because the showcase flag changes the --scene help,
    /// the description, the program name and whether --bench exists. The local option objects also
    /// serve as keys: the same instance must be added to the root command, looked up in the
    /// validators and read at the end, so a new option needs all of those places.
    /// </summary>
    private static AppOptions? Parse(string[] args, TextWriter output, TextWriter error, out int exitCode, bool showcase)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        var dataDir = new Option<string>("--data-dir") { Description = "Folder of the progress store and the log file (default: the platform's data folder for Tarn)", HelpName = "DIR" };
        // Checks only that the text isn't blank. A folder that doesn't exist passes, unlike the
        // paths of --script, --replay and --play-through, which name input that has to be there
        // already.
        dataDir.Validators.Add(r => NotBlank(r, "--data-dir wants a folder"));
        var headless = new Option<bool>("--headless") { Description = "Run without a window, GPU or audio device, with the fixed step" };
        // Nullable, so an omitted option stays null and can be told from a number the user typed.
        // The custom parser runs on the typed text and replaces the library's own int conversion
        // and its message.
        var frames = new Option<int?>("--frames") { Description = "Quit after N frames (headless runs default to 3600)", HelpName = "N", CustomParser = ParseFrames };
        var fixedStep = new Option<bool>("--fixed-step") { Description = "Advance every frame by exactly 1/60 s instead of the real frame time" };
        var script = new Option<string>("--script") { Description = "Replay the input script FILE (one event a line: '12 down 240 610')", HelpName = "FILE" };
        script.Validators.Add(r =>
        {
            var path = r.GetValueOrDefault<string>();
            // Checked while parsing, so a mistyped path ends as a usage error before a run begins.
            // A null path adds no error here.
            if (path is not null && !File.Exists(path))
            {
                r.AddError($"The input script '{path}' does not exist.");
            }
        });
        var replay = new Option<string>("--replay")
        {
            Description = "Replay the recording FILE (a script written by --record, with the game's state every second of play)",
            HelpName = "FILE",
        };
        replay.Validators.Add(r =>
        {
            var path = r.GetValueOrDefault<string>();
            if (path is not null && !File.Exists(path))
            {
                r.AddError($"The recording '{path}' does not exist.");
            }
        });
        var verify = new Option<bool>("--verify") { Description = "With --replay: compare the game's state with the recording's at every step it stored; stop at the first that differs" };
        var record = new Option<string>("--record") { Description = "Record the run's input to the script FILE, written when the run ends", HelpName = "FILE" };
        record.Validators.Add(r => NotBlank(r, "--record wants a file"));
        var screenshot = new Option<string>("--screenshot") { Description = "Save the last frame as the PNG FILE", HelpName = "FILE" };
        screenshot.Validators.Add(r => NotBlank(r, "--screenshot wants a file"));
        var screenshotAt = new Option<IReadOnlyList<long>>("--screenshot-at")
        {
            Description = "With --screenshot, also save the frame drawn after each of these simulation steps (e.g. 120,900) as FILE-STEP.png",
            HelpName = "STEPS",
            CustomParser = ParseSteps,
        };
        var frameTimes = new Option<string>("--frame-times")
        {
            Description = "Write each frame of a window run to FILE when it ends: the engine's frame number, the time of its steps and of its drawing in milliseconds (the present left out)",
            HelpName = "FILE",
        };
        frameTimes.Validators.Add(r => NotBlank(r, "--frame-times wants a file"));
        // The tuple is nullable for the same reason as --frames: without the option the result is
        // null, not (0, 0).
        var size = new Option<(int Width, int Height)?>("--size")
        {
            Description = "Window size in pixels, e.g. 540x960 (default: a portrait 9:16 window that fits the screen)",
            HelpName = "WxH",
            CustomParser = ParseSize,
        };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start in fullscreen (F11 toggles it)" };
        var resetProgress = new Option<bool>("--reset-progress") { Description = "Erase the saved progress before starting" };
        var seed = new Option<ulong?>("--seed") { Description = "Seed of the game's random numbers, for a reproducible run", HelpName = "N", CustomParser = ParseSeed };
        var debug = new Option<bool>("--debug") { Description = "Developer mode: frame time and draw counts over the game, the tester's keys (A score, L experience, N notification, P question), more logging" };
        var bench = new Option<bool>("--bench") { Description = "Open the benchmark scene (2,000 shapes, 200 UI elements) and log frame times" };
        var benchLevel = new Option<int?>("--bench-level")
        {
            Description = "Measure level N in play (runner walking, a swap every lap): per-frame time and allocation of the simulation and the drawing, over --frames frames (default 10000)",
            HelpName = "N",
            CustomParser = ParseLevel,
        };
        var playThrough = new Option<string>("--play-through")
        {
            Description = "Play the whole game once with the solutions in DIR (level01.moves, ...; the repository's content/levels/solutions), from a fresh progress kept in memory, then quit",
            HelpName = "DIR",
        };
        playThrough.Validators.Add(r =>
        {
            var path = r.GetValueOrDefault<string>();
            if (path is not null && !Directory.Exists(path))
            {
                r.AddError($"The solutions folder '{path}' does not exist.");
            }
        });
        // No validator checks the name: whatever is typed reaches AppOptions.Scene unchanged, so
        // the help text is the only place here that lists the scene names.
        var scene = new Option<string>("--scene")
        {
            Description = showcase ? "Open the scene NAME first: DemoScene (the default), BenchScene, ShapesScene, or one of the game's (Splash, Game)"
                : "Open the scene NAME first: Splash (the default, which opens the game) or Game",
            HelpName = "NAME",
        };
        var solve = new Option<string>("--solve")
        {
            Description = "Solve a level without playing it (the game's level number N, or a level file) and print whether it can be won, the least moves, a winning line and the first moves that lose; exit 0 when it can be won, 1 when not (or when the search gives up)",
            HelpName = "FILE|N",
        };
        solve.Validators.Add(r =>
        {
            var text = r.GetValueOrDefault<string>();
            if (text is null)
            {
                return;
            }

            // Digits alone are taken as a level number, anything else as a path. "7" passes, "0"
            // is refused by the range check, and "-3" isn't all digits, so it is looked up as a
            // file. A level file whose name is only digits needs a path such as "./7" to be read
            // as a file.
            if (IsLevelNumber(text, out var n))
            {
                if (n < 1)
                {
                    r.AddError($"--solve wants a level number from 1 or a level file, not '{text}'.");
                }
            }
            else if (!File.Exists(text))
            {
                r.AddError($"The level file '{text}' does not exist.");
            }
        });
        var solutionOut = new Option<string>("--solution-out") { Description = "With --solve, write the winning line to FILE as a moves file (as in content/levels/solutions)", HelpName = "FILE" };
        solutionOut.Validators.Add(r =>
        {
            var path = r.GetValueOrDefault<string>();
            // Has to come before the folder check, since Path.GetFullPath throws on an empty
            // string and would turn a usage error into an exception.
            if (path is { Length: 0 })
            {
                r.AddError("--solution-out wants a file, not ''.");
                return;
            }

            // The full path is taken first so that a bare name gets a folder: "win.moves" alone
            // has an empty directory name, but its full path yields the current directory. Only
            // the folder must exist; the file itself may be new. A root path has no parent, gives
            // null and skips the check.
            var dir = path is null ? null : Path.GetDirectoryName(Path.GetFullPath(path));
            if (dir is not null && !Directory.Exists(dir))
            {
                r.AddError($"The folder of the solution file '{path}' does not exist.");
            }
        });
        var renderIcon = new Option<string>("--render-icon")
        {
            Description = "Draw the game's icon at every size of a desktop icon set into DIR (DIR/hicolor/NxN/apps/tarn.png) and quit; needs a display",
            HelpName = "DIR",
        };
        renderIcon.Validators.Add(r => NotBlank(r, "--render-icon wants a folder"));
        var writeReadme = new Option<string>("--write-readme") { Description = "With --levels-report, also write the table into FILE (content/levels/README.md) between its marker lines", HelpName = "FILE" };
        writeReadme.Validators.Add(r =>
        {
            // The README must exist beforehand because the table goes between marker lines already
            // in it; this option doesn't create the file.
            if (r.GetValueOrDefault<string>() is { } path && !File.Exists(path))
            {
                r.AddError($"The README '{path}' does not exist.");
            }
        });
        // Listed here for --help; a run with it is read by the generator's own options before this parser.
        var generate = new Option<bool>(Tools.LevelGenerating.Option) { Description = "Write candidate level files, proved winnable and rated by the solver, instead of playing (its own options: tarn --generate --help)" };
        var levelsReport = new Option<bool>("--levels-report") { Description = "Solve every level of the game and print a markdown table: size, reachable states, least moves, losing first moves, slack, when an idle runner dies, solve time" };

        var root = new RootCommand("Tarn: a puzzle runner. Clear the tiles in the runner's way.")
        {
            dataDir, headless, frames, fixedStep, script, replay, verify, record, screenshot, screenshotAt, frameTimes, size, fullscreen, resetProgress, seed, debug, benchLevel, playThrough, scene,
            solve, solutionOut, levelsReport, writeReadme, generate, renderIcon,
        };
        // In the game, --bench is never added to the root, so typing it there is reported as an
        // unknown argument instead of being silently ignored.
        if (showcase)
        {
            root.Description = "tarn-showcase: the engine's demo, benchmark and shapes scenes, in the game's window.";
            root.Options.Add(bench);
        }

        // A stray word or misspelt option becomes a parse error, and so exit code 2, rather than a
        // run that ignores it.
        root.TreatUnmatchedTokensAsErrors = true;
        // Rules between options sit on the root command, whose result can look up the others. They
        // test whether an option was given, not its value: GetResult is null for one left off. The
        // checks are independent ifs, so one run can report several broken rules.
        root.Validators.Add(r =>
        {
            if (r.GetResult(solutionOut) is not null && r.GetResult(solve) is null)
            {
                r.AddError("--solution-out writes the line that --solve finds: give --solve too.");
            }

            if (r.GetResult(writeReadme) is not null && r.GetResult(levelsReport) is null)
            {
                r.AddError("--write-readme writes the table that --levels-report makes: give --levels-report too.");
            }

            if (r.GetResult(screenshotAt) is not null && r.GetResult(screenshot) is null)
            {
                r.AddError("--screenshot-at names the files after --screenshot FILE: give --screenshot too.");
            }

            if (r.GetResult(verify) is not null && r.GetResult(replay) is null)
            {
                r.AddError("--verify compares a replay with its recording: give --replay FILE too.");
            }

            // --script and --replay both end up in ScriptPath, where only one of them could be
            // kept, so the pair is refused here.
            if (r.GetResult(replay) is not null && (r.GetResult(script) is not null || r.GetResult(playThrough) is not null))
            {
                r.AddError("--replay is the run's input: give it without --script or --play-through.");
            }

            // Counts how many of the three were given. "--solve 3 --levels-report" makes 1 + 1 + 0
            // = 2 and is refused; 0 or 1 passes. Another option that replaces the normal run in
            // this way needs its own term in the sum.
            var ownRuns = (r.GetResult(solve) is null ? 0 : 1) + (r.GetResult(levelsReport) is null ? 0 : 1) + (r.GetResult(renderIcon) is null ? 0 : 1);
            if (ownRuns > 1)
            {
                r.AddError("--solve, --levels-report and --render-icon each make a run of their own: give one of them.");
            }
        });

        var program = showcase ? "tarn-showcase" : "tarn";
        var result = root.Parse(args);
        // Must come before the options are read: the custom parsers return null or an empty list
        // for bad text, which would otherwise look the same as an option left off.
        if (result.Errors.Count > 0)
        {
            foreach (var e in result.Errors)
            {
                error.WriteLine($"{program}: {e.Message}");
            }

            error.WriteLine($"Run '{program} --help' to see the options.");
            exitCode = UsageError;
            return null;
        }

        // --version prints the number alone, as a script reading it expects; --help answers with System.CommandLine's
        // own page. Both quit: a game run has no action of its own.
        if (root.Options.OfType<VersionOption>().Any(o => result.GetResult(o) is not null))
        {
            output.WriteLine($"{program} {AppVersion.Number}");
            exitCode = 0;
            return null;
        }

        // Help arrives here as an action. Invoking it with the caller's writers keeps its text off
        // the console when the caller passed something else, and its return value becomes the exit
        // code.
        if (result.Action is not null)
        {
            exitCode = result.Invoke(new InvocationConfiguration { Output = output, Error = error });
            return null;
        }

        exitCode = 0;
        // Switches left off read as false, other options as null, and the screenshot steps as an
        // empty list. With "--replay run.txt", ScriptPath is "run.txt" and Replay is true, which
        // is how the run tells a recording from a plain script. Bench tests showcase first because
        // the game's root doesn't hold that option.
        return new AppOptions
        {
            DataDir = result.GetValue(dataDir),
            Headless = result.GetValue(headless),
            Frames = result.GetValue(frames),
            FixedStep = result.GetValue(fixedStep),
            ScriptPath = result.GetValue(script) ?? result.GetValue(replay),
            Replay = result.GetValue(replay) is not null,
            Verify = result.GetValue(verify),
            RecordPath = result.GetValue(record),
            ScreenshotPath = result.GetValue(screenshot),
            ScreenshotSteps = result.GetValue(screenshotAt) ?? [],
            FrameTimesPath = result.GetValue(frameTimes),
            Size = result.GetValue(size),
            Fullscreen = result.GetValue(fullscreen),
            ResetProgress = result.GetValue(resetProgress),
            Seed = result.GetValue(seed),
            Debug = result.GetValue(debug),
            Bench = showcase && result.GetValue(bench),
            BenchLevel = result.GetValue(benchLevel),
            PlayThroughDir = result.GetValue(playThrough),
            Scene = result.GetValue(scene),
            Solve = result.GetValue(solve),
            SolutionOut = result.GetValue(solutionOut),
            LevelsReport = result.GetValue(levelsReport),
            RenderIconDir = result.GetValue(renderIcon),
            WriteReadme = result.GetValue(writeReadme),
        };
    }

    /// <summary>
    /// Whether <c>--solve</c> names a level by its number (digits only) rather than by a file; a number too large
    /// for an int reads as <see cref="int.MaxValue"/>, which no game has.
    /// </summary>
    public static bool IsLevelNumber(string text, out int number)
    {
        ArgumentNullException.ThrowIfNull(text);
        number = 0;
        // The length test is needed because All is true for an empty string. Signs, spaces and
        // non-ASCII digits make the text a file name.
        if (text.Length == 0 || !text.All(char.IsAsciiDigit))
        {
            return false;
        }

        // With only digits left, parsing can fail only by overflow: "007" gives 7, "99999999999"
        // gives int.MaxValue. Falling back to a number keeps such text from being looked up as a
        // file.
        number = int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : int.MaxValue;
        return true;
    }

    /// <summary>
    /// Anything other than exactly one token reads as empty text, which the parsers below then
    /// refuse with their own message.
    /// </summary>
    private static string Token(ArgumentResult r) => r.Tokens.Count == 1 ? r.Tokens[0].Value : string.Empty;

    // An empty path is no path: it would only fail later, deep in the run, as a crash.
    private static void NotBlank(OptionResult r, string wants)
    {
        // Null is let through; only text that is present but empty or whitespace is refused. The
        // caller's phrase starts the message, as in "--record wants a file, not ''."
        if (r.GetValueOrDefault<string>() is { } path && string.IsNullOrWhiteSpace(path))
        {
            r.AddError($"{wants}, not '{path}'.");
        }
    }

    private static int? ParseFrames(ArgumentResult r) => PositiveInt(r, "--frames wants a whole number of frames above 0");

    /// <summary>
    /// Only the lower bound is checked: whether the game has a level of that number isn't known
    /// here.
    /// </summary>
    private static int? ParseLevel(ArgumentResult r) => PositiveInt(r, "--bench-level wants a level number from 1");

    /// <summary>
    /// Shared by --frames and --bench-level, which differ only in wording. "0", "-5", "1.5" and
    /// "2147483648" are refused. The null returned after an error never reaches AppOptions, since
    /// Parse stops on any error.
    /// </summary>
    private static int? PositiveInt(ArgumentResult r, string wants)
    {
        var text = Token(r);
        if (TryReadPositive(text, out var n))
        {
            return n;
        }

        r.AddError($"{wants}, not '{text}'.");
        return null;
    }

    /// <summary>A whole number above 0, digits only: what <c>--frames</c> and <c>--bench-level</c> take.</summary>
    internal static bool TryReadPositive(string text, out int number) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out number) && number > 0;

    /// <summary>WIDTHxHEIGHT, each 64 to 16384: what <c>--size</c> takes.</summary>
    internal static bool TryReadSize(string text, out (int Width, int Height) size)
    {
        // "540x960" and "540X960" both give two parts. "540" gives one and "1x2x3" three, so both
        // fail the length test, while "540x" has two but its empty second part doesn't parse.
        var parts = text.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && w is >= 64 and <= 16384 && h is >= 64 and <= 16384)
        {
            size = (w, h);
            return true;
        }

        size = default;
        return false;
    }

    private static ulong? ParseSeed(ArgumentResult r)
    {
        var text = Token(r);
        // Zero is a valid seed, so null is what stands for "no seed given". A minus sign or a
        // value above the ulong maximum fails to parse.
        if (ulong.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n))
        {
            return n;
        }

        r.AddError($"--seed wants a whole number from 0 to {ulong.MaxValue}, not '{text}'.");
        return null;
    }

    private static (int Width, int Height)? ParseSize(ArgumentResult r)
    {
        var text = Token(r);
        if (TryReadSize(text, out var size))
        {
            return size;
        }

        r.AddError($"--size wants WIDTHxHEIGHT in pixels, each 64 to 16384 (e.g. 540x960), not '{text}'.");
        return null;
    }

    private static IReadOnlyList<long> ParseSteps(ArgumentResult r)
    {
        var text = Token(r);
        var steps = new List<long>();
        // Parts are trimmed, so a quoted "120, 900" works, but an empty part, as in "120,,900" or
        // after a trailing comma, is refused. Order and duplicates are kept as typed.
        foreach (var part in text.Split(','))
        {
            if (!long.TryParse(part.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var step) || step < 1)
            {
                // Quotes the whole text and returns at the first bad part, so a list with several
                // mistakes gives one error, not one for each part.
                r.AddError($"--screenshot-at wants simulation steps from 1, separated by commas (e.g. 120,900), not '{text}'.");
                return [];
            }

            steps.Add(step);
        }

        return steps;
    }
}
