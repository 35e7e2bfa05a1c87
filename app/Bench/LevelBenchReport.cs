using System.Diagnostics;
using System.Globalization;
using Engine.Diagnostics;

namespace Tarn.App.Bench;

/// <summary>What a level measurement found, printed on standard output (and logged) when it ends.</summary>
internal sealed class LevelBenchReport
{
    private readonly List<string> _lines = new();
    private int _gc0;
    private int _gc1;
    private int _gc2;
    private long _processBytes;
    private long _started;

    public LevelBenchReport(LevelBench bench, string mode, int frames)
    {
        Bench = bench;
        Mode = mode;
        Frames = frames;
        Simulation = new FrameSamples("simulation (engine host step)", frames);
        DrawLists = new FrameSamples("draw lists (RenderList.Collect + UIDrawList.Build)", frames);
    }

    public LevelBench Bench { get; }

    public string Mode { get; }

    public int Frames { get; }

    public FrameSamples Simulation { get; }

    public FrameSamples DrawLists { get; }

    public int WorldItems { get; set; }

    public int UiCommands { get; set; }

    /// <summary>Notes the process-wide counters at the start of the measured frames.</summary>
    public void Begin()
    {
        // Start clean, so a collection owed to the start-up's garbage is not charged to the frames.
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        _gc0 = GC.CollectionCount(0);
        _gc1 = GC.CollectionCount(1);
        _gc2 = GC.CollectionCount(2);
        _processBytes = GC.GetTotalAllocatedBytes(precise: true);
        _started = Stopwatch.GetTimestamp();
        Bench.ResetCounts();
    }

    /// <summary>Notes the counters at the end and adds the common lines; extra lines follow with <see cref="Add"/>.</summary>
    public void End()
    {
        var seconds = Stopwatch.GetElapsedTime(_started).TotalSeconds;
        var bytes = GC.GetTotalAllocatedBytes(precise: true) - _processBytes;
        var (gc0, gc1, gc2) = (GC.CollectionCount(0) - _gc0, GC.CollectionCount(1) - _gc1, GC.CollectionCount(2) - _gc2);
        _lines.Insert(0, F(
            "Bench level {0} ({1}): {2} frames in {3:0.0} s, {4} laps of {5} frames, {6} swaps, runner walking in {7} frames; {8} world items, {9} UI commands",
            Bench.Level, Mode, Simulation.Count, seconds, Bench.Laps, LevelBench.LapFrames, Bench.Swaps, Bench.WalkingFrames, WorldItems, UiCommands));
        _lines.Insert(1, "  " + Simulation.Summary());
        _lines.Insert(2, "  " + DrawLists.Summary());
        _lines.Insert(3, F(
            "  frames that allocated nothing: simulation {0} of {1}, draw lists {2} of {3}; the simulation's allocation comes to {4:0} B per swap",
            Simulation.Count - Simulation.AllocatingFrames, Simulation.Count, DrawLists.Count - DrawLists.AllocatingFrames, DrawLists.Count, Bench.Swaps == 0 ? 0d : (double)Simulation.TotalBytes / Bench.Swaps));
        _lines.Insert(4, F("  whole process over the measured frames: {0} B allocated on all threads; garbage collections gen0 {1}, gen1 {2}, gen2 {3}", bytes, gc0, gc1, gc2));
    }

    public void Add(string line) => _lines.Add("  " + line);

    /// <summary>Writes the lines to <paramref name="output"/> and to the log file (not echoed: they are on the output already).</summary>
    public void Print(TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        var muted = TerminalLog.Muted;
        TerminalLog.Muted = true;
        try
        {
            foreach (var line in _lines)
            {
                output.WriteLine(line);
                Log.Info(line);
            }
        }
        finally
        {
            TerminalLog.Muted = muted;
        }
    }

    public static string F(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
}
