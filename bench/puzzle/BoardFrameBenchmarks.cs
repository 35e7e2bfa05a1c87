using BenchmarkDotNet.Attributes;

namespace Engine.Bench;

/// <summary>
/// One frame of the whole game scene with a square board of random tiles at rest and nothing pressed: what a
/// standing board costs every frame, on boards of growing size (a 128 × 128 board is about 50,000 objects).
/// </summary>
[MemoryDiagnoser]
public class BoardFrameBenchmarks
{
    private PuzzleScene _scene = null!;

    [Params(8, 32, 128)]
    public int Size { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _scene = new PuzzleScene(Size);
        _scene.NewBoard();
        _scene.Host.StepFrames(60);
    }

    [Benchmark(Description = "1 frame, board at rest")]
    public void Frame() => _scene.Host.Step();

    [GlobalCleanup]
    public void Cleanup() => _scene.Dispose();
}
