using System.Globalization;
using System.Runtime.InteropServices;
using Tarn.App.Bench;

namespace Tarn.App;

/// <summary>Frame times of a run, for the debug overlay and the benchmark's log lines.</summary>
internal sealed class FrameStats
{
    private readonly List<double> _frameMs = new(4096);
    private readonly List<double> _stepMs = new(4096);
    private readonly List<double> _drawMs = new(4096);
    private readonly List<double> _gatherMs = new(4096);
    private readonly List<double> _worldMs = new(4096);
    private readonly List<double> _uiMs = new(4096);

    public int Count => _frameMs.Count;

    /// <summary>The last frame's whole time in milliseconds.</summary>
    public double LastFrameMs { get; private set; }

    public void Add(double frameMs, double stepMs, double drawMs)
    {
        LastFrameMs = frameMs;
        _frameMs.Add(frameMs);
        _stepMs.Add(stepMs);
        _drawMs.Add(drawMs);
    }

    /// <summary>How the drawing split: gathering the lists, submitting the world, submitting the UI.</summary>
    public void AddDrawParts(double gatherMs, double worldMs, double uiMs)
    {
        _gatherMs.Add(gatherMs);
        _worldMs.Add(worldMs);
        _uiMs.Add(uiMs);
    }

    public void Clear()
    {
        _frameMs.Clear();
        _stepMs.Clear();
        _drawMs.Clear();
        _gatherMs.Clear();
        _worldMs.Clear();
        _uiMs.Clear();
    }

    /// <summary>One line: median and 95th percentile of the frame, and medians of the engine step and the drawing.</summary>
    public string Summary() => string.Format(
        CultureInfo.InvariantCulture,
        "frame median {0:0.00} ms, p95 {1:0.00} ms; medians: engine step {2:0.00} ms, gather {3:0.00} ms, world {4:0.00} ms, UI {5:0.00} ms (all drawing {6:0.00} ms, the rest is the GPU and the swap); over {7} frames",
        Percentile(_frameMs, 0.5),
        Percentile(_frameMs, 0.95),
        Percentile(_stepMs, 0.5),
        Percentile(_gatherMs, 0.5),
        Percentile(_worldMs, 0.5),
        Percentile(_uiMs, 0.5),
        Percentile(_drawMs, 0.5),
        Count);

    private static double Percentile(List<double> values, double p) => FrameSamples.Percentile(CollectionsMarshal.AsSpan(values), p);
}
