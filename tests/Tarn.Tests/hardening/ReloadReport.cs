using System.Globalization;
using System.Text;

namespace Tarn.Tests.Hardening;

/// <summary>
/// What a reload soak measured: a line of figures after each chosen reload, the whole census of the baseline reload
/// and of the last one, and a reload that never finished. It holds as much after the last reload as after the
/// baseline, so the heap growth it reports is the game's and not its own.
/// </summary>
public sealed class ReloadReport
{
    private readonly List<Line> _lines;

    public ReloadReport(int baselineAt, int censuses)
    {
        BaselineAt = baselineAt;

        // Room for every line from the start: a list that grew during the soak would be growth the soak measured.
        _lines = new List<Line>(censuses);
    }

    public int Reloads { get; set; }

    /// <summary>The reload whose census the last one is compared with.</summary>
    public int BaselineAt { get; }

    /// <summary>The census after the baseline reload; null until the soak gets there.</summary>
    public SortedDictionary<string, long>? Baseline { get; private set; }

    /// <summary>The census after the last reload that took one.</summary>
    public SortedDictionary<string, long>? Last { get; private set; }

    public int LastAt { get; private set; }

    public string? Failure { get; set; }

    /// <summary>Keeps the figures of a census; only the baseline's and the latest one's are kept whole.</summary>
    public void Add(int reload, SortedDictionary<string, long> census)
    {
        ArgumentNullException.ThrowIfNull(census);
        if (reload == BaselineAt)
        {
            Baseline = census;
        }

        Last = census;
        LastAt = reload;
        _lines.Add(new Line(reload, census["heap bytes"], census["objects"], census["components"], census["tweens"], census["routines"]));
    }

    /// <summary>Heap growth from the baseline census to the last one, as a fraction.</summary>
    public double HeapGrowth()
    {
        var (baseline, last) = BaselineAndLast();
        return ((double)last["heap bytes"] / baseline["heap bytes"]) - 1.0;
    }

    /// <summary>The census lines that differ between the baseline and the last census, heap aside.</summary>
    public string Differences()
    {
        var (baseline, last) = BaselineAndLast();
        return ReloadSoak.Differences(baseline, last);
    }

    public override string ToString()
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"{Reloads} reloads{(Failure is null ? string.Empty : ": " + Failure)}\n");
        foreach (var line in _lines)
        {
            text.Append(CultureInfo.InvariantCulture, $"after {line.Reload,4}: heap {line.Heap / 1024.0 / 1024.0:0.000} MiB, {line.Objects} objects, {line.Components} components, {line.Tweens} tweens, {line.Routines} routines\n");
        }

        if (Baseline is not null && Last is not null)
        {
            text.Append(CultureInfo.InvariantCulture, $"heap from the {BaselineAt}th reload to the {LastAt}th: {HeapGrowth() * 100:+0.00;-0.00} %\n");
        }

        return text.ToString();
    }

    private (SortedDictionary<string, long> Baseline, SortedDictionary<string, long> Last) BaselineAndLast() =>
        Baseline is null || Last is null
            ? throw new InvalidOperationException($"no census after reload {BaselineAt} to compare with: the soak ran {Reloads} reloads")
            : (Baseline, Last);

    private readonly record struct Line(int Reload, long Heap, long Objects, long Components, long Tweens, long Routines);
}
