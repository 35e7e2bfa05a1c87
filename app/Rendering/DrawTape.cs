/*
 * Records a frame's draw calls as a flat list of tagged records and later repeats them in the
 * order they were added. The recording methods only append an `Op`; Raylib is first called in
 * `Replay`, which switches on each record's kind. Fans and strips keep their vertices in one
 * shared array, and their records hold an offset and a count into it. Replaying leaves the tape as
 * it was, so the same frame can be drawn repeatedly until `Clear` empties it for the next
 * recording.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tarn.App.Rendering;

/// <summary>
/// One frame's Raylib draw calls exactly as the renderer made them (every point already on screen), and the bare
/// loop that makes them again straight from the tape: Raylib's own cost of drawing those shapes, with nothing
/// of ours around it.
/// </summary>
internal sealed unsafe class DrawTape
{
    private readonly List<Op> _ops = new(4096);
    /// <summary>
    /// Grows in `Points` and is never shrunk; only the first `_pointCount` entries belong to the
    /// current tape.
    /// </summary>
    private Vector2[] _points = new Vector2[16384];
    private int _pointCount;

    /// <summary>
    /// Tells `Replay` which Raylib call to make, and so which fields of the `Op` hold its
    /// arguments.
    /// </summary>
    public enum Kind
    {
        RectangleRec,
        RectangleRounded,
        CircleSector,
        TriangleFan,
        TriangleStrip,
        Triangle,
        TexturePro,
        TextPro,
        BeginScissor,
        EndScissor,
    }

    /// <summary>Calls on the tape.</summary>
    public int Count => _ops.Count;

    /// <summary>
    /// Resets both together, since the records' offsets count from the start of the point array.
    /// Both buffers keep their capacity, so a later frame of similar size records without
    /// allocating them again.
    /// </summary>
    public void Clear()
    {
        _ops.Clear();
        _pointCount = 0;
    }

    public void RectangleRec(Rectangle rect, Color color) => _ops.Add(new Op { what = Kind.RectangleRec, rect = rect, color = color });

    public void RectangleRounded(Rectangle rect, float roundness, int segments, Color color) =>
        _ops.Add(new Op { what = Kind.RectangleRounded, rect = rect, f0 = roundness, i0 = segments, color = color });

    public void CircleSector(Vector2 centre, float radius, float startAngle, float endAngle, int segments, Color color) =>
        _ops.Add(new Op { what = Kind.CircleSector, a = centre, f0 = radius, f1 = startAngle, f2 = endAngle, i0 = segments, color = color });

    /// <summary>
    /// Takes `TriangleFan` or `TriangleStrip`, the two kinds whose replay reads `i0` as an offset
    /// and `i1` as a count. The points are copied, so the caller may reuse its array straight away.
    /// </summary>
    public void Points(Kind kind, Vector2[] points, int count, Color color)
    {
        if (_pointCount + count > _points.Length)
        {
            // Doubles, or goes straight to the needed size if that is larger: with 16000 points
            // held in 16384 places, 500 more need 16500, and the array grows to 32768.
            Array.Resize(ref _points, Math.Max(_points.Length * 2, _pointCount + count));
        }

        Array.Copy(points, 0, _points, _pointCount, count);
        // An offset stays valid when a later resize moves the points to a new array, where a
        // pointer would not.
        _ops.Add(new Op { what = kind, i0 = _pointCount, i1 = count, color = color });
        _pointCount += count;
    }

    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color) => _ops.Add(new Op { what = Kind.Triangle, a = a, b = b, c = c, color = color });

    public void TexturePro(Texture2D texture, Rectangle source, Rectangle dest, Vector2 origin, float rotation, Color tint) =>
        _ops.Add(new Op { what = Kind.TexturePro, texture = texture, source = source, rect = dest, a = origin, f0 = rotation, color = tint });

    /// <summary>
    /// Keeps a reference to the bytes, not a copy, so they must stay unchanged until the last
    /// replay. Raylib reads them as a C string, so they must end with a zero byte.
    /// </summary>
    public void TextPro(Font font, byte[] utf8, Vector2 position, Vector2 origin, float rotation, float size, float spacing, Color tint) =>
        _ops.Add(new Op { what = Kind.TextPro, font = font, text = utf8, a = position, b = origin, f0 = rotation, f1 = size, f2 = spacing, color = tint });

    public void BeginScissor(int x, int y, int width, int height) => _ops.Add(new Op { what = Kind.BeginScissor, i0 = x, i1 = y, i2 = width, i3 = height });

    public void EndScissor() => _ops.Add(new Op { what = Kind.EndScissor });

    /// <summary>The bare loop's frame body: every call on the tape, straight to Raylib.</summary>
    public void Replay()
    {
        // The span reads the records in place, without copying these large structs; nothing may be
        // added to the list while it is in use.
        var ops = CollectionsMarshal.AsSpan(_ops);
        // Pinned once for the whole loop, so the garbage collector cannot move the points while
        // Raylib reads them through a raw pointer.
        fixed (Vector2* points = _points)
        {
            for (var i = 0; i < ops.Length; i++)
            {
                ref readonly var op = ref ops[i];
                switch (op.what)
                {
                    case Kind.RectangleRec:
                        Raylib.DrawRectangleRec(op.rect, op.color);
                        break;
                    case Kind.RectangleRounded:
                        Raylib.DrawRectangleRounded(op.rect, op.f0, op.i0, op.color);
                        break;
                    case Kind.CircleSector:
                        Raylib.DrawCircleSector(op.a, op.f0, op.f1, op.f2, op.i0, op.color);
                        break;
                    case Kind.TriangleFan:
                        Raylib.DrawTriangleFan(points + op.i0, op.i1, op.color);
                        break;
                    case Kind.TriangleStrip:
                        Raylib.DrawTriangleStrip(points + op.i0, op.i1, op.color);
                        break;
                    case Kind.Triangle:
                        Raylib.DrawTriangle(op.a, op.b, op.c, op.color);
                        break;
                    case Kind.TexturePro:
                        Raylib.DrawTexturePro(op.texture, op.source, op.rect, op.a, op.f0, op.color);
                        break;
                    case Kind.TextPro:
                        fixed (byte* text = op.text)
                        {
                            Raylib.DrawTextPro(op.font, (sbyte*)text, op.a, op.b, op.f0, op.f1, op.f2, op.color);
                        }

                        break;
                    case Kind.BeginScissor:
                        Raylib.BeginScissorMode(op.i0, op.i1, op.i2, op.i3);
                        break;
                    case Kind.EndScissor:
                        Raylib.EndScissorMode();
                        break;
                }
            }
        }
    }

    /// <summary>
    /// One record shape for every kind, with fields reused: `a` is a circle's centre, a triangle's
    /// first corner, a texture's origin or a text's position. The recording method and its case in
    /// `Replay` must agree on each field.
    /// </summary>
    private struct Op
    {
        public Kind what;
        public Rectangle rect;
        public Rectangle source;
        public Vector2 a;
        public Vector2 b;
        public Vector2 c;
        public float f0;
        public float f1;
        public float f2;
        public int i0;
        public int i1;
        public int i2;
        public int i3;
        public Color color;
        public Texture2D texture;
        public Font font;
        public byte[]? text;
    }
}
