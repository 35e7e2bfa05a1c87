/*
 * Drives --solve and --levels-report through the built game as a child process and checks exit
 * codes and printed text. Where the printed answer is not proof enough, the tests check it in this
 * process: a written solution is loaded and replayed with PuzzleSolver, and the report's rows are
 * compared with the level files under content/levels. Those repository files are only read;
 * whatever a run may write goes to a TempDir. The two generated patterns at the end pick the
 * figures and table rows out of the output.
 */
using System.Text.RegularExpressions;
using Tarn.Content.Levels;
using Tarn.Model;

namespace App.Tests;

/// <summary><c>--solve</c> and <c>--levels-report</c>: the solver on the command line, with nothing of the game started.</summary>
public partial class LevelSolvingTests
{
    // Nothing on the board makes a line, and the shredder catches the runner stopped in front of it.
    private const string Stuck = """
        { "name": "Stuck", "ground": [ { "from": -20, "to": 40 } ],
          "boards": [ { "x": 4, "y": 0, "rows": [ "1 2 3", "4 5 6" ] } ],
          "shredders": [ { "x": -4, "speed": 1 } ],
          "runner": { "x": 0 }, "goal": { "x": 12 } }
        """;

    /// <summary>
    /// The data folder is named but not created beforehand, so its absence after the run shows that
    /// solving did not make one.
    /// </summary>
    [Fact]
    public void AShippedLevelIsProvedWinnableWithoutTouchingTheDataFolder()
    {
        using var dir = new TempDir();

        var result = Tarn.Run("--solve", "1", "--data-dir", dir["data"]);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");
        Assert.Contains("Level 1: First Swap (level01.json)", result.Output, StringComparison.Ordinal);
        Assert.Contains("Winnable: yes", result.Output, StringComparison.Ordinal);
        Assert.False(Directory.Exists(dir["data"]));
    }

    [Fact]
    public void ALevelWithoutALineAndWithAShredderIsNotWinnable()
    {
        using var dir = new TempDir();
        File.WriteAllText(dir["stuck.json"], Stuck);

        var result = Tarn.Run("--solve", dir["stuck.json"]);

        // Exit code 1 is an answer, that the level was read and cannot be won; input that cannot
        // be read or found gives 2 instead.
        Assert.Equal(1, result.ExitCode);
        Assert.Contains("Winnable: no", result.Output, StringComparison.Ordinal);
        Assert.DoesNotContain("Solution:", result.Output, StringComparison.Ordinal);
    }

    /// <summary>
    /// Marks the case whose input is a pipe rather than text to write. It is a constant because
    /// attribute arguments must be.
    /// </summary>
    private const string Fifo = "<a named pipe>";

    [Theory]
    [InlineData(null, "missing.json", "missing.json' does not exist")]
    [InlineData(null, "99", "the game has levels 1 to")]
    [InlineData("""{ "name": "Half", "ground": [] }""", "half.json", "half.json: $.ground: a level needs ground to start on")]
    [InlineData("""{ "name": "Cut", """, "cut.json", "cut.json: line 1, position")]
    [InlineData(Fifo, "pipe.json", "is a named pipe, not a regular file")]
    public void AMissingOrInvalidLevelOrANumberOutOfRangeExitsWith2AndSaysWhy(string? text, string level, string named)
    {
        using var dir = new TempDir();
        // An argument of digits alone goes through as a level number, so 99 stays 99, while
        // half.json becomes a path in the temporary folder. With null text no file is made, which
        // is what the missing.json case relies on.
        var arg = level.All(char.IsAsciiDigit) ? level : dir[level];
        if (text == Fifo)
        {
            Hostile.Fifo(arg);
        }
        else if (text is not null)
        {
            File.WriteAllText(arg, text);
        }

        // A named pipe must be refused, not read: a read would wait for a writer for ever.
        var result = Hostile.Run("--solve", arg);

        Assert.Equal(2, result.ExitCode);
        Assert.Contains(named, result.Error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(6)]
    [InlineData(10)]
    public void TheSolutionWrittenOutHasTheLeastMovesAndWinsTheLevel(int level)
    {
        using var dir = new TempDir();
        var path = dir[$"level{level:00}.moves"];

        var result = Tarn.Run("--solve", level.ToString(System.Globalization.CultureInfo.InvariantCulture), "--solution-out", path);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");
        // If the line is missing, the group is empty and int.Parse throws, so the test still
        // fails.
        var least = int.Parse(LeastMoves().Match(result.Output).Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        var solution = Solution.Load(path);
        Assert.Equal(least, solution.Moves.Count);
        var file = Path.Combine(Tarn.RepoRoot, "content", "levels", $"level{level:00}.json");
        // The moves are replayed from the level's own starting state, so a solution that has the
        // right length but does not win is caught too.
        var start = new PuzzleState(LevelFileReader.Read(Path.GetFileName(file), File.ReadAllText(file)).ToPuzzle());
        Assert.True(PuzzleSolver.Wins(start, solution.Moves, delay: 0), $"the written line does not win level {level}:\n{File.ReadAllText(path)}");
    }

    [Fact]
    public void TheLevelsReportHasOneRowForEveryLevelOfTheGame()
    {
        // The two-digit numbers make ordinal order the same as level order (level09 before
        // level10), so the file at index i must be the report's row i + 1.
        var files = Directory.GetFiles(Path.Combine(Tarn.RepoRoot, "content", "levels"), "level*.json").Order(StringComparer.Ordinal).ToList();

        var result = Tarn.Run("--levels-report");

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");
        var rows = result.Output.Split('\n').Where(l => Row().IsMatch(l)).ToList();
        Assert.Equal(files.Count, rows.Count);
        for (var i = 0; i < files.Count; i++)
        {
            var name = LevelFileReader.Read(Path.GetFileName(files[i]), File.ReadAllText(files[i])).Name;
            // The closing bar after the name keeps a longer name that merely begins the same from
            // passing.
            Assert.StartsWith($"| {i + 1} | {name} | ", rows[i], StringComparison.Ordinal);
        }
    }

    [Fact]
    public void TheLevelReadmesTableIsTheOneTheReportWrites()
    {
        using var dir = new TempDir();
        var readme = Path.Combine(Tarn.RepoRoot, "content", "levels", "README.md");
        // The command rewrites a copy, so the repository's README stays as it is. The copy comes
        // out unchanged only if its table already agrees with the levels; after a level changes,
        // the table must be written anew.
        File.Copy(readme, dir["README.md"]);

        var result = Tarn.Run("--levels-report", "--write-readme", dir["README.md"]);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");
        Assert.True(
            File.ReadAllText(readme) == File.ReadAllText(dir["README.md"]),
            "content/levels/README.md's table is not what the levels give: run tarn --levels-report --write-readme content/levels/README.md\n" + result.Output);
        Assert.Contains("Ramp: every level keeps the campaign's rule.", File.ReadAllText(readme), StringComparison.Ordinal);
    }

    [Fact]
    public void AReadmeWithoutTheMarkersIsLeftAsItWasAndTheRunExitsWith2()
    {
        using var dir = new TempDir();
        File.WriteAllText(dir["README.md"], "# Levels\n\nNo table here.\n");

        var result = Tarn.Run("--levels-report", "--write-readme", dir["README.md"]);

        Assert.Equal(2, result.ExitCode);
        Assert.Contains("has no line '<!-- levels-report", result.Error, StringComparison.Ordinal);
        // The refusal must come before anything is written, leaving the text exactly as it was.
        Assert.Equal("# Levels\n\nNo table here.\n", File.ReadAllText(dir["README.md"]));
    }

    /// <summary>
    /// Multiline lets the anchors match at a single line within the whole output.
    /// </summary>
    [GeneratedRegex(@"^Least moves: (\d+)$", RegexOptions.Multiline)]
    private static partial Regex LeastMoves();

    /// <summary>
    /// Tested against one line at a time, and only a numeric first cell counts, which leaves out
    /// headings and rules.
    /// </summary>
    [GeneratedRegex(@"^\| \d+ \| ")]
    private static partial Regex Row();
}
