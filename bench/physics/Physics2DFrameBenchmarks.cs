using BenchmarkDotNet.Attributes;

namespace Engine.Bench;

/// <summary>
/// The cost of one frame's moves in the worlds of <see cref="Physics2DBenchmarks"/>: a tenth of the tiles set a
/// new position, and the 2D index notices them (a version check per collider, a refile for those that left
/// their cells). This part grows with the number of tiles, as the moves themselves do.
/// </summary>
[MemoryDiagnoser]
public class Physics2DFrameBenchmarks
{
    private Physics2DBenchmarks.Boards _boards = null!;

    [Params(100, 10_000, 100_000)]
    public int Colliders { get; set; }

    [GlobalSetup]
    public void Setup() => _boards = new Physics2DBenchmarks.Boards(Colliders);

    [GlobalCleanup]
    public void Cleanup() => _boards.Dispose();

    [Benchmark(Description = "Move 10% and sync")]
    public void MoveTenPercentAndSync() => _boards.MoveTenPercent();

    [Benchmark(Description = "Move 10% only", Baseline = true)]
    public void MoveTenPercentOnly() => _boards.MoveTenPercent(sync: false);
}
