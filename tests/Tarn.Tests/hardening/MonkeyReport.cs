using System.Globalization;

namespace Tarn.Tests.Hardening;

/// <summary>What a monkey run did, and the first rule it saw broken (with the seed to replay it), if any.</summary>
public sealed class MonkeyReport
{
    public ulong Seed { get; init; }

    public long Frames { get; set; }

    public int Loads { get; set; }

    public int Games { get; set; }

    public int Wins { get; set; }

    public int Losses { get; set; }

    public string? Failure { get; set; }

    public override string ToString() => string.Create(
        CultureInfo.InvariantCulture,
        $"seed {Seed}: {Frames} frames, {Loads} level loads, {Games} games, {Wins} wins, {Losses} losses: {Failure ?? "no rule broken"}");
}
