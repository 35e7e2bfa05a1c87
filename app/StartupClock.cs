using System.Diagnostics;

namespace Tarn.App;

/// <summary>Milliseconds since the operating system started this process (not since Main), for the start-up figure.</summary>
/// <remarks>
/// Asking the system when the process started costs milliseconds of its own (the process class and its look-up),
/// so a worker asks it while the game starts, and the figures read its answer after the first frame; the clock
/// notes the wall time at Main beside its stopwatch.
/// </remarks>
internal static class StartupClock
{
    private static readonly Stopwatch SinceMain = Stopwatch.StartNew();
    private static readonly DateTime MainAt = DateTime.UtcNow;
    private static readonly Task<double> MainOffsetMs = Task.Run(OffsetOfMain);

    public static double MillisecondsSinceProcessStart => MainOffsetMs.Result + SinceMain.Elapsed.TotalMilliseconds;

    private static readonly List<(string Name, double SinceMainMs)> Marks = new();

    /// <summary>Touch the clock as early as possible so the offset to Main is measured at Main.</summary>
    public static void Start() => Mark("runtime");

    /// <summary>Notes that a start-up step ended now.</summary>
    public static void Mark(string step) => Marks.Add((step, SinceMain.Elapsed.TotalMilliseconds));

    /// <summary>Each start-up step's own share, in order: "runtime 80 ms, window 210 ms, ...".</summary>
    public static string Breakdown()
    {
        var parts = new List<string>();
        var previous = -MainOffsetMs.Result;
        foreach (var (name, at) in Marks)
        {
            parts.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{name} {at - previous:0} ms"));
            previous = at;
        }

        return string.Join(", ", parts);
    }

    private static double OffsetOfMain()
    {
        try
        {
            using var self = Process.GetCurrentProcess();
            return Math.Max(0d, (MainAt - self.StartTime.ToUniversalTime()).TotalMilliseconds);
        }
        catch (Exception ex) when (ex is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return 0d;
        }
    }
}
