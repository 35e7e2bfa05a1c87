using System.Numerics;
using Raylib_cs;

namespace Tarn.App.Rendering;

/// <summary>
/// The Raylib calls the painters draw with, in one place, so that one frame's calls can be written to a
/// <see cref="DrawTape"/> and replayed by a bare Raylib loop to measure what the renderer adds.
/// </summary>
internal static unsafe class RaylibDraw
{
    /// <summary>When set, every call is also written here; null in play.</summary>
    public static DrawTape? Tape { get; set; }

    public static void RectangleRec(Rectangle rect, Color color)
    {
        Tape?.RectangleRec(rect, color);
        Raylib.DrawRectangleRec(rect, color);
    }

    public static void RectangleRounded(Rectangle rect, float roundness, int segments, Color color)
    {
        Tape?.RectangleRounded(rect, roundness, segments, color);
        Raylib.DrawRectangleRounded(rect, roundness, segments, color);
    }

    public static void CircleSector(Vector2 centre, float radius, float startAngle, float endAngle, int segments, Color color)
    {
        Tape?.CircleSector(centre, radius, startAngle, endAngle, segments, color);
        Raylib.DrawCircleSector(centre, radius, startAngle, endAngle, segments, color);
    }

    public static void TriangleFan(Vector2[] points, int count, Color color)
    {
        Tape?.Points(DrawTape.Kind.TriangleFan, points, count, color);
        Raylib.DrawTriangleFan(points, count, color);
    }

    public static void TriangleStrip(Vector2[] points, int count, Color color)
    {
        Tape?.Points(DrawTape.Kind.TriangleStrip, points, count, color);
        Raylib.DrawTriangleStrip(points, count, color);
    }

    public static void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        Tape?.Triangle(a, b, c, color);
        Raylib.DrawTriangle(a, b, c, color);
    }

    public static void TexturePro(Texture2D texture, Rectangle source, Rectangle dest, Vector2 origin, float rotation, Color tint)
    {
        Tape?.TexturePro(texture, source, dest, origin, rotation, tint);
        Raylib.DrawTexturePro(texture, source, dest, origin, rotation, tint);
    }

    /// <summary><paramref name="utf8"/> is the zero-ended text; the tape keeps the array, so it must not be reused for other text.</summary>
    public static void TextPro(Font font, byte[] utf8, Vector2 position, Vector2 origin, float rotation, float size, float spacing, Color tint)
    {
        Tape?.TextPro(font, utf8, position, origin, rotation, size, spacing, tint);
        fixed (byte* p = utf8)
        {
            Raylib.DrawTextPro(font, (sbyte*)p, position, origin, rotation, size, spacing, tint);
        }
    }

    public static void BeginScissor(int x, int y, int width, int height)
    {
        Tape?.BeginScissor(x, y, width, height);
        Raylib.BeginScissorMode(x, y, width, height);
    }

    public static void EndScissor()
    {
        Tape?.EndScissor();
        Raylib.EndScissorMode();
    }
}
