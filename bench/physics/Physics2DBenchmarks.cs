using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Collision;
using Engine.Hosting;
using Engine.Physics2D;
using Engine.Random;
using Engine.Scenes;
using Queries2D = Engine.Physics2D.Physics2D;

namespace Engine.Bench;

/// <summary>
/// The puzzle's queries among boards of 10 × 10 tiles (1 unit apart, boxes 0.9 wide), 100 to 100,000 colliders
/// in all. Each iteration is one frame: a tenth of the tiles, all over the world, take a tween step (outside the
/// timing, with the index brought up to date as the frame's first query does), then the frame's queries run.
/// They go either to one board, a different one each frame, as a frame of the puzzle does, or anywhere in the
/// world, where at 100,000 tiles every query also pays for memory the caches no longer hold.
/// <see cref="Physics2DFrameBenchmarks"/> times the frame's moves themselves.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(QueriesPerIteration)]
[WarmupCount(8)]
public class Physics2DBenchmarks
{
    private const int QueriesPerIteration = 1 << 17;
    private const int Inputs = 4096;

    private readonly List<RaycastHit2D> _hits = new(64);
    private readonly Vector2[] _anchors = new Vector2[Inputs];
    private readonly Vector2[] _probes = new Vector2[Inputs];
    private readonly RandomSource _random = new(7);
    private Boards _boards = null!;
    private int _next;

    [Params(100, 10_000, 100_000)]
    public int Colliders { get; set; }

    [Params("one board", "anywhere")]
    public string Where { get; set; } = "one board";

    [GlobalSetup]
    public void Setup() => _boards = new Boards(Colliders);

    [IterationSetup]
    public void NextFrame()
    {
        _boards.MoveTenPercent();
        var board = _random.Range(0, _boards.BoardCount);
        for (var i = 0; i < Inputs; i++)
        {
            var tile = _boards.Home[Where == "anywhere" ? _random.Range(0, Colliders) : _boards.RandomTileOf(board, _random)];

            // A column anchor one unit below the bottom cell, and a line-search probe 0.75 out from a tile.
            _anchors[i] = new Vector2(tile.X, Boards.BottomOf(tile) - 1f);
            var direction = _random.Range(0, 4) switch
            {
                0 => Vector2.UnitX,
                1 => -Vector2.UnitX,
                2 => Vector2.UnitY,
                _ => -Vector2.UnitY,
            };
            _probes[i] = tile + (0.75f * direction);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _boards.Dispose();

    [Benchmark(Description = "Raycast up a column")]
    public Collider2D? Raycast() => Queries2D.Raycast(_anchors[Next()], Vector2.UnitY, 30f, Boards.Tiles).Collider;

    [Benchmark(Description = "RaycastAll up a column")]
    public int RaycastAll() => Queries2D.RaycastAll(_anchors[Next()], Vector2.UnitY, 30f, Boards.Tiles, _hits);

    [Benchmark(Description = "OverlapCircle r 0.1")]
    public Collider2D? OverlapCircle() => Queries2D.OverlapCircle(_probes[Next()], 0.1f, Boards.Tiles);

    private int Next() => _next = (_next + 1) & (Inputs - 1);

    /// <summary>
    /// Boards of tiles in a host of their own, laid out in rows 12 units apart and 40 units high, so a column's
    /// 30-unit ray meets its own ten tiles only; a tenth of the tiles step like tweens each frame.
    /// </summary>
    internal sealed class Boards : IDisposable
    {
        public const int TileLayer = 8;
        public static readonly LayerMask Tiles = LayerMask.GetMask(TileLayer);
        private const int Side = 10;
        private const float Across = 12f;
        private const float Up = 40f;

        private readonly EngineHost _host;
        private readonly Transform[] _tiles;
        private int _frame;

        public Boards(int count)
        {
            _host = new EngineHost();
            _tiles = new Transform[count];
            Home = new Vector2[count];
            BoardCount = (count + (Side * Side) - 1) / (Side * Side);
            var boardsPerRow = (int)MathF.Ceiling(MathF.Sqrt(BoardCount));
            for (var i = 0; i < count; i++)
            {
                var board = i / (Side * Side);
                var cell = i % (Side * Side);
                var origin = new Vector2((board % boardsPerRow) * Across, (board / boardsPerRow) * Up);
                Home[i] = origin + new Vector2(cell % Side, cell / Side);
                var go = new GameObject("tile") { Layer = TileLayer };
                go.Transform.Position = new Vector3(Home[i], 0f);
                go.AddComponent<BoxCollider2D>().Size = new Vector2(0.9f);
                _tiles[i] = go.Transform;
            }

            Queries2D.SyncTransforms();
        }

        public Vector2[] Home { get; }

        public int BoardCount { get; }

        public static float BottomOf(Vector2 tile) => tile.Y - (tile.Y % Up);

        public int RandomTileOf(int board, RandomSource random) => Math.Min(_tiles.Length - 1, (board * Side * Side) + random.Range(0, Side * Side));

        /// <summary>One frame: every tenth tile steps a fifth of a unit sideways or back, then the index catches up.</summary>
        public void MoveTenPercent(bool sync = true)
        {
            _frame++;
            var offset = (_frame / 10) % 2 == 0 ? 0.2f : 0f;
            for (var i = _frame % 10; i < _tiles.Length; i += 10)
            {
                _tiles[i].Position = new Vector3(Home[i].X + offset, Home[i].Y, 0f);
            }

            if (sync)
            {
                Queries2D.SyncTransforms();
            }
        }

        public void Dispose() => _host.Dispose();
    }
}
