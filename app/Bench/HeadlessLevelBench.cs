using System.Diagnostics;
using Engine.Hosting;
using Engine.Rendering;
using Engine.UI;

namespace Tarn.App.Bench;

/// <summary>
/// The level measurement without a window: every frame is the engine step and the gathering of what the window
/// would draw (the world's render list and the UI's draw list), each timed and its allocation counted.
/// </summary>
internal static class HeadlessLevelBench
{
    /// <summary>Frames measured when the command line gives no <c>--frames</c>.</summary>
    public const int DefaultFrames = 10_000;

    /// <summary>Warm-up before measuring: enough frames and enough time for the JIT to settle on its final code.</summary>
    public const int WarmUpFrames = 600;

    public static readonly TimeSpan WarmUpTime = TimeSpan.FromSeconds(2);

    public static int Run(EngineHost host, LevelBench bench, int frames, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(bench);
        var world = new RenderList();
        var ui = new UIDrawList();
        var report = new LevelBenchReport(bench, "headless", frames);
        var ran = 0;
        while (!bench.Ready)
        {
            bench.BeforeFrame();
            host.Step();
            ran++;
        }

        var warm = Stopwatch.StartNew();
        for (var i = 0; i < WarmUpFrames || warm.Elapsed < WarmUpTime; i++)
        {
            Frame(host, bench, world, ui, null);
            ran++;
        }

        report.Begin();
        for (var i = 0; i < frames; i++)
        {
            Frame(host, bench, world, ui, report);
        }

        report.WorldItems = world.Count;
        report.UiCommands = ui.Count;
        report.End();
        ran += frames;
        report.Print(output);
        return ran;
    }

    private static void Frame(EngineHost host, LevelBench bench, RenderList world, UIDrawList ui, LevelBenchReport? report)
    {
        bench.BeforeFrame();
        var x = bench.RunnerX;
        var a0 = GC.GetAllocatedBytesForCurrentThread();
        var t0 = Stopwatch.GetTimestamp();
        host.Step();
        var t1 = Stopwatch.GetTimestamp();
        var a1 = GC.GetAllocatedBytesForCurrentThread();
        world.Collect(host, Camera.Main);
        ui.Build(host);
        var t2 = Stopwatch.GetTimestamp();
        var a2 = GC.GetAllocatedBytesForCurrentThread();
        if (report is null)
        {
            return;
        }

        bench.AfterFrame(x, bench.RunnerX);
        report.Simulation.Add(Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds, a1 - a0);
        report.DrawLists.Add(Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds, a2 - a1);
    }
}
