using Engine.Diagnostics;
using Engine.Hosting;

namespace Engine.Tests.Support;

/// <summary>A headless host with a fixed 1/60 s step that lets hook exceptions surface in the test.</summary>
public sealed class TestHost : IDisposable
{
    public TestHost(float step = 1f / 60f, ulong seed = 1)
    {
        Log.EchoToConsole = false;
        Log.ClearRecent();
        Host = new EngineHost(new EngineOptions { FixedStep = step, Seed = seed, CatchHookExceptions = false });
    }

    public EngineHost Host { get; }

    public void Step(int frames = 1) => Host.StepFrames(frames);

    public void Dispose() => Host.Dispose();
}
