using Xunit.Abstractions;

namespace Tarn.Tests.Hardening;

/// <summary>Two hundred restarts and next-levels in a row leave nothing behind; tools/soak runs the full thousand.</summary>
public class ReloadSoakTests
{
    private readonly ITestOutputHelper _output;

    public ReloadSoakTests(ITestOutputHelper output) => _output = output;

    [Fact]
    public void ReloadsLeaveNoObjectSubscriberOrMemoryBehind()
    {
        var report = new ReloadSoak { CensusAt = new[] { 10, 100, 200 } }.Run(200);

        _output.WriteLine(report.ToString());
        Assert.True(report.Failure is null, report.Failure);
        Assert.Contains("Game Manager/GameManager.OnStateChanged", report.CensusAt(100).Keys);
        Assert.Contains("Game Manager/CurrentGame.OnStars", report.CensusAt(100).Keys);
        var differences = ReloadSoak.Differences(report.CensusAt(100), report.CensusAt(200));
        Assert.True(differences.Length == 0, "after the 100th and the 200th reload:\n" + differences);
        Assert.InRange(report.HeapGrowth(100), -0.05, 0.05);
    }
}
