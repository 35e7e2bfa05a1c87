using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Physics2D;
using Engine.Physics3D;
using Engine.Scenes;

namespace Engine.Bench;

/// <summary>
/// A world's work of one frame when nearly everything stands still: static box colliders 1 unit apart in a
/// square, and 10 colliders that move a little every frame over them. In 2D that is the catch-up of the first
/// query of the frame (<see cref="Physics2DWorld.SyncTransforms"/>); in 3D the physics phase, where the 10 movers
/// are triggers (as shredders are) and their contacts with the tiles they cross begin and end.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmarks
{
    private const int Movers = 10;

    private readonly Transform[] _movers = new Transform[Movers];
    private readonly Vector3[] _homes = new Vector3[Movers];
    private EngineHost _host = null!;
    private PhysicsWorld _world3D = null!;
    private Physics2DWorld _world2D = null!;
    private int _frame;

    [Params(1_000, 10_000, 100_000)]
    public int Colliders { get; set; }

    [Params("2D", "3D")]
    public string Dimension { get; set; } = "2D";

    [GlobalSetup]
    public void Setup()
    {
        Log.EchoToConsole = false;
        _host = new EngineHost();
        _world2D = _host.Get<Physics2DWorld>();
        _world3D = _host.Get<PhysicsWorld>();
        var side = (int)MathF.Ceiling(MathF.Sqrt(Colliders));
        for (var i = 0; i < Colliders; i++)
        {
            Make("tile", new Vector3(i % side, i / side, 0f), trigger: false);
        }

        for (var i = 0; i < Movers; i++)
        {
            _homes[i] = new Vector3((i + 0.5f) * side / Movers, side * 0.5f, 0f);
            _movers[i] = Make("mover", _homes[i], trigger: true).Transform;
        }

        for (var i = 0; i < 60; i++)
        {
            Frame();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "10 movers among static colliders")]
    public void Frame()
    {
        // Back and forth over three tiles: cells are left and entered, contacts begin and end.
        _frame++;
        var x = ((_frame / 30) % 2 == 0 ? 1f : -1f) * ((_frame % 30) / 10f);
        for (var i = 0; i < Movers; i++)
        {
            _movers[i].Position = _homes[i] + new Vector3(x, 0f, 0f);
        }

        if (Dimension == "2D")
        {
            _world2D.SyncTransforms();
        }
        else
        {
            _world3D.Tick(_host);
        }
    }

    private GameObject Make(string name, Vector3 position, bool trigger)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        if (Dimension == "2D")
        {
            go.AddComponent<BoxCollider2D>().Size = new Vector2(0.9f);
        }
        else
        {
            var box = go.AddComponent<BoxCollider>();
            box.Size = new Vector3(0.9f);
            box.IsTrigger = trigger;
        }

        return go;
    }
}
