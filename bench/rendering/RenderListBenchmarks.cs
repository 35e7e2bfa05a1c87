using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Hosting;
using Engine.Input;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Scenes;

namespace Engine.Bench;

/// <summary>
/// The renderer's per-frame gather of a crowded world: 2,000 shapes and sprites (a quarter of them out of view),
/// sorted into draw order through the main camera. Gathering must not allocate.
/// </summary>
[MemoryDiagnoser]
public class RenderListBenchmarks
{
    private readonly RenderList _list = new();
    private EngineHost _host = null!;
    private Camera _camera = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost(new EngineOptions { CatchHookExceptions = false });
        _host.Get<InputSystem>().ScreenSize = new Vector2(540f, 960f);
        var eye = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        eye.Transform.Position = new Vector3(0f, 0f, -10f);
        _camera = eye.AddComponent<Camera>();
        _camera.OrthographicSize = 8f;
        var sprite = new Sprite("Tile", VectorShape.RoundedRectangle, 0.1f);
        var board = new GameObject("Board");
        for (var i = 0; i < 2000; i++)
        {
            var go = new GameObject("Item");
            go.Transform.SetParent(board.Transform, false);
            // 50 columns over 12 units: the outer columns fall outside the 9-unit-wide view.
            go.Transform.LocalPosition = new Vector3(-6f + ((i % 50) * 0.24f), -7.5f + ((i / 50) * 0.38f), (i % 7) * 0.1f);
            go.Transform.LocalEulerAngles = new Vector3(0f, 0f, i % 90);
            if (i % 2 == 0)
            {
                var r = go.AddComponent<SpriteRenderer>();
                r.Sprite = sprite;
                r.Size = new Vector2(0.2f, 0.2f);
                r.Symbol = VectorShape.Star;
                r.SortOrder = i % 3;
            }
            else
            {
                var r = go.AddComponent<ShapeRenderer>();
                r.Shape = PrimitiveShape.Sphere;
                r.Size = new Vector3(0.2f);
                r.Color = Color.Red;
            }
        }

        _host.StepFrames(2);
    }

    [Benchmark]
    public int Collect()
    {
        _list.Collect(_host, _camera);
        return _list.Count;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
