using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Collision;
using Engine.Physics2D;
using Tarn.Content.Data;
using Queries2D = Engine.Physics2D.Physics2D;

namespace Engine.Bench;

/// <summary>
/// What a swap asks of the world, on square boards of growing size at rest: the pointer's tile query, the line
/// search's probe of a neighbour, its ray along a row (as far as the board is wide, as the search casts it) and
/// the upward ray of the collapse, and one idle frame of the whole scene for comparison.
/// </summary>
[MemoryDiagnoser]
public class SwapQueryBenchmarks
{
    private readonly List<RaycastHit2D> _hits = new(256);
    private PuzzleScene _scene = null!;
    private Vector2 _cell;
    private Vector2 _anchor;
    private LayerMask _tiles;

    [Params(8, 32, 128)]
    public int Size { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _scene = new PuzzleScene(Size);
        _scene.NewBoard();
        _tiles = Layers.TileMask;
        var board = _scene.Board!.Transform.Position;
        _cell = new Vector2(board.X + _scene.SwapColumn, board.Y + _scene.SwapRow);
        _anchor = new Vector2(board.X + _scene.SwapColumn, board.Y - 1f);
    }

    [Benchmark]
    public bool TileUnderPointer() => Queries2D.Raycast(_cell, Vector2.Zero, 100f, _tiles).HasHit;

    [Benchmark]
    public bool NeighbourProbe() => Queries2D.OverlapCircle(_cell + new Vector2(-0.75f, 0f), 0.1f, _tiles) is not null;

    [Benchmark]
    public int RowRay()
    {
        _hits.Clear();
        return Queries2D.RaycastAll(new Vector2(_anchor.X - _scene.SwapColumn, _cell.Y), Vector2.UnitX, Size, _tiles, _hits);
    }

    [Benchmark]
    public int ColumnRay()
    {
        _hits.Clear();
        return Queries2D.RaycastAll(_anchor, Vector2.UnitY, 30f, _tiles, _hits);
    }

    [Benchmark]
    public void IdleFrame() => _scene.Host.Step();

    [GlobalCleanup]
    public void Cleanup() => _scene.Dispose();
}
