/*
 * Starts the game through Hostile.Run with input it must refuse, and checks the exit code and what
 * it writes to the error stream. Each test builds its input in a temporary folder of its own. A
 * bad command-line input, be it a script, a solutions folder or an empty path, must end the run
 * with exit code 2 and a message starting with "tarn: ". A bad level file is treated differently:
 * it is logged as an error, and the game runs on and exits 0. Tests that need pipes or devices
 * return early, and so count as passed, where Hostile.HasSpecialFiles is false.
 */
namespace App.Tests;

/// <summary>
/// Files that are no files, handed to the real executable: a named pipe would hang it for good, /dev/zero would
/// read until memory ran out, /dev/urandom forever. Each is refused at once, with the path and what it is.
/// </summary>
public class SpecialFileTests
{
    /// <summary>
    /// The two device rows pass their text on as the path itself, while "fifo" and "link to
    /// /dev/zero" are labels for something the test has to create first.
    /// </summary>
    [Theory]
    [InlineData("fifo", "is a named pipe, not a regular file")]
    [InlineData("/dev/zero", "is a character device, not a regular file")]
    [InlineData("/dev/urandom", "is a character device, not a regular file")]
    [InlineData("link to /dev/zero", "(a link to /dev/zero) is a character device, not a regular file")]
    public void AScriptThatIsNoRegularFileIsAUsageError(string what, string reason)
    {
        if (!Hostile.HasSpecialFiles)
        {
            return;
        }

        using var dir = new TempDir();
        // For the link this is the path of the link and not of its target, so the expected message
        // names the link first and then, in brackets, where it leads.
        var script = what switch
        {
            "fifo" => Hostile.Fifo(dir["in.script"]),
            "link to /dev/zero" => File.CreateSymbolicLink(dir["in.script"], "/dev/zero").FullName,
            _ => what,
        };

        var result = Hostile.Run("--headless", "--frames", "60", "--data-dir", dir.Path, "--script", script);

        Assert.True(result.ExitCode == 2, $"exit {result.ExitCode}: {result.Error}");
        // Equality, not Contains: apart from surrounding white space, the refusal must be the
        // whole error output.
        Assert.Equal($"tarn: {script} {reason}", result.Error.Trim());
    }

    [Fact]
    public void AScriptErrorShowsTheTerminalEscapesOfItsLineEscaped()
    {
        using var dir = new TempDir();
        File.WriteAllText(dir["in.script"], "12 down 240 610\n13 \u001b[2J\u001b]0;owned\u0007move 1 2\n");

        var result = Hostile.Run("--headless", "--frames", "60", "--data-dir", dir.Path, "--script", dir["in.script"]);

        Assert.True(result.ExitCode == 2, $"exit {result.ExitCode}: {result.Error}");
        // The doubled backslashes expect the visible text \x1b and \x07. A raw control byte in the
        // output would fail the comparison, and could otherwise clear the terminal or set its
        // title when the message is shown.
        Assert.Equal(
            "tarn: in.script line 2: unknown event '\\x1b[2J\\x1b]0;owned\\x07move' (expected down, move, up, key, focus, pause or state) in '13 \\x1b[2J\\x1b]0;owned\\x07move 1 2'",
            result.Error.Trim());
    }

    [Fact]
    public void ASolutionFileThatIsANamedPipeIsAUsageError()
    {
        if (!Hostile.HasSpecialFiles)
        {
            return;
        }

        using var dir = new TempDir();
        var solutions = Directory.CreateDirectory(dir["solutions"]).FullName;
        // The shipped solutions are copied so that the pipe put in place of level 3 is the one
        // thing wrong with the folder.
        foreach (var file in Directory.GetFiles(Tarn.SolutionsFolder, "*.moves"))
        {
            File.Copy(file, Path.Combine(solutions, Path.GetFileName(file)));
        }

        // The copy has to go first, since a pipe cannot be created under a name that is taken.
        File.Delete(Path.Combine(solutions, "level03.moves"));
        var fifo = Hostile.Fifo(Path.Combine(solutions, "level03.moves"));

        var result = Hostile.Run("--headless", "--data-dir", dir.Path, "--play-through", solutions);

        Assert.True(result.ExitCode == 2, $"exit {result.ExitCode}: {result.Error}");
        Assert.Contains($"tarn: --play-through {solutions}: {fifo} is a named pipe, not a regular file", result.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void ALevelFileThatIsANamedPipeOrADeviceIsRefusedAndTheGameRuns()
    {
        if (!Hostile.HasSpecialFiles)
        {
            return;
        }

        using var dir = new TempDir();
        // The levels are spoilt in a copy under the temporary folder, because the game's own level
        // files serve other tests as well.
        var game = Hostile.CopyOfTheGame(Directory.CreateDirectory(dir["game"]).FullName);
        var levels = dir["game/levels"];
        // Two levels are replaced, one by a pipe and one by a link to a device, so the run also
        // shows that the first refusal does not keep the second from being reported.
        File.Delete(Path.Combine(levels, "level02.json"));
        File.Delete(Path.Combine(levels, "level03.json"));
        var fifo = Hostile.Fifo(Path.Combine(levels, "level02.json"));
        File.CreateSymbolicLink(Path.Combine(levels, "level03.json"), "/dev/zero");

        var result = Hostile.Run(["--headless", "--frames", "120", "--data-dir", dir["data"]], game);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");
        Assert.Contains($"ERROR Level refused: level02.json: $: cannot be read: {fifo} is a named pipe, not a regular file", result.Error, StringComparison.Ordinal);
        Assert.Contains($"ERROR Level refused: level03.json: $: cannot be read: {Path.Combine(levels, "level03.json")} (a link to /dev/zero) is a character device, not a regular file", result.Error, StringComparison.Ordinal);
        // Reaching the 120 frames asked for shows that the game went on after refusing both
        // levels.
        Assert.Contains("Tarn quit after 120 frames", result.Error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("--data-dir", "--data-dir wants a folder, not ''.")]
    [InlineData("--record", "--record wants a file, not ''.")]
    [InlineData("--screenshot", "--screenshot wants a file, not ''.")]
    [InlineData("--frame-times", "--frame-times wants a file, not ''.")]
    public void AnEmptyPathIsAUsageError(string option, string message)
    {
        using var dir = new TempDir();
        // When --data-dir is itself under test it is given once, with the empty value. The other
        // options get a temporary data folder, so that their own empty path is the only fault.
        string[] args = option == "--data-dir" ? ["--headless", "--frames", "5", option, string.Empty] : ["--headless", "--frames", "5", "--data-dir", dir.Path, option, string.Empty];

        var result = Hostile.Run(args);

        Assert.True(result.ExitCode == 2, $"exit {result.ExitCode}: {result.Error}");
        // StartsWith leaves room for further text after the message.
        Assert.StartsWith($"tarn: {message}", result.Error, StringComparison.Ordinal);
    }
}
