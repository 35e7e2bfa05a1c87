using System.Diagnostics;

namespace Tarn.App;

/// <summary>Milliseconds since the operating system started this process (not since Main), for the start-up figure.</summary>
internal static class StartupClock
{
    private static readonly Stopwatch SinceMain = Stopwatch.StartNew();
    private static readonly double MainOffsetMs = OffsetOfMain();

    public static double MillisecondsSinceProcessStart => MainOffsetMs + SinceMain.Elapsed.TotalMilliseconds;

    private static readonly List<(string Name, double At)> Marks = new();

    /// <summary>Touch the clock as early as possible so the offset to Main is measured at Main.</summary>
    public static void Start() => Mark("runtime");

    /// <summary>Notes that a start-up step ended now.</summary>
    public static void Mark(string step) => Marks.Add((step, MillisecondsSinceProcessStart));

    /// <summary>Each start-up step's own share, in order: "runtime 80 ms, window 210 ms, ...".</summary>
    public static string Breakdown()
    {
        var parts = new List<string>();
        var previous = 0d;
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
            return Math.Max(0d, (DateTime.Now - self.StartTime).TotalMilliseconds);
        }
        catch (Exception ex) when (ex is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return 0d;
        }
    }
}
