using System.Globalization;
using Xunit.Abstractions;

namespace Tarn.Tests.Hardening;

/// <summary>
/// The monkey over every level at a size that fits the test run; tools/soak runs the long one. Set
/// TARN_MONKEY_SEED and TARN_MONKEY_FRAMES to replay a seed the soak printed.
/// </summary>
public class MonkeySoakTests
{
    private readonly ITestOutputHelper _output;

    public MonkeySoakTests(ITestOutputHelper output) => _output = output;

    [Fact]
    public void AMonkeyBreaksNoRuleOfTheGame()
    {
        var seed = ulong.Parse(Environment.GetEnvironmentVariable("TARN_MONKEY_SEED") ?? "20240611", CultureInfo.InvariantCulture);
        var frames = long.Parse(Environment.GetEnvironmentVariable("TARN_MONKEY_FRAMES") ?? "200000", CultureInfo.InvariantCulture);

        var report = new MonkeySoak(seed).Run(frames);

        _output.WriteLine(report.ToString());
        Assert.True(report.Failure is null, report.Failure);
        Assert.Equal(frames, report.Frames);
        Assert.True(report.Wins + report.Losses > 0, report.ToString());
    }
}
