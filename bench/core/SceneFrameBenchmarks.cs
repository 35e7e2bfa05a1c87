using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Scenes;
using Engine.Time;

namespace Engine.Bench;

/// <summary>
/// One frame of a scene that mostly stands still, as a big puzzle board does: boards of 100 tiles (roots with
/// their tiles as children), each tile a transform and two components without an every-frame hook, and a few
/// updaters spread through the tree. What a frame costs should follow the updaters, not the tiles.
/// </summary>
[MemoryDiagnoser]
public class SceneFrameBenchmarks
{
    private const int TilesPerBoard = 100;

    private readonly List<GameObject> _updaterObjects = new();
    private EngineHost _host = null!;
    private GameObject _toggled = null!;

    [Params(1_000, 10_000, 50_000)]
    public int Objects { get; set; }

    [Params(0, 8)]
    public int Updaters { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Log.EchoToConsole = false;
        _host = new EngineHost();
        var boards = Math.Max(1, Objects / (TilesPerBoard + 1));
        var tiles = new List<GameObject>(Objects);
        for (var b = 0; b < boards; b++)
        {
            var board = new GameObject($"board{b}");
            board.Transform.Position = new Vector3(b * 12f, 0f, 0f);
            for (var i = 0; i < TilesPerBoard; i++)
            {
                var tile = new GameObject("tile");
                tile.Transform.SetParent(board.Transform, worldPositionStays: false);
                tile.Transform.LocalPosition = new Vector3(i % 10, i / 10, 0f);
                tile.AddComponent<Look>();
                tile.AddComponent<Cell>().column = i % 10;
                tiles.Add(tile);
            }
        }

        for (var i = 0; i < Updaters; i++)
        {
            var host = tiles[(i * 2 + 1) * tiles.Count / (2 * Updaters)];
            host.AddComponent<Ticker>();
            _updaterObjects.Add(host);
        }

        _toggled = _updaterObjects.Count > 0 ? _updaterObjects[0] : tiles[tiles.Count / 2];

        // Past the first frames: every start hook has run and every list has reached its size.
        _host.StepFrames(30);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "1 frame, nothing changes")]
    public void Frame() => _host.Step();

    /// <summary>One object (an updater's, when there are any) is switched off in one frame and on in the next.</summary>
    [Benchmark(Description = "1 frame, one object switched off or on")]
    public void FrameWithToggle()
    {
        _toggled.SetActive(!_toggled.ActiveSelf);
        _host.Step();
    }

    /// <summary>A tile's look: data only.</summary>
    private sealed class Look : Component
    {
        public int colour = 3;
    }

    /// <summary>A tile's place on its board: data only.</summary>
    private sealed class Cell : Component
    {
        public int column;
    }

    /// <summary>A little every-frame work.</summary>
    private sealed class Ticker : Component
    {
        public float Elapsed { get; private set; }

        protected override void Update() => Elapsed += Clock.DeltaTime;
    }
}
