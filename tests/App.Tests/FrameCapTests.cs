using System.Globalization;
using System.Text.RegularExpressions;

namespace App.Tests;

/// <summary>
/// A window whose vsync is not honoured is capped at the display's refresh rate: Xvfb has no vsync, so the game's
/// window there must find that out from its frames' times, hand Raylib the cap, and then show fewer than twice the
/// cap's frames a second; a benchmark stays uncapped. The log says which.
/// </summary>
[Collection(WindowCollection.Name)]
public partial class FrameCapTests
{
    [GeneratedRegex(@"Frame rate: vsync is not honoured \(median frame [\d.]+ ms; [^)]*\): capped at (\d+) frames a second")]
    private static partial Regex Capped();

    [GeneratedRegex(@"Frame rate while capped at (\d+): ([\d.]+) frames a second over (\d+) frames")]
    private static partial Regex CappedRate();

    [Fact]
    public void AWindowWithoutVsyncIsCappedAtTheDisplaysRate()
    {
        if (Tarn.WindowTestsSkipped)
        {
            return;
        }

        using var dir = new TempDir();
        // The smallest window draws fastest, so even a busy machine outruns the display there.
        var result = Tarn.RunInWindow("--frames", "300", "--size", "270x480", "--data-dir", dir.Path);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");
        var log = File.ReadAllText(dir["tarn.log"]);
        var capped = Capped().Match(log);
        Assert.True(capped.Success, $"no cap in the log:\n{log}");
        var cap = int.Parse(capped.Groups[1].Value, CultureInfo.InvariantCulture);
        Assert.InRange(cap, 24, 1000);
        // Raylib's own word that it was given the cap.
        Assert.Contains(string.Create(CultureInfo.InvariantCulture, $"INFO  Raylib: TIMER: Target time per frame: {1000d / cap:0.000} milliseconds"), log, StringComparison.Ordinal);
        var rate = CappedRate().Match(log);
        Assert.True(rate.Success, $"no capped frame rate in the log:\n{log}");
        Assert.Equal(cap, int.Parse(rate.Groups[1].Value, CultureInfo.InvariantCulture));
        // Over 100 frames and more, a cap that holds is never doubled (how far under it a busy machine stays is not asked).
        Assert.True(int.Parse(rate.Groups[3].Value, CultureInfo.InvariantCulture) >= 100, rate.Value);
        Assert.True(double.Parse(rate.Groups[2].Value, CultureInfo.InvariantCulture) < 2 * cap, rate.Value);
    }

    [Fact]
    public void TheBenchmarkRunsUncapped()
    {
        if (Tarn.WindowTestsSkipped)
        {
            return;
        }

        using var dir = new TempDir();
        var result = Tarn.RunShowcaseInWindow("--bench", "--frames", "60", "--size", "540x960", "--data-dir", dir.Path);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");
        var log = File.ReadAllText(dir["tarn.log"]);
        Assert.Contains("Frame rate: uncapped, without vsync: a benchmark measures the work of a frame", log, StringComparison.Ordinal);
        Assert.DoesNotContain("capped at", log, StringComparison.Ordinal);
    }
}
