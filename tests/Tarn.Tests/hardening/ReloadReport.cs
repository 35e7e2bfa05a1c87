using System.Globalization;
using System.Text;

namespace Tarn.Tests.Hardening;

/// <summary>What a reload soak measured: the censuses taken after chosen reloads, and a reload that never finished.</summary>
public sealed class ReloadReport
{
    public int Reloads { get; set; }

    public List<(int Reload, SortedDictionary<string, long> Census)> Censuses { get; } = new();

    public string? Failure { get; set; }

    public SortedDictionary<string, long> CensusAt(int reload) => Censuses.First(c => c.Reload == reload).Census;

    /// <summary>Heap growth from the census at <paramref name="from"/> to the last one, as a fraction.</summary>
    public double HeapGrowth(int from) => ((double)Censuses[^1].Census["heap bytes"] / CensusAt(from)["heap bytes"]) - 1.0;

    public override string ToString()
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"{Reloads} reloads{(Failure is null ? string.Empty : ": " + Failure)}\n");
        foreach (var (reload, census) in Censuses)
        {
            text.Append(CultureInfo.InvariantCulture, $"after {reload,4}: heap {census["heap bytes"] / 1024.0 / 1024.0:0.000} MiB, {census["objects"]} objects, {census["components"]} components, {census["tweens"]} tweens, {census["routines"]} routines\n");
        }

        return text.ToString();
    }
}
