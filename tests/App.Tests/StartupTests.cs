namespace App.Tests;

/// <summary>
/// The game's own start in a window, whose scenes are registered and built while the window opens, and the
/// frame log a measurement of it reads.
/// </summary>
public class StartupTests
{
    private const int Frames = 260;

    [Fact]
    public void TheGameStartsOnItsMenuPlaysLevelOneTwiceAndLogsEveryFrame()
    {
        if (Tarn.WindowTestsSkipped)
        {
            return;
        }

        using var dir = new TempDir();
        var script = Path.Combine(Tarn.RepoRoot, "bench", "scripts", "first-swap.script");
        var result = Tarn.RunInWindow("--script", script, "--fixed-step", "--size", "540x960", "--frames", Frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--reset-progress", "--data-dir", dir.Path, "--frame-times", dir["times.txt"]);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");
        var log = File.ReadAllText(dir["tarn.log"]);
        Assert.Matches(@"First frame presented after \d+ ms \(scene Game\)", log);
        // PLAY, then R: the level starts twice, and both swaps clear their line on the first board (a collapse's
        // line names the board twice, as its message and as its context).
        Assert.Equal(2, CountOf(log, "GameAction <color=green>StartGame</color> Triggered"));
        Assert.Equal(2, CountOf(log, "INFO  Board 1 (Transform) (Board 1 (Transform))"));
        // The first level was played unseen meanwhile, and none of its lines (its starts, its boards, its win) got out.
        Assert.Matches(@"The first level was played 4 times unseen while the start menu showed \(\d+ ms\)", log);
        Assert.DoesNotContain("Play-through", log, StringComparison.Ordinal);
        Assert.Contains($"Frame times written to {dir["times.txt"]} ({Frames} frames)", log, StringComparison.Ordinal);

        var lines = File.ReadAllLines(dir["times.txt"]);
        Assert.Equal("# frame step_ms draw_ms", lines[0]);
        Assert.Equal(Frames, lines.Length - 1);
        for (var i = 1; i < lines.Length; i++)
        {
            var fields = lines[i].Split(' ');
            Assert.Equal(3, fields.Length);
            Assert.Equal(i, long.Parse(fields[0], System.Globalization.CultureInfo.InvariantCulture));
            Assert.True(double.Parse(fields[1], System.Globalization.CultureInfo.InvariantCulture) >= 0d, lines[i]);
            Assert.True(double.Parse(fields[2], System.Globalization.CultureInfo.InvariantCulture) >= 0d, lines[i]);
        }

        // The runtime's record of what this run compiled, for the next start to compile ahead.
        Assert.True(File.Exists(dir["tarn.jit-profile"]), "the data folder should hold the compiled methods' record");
    }

    [Fact]
    public void APlayThroughKeepsNoRecordOfCompiledMethods()
    {
        if (Tarn.WindowTestsSkipped)
        {
            return;
        }

        using var dir = new TempDir();
        var result = Tarn.RunInWindow("--play-through", Tarn.SolutionsFolder, "--size", "540x960", "--frames", "60", "--data-dir", dir.Path);

        // Stopped by --frames before its end: a play-through that is not done exits with 1.
        Assert.True(result.ExitCode == 1, $"exit {result.ExitCode}: {result.Error}");
        Assert.True(File.Exists(dir["tarn.log"]));
        Assert.False(File.Exists(dir["tarn.jit-profile"]));
    }

    private static int CountOf(string text, string part)
    {
        var count = 0;
        for (var at = text.IndexOf(part, StringComparison.Ordinal); at >= 0; at = text.IndexOf(part, at + part.Length, StringComparison.Ordinal))
        {
            count++;
        }

        return count;
    }
}
