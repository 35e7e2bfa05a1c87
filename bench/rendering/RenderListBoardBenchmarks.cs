using BenchmarkDotNet.Attributes;
using Engine.Rendering;

namespace Engine.Bench;

/// <summary>
/// The draw list of the real game scene with a square board of random tiles at rest, gathered through the main
/// camera, which sees the same stretch of world whatever the board's size (a 128 × 128 board is about 50,000
/// objects, of which the view holds a few hundred). What it costs should follow what is in view.
/// </summary>
[MemoryDiagnoser]
public class RenderListBoardBenchmarks
{
    private readonly RenderList _list = new();
    private PuzzleScene _scene = null!;
    private Camera _camera = null!;

    [Params(8, 32, 128)]
    public int Size { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _scene = new PuzzleScene(Size);
        _scene.NewBoard();
        _scene.Host.StepFrames(60);
        _camera = Camera.Main!;
        _list.Collect(_scene.Host, _camera);
        Console.WriteLine($"// {Size}x{Size}: {_list.Count} items drawn, {_list.Culled} left out");
    }

    [Benchmark(Description = "gather, board at rest")]
    public int Collect()
    {
        _list.Collect(_scene.Host, _camera);
        return _list.Count;
    }

    [GlobalCleanup]
    public void Cleanup() => _scene.Dispose();
}
