using BenchmarkDotNet.Attributes;
using Engine.Rendering;

namespace Engine.Bench;

/// <summary>
/// One frame of the whole game scene with a square board of random tiles at rest and nothing pressed: what a
/// standing board costs every frame, on boards of growing size (a 128 × 128 board is about 50,000 objects); the
/// gathering of its draw list through the main camera, which sees the same stretch of world whatever the board's
/// size, so that its cost should follow what is in view; and the frame followed by its gathering, as the app draws.
/// </summary>
[MemoryDiagnoser]
public class BoardFrameBenchmarks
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

    [Benchmark(Description = "1 frame, board at rest")]
    public void Frame() => _scene.Host.Step();

    [Benchmark(Description = "gather, board at rest")]
    public int Gather()
    {
        _list.Collect(_scene.Host, _camera);
        return _list.Count;
    }

    [Benchmark(Description = "1 frame and its draw list, board at rest")]
    public int FrameAndGather()
    {
        _scene.Host.Step();
        _list.Collect(_scene.Host, _camera);
        return _list.Count;
    }

    [GlobalCleanup]
    public void Cleanup() => _scene.Dispose();
}
