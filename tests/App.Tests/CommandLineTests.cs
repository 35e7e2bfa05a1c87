/*
 * Runs the built programs with good and bad command lines and checks the exit code and what they
 * print. A refused line must exit with 2 and explain itself on the error stream, while help exits
 * with 0 and prints to normal output. Tests that open a scene or read a file work in a temporary
 * folder of their own, so they share no state and can run in any order.
 */
namespace App.Tests;

public class CommandLineTests
{
    /// <summary>
    /// The rows cover unknown options, values that cannot be read or are out of range, files and
    /// folders that are not there, and options that are refused alone or together: --screenshot-at
    /// without --screenshot, for one, or --levels-report beside --solve. The second value is the
    /// text the error must name.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "--bogus")]
    [InlineData("--frames abc", "--frames")]
    [InlineData("--frames 0", "--frames")]
    [InlineData("--size 12", "--size")]
    [InlineData("--size 540by960", "--size")]
    [InlineData("--seed -1", "--seed")]
    [InlineData("--script does-not-exist.txt", "does-not-exist.txt")]
    [InlineData("--solve 0", "--solve")]
    [InlineData("--solution-out out.moves", "--solution-out")]
    [InlineData("--solve 1 --solution-out /no/such/folder/out.moves", "/no/such/folder/out.moves")]
    [InlineData("--solve 1 --levels-report", "--levels-report")]
    [InlineData("--write-readme README.md", "--write-readme")]
    [InlineData("--screenshot-at 120", "--screenshot-at")]
    [InlineData("--screenshot x.png --screenshot-at 120,0", "--screenshot-at")]
    [InlineData("--bench", "--bench")]
    public void ABadOptionExitsWith2AndSaysWhatIsWrong(string args, string named)
    {
        // Split at each space, so no argument in a row can hold a space itself.
        var result = Tarn.Run(args.Split(' '));

        Assert.Equal(2, result.ExitCode);
        Assert.Contains(named, result.Error, StringComparison.Ordinal);
        Assert.Contains("tarn --help", result.Error, StringComparison.Ordinal);
    }

    // Lines close to a plain start (the few window options, read by hand before the window opens) that are not
    // one: each still gets the full reading's own answer.
    [Theory]
    [InlineData("--frames 1 --frames 2", "Option '--frames' expects a single argument but 2 were provided.")]
    [InlineData("--size 540x960 --size 540x960", "Option '--size' expects a single argument but 2 were provided.")]
    [InlineData("--data-dir", "Required argument missing for option: '--data-dir'.")]
    [InlineData("--data-dir @no-such-file", "Response file not found 'no-such-file'.")]
    [InlineData("--frames +1", "--frames wants a whole number of frames above 0, not '+1'.")]
    [InlineData("--data-dir --frames 1", "Unrecognized command or argument '1'.")]
    [InlineData("--Frames 1", "Unrecognized command or argument '--Frames'.")]
    public void ALineAlmostAPlainStartIsReadInFull(string args, string message)
    {
        // In the row "--data-dir --frames 1", --frames is taken as the folder's name, which leaves
        // the 1 over as the argument complained about.
        var result = Tarn.Run(args.Split(' '));

        Assert.Equal(2, result.ExitCode);
        // The whole message is compared, prefix included, so rewording an error means changing its
        // row here.
        Assert.Contains($"tarn: {message}", result.Error, StringComparison.Ordinal);
        Assert.Contains("tarn --help", result.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void HelpListsEveryOption()
    {
        var result = Tarn.Run("--help");

        Assert.Equal(0, result.ExitCode);
        // A list kept by hand: an option added to the program is checked only once it is added
        // here.
        foreach (var option in new[] { "--data-dir", "--headless", "--frames", "--fixed-step", "--script", "--record", "--screenshot", "--screenshot-at", "--frame-times", "--size", "--fullscreen", "--reset-progress", "--seed", "--debug", "--bench-level", "--play-through", "--solve", "--solution-out", "--levels-report", "--write-readme", "--generate", "--version", "--replay", "--verify" })
        {
            Assert.Contains(option, result.Output, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void TheShowcaseHelpListsItsBenchAndItsScenes()
    {
        var result = Tarn.RunShowcase("--help");

        Assert.Equal(0, result.ExitCode);
        // Has the showcase's own options and scenes, and also two it shares with the game,
        // --screenshot and --fixed-step.
        foreach (var text in new[] { "tarn-showcase", "--bench", "--scene", "DemoScene", "BenchScene", "ShapesScene", "--screenshot", "--fixed-step" })
        {
            Assert.Contains(text, result.Output, StringComparison.Ordinal);
        }
    }

    [Theory]
    [InlineData("DemoScene")]
    [InlineData("BenchScene")]
    [InlineData("ShapesScene")]
    public void TheShowcaseScenesOpenInTheShowcaseAndNotInTheGame(string scene)
    {
        // Each program gets its own data folder, so the log read at the end can only be the
        // showcase's.
        using var dir = new TempDir();

        // The frame limit ends the run by itself, even if the game were to open the scene by
        // mistake.
        var game = Tarn.Run("--headless", "--scene", scene, "--frames", "5", "--data-dir", dir["game"]);
        Assert.Equal(2, game.ExitCode);
        Assert.Contains($"there is no scene named '{scene}'", game.Error, StringComparison.Ordinal);

        var showcase = Tarn.RunShowcase("--headless", "--scene", scene, "--frames", "5", "--data-dir", dir["showcase"]);
        Assert.True(showcase.ExitCode == 0, $"exit {showcase.ExitCode}: {showcase.Error}");
        // The log line proves that the scene ran for all its frames, which the exit code alone
        // would not show.
        Assert.Contains("Tarn quit after 5 frames", File.ReadAllText(Path.Combine(dir["showcase"], "tarn.log")), StringComparison.Ordinal);
    }

    [Fact]
    public void AMalformedScriptIsRefusedWithItsLine()
    {
        using var dir = new TempDir();
        File.WriteAllText(dir["bad.txt"], "10 down 5 5\n12 jump 3 4\n");

        var result = Tarn.Run("--headless", "--frames", "5", "--data-dir", dir.Path, "--script", dir["bad.txt"]);

        Assert.Equal(2, result.ExitCode);
        Assert.Contains("bad.txt line 2", result.Error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("0 1 0 up\n0 1 0 sideways\n", "level03.moves: line 2: 'sideways' is not a direction")]
    [InlineData(null, "level03.moves")]
    public void APlayThroughWithABadOrMissingMovesFileIsRefusedNamingTheFileAndLine(string? levelThree, string named)
    {
        // Works on a copy of the real solutions, so level 3 is the only thing wrong and the
        // committed files stay as they are.
        using var dir = new TempDir();
        foreach (var file in Directory.GetFiles(Tarn.SolutionsFolder, "*.moves"))
        {
            File.Copy(file, dir[Path.GetFileName(file)]);
        }

        // Removed in both cases; the row with text then writes its own file in its place.
        File.Delete(dir["level03.moves"]);
        if (levelThree is not null)
        {
            File.WriteAllText(dir["level03.moves"], levelThree);
        }

        var result = Tarn.Run("--headless", "--play-through", dir.Path, "--data-dir", dir["data"]);

        Assert.Equal(2, result.ExitCode);
        Assert.Contains(named, result.Error, StringComparison.Ordinal);
    }
}
