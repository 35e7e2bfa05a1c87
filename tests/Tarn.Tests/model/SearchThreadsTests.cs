using Tarn.Model;

namespace Tarn.Tests.Model;

public class SearchThreadsTests
{
    [Fact]
    public async Task ASearchRunsOnAKeptThreadAndTwoAtOnceOnTwo()
    {
        // One after another, searches keep to the few threads there are (a search left over from another test may
        // free one meanwhile): never a thread each, never the caller's.
        var threads = new HashSet<Thread>();
        for (var i = 0; i < 20; i++)
        {
            threads.Add(await SearchThreads.Run(() => Thread.CurrentThread));
        }

        Assert.DoesNotContain(Thread.CurrentThread, threads);
        Assert.InRange(threads.Count, 1, 4);

        // One search still running when the next is asked for: the next gets a thread of its own, not a wait.
        using var release = new ManualResetEventSlim();
        var held = SearchThreads.Run(() =>
        {
            release.Wait();
            return Environment.CurrentManagedThreadId;
        });
        var beside = await SearchThreads.Run(() => Environment.CurrentManagedThreadId);
        release.Set();
        Assert.NotEqual(await held, beside);
    }

    [Fact]
    public async Task AFailedSearchFaultsItsTaskAndItsThreadSearchesOn()
    {
        var failed = SearchThreads.Run<int>(() => throw new InvalidOperationException("the search broke"));
        var thrown = await Assert.ThrowsAsync<InvalidOperationException>(() => failed);
        Assert.Equal("the search broke", thrown.Message);
        Assert.Equal(42, await SearchThreads.Run(() => 42));
    }
}
