using System.Diagnostics;
using BenchmarkDotNet.Attributes;

namespace Engine.Bench;

/// <summary>
/// One swap that clears a row, from the press to the board at rest (the swap, the clearing and the collapse:
/// <see cref="PuzzleScene.FramesToRest"/> frames of the whole game scene), on square boards of growing size.
/// Every iteration plays it on a fresh copy of the same board.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
public class SwapBenchmarks
{
    private PuzzleScene _scene = null!;

    [Params(8, 32, 128)]
    public int Size { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _scene = new PuzzleScene(Size);
        _scene.NewBoard();
        _scene.Swap();
        if (!_scene.SwapCleared())
        {
            throw new InvalidOperationException($"On the {Size}×{Size} board the swap did not clear a line and come to rest in {PuzzleScene.FramesToRest} frames");
        }

        // One invocation per iteration is too few calls for the JIT's second tier: play swaps until it has
        // had a second to compile the frame's code, or the figures are those of the first tier.
        var warm = Stopwatch.StartNew();
        for (var i = 0; i < 3 || warm.ElapsedMilliseconds < 1000; i++)
        {
            _scene.NewBoard();
            _scene.Swap();
        }
    }

    [IterationSetup]
    public void FreshBoard() => _scene.NewBoard();

    [Benchmark]
    public void SwapToRest() => _scene.Swap();

    [GlobalCleanup]
    public void Cleanup() => _scene.Dispose();
}
