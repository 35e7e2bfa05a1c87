/*
 * Runs a headless engine host with one canvas so that UI tests can act on it through a scripted
 * pointer. The constructor makes that pointer the input system's source and sets the screen size,
 * then creates the canvas whose transform becomes the default parent for boxes. A test places
 * elements, queues pointer input and calls Step to run frames, and disposing the rig disposes the
 * host.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Input;
using Engine.Scenes;
using Engine.Tests.Support;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A headless host with one canvas and a pointer the test drives in window pixels (y down).</summary>
internal sealed class UiRig : IDisposable
{
    private readonly TestHost _test;

    public UiRig(float screenWidth = 1080f, float screenHeight = 1920f)
    {
        _test = new TestHost();
        // Host reads through _test, so the host has to exist by now; Pointer is already set,
        // because property initialisers run before the constructor body.
        Input = Host.Get<InputSystem>();
        Input.Source = Pointer;
        Input.ScreenSize = new Vector2(screenWidth, screenHeight);
        var root = new GameObject("Canvas", new RectTransform());
        Canvas = root.AddComponent<Canvas>();
        Root = (RectTransform)root.Transform;
    }

    public EngineHost Host => _test.Host;

    public QueuedInputSource Pointer { get; } = new();

    public InputSystem Input { get; }

    public Canvas Canvas { get; }

    public RectTransform Root { get; }

    public EventSystem Events => Host.Get<EventSystem>();

    /// <summary>An element centred at (<paramref name="x"/>, <paramref name="y"/>) canvas units from the lower-left.</summary>
    public static RectTransform Box(string name, Transform parent, float x, float y, float width, float height)
    {
        var go = new GameObject(name, new RectTransform());
        var rt = (RectTransform)go.Transform;
        rt.SetParent(parent, worldPositionStays: false);
        // With both anchors on the parent's lower-left corner, the position is an offset from that
        // corner and SizeDelta is the full size, with nothing of the parent's size added.
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(x, y);
        rt.SizeDelta = new Vector2(width, height);
        go.AddComponent<Image>();
        return rt;
    }

    public RectTransform Box(string name, float x, float y, float width, float height) => Box(name, Root, x, y, width, height);

    public static PointerJournal Journal(RectTransform element, List<string> journal)
    {
        var j = element.GameObject.AddComponent<PointerJournal>();
        j.journal = journal;
        j.label = element.Name;
        return j;
    }

    public void Step(int frames = 1) => _test.Step(frames);

    /// <summary>Press, then release one frame later, at the same window position.</summary>
    public void Click(float x, float y)
    {
        Pointer.Down(x, y);
        Step();
        Pointer.Up(x, y);
        Step();
    }

    public void Dispose() => _test.Dispose();
}
