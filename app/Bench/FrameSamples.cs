using System.Globalization;

namespace Tarn.App.Bench;

/// <summary>One measured part of a frame over many frames: its time and the bytes it allocated, frame by frame.</summary>
internal sealed class FrameSamples
{
    private readonly double[] _ms;
    private readonly long[] _bytes;

    public FrameSamples(string name, int capacity)
    {
        Name = name;
        _ms = new double[capacity];
        _bytes = new long[capacity];
    }

    public string Name { get; }

    public int Count { get; private set; }

    public long TotalBytes { get; private set; }

    /// <summary>Frames in which this part allocated anything at all.</summary>
    public int AllocatingFrames { get; private set; }

    public void Add(double ms, long bytes)
    {
        if (Count == _ms.Length)
        {
            return;
        }

        _ms[Count] = ms;
        _bytes[Count] = bytes;
        Count++;
        TotalBytes += bytes;
        if (bytes != 0)
        {
            AllocatingFrames++;
        }
    }

    public double Percentile(double p) => Percentile(_ms.AsSpan(0, Count), p);

    /// <summary>The value below which the share <paramref name="p"/> of <paramref name="values"/> lies (nearest rank); 0 for none.</summary>
    public static double Percentile(ReadOnlySpan<double> values, double p)
    {
        if (values.IsEmpty)
        {
            return 0d;
        }

        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted[Math.Clamp((int)Math.Round(p * (sorted.Length - 1)), 0, sorted.Length - 1)];
    }

    public double Median => Percentile(0.5);

    public double Mean
    {
        get
        {
            var sum = 0d;
            for (var i = 0; i < Count; i++)
            {
                sum += _ms[i];
            }

            return Count == 0 ? 0d : sum / Count;
        }
    }

    /// <summary>"simulation: median 0.182 ms, p95 0.240 ms, max 0.9 ms; allocated 0 B (0.0 B/frame, in 0 of 10000 frames)".</summary>
    public string Summary() => string.Format(
        CultureInfo.InvariantCulture,
        "{0}: median {1:0.000} ms, mean {2:0.000} ms, p95 {3:0.000} ms, max {4:0.000} ms; allocated {5} B ({6:0.0} B/frame, in {7} of {8} frames)",
        Name,
        Median,
        Mean,
        Percentile(0.95),
        Percentile(1.0),
        TotalBytes,
        Count == 0 ? 0d : (double)TotalBytes / Count,
        AllocatingFrames,
        Count);
}
