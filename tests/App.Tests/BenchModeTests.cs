using System.Globalization;
using System.Text.RegularExpressions;

namespace App.Tests;

/// <summary>The executable's measuring modes work, and what they find stays true: no garbage in a steady frame.</summary>
public partial class BenchModeTests
{
    [GeneratedRegex(@"(\d+) swaps")]
    private static partial Regex SwapCount();

    [GeneratedRegex(@"simulation (\d+) of (\d+)")]
    private static partial Regex QuietFrames();

    private static int Number(Regex regex, string text, int group = 1)
    {
        var match = regex.Match(text);
        Assert.True(match.Success, $"'{regex}' is not in:\n{text}");
        return int.Parse(match.Groups[group].Value, NumberStyles.None, CultureInfo.InvariantCulture);
    }

    [Fact]
    public void TheLevelBenchPlaysTheBusiestLevelAndItsSteadyFramesAllocateNothing()
    {
        using var dir = new TempDir();

        var result = Tarn.Run("--headless", "--bench-level", "10", "--frames", "1200", "--data-dir", dir.Path);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");
        Assert.Contains("Bench level 10 (headless): 1200 frames", result.Output, StringComparison.Ordinal);
        Assert.Contains("draw lists (RenderList.Collect + UIDrawList.Build): ", result.Output, StringComparison.Ordinal);
        Assert.Matches(@"draw lists \(RenderList\.Collect \+ UIDrawList\.Build\): .*allocated 0 B", result.Output);
        Assert.Contains("garbage collections gen0 0, gen1 0, gen2 0", result.Output, StringComparison.Ordinal);

        // Only the frames where a swap starts or ends may allocate: a few per swap, never the frames between.
        var swaps = Number(SwapCount(), result.Output);
        var quiet = Number(QuietFrames(), result.Output);
        Assert.True(swaps >= 9, $"only {swaps} swaps in 1200 frames:\n{result.Output}");
        Assert.True(quiet >= 1200 - (6 * swaps), $"{1200 - quiet} of 1200 simulation frames allocated, with {swaps} swaps:\n{result.Output}");

        // A measurement plays from a store of its own: the player's progress is never created or touched.
        Assert.False(File.Exists(dir["progress.db"]));
    }

    [Fact]
    public void ThePlayThroughWinsEveryLevelInOneRunAndReportsThePeakMemory()
    {
        using var dir = new TempDir();

        var result = Tarn.Run("--headless", "--play-through", Tarn.SolutionsFolder, "--data-dir", dir.Path);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");
        var log = File.ReadAllText(dir["tarn.log"]);
        Assert.Contains($"Play-through: all {Tarn.LevelCount} levels won", log, StringComparison.Ordinal);
        Assert.Matches(@"Tarn quit after \d+ frames; peak memory \d+\.\d MB", log);
        Assert.False(File.Exists(dir["progress.db"]));
    }
}
