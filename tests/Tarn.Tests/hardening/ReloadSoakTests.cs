using System.Globalization;
using Xunit.Abstractions;

namespace Tarn.Tests.Hardening;

/// <summary>
/// Restarts and next-levels in a row leave nothing behind. The test run makes two hundred; TARN_RELOADS makes more
/// (the last census is compared with one of the same level, two reloads for each level of the game apart):
/// <c>TARN_RELOADS=10000 dotnet test tests/Tarn.Tests --filter Reload</c> (about a minute).
/// tools/soak runs the same soak outside the test host.
/// </summary>
[Collection(Tarn.Tests.Support.SolverWorkersCollection.Name)]
public class ReloadSoakTests
{
    private readonly ITestOutputHelper _output;

    public ReloadSoakTests(ITestOutputHelper output) => _output = output;

    [Fact]
    public void ReloadsLeaveNoObjectSubscriberOrMemoryBehind()
    {
        var reloads = int.Parse(Environment.GetEnvironmentVariable("TARN_RELOADS") ?? "200", CultureInfo.InvariantCulture);
        var levels = MonkeySoak.LevelCount;
        Assert.True(reloads >= 100 + (2 * levels), $"TARN_RELOADS takes {100 + (2 * levels)} or more (the 100 of the warm-up and two for each level, to come round to the same level), not {reloads}");
        var censuses = new List<int> { 10 };
        for (var n = 100; n <= reloads; n += 100)
        {
            censuses.Add(n);
        }

        var report = new ReloadSoak { CensusAt = censuses }.Run(reloads);

        _output.WriteLine(report.ToString());
        Assert.True(report.Failure is null, report.Failure);
        Assert.NotNull(report.Baseline);
        Assert.Contains("Game Manager/GameManager.OnStateChanged", report.Baseline.Keys);
        Assert.Contains("Game Manager/CurrentGame.OnStars", report.Baseline.Keys);
        var differences = report.Differences();
        Assert.True(report.BaselineAt < reloads, $"the baseline is the last reload ({reloads})");
        Assert.True(differences.Length == 0, $"after the {report.BaselineAt}th and the {reloads}th reload:\n" + differences);
        // Growth is what a leak looks like; a heap that shrinks (the tests before this one let go of caches) is fine.
        Assert.True(report.HeapGrowth() <= 0.01, $"the heap grew by {report.HeapGrowth():P2}");
    }

    [Fact]
    public void ACensusAfterEveryReloadAddsNothingToTheHeap()
    {
        // A hundred censuses after the baseline: whatever the soak keeps of each one is on the heap it measures.
        var report = new ReloadSoak { CensusAt = Enumerable.Range(100, 101).ToArray() }.Run(200);

        _output.WriteLine(report.ToString());
        Assert.True(report.Failure is null, report.Failure);
        // Growth is what a leak looks like; a heap that shrinks (the tests before this one let go of caches) is fine.
        Assert.True(report.HeapGrowth() <= 0.01, $"the heap grew by {report.HeapGrowth():P2}");
    }
}
