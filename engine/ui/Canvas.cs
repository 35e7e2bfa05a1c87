using System.Numerics;
using Engine.Input;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// The root of a UI tree, drawn over the world and scaled from <see cref="ReferenceResolution"/> to the window.
/// Its rectangle always covers the whole screen: <see cref="Size"/> canvas units, y up from the lower-left
/// corner. Put it on a top-most <see cref="RectTransform"/>; a canvas nested in another canvas's tree is drawn as
/// part of that tree. Enabling a canvas installs the <see cref="EventSystem"/> when none runs yet.
/// </summary>
public sealed class Canvas : Component
{
    private static int _nextRegistration;
    private float _match = 0.5f;
    private Vector2 _appliedSize = new(-1f, -1f);
    private Matrix4x4 _worldToCanvas;
    private int _worldToCanvasVersion = -1;
    private Vector2 _worldToCanvasSize;

    /// <summary>The layout's design size; the interface keeps its proportions from it at any window size. 1080×1920 by default.</summary>
    public Vector2 ReferenceResolution { get; set; } = new(1080f, 1920f);

    /// <summary>
    /// 0 scales by the width ratio, 1 by the height ratio, values between blend them on a log scale (0.5, the
    /// default, keeps the area: a portrait layout in a landscape window shrinks by the geometric mean).
    /// </summary>
    public float MatchWidthOrHeight
    {
        get => _match;
        set => _match = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Canvases with a higher sort order are drawn later, over the others, and are hit first.</summary>
    public int SortOrder { get; set; }

    /// <summary>The window size this canvas scales to, in pixels: the input system's (the reference size before there is one).</summary>
    public Vector2 ScreenSize => GameObject.Host.Find<InputSystem>()?.ScreenSize ?? ReferenceResolution;

    /// <summary>Window pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            var screen = Vector2.Max(ScreenSize, Vector2.One);
            var reference = Vector2.Max(ReferenceResolution, Vector2.One);
            var logWidth = MathF.Log2(screen.X / reference.X);
            var logHeight = MathF.Log2(screen.Y / reference.Y);
            return MathF.Pow(2f, logWidth + ((logHeight - logWidth) * _match));
        }
    }

    /// <summary>The canvas's size in canvas units: the window size divided by <see cref="ScaleFactor"/>.</summary>
    public Vector2 Size => Vector2.Max(ScreenSize, Vector2.One) / ScaleFactor;

    public RectTransform RectTransform => Transform as RectTransform
        ?? throw new InvalidOperationException($"The canvas on {Name} needs a RectTransform: create it with new GameObject(name, new RectTransform())");

    internal int Registration { get; private set; }

    /// <summary>Maps canvas-space coordinates of the root's world to canvas units (lower-left origin).</summary>
    internal Matrix4x4 WorldToCanvas
    {
        get
        {
            var rt = RectTransform;
            var size = Size;
            if (rt.Version != _worldToCanvasVersion || size != _worldToCanvasSize)
            {
                Matrix4x4.Invert(rt.LocalToWorld, out var inverse);
                _worldToCanvas = inverse * Matrix4x4.CreateTranslation(new Vector3(rt.Pivot * size, 0f));
                _worldToCanvasVersion = rt.Version;
                _worldToCanvasSize = size;
            }

            return _worldToCanvas;
        }
    }

    /// <summary>A window position (pixels, y down from the top-left) in canvas units (y up from the lower-left).</summary>
    public Vector2 ScreenToCanvas(Vector2 screenPoint) => UIGeometry.ScreenToCanvas(screenPoint, ScaleFactor, ScreenSize.Y);

    /// <summary>A canvas point in window pixels (y down from the top-left).</summary>
    public Vector2 CanvasToScreen(Vector2 canvasPoint) => UIGeometry.CanvasToScreen(canvasPoint, ScaleFactor, ScreenSize.Y);

    /// <summary>Re-lays the tree out when the window or the scaling settings changed since the last look.</summary>
    internal void EnsureLayout()
    {
        var size = Size;
        if (size != _appliedSize)
        {
            _appliedSize = size;
            RectTransform.Relayout();
        }
    }

    protected override void Awake()
    {
        RectTransform.CanvasHere = this;
        EnsureLayout();
    }

    protected override void OnEnable()
    {
        Registration = Interlocked.Increment(ref _nextRegistration);
        var host = GameObject.Host;
        // The input system must exist before the event system so it is stepped first in every frame.
        host.Get<InputSystem>();
        host.Get<EventSystem>().Register(this);
        EnsureLayout();
    }

    protected override void OnDisable() => GameObject.Host.Find<EventSystem>()?.Unregister(this);

    protected override void OnDestroy()
    {
        if (Transform is RectTransform { CanvasHere: var here } rt && here == this)
        {
            rt.CanvasHere = null;
            rt.Relayout();
        }
    }
}
