/*
 * Runs the game's --generate command as a child process and checks its exit code, its two output
 * streams and the level files in the folder given by --out. One test generates twice with one seed
 * and parses the results with the game's own LevelFileReader, another feeds targets that must be
 * refused, and the last reads the help texts. Each run gets its folders from a TempDir, so the
 * tests share nothing but the constant target list.
 */
using Tarn.Content.Levels;

namespace App.Tests;

/// <summary><c>--generate</c>: candidate level files written to a folder, the same for the same seed, and a clear word and exit code when the targets cannot be met.</summary>
public class LevelGeneratingTests
{
    /// <summary>
    /// Ranges are written low..high, and an open end such as 3.. sets only a minimum. The size,
    /// hazards and count here decide what the first test asserts: three files, each with one
    /// shredder and one board.
    /// </summary>
    private static readonly string[] _targets = ["--size", "4x3..5x4", "--hazards", "shredder,bridge", "--least-moves", "2..4", "--losing", "1..", "--slack", "3..", "--count", "3"];

    [Fact]
    public void TheSameSeedWritesTheSameLevelFilesEachAFileTheGameReads()
    {
        using var dir = new TempDir();

        var first = Tarn.Run(["--generate", "--seed", "9", .. _targets, "--out", dir["a"]]);
        var again = Tarn.Run(["--generate", "--seed", "9", .. _targets, "--out", dir["b"]]);

        Assert.True(first.ExitCode == 0, $"exit {first.ExitCode}: {first.Error}");
        Assert.Equal(0, again.ExitCode);
        // Directory.GetFiles promises no order, so the names are sorted before they are compared
        // with the expected list.
        var files = Directory.GetFiles(dir["a"]).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToList();
        Assert.Equal(["candidate-9-01.json", "candidate-9-02.json", "candidate-9-03.json"], files);
        foreach (var name in files)
        {
            var text = File.ReadAllText(Path.Combine(dir["a"], name!));
            // Equal text from two output folders also means that nothing of the --out path may get
            // into a level file.
            Assert.Equal(text, File.ReadAllText(Path.Combine(dir["b"], name!)));
            var level = LevelFileReader.Read(name!, text);
            Assert.True(level.Shredders.Count == 1 && level.Boards.Count == 1, text);
            Assert.Contains("// Generated with seed 9 (level ", text, StringComparison.Ordinal);
            Assert.Contains($"{Path.Combine(dir["a"], name!)}: least moves ", first.Output, StringComparison.Ordinal);
        }

        Assert.Contains("3 of 3 levels written", first.Output, StringComparison.Ordinal);
    }

    /// <summary>
    /// Exit code 2 is for targets refused as impossible or malformed: a 3x3 board has 9 tiles, gone
    /// in at most 3 moves, so 5 or more is out of reach. Exit code 1 is for a well-formed request
    /// whose search gave up, here after 400 layouts.
    /// </summary>
    [Theory]
    [InlineData(2, new[] { "--slack", "2..3" }, "--slack needs a hazard: a level without one never runs out of time")]
    [InlineData(2, new[] { "--size", "3x3", "--least-moves", "5.." }, "--least-moves 5.. cannot be met: boards of at most 9 tiles are cleared in 3 moves or fewer")]
    [InlineData(2, new[] { "--size", "5" }, "--size wants COLUMNSxROWS or a range of them, e.g. 5x4 or 4x3..6x5, not '5'")]
    [InlineData(2, new[] { "--hazards", "lava" }, "--hazards: 'lava' is not a hazard (none, shredder, spikes, drill, bridge)")]
    [InlineData(2, new[] { "--losing", "3..1" }, "--losing: the range 3..1 ends before it starts")]
    [InlineData(1, new[] { "--size", "2x2", "--losing", "3", "--count", "1" }, "only 0 of 1 levels met the targets in 400 layouts tried")]
    public void TargetsThatCannotBeMetSayWhyAndExitWithACode(int code, string[] targets, string why)
    {
        using var dir = new TempDir();

        var result = Tarn.Run(["--generate", .. targets, "--out", dir["out"]]);

        Assert.Equal(code, result.ExitCode);
        Assert.Contains(why, result.Error, StringComparison.Ordinal);
        // The folder may not have been created at all, and listing a missing one would throw.
        Assert.Empty(Directory.Exists(dir["out"]) ? Directory.GetFiles(dir["out"]) : []);
    }

    [Fact]
    public void TheGeneratorIsListedByTheGamesHelpAndHasItsOwn()
    {
        var game = Tarn.Run("--help");
        var own = Tarn.Run("--generate", "--help");

        Assert.Contains("--generate", game.Output, StringComparison.Ordinal);
        Assert.Equal(0, own.ExitCode);
        foreach (var option in new[] { "--seed", "--size", "--boards", "--hazards", "--least-moves", "--losing", "--slack", "--count", "--out" })
        {
            Assert.Contains(option, own.Output, StringComparison.Ordinal);
        }
    }
}
