using System.Numerics;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Input;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// Delivers the primary pointer to the UI, right after the input system has read the frame (input phase, order
/// 10). Each pointer event of the frame is replayed in order: a press goes to the topmost hittable element under
/// the pointer (the one drawn last: a later sibling, a deeper child, a canvas with a higher sort order); the
/// handler of each kind is looked up separately on that element or its nearest ancestor that has one. Every
/// movement while pressed is a drag (the first one begins it); the release goes to the press handler, and is a
/// click when it happens over the same click handler that was pressed, however far the pointer moved in between.
/// Handlers are only called on live, active, enabled components.
/// </summary>
public sealed class EventSystem : IFrameSystem
{
    private readonly List<Canvas> _canvases = new();
    private readonly PointerEventData _data = new();
    private InputSystem? _input;
    private bool _pressActive;
    private bool _focusShown;
    private Component? _down;
    private Component? _up;
    private Component? _click;
    private Component? _beginDrag;
    private Component? _drag;
    private Component? _endDrag;
    private readonly List<(Button Button, Vector2 Centre)> _focusable = new();

    private enum Kind
    {
        Down,
        Up,
        Click,
        BeginDrag,
        Drag,
        EndDrag,
    }

    public FramePhase Phase => FramePhase.Input;

    public int Order => 10;

    /// <summary>The current host's event system, or null when no canvas has been enabled yet.</summary>
    public static EventSystem? Current => EngineHost.Current?.Find<EventSystem>();

    /// <summary>Whether the pointer is over a hittable UI element of the current host (false without any UI).</summary>
    public static bool PointerOverUI => Current?.IsPointerOverUI ?? false;

    /// <summary>Off: no pointer events reach the UI (a press in progress is dropped without further events).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>
    /// Whether the arrow keys and Tab move the keyboard focus among the buttons a press could reach now, and Enter and
    /// Space press the focused one. Off while the game itself takes those keys.
    /// </summary>
    public bool KeyNavigation { get; set; } = true;

    /// <summary>The button the keyboard presses, or null; it may have gone out of reach since (the next key looks again).</summary>
    public Button? Focused { get; private set; }

    /// <summary>Whether the focus is to be shown: from a navigation key until the pointer is next pressed.</summary>
    public bool IsFocusShown => _focusShown && Focused is { } f && IsReachable(f);

    /// <summary>Pixels the pointer must move from the press before a drag begins; 0 (the default) begins at the first movement.</summary>
    public float DragThreshold { get; set; }

    /// <summary>The enabled canvases, in drawing order (sort order, then the order they were enabled in).</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            SortCanvases();
            return _canvases;
        }
    }

    /// <summary>The pointer is over an element that can be hit, now (the game ignores such presses).</summary>
    public bool IsPointerOverUI => HoveredObject is not null;

    /// <summary>The topmost hittable element under the pointer now, or null.</summary>
    public GameObject? HoveredObject => _input is null ? null : Raycast(_input.PointerPosition);

    /// <summary>The current press (or, when none, the last one) began on a UI element.</summary>
    public bool PressBeganOverUI { get; private set; }

    /// <summary>A press that began while the UI listened is in progress.</summary>
    public bool IsPressActive => _pressActive;

    /// <summary>The primary pointer's event data, as the handlers last saw it.</summary>
    public PointerEventData PointerData => _data;

    /// <summary>The topmost hittable element at a window position (pixels, y down), or null.</summary>
    public GameObject? Raycast(Vector2 screenPoint)
    {
        SortCanvases();
        for (var i = _canvases.Count - 1; i >= 0; i--)
        {
            var canvas = _canvases[i];
            if (!canvas.IsActiveAndEnabled)
            {
                continue;
            }

            canvas.EnsureLayout();
            var root = canvas.RectTransform;
            var hit = HitTest(root, root.RectOfSize(canvas.Size), canvas.ScreenToCanvas(screenPoint), canvas.WorldToCanvas);
            if (hit is not null)
            {
                return hit;
            }
        }

        return null;
    }

    public void Tick(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        _input = host.Find<InputSystem>();
        if (!Enabled)
        {
            ClearPress();
            return;
        }

        if (_input is null)
        {
            return;
        }

        SortCanvases();
        for (var i = 0; i < _canvases.Count; i++)
        {
            _canvases[i].EnsureLayout();
        }

        var events = _input.FrameEvents;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            switch (e.Kind)
            {
                case InputEventKind.Key:
                    if (KeyNavigation)
                    {
                        Navigate(e.Key);
                    }

                    break;
                case InputEventKind.PointerDown:
                    _focusShown = false;
                    if (_pressActive)
                    {
                        Moved(e.Position);
                    }
                    else
                    {
                        Press(e.Position);
                    }

                    break;
                case InputEventKind.PointerMove:
                    // Several moves in one frame make one drag step, to the last of them.
                    if (_pressActive && (i + 1 >= events.Count || events[i + 1].Kind != InputEventKind.PointerMove))
                    {
                        Moved(e.Position);
                    }

                    break;
                case InputEventKind.PointerUp:
                    if (_pressActive)
                    {
                        Moved(e.Position);
                        Release(e.Position);
                    }

                    break;
            }
        }
    }

    /// <summary>Moves the focus to a button, shown (null clears it).</summary>
    public void Focus(Button? button)
    {
        Focused = button;
        _focusShown = button is not null;
    }

    /// <summary>Whether a press at the button's centre would reach it now: interactable and not covered by anything hittable.</summary>
    public bool IsReachable(Button button)
    {
        ArgumentNullException.ThrowIfNull(button);
        if (!button.IsLive || !button.IsInteractable() || button.Transform is not RectTransform rect)
        {
            return false;
        }

        var hit = Raycast(ScreenCentre(rect));
        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            if (t == button.Transform)
            {
                return true;
            }
        }

        return false;
    }

    private void Navigate(Key key)
    {
        var direction = key switch
        {
            Key.Left => new Vector2(-1f, 0f),
            Key.Right => new Vector2(1f, 0f),
            Key.Up => new Vector2(0f, -1f),
            Key.Down => new Vector2(0f, 1f),
            _ => Vector2.Zero,
        };
        var press = key is Key.Enter or Key.Space;
        if (direction == Vector2.Zero && key != Key.Tab && !press)
        {
            return;
        }

        GatherFocusable();
        if (_focusable.Count == 0)
        {
            Focused = null;
            return;
        }

        var current = IndexOfFocused();
        if (current < 0)
        {
            // The first key shows where the focus is (the main button of the screen); Enter and Space press it too.
            Focus(_focusable[Largest()].Button);
            if (press)
            {
                Focused!.Press();
            }

            return;
        }

        _focusShown = true;
        if (press)
        {
            Focused!.Press();
        }
        else if (key == Key.Tab)
        {
            Focused = _focusable[(current + 1) % _focusable.Count].Button;
        }
        else if (Nearest(current, direction) is int next)
        {
            Focused = _focusable[next].Button;
        }
    }

    // Reading order: top to bottom, then left to right, so Tab walks a screen as it is read.
    private void GatherFocusable()
    {
        _focusable.Clear();
        SortCanvases();
        for (var i = 0; i < _canvases.Count; i++)
        {
            if (!_canvases[i].IsActiveAndEnabled)
            {
                continue;
            }

            foreach (var button in _canvases[i].GameObject.GetComponentsInChildren<Button>())
            {
                if (IsReachable(button))
                {
                    _focusable.Add((button, ScreenCentre((RectTransform)button.Transform)));
                }
            }
        }

        _focusable.Sort(static (a, b) => MathF.Abs(a.Centre.Y - b.Centre.Y) > 8f ? a.Centre.Y.CompareTo(b.Centre.Y) : a.Centre.X.CompareTo(b.Centre.X));
    }

    private int IndexOfFocused()
    {
        for (var i = 0; i < _focusable.Count; i++)
        {
            if (_focusable[i].Button == Focused)
            {
                return i;
            }
        }

        return -1;
    }

    // By the layout's size, not the drawn one: a pulsing or popping button is no smaller for it.
    private int Largest()
    {
        var best = 0;
        var bestArea = -1f;
        for (var i = 0; i < _focusable.Count; i++)
        {
            var size = ((RectTransform)_focusable[i].Button.Transform).Size;
            var area = MathF.Abs(size.X * size.Y);
            if (area > bestArea + 1f)
            {
                best = i;
                bestArea = area;
            }
        }

        return best;
    }

    /// <summary>The closest button on the side of the direction, a sideways offset counting double; null when none.</summary>
    private int? Nearest(int from, Vector2 direction)
    {
        var origin = _focusable[from].Centre;
        int? best = null;
        var bestScore = float.MaxValue;
        for (var i = 0; i < _focusable.Count; i++)
        {
            var offset = _focusable[i].Centre - origin;
            var along = Vector2.Dot(offset, direction);
            if (i == from || along <= 1f)
            {
                continue;
            }

            var across = MathF.Abs((offset.X * direction.Y) - (offset.Y * direction.X));
            var score = along + (2f * across);
            if (score < bestScore)
            {
                best = i;
                bestScore = score;
            }
        }

        return best;
    }

    private static Vector2 ScreenCentre(RectTransform rect)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        rect.GetScreenCorners(corners);
        return (corners[0] + corners[2]) / 2f;
    }

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
        {
            _canvases.Add(canvas);
        }
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    private void Press(Vector2 screenPoint)
    {
        var hit = Raycast(screenPoint);
        _pressActive = true;
        PressBeganOverUI = hit is not null;
        _down = FindHandler<IPointerDownHandler>(hit);
        _up = FindHandler<IPointerUpHandler>(hit);
        _click = FindHandler<IPointerClickHandler>(hit);
        _beginDrag = FindHandler<IBeginDragHandler>(hit);
        _drag = FindHandler<IDragHandler>(hit);
        _endDrag = FindHandler<IEndDragHandler>(hit);

        var position = YUp(screenPoint);
        _data.PressPosition = position;
        _data.Position = position;
        _data.Delta = Vector2.Zero;
        _data.PressedObject = hit;
        _data.PointerPress = (_down ?? _click)?.GameObject;
        _data.CurrentTarget = hit;
        _data.IsDragging = false;
        Deliver(_down, Kind.Down);
    }

    private void Moved(Vector2 screenPoint)
    {
        var position = YUp(screenPoint);
        var delta = position - _data.Position;
        if (delta == Vector2.Zero)
        {
            return;
        }

        _data.Delta = delta;
        _data.Position = position;
        _data.CurrentTarget = Raycast(screenPoint);
        if (!_data.IsDragging && (_drag ?? _beginDrag ?? _endDrag) is not null
            && Vector2.DistanceSquared(position, _data.PressPosition) >= DragThreshold * DragThreshold)
        {
            _data.IsDragging = true;
            Deliver(_beginDrag, Kind.BeginDrag);
        }

        if (_data.IsDragging)
        {
            Deliver(_drag, Kind.Drag);
        }
    }

    private void Release(Vector2 screenPoint)
    {
        var hit = Raycast(screenPoint);
        _data.Delta = Vector2.Zero;
        _data.CurrentTarget = hit;
        Deliver(_up, Kind.Up);
        if (_click is not null && FindHandler<IPointerClickHandler>(hit) == _click)
        {
            Deliver(_click, Kind.Click);
        }

        if (_data.IsDragging)
        {
            Deliver(_endDrag, Kind.EndDrag);
        }

        ClearPress();
    }

    private void ClearPress()
    {
        _pressActive = false;
        _data.IsDragging = false;
        _down = _up = _click = _beginDrag = _drag = _endDrag = null;
    }

    private Vector2 YUp(Vector2 screenPoint) => _input?.ToYUp(screenPoint) ?? screenPoint;

    private static Component? FindHandler<T>(GameObject? hit)
        where T : class
    {
        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c is T && CanReceive(c))
                {
                    return c;
                }
            }
        }

        return null;
    }

    private static bool CanReceive(Component c) => c.IsEnabledNow && c.IsLive && c.GameObject.ActiveInHierarchy;

    private void Deliver(Component? target, Kind kind)
    {
        if (target is null || !CanReceive(target))
        {
            return;
        }

        if (!Lifecycle.CatchExceptions)
        {
            Call(target, kind);
            return;
        }

        try
        {
            Call(target, kind);
        }
#pragma warning disable CA1031 // a faulty handler must not stop the frame
        catch (Exception ex)
#pragma warning restore CA1031
        {
            Log.Error($"Pointer {kind} handler of {target} failed: {ex}");
        }
    }

    private void Call(Component target, Kind kind)
    {
        switch (kind)
        {
            case Kind.Down:
                ((IPointerDownHandler)target).OnPointerDown(_data);
                break;
            case Kind.Up:
                ((IPointerUpHandler)target).OnPointerUp(_data);
                break;
            case Kind.Click:
                ((IPointerClickHandler)target).OnPointerClick(_data);
                break;
            case Kind.BeginDrag:
                ((IBeginDragHandler)target).OnBeginDrag(_data);
                break;
            case Kind.Drag:
                ((IDragHandler)target).OnDrag(_data);
                break;
            case Kind.EndDrag:
                ((IEndDragHandler)target).OnEndDrag(_data);
                break;
        }
    }

    /// <summary>Topmost hittable element of the subtree at a canvas point: children last to first, then the element itself.</summary>
    private static GameObject? HitTest(RectTransform rt, in Rect rect, Vector2 point, in Matrix4x4 worldToCanvas)
    {
        var go = rt.GameObject;
        if (!go.ActiveInHierarchy || !go.IsLive)
        {
            return null;
        }

        var components = go.Components;
        var hittable = false;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is CanvasGroup { IsEnabledNow: true, BlocksRaycasts: false } && c.IsLive)
            {
                return null;
            }

            if (c is Graphic { IsEnabledNow: true, RaycastTarget: true } && c.IsLive)
            {
                hittable = true;
            }
        }

        var children = rt.ChildList;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            if (children[i] is RectTransform child)
            {
                var hit = HitTest(child, child.RectIn(rect), point, worldToCanvas);
                if (hit is not null)
                {
                    return hit;
                }
            }
        }

        if (!hittable)
        {
            return null;
        }

        Span<Vector2> corners = stackalloc Vector2[4];
        UIGeometry.Corners(rt.LocalToWorld * worldToCanvas, rect, corners);
        return UIGeometry.QuadContains(corners, point) ? go : null;
    }

    private void SortCanvases()
    {
        if (IsOrdered())
        {
            return;
        }

        // Insertion sort: a handful of canvases, nearly always in order already, and no allocation.
        for (var i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            var j = i - 1;
            while (j >= 0 && Before(c, _canvases[j]))
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }

            _canvases[j + 1] = c;
        }
    }

    private bool IsOrdered()
    {
        for (var i = 1; i < _canvases.Count; i++)
        {
            if (Before(_canvases[i], _canvases[i - 1]))
            {
                return false;
            }
        }

        return true;
    }

    private static bool Before(Canvas a, Canvas b) => a.SortOrder < b.SortOrder || (a.SortOrder == b.SortOrder && a.Registration < b.Registration);
}
