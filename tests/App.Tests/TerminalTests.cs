namespace App.Tests;

/// <summary>
/// The terminal a player starts the game from stays quiet: it shows the run's first and last line, the warnings and
/// the errors (and what the player is told about their progress, see StoreFaultTests), and nothing of the game's own
/// chatter or the window's and the sound library's reports, which go to the log file; with --debug it shows every
/// line of the log.
/// </summary>
[Collection(WindowCollection.Name)]
public class TerminalTests
{
    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>The log lines a terminal shows without --debug: the start and the quit, and the game's warnings and errors.</summary>
    private static bool ShownQuietly(string line) =>
        line.StartsWith("INFO  Tarn starting ", StringComparison.Ordinal)
        || line.StartsWith("INFO  Tarn quit after ", StringComparison.Ordinal)
        || ((line.StartsWith("WARN  ", StringComparison.Ordinal) || line.StartsWith("ERROR ", StringComparison.Ordinal)) && !line.Contains(" Raylib: ", StringComparison.Ordinal));

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AHeadlessPlayThroughShowsItsChatterOnlyWithDebug(bool debug)
    {
        using var dir = new TempDir();
        string[] args = ["--headless", "--play-through", Tarn.SolutionsFolder, "--data-dir", dir.Path];

        var result = Tarn.Run(debug ? [.. args, "--debug"] : args);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");
        var log = Lines(File.ReadAllText(dir["tarn.log"]));
        Assert.Contains("INFO  Awake From GameManager", log);
        Assert.Empty(result.Output);
        Assert.Equal(debug ? log : log.Where(ShownQuietly).ToArray(), Lines(result.Error));
    }

    [Fact]
    public void AWindowKeepsRaylibsAndTheSoundLibrarysReportsInTheLog()
    {
        if (Tarn.WindowTestsSkipped)
        {
            return;
        }

        using var dir = new TempDir();
        var result = Tarn.RunInWindow("--frames", "60", "--fixed-step", "--size", "540x960", "--data-dir", dir.Path);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");
        var log = Lines(File.ReadAllText(dir["tarn.log"]));
        Assert.Contains(log, l => l.StartsWith("INFO  Raylib: ", StringComparison.Ordinal));
        Assert.Empty(result.Output);
        Assert.Equal(log.Where(ShownQuietly).ToArray(), Lines(result.Error));
    }
}
