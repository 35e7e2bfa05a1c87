/*
 * Sets up a shared host on the test thread and an aside host on a worker, and checks which one
 * EngineHost.Current gives on each thread. Two events keep both hosts alive while the test thread
 * looks: the worker signals once its host is made, then waits. The worker only records what it
 * sees, and the asserts run after Join.
 */
using Engine.Hosting;
using Engine.Scenes;

namespace Engine.Tests.Hosting;

public class AsideHostTests
{
    [Fact]
    public void AnAsideHostIsCurrentOnlyOnItsOwnThreadAndKeepsItsOwnSingletons()
    {
        using var shared = new EngineHost();
        shared.SetSingleton("the shared host's");
        using var asideMade = new ManualResetEventSlim();
        using var sharedLooked = new ManualResetEventSlim();
        EngineHost? aside = null, currentThere = null, currentAfterStep = null, currentAfterDispose = null;
        GameObject? madeThere = null;
        string? singletonThere = null;
        var thread = new Thread(() =>
        {
            using (var host = new EngineHost(new EngineOptions { Aside = true }))
            {
                aside = host;
                host.SetSingleton("the aside host's");
                currentThere = EngineHost.Current;
                madeThere = new GameObject("made aside");
                asideMade.Set();
                // The aside host must still be alive while the other thread checks its own
                // Current.
                sharedLooked.Wait();
                host.Step();
                currentAfterStep = EngineHost.Current;
                singletonThere = EngineHost.Current?.GetSingleton<string>();
            }

            // With the aside host disposed, this thread falls back to the shared one.
            currentAfterDispose = EngineHost.Current;
        });
        thread.Start();
        asideMade.Wait();

        // While the aside host lives and its thread works, every other thread still reaches the shared one.
        Assert.Same(shared, EngineHost.Current);
        Assert.Equal("the shared host's", EngineHost.Current!.GetSingleton<string>());
        sharedLooked.Set();
        thread.Join();
        shared.Step();

        Assert.Same(aside, currentThere);
        Assert.Same(aside, currentAfterStep);
        Assert.Same(aside, madeThere!.Host);
        Assert.Equal("the aside host's", singletonThere);
        Assert.Same(shared, currentAfterDispose);
        Assert.Same(shared, EngineHost.Current);
        Assert.Equal("the shared host's", shared.GetSingleton<string>());
        // A type that was never set gives null.
        Assert.Null(shared.GetSingleton<List<int>>());
    }
}
