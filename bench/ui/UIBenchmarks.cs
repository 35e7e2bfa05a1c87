/*
 * Builds one menu scene in a headless-style setup and times three costs on it: building the draw
 * list, one raycast, and a whole host step with a tap queued. Setup runs once per benchmark
 * process, so the benchmarks share the same host, list and pointer source, and none of them
 * rebuilds the cards.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Hosting;
using Engine.Input;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;

namespace Engine.Bench;

/// <summary>
/// A busy menu: 40 cards, each a button with a background, an icon and two labels on plates (240 graphics), on a canvas
/// scaled to a 1280×720 window. Measures the renderer's per-frame draw list and one pointer hit test.
/// </summary>
[MemoryDiagnoser]
public class UIBenchmarks
{
    private readonly UIDrawList _list = new();
    private EngineHost _host = null!;
    private QueuedInputSource _pointer = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost(new EngineOptions { CatchHookExceptions = false });
        _pointer = new QueuedInputSource();
        var input = _host.Get<InputSystem>();
        input.Source = _pointer;
        input.ScreenSize = new Vector2(1280, 720);
        var root = new GameObject("Canvas", new RectTransform());
        root.AddComponent<Canvas>();
        // Eight cards to a row, five rows: i = 13 gives column 5 and row 1, so x = 700 and y =
        // 500. The 120 step leaves 10 units between cards 110 wide.
        for (var i = 0; i < 40; i++)
        {
            var card = Box($"Card{i}", root.Transform, 100 + ((i % 8) * 120), 200 + ((i / 8) * 300), 110, 280);
            card.GameObject.AddComponent<Button>();
            Box("Icon", card, 55, 200, 80, 80).GameObject.GetComponent<Image>()!.Sprite = new Sprite("Star", VectorShape.Star);
            Label(Box("Title", card, 55, 100, 100, 40), "Level");
            Label(Box("Price", card, 55, 40, 100, 40), "120");
        }

        _host.StepFrames(2);
        // One build before measuring keeps the first build's one-off work out of the figures.
        _list.Build(_host);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public int BuildDrawList()
    {
        _list.Build(_host);
        return _list.Count;
    }

    [Benchmark]
    public GameObject? RaycastMiss() => _host.Get<EventSystem>().Raycast(new Vector2(1270, 10));

    [Benchmark]
    public void TapFrame()
    {
        // Press and release are both queued before the single step, so the time covers a full
        // frame, not input handling alone.
        _pointer.Down(400, 400);
        _pointer.Up(400, 400);
        _host.Step();
    }

    private static RectTransform Box(string name, Transform parent, float x, float y, float w, float h)
    {
        var go = new GameObject(name, new RectTransform());
        var rt = (RectTransform)go.Transform;
        rt.SetParent(parent, worldPositionStays: false);
        rt.Place(Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
        rt.Pivot = new Vector2(0.5f, 0.5f);
        go.AddComponent<Image>();
        return rt;
    }

    /// <summary>
    /// The text joins the Image that Box already added, so each label counts as two graphics.
    /// </summary>
    private static void Label(RectTransform rt, string value) => rt.GameObject.AddComponent<Text>().Value = value;
}
