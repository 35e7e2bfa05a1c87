using System.Numerics;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// The transform of a UI element: a rectangle placed in its parent's rectangle by anchors, a pivot, an anchored
/// position and a size delta. Canvas units have y growing upward with the origin at the
/// canvas's lower-left corner. The layout drives <see cref="Transform.LocalPosition"/>; writing the local
/// position (or the world position) directly moves the anchored position to match. Scale and rotation come
/// from the ordinary transform and apply about the pivot.
/// </summary>
public class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);
    private Vector2 _synced;
    private bool _applying;

    /// <summary>Lower-left anchor, as fractions of the parent's rectangle (0 to 1).</summary>
    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set
        {
            _anchorMin = value;
            Relayout();
        }
    }

    /// <summary>Upper-right anchor, as fractions of the parent's rectangle (0 to 1).</summary>
    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set
        {
            _anchorMax = value;
            Relayout();
        }
    }

    /// <summary>The point scale and rotation turn about, as fractions of the element's own rectangle.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set
        {
            _pivot = value;
            Relayout();
        }
    }

    /// <summary>Position of the pivot relative to the anchors' reference point, in the parent's units.</summary>
    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set
        {
            _anchoredPosition = value;
            Relayout();
        }
    }

    /// <summary>Size of the element minus the span between its anchors (the plain size when both anchors meet).</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set
        {
            _sizeDelta = value;
            Relayout();
        }
    }

    /// <summary>Distance of the lower-left corner from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - (_sizeDelta * _pivot);
        set
        {
            var offsetMax = OffsetMax;
            _sizeDelta = offsetMax - value;
            _anchoredPosition = value + (_sizeDelta * _pivot);
            Relayout();
        }
    }

    /// <summary>Distance of the upper-right corner from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + (_sizeDelta * (Vector2.One - _pivot));
        set
        {
            var offsetMin = OffsetMin;
            _sizeDelta = value - offsetMin;
            _anchoredPosition = offsetMin + (_sizeDelta * _pivot);
            Relayout();
        }
    }

    /// <summary>The element's size in its own units (the canvas's size for a canvas root).</summary>
    public Vector2 Size
    {
        get
        {
            if (DrivingCanvas is { } canvas)
            {
                return canvas.Size;
            }

            return SizeInParentOf(ParentRect.Size);
        }
    }

    /// <summary>The rectangle in the element's own space, relative to its pivot (before scale and rotation).</summary>
    public Rect Rect => RectOfSize(Size);

    /// <summary>The rectangle given the parent's, for walks down the tree that already know it.</summary>
    internal Rect RectIn(in Rect parentRect) =>
        RectOfSize(DrivingCanvas is { } canvas ? canvas.Size : SizeInParentOf(parentRect.Size));

    /// <summary>The rectangle of an element (or a canvas root) of the given size.</summary>
    internal Rect RectOfSize(Vector2 size) => new(-_pivot * size, size);

    private Vector2 SizeInParentOf(Vector2 parentSize) => ((_anchorMax - _anchorMin) * parentSize) + _sizeDelta;

    /// <summary>The root canvas this element is drawn on, or null when it is on none.</summary>
    public Canvas? Canvas
    {
        get
        {
            var top = this;
            while (top.Parent is RectTransform parent)
            {
                top = parent;
            }

            return top.CanvasHere is { IsLive: true } c ? c : null;
        }
    }

    /// <summary>A canvas component on this object (set by the canvas).</summary>
    internal Canvas? CanvasHere { get; set; }

    /// <summary>The canvas whose screen size sets this rectangle: only a canvas on a top-most rectangle does.</summary>
    private Canvas? DrivingCanvas => CanvasHere is { IsLive: true } c && Parent is not RectTransform ? c : null;

    private Rect ParentRect => Parent is RectTransform p ? p.Rect : default;

    /// <summary>Anchors and size in one call: both anchors at <paramref name="anchor"/>, the pivot there too.</summary>
    public void Place(Vector2 anchor, Vector2 anchoredPosition, Vector2 size)
    {
        _anchorMin = anchor;
        _anchorMax = anchor;
        _pivot = anchor;
        _anchoredPosition = anchoredPosition;
        _sizeDelta = size;
        Relayout();
    }

    /// <summary>Fills the parent's rectangle, inset by <paramref name="inset"/> on every side.</summary>
    public void Stretch(float inset = 0f)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _pivot = new Vector2(0.5f, 0.5f);
        _anchoredPosition = Vector2.Zero;
        _sizeDelta = new Vector2(-2f * inset, -2f * inset);
        Relayout();
    }

    /// <summary>
    /// The four corners in canvas units (lower-left origin, y up), scale and rotation of every ancestor included,
    /// in the order lower-left, upper-left, upper-right, lower-right. Without a canvas, world x and y.
    /// </summary>
    public void GetCanvasCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("Four corners are needed", nameof(corners));
        }

        var canvas = Canvas;
        canvas?.EnsureLayout();
        var m = canvas is null ? LocalToWorld : LocalToWorld * canvas.WorldToCanvas;
        UIGeometry.Corners(m, Rect, corners);
    }

    /// <summary>The four corners in window pixels (y down from the top-left), in the order of <see cref="GetCanvasCorners"/>.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        GetCanvasCorners(corners);
        if (Canvas is { } canvas)
        {
            for (var i = 0; i < 4; i++)
            {
                corners[i] = canvas.CanvasToScreen(corners[i]);
            }
        }
    }

    /// <summary>Whether a window position (pixels, y down) falls inside the element as it is drawn.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        GetScreenCorners(corners);
        return UIGeometry.QuadContains(corners, screenPoint);
    }

    /// <summary>
    /// The window position (pixels, y down) in the element's own space, relative to its pivot, as
    /// <see cref="Rect"/> is; false when the element is on no canvas or collapsed to nothing.
    /// </summary>
    public bool ScreenToLocalPoint(Vector2 screenPoint, out Vector2 localPoint)
    {
        localPoint = default;
        var canvas = Canvas;
        if (canvas is null)
        {
            return false;
        }

        canvas.EnsureLayout();
        if (!Matrix4x4.Invert(LocalToWorld * canvas.WorldToCanvas, out var inverse))
        {
            return false;
        }

        var p = canvas.ScreenToCanvas(screenPoint);
        var local = Vector3.Transform(new Vector3(p, 0f), inverse);
        localPoint = new Vector2(local.X, local.Y);
        return true;
    }

    /// <summary>Recomputes the local position from the layout and tells the subtree its parent's rectangle may have changed.</summary>
    internal void Relayout()
    {
        Write(AnchorReference() + _anchoredPosition);
    }

    protected override void OnInvalidated()
    {
        if (_applying)
        {
            return;
        }

        var local = LocalPosition;
        if (local.X != _synced.X || local.Y != _synced.Y)
        {
            // Someone placed the element directly (a tween of position, a reparent keeping the world position):
            // keep it there and let the anchored position follow, so the layout never snaps it back.
            _anchoredPosition = new Vector2(local.X, local.Y) - AnchorReference();
            _synced = new Vector2(local.X, local.Y);
            return;
        }

        var target = AnchorReference() + _anchoredPosition;
        if (target != _synced)
        {
            Write(target);
        }
    }

    private Vector2 AnchorReference()
    {
        if (DrivingCanvas is not null)
        {
            return Vector2.Zero;
        }

        var parent = ParentRect;
        var min = parent.Min + (_anchorMin * parent.Size);
        var max = parent.Min + (_anchorMax * parent.Size);
        return min + ((max - min) * _pivot);
    }

    private void Write(Vector2 target)
    {
        _synced = target;
        _applying = true;
        try
        {
            LocalPosition = new Vector3(target, LocalPosition.Z);
        }
        finally
        {
            _applying = false;
        }
    }
}
