/*
 * Turns the live canvases into a flat list of screen-space draw commands that is rebuilt from
 * scratch on each call. Build takes a snapshot of each enabled canvas's screen mapping and starts
 * a depth-first Walk at its root; Walk hands down the group alpha and the press shrink, and calls
 * Emit for each graphic that may show. Emit appends to the array that Commands and the indexer
 * read, with Count as the boundary between this build's entries and leftovers. Readers must
 * therefore finish with one build's results before the next Build overwrites them.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// What the UI looks like this frame, for the app's renderer: one <see cref="UIDrawCommand"/> per visible
/// graphic, in drawing order (canvases by sort order; within a canvas parents before children and earlier
/// siblings first), so drawing them front to back of the list paints the topmost last. Inactive objects,
/// disabled graphics, fully transparent ones and empty labels are left out. <see cref="Build(EngineHost)"/>
/// refills the same storage each time: no allocation once it has grown to the UI's size.
/// </summary>
public sealed class UIDrawList
{
    private UIDrawCommand[] _commands = new UIDrawCommand[64];

    public int Count { get; private set; }

    public ReadOnlySpan<UIDrawCommand> Commands => _commands.AsSpan(0, Count);

    public ref readonly UIDrawCommand this[int index]
    {
        get
        {
            // The unsigned cast folds both bounds into one test: -1 becomes 4294967295, which is
            // never below Count.
            if ((uint)index >= (uint)Count)
            {
                throw new ArgumentOutOfRangeException(nameof(index));
            }

            return ref _commands[index];
        }
    }

    /// <summary>Fills the list from the enabled canvases of <paramref name="host"/>, as they stand now.</summary>
    public void Build(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        // Reset before the event system is looked up, so a host without one yields an empty list
        // rather than the last build's commands.
        Count = 0;
        if (host.Find<EventSystem>() is not { } events)
        {
            return;
        }

        // Canvases are drawn in the order the event system holds them; nothing is sorted here.
        var canvases = events.Canvases;
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled)
            {
                continue;
            }

            // Must come before the frame is taken, because CanvasFrame copies the size, scale and
            // matrix once and would not see a later layout change.
            canvas.EnsureLayout();
            var frame = new CanvasFrame(canvas);
            var root = canvas.RectTransform;
            Walk(root, root.RectOfSize(frame.Size), in frame, 1f, 1f, Vector2.Zero);
        }
    }

    /// <summary>
    /// Alpha, scale and offset are passed by value, so what one element adds reaches its
    /// descendants but not its siblings. An inactive element or a zero group alpha ends the walk
    /// for the whole subtree.
    /// </summary>
    private void Walk(RectTransform rt, in Rect rect, in CanvasFrame frame, float alpha, float scale, Vector2 offset)
    {
        var go = rt.GameObject;
        if (!go.ActiveInHierarchy || !go.IsLive)
        {
            return;
        }

        var components = go.Components;
        var hasGraphic = false;
        Button? pressed = null;
        // A full pass before anything is emitted: a CanvasGroup listed after a graphic on the same
        // object must still fade it.
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsEnabledNow || !c.IsLive)
            {
                continue;
            }

            switch (c)
            {
                case CanvasGroup g:
                    alpha *= g.Alpha;
                    break;
                case Graphic:
                    hasGraphic = true;
                    break;
                case Button b when b.CurrentScale != 1f:
                    pressed = b;
                    break;
            }
        }

        if (alpha <= 0f)
        {
            return;
        }

        Span<Vector2> corners = stackalloc Vector2[4];
        // The corners are needed for drawing or as the centre of a press; a plain container skips
        // the arithmetic.
        if (hasGraphic || pressed is not null)
        {
            UIGeometry.Corners(rt.LocalToWorld * frame.WorldToCanvas, rect, corners);
            for (var i = 0; i < 4; i++)
            {
                corners[i] = (frame.ToScreen(corners[i]) * scale) + offset;
            }

            if (pressed is not null)
            {
                // Shrink the pressed button and everything on it about its centre, on top of any outer press.
                var k = pressed.CurrentScale;
                var center = (corners[0] + corners[2]) * 0.5f;
                // Folds this press into the map p * scale + offset that descendants apply. With
                // centre (100, 50), k 0.9 and no outer press, offset becomes (10, 5) and scale
                // 0.9, so the centre stays put: 100 * 0.9 + 10 = 100.
                offset = (offset * k) + (center * (1f - k));
                scale *= k;
                for (var i = 0; i < 4; i++)
                {
                    corners[i] = center + ((corners[i] - center) * k);
                }
            }
        }

        if (hasGraphic)
        {
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Graphic { IsEnabledNow: true } g && g.IsLive)
                {
                    Emit(g, corners, rect, alpha, in frame);
                }
            }
        }

        var children = rt.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            // A child without a RectTransform is skipped along with everything below it.
            if (children[i] is RectTransform child)
            {
                Walk(child, child.RectIn(rect), in frame, alpha, scale, offset);
            }
        }
    }

    private void Emit(Graphic g, ReadOnlySpan<Vector2> corners, Rect rect, float alpha, in CanvasFrame frame)
    {
        var color = g.Color * g.Tint;
        color = color.WithAlpha(color.A * alpha);
        // Only this graphic is dropped; its children are still walked, since its own colour is not
        // part of the alpha they inherit.
        if (color.A <= 0f)
        {
            return;
        }

        var text = g as Text;
        if (text is not null && string.IsNullOrEmpty(text.Value))
        {
            return;
        }

        if (Count == _commands.Length)
        {
            // Growth has to precede the ref below, which would otherwise point into the abandoned
            // array.
            Array.Resize(ref _commands, _commands.Length * 2);
        }

        var bl = corners[0];
        var tl = corners[1];
        var tr = corners[2];
        var br = corners[3];
        var height = Vector2.Distance(bl, tl);
        // Measured from the placed corners, so it includes canvas scale, the element's own scaling
        // and any press: 50 units drawn 90 pixels high give 1.8, and a font size of 40 becomes 72.
        // A rectangle with almost no height falls back to the canvas scale to avoid dividing by
        // zero.
        var pixelsPerUnit = rect.Height > 1e-6f ? height / rect.Height : frame.Scale;
        var across = br - bl;

        ref var cmd = ref _commands[Count++];
        // Slots are reused, so a sprite or string from an earlier build would otherwise survive in
        // fields this kind does not set.
        cmd = default;
        cmd.Graphic = g;
        cmd.SortOrder = frame.SortOrder;
        cmd.BottomLeft = bl;
        cmd.TopLeft = tl;
        cmd.TopRight = tr;
        cmd.BottomRight = br;
        cmd.Center = (bl + tr) * 0.5f;
        cmd.Size = new Vector2(across.Length(), height);
        // With y growing downward a positive angle is clockwise: a lower edge running along (0,
        // 10) gives 90.
        cmd.Rotation = across == Vector2.Zero ? 0f : MathF.Atan2(across.Y, across.X) * (180f / MathF.PI);
        cmd.Color = color;
        // Labels and other graphics count as fully filled; only an image overrides this.
        cmd.FillAmount = 1f;
        switch (g)
        {
            case Image image:
                cmd.Kind = UIDrawKind.Image;
                cmd.Sprite = image.Sprite;
                cmd.Shape = image.Sprite?.Shape ?? VectorShape.Rectangle;
                cmd.CornerRadius = (image.Sprite?.CornerRadius ?? 0f) * pixelsPerUnit;
                cmd.FillAmount = image.FillAmount;
                cmd.FillMethod = image.FillMethod;
                cmd.FillOrigin = image.FillOrigin;
                cmd.FillClockwise = image.FillClockwise;
                break;
            case Text:
                cmd.Kind = UIDrawKind.Text;
                cmd.Text = text!.Value;
                cmd.FontSize = text.FontSize * pixelsPerUnit;
                cmd.Alignment = text.Alignment;
                cmd.Wrap = text.Wrap;
                cmd.Bold = text.Bold;
                break;
            default:
                cmd.Kind = UIDrawKind.Other;
                break;
        }
    }

    /// <summary>A canvas's screen mapping, read once per build.</summary>
    private readonly struct CanvasFrame
    {
        public CanvasFrame(Canvas canvas)
        {
            WorldToCanvas = canvas.WorldToCanvas;
            Scale = canvas.ScaleFactor;
            ScreenHeight = canvas.ScreenSize.Y;
            SortOrder = canvas.SortOrder;
            Size = canvas.Size;
        }

        public Vector2 Size { get; }

        public Matrix4x4 WorldToCanvas { get; }

        public float Scale { get; }

        public float ScreenHeight { get; }

        public int SortOrder { get; }

        /// <summary>
        /// Flips y as well as scaling: at scale 2 on a screen 1080 high, (100, 40) becomes (200,
        /// 1000).
        /// </summary>
        public Vector2 ToScreen(Vector2 canvasPoint) => UIGeometry.CanvasToScreen(canvasPoint, Scale, ScreenHeight);
    }
}
