using System.Numerics;

namespace Engine.UI;

/// <summary>Corner and hit arithmetic shared by the event system, the draw list and the rectangles.</summary>
internal static class UIGeometry
{
    /// <summary>Corners of <paramref name="rect"/> through <paramref name="m"/>: lower-left, upper-left, upper-right, lower-right.</summary>
    public static void Corners(in Matrix4x4 m, Rect rect, Span<Vector2> corners)
    {
        corners[0] = Point(m, rect.XMin, rect.YMin);
        corners[1] = Point(m, rect.XMin, rect.YMax);
        corners[2] = Point(m, rect.XMax, rect.YMax);
        corners[3] = Point(m, rect.XMax, rect.YMin);
    }

    /// <summary>The one place canvas units (y up from the lower-left) become window pixels (y down from the top-left).</summary>
    public static Vector2 CanvasToScreen(Vector2 canvasPoint, float scale, float screenHeight) =>
        new(canvasPoint.X * scale, screenHeight - (canvasPoint.Y * scale));

    public static Vector2 ScreenToCanvas(Vector2 screenPoint, float scale, float screenHeight) =>
        new(screenPoint.X / scale, (screenHeight - screenPoint.Y) / scale);

    public static Vector2 Point(in Matrix4x4 m, float x, float y) =>
        new((x * m.M11) + (y * m.M21) + m.M41, (x * m.M12) + (y * m.M22) + m.M42);

    /// <summary>Whether <paramref name="p"/> lies in the parallelogram spanned at corner 0 by corners 3 and 1.</summary>
    public static bool QuadContains(ReadOnlySpan<Vector2> c, Vector2 p) => QuadContains(c[0], c[1], c[3], p);

    public static bool QuadContains(Vector2 origin, Vector2 alongY, Vector2 alongX, Vector2 p)
    {
        var e1 = alongX - origin;
        var e2 = alongY - origin;
        var d = p - origin;
        var det = (e1.X * e2.Y) - (e1.Y * e2.X);
        if (MathF.Abs(det) < 1e-9f)
        {
            return false;
        }

        var u = ((d.X * e2.Y) - (d.Y * e2.X)) / det;
        var v = ((e1.X * d.Y) - (e1.Y * d.X)) / det;
        const float edge = 1e-5f;
        return u >= -edge && u <= 1f + edge && v >= -edge && v <= 1f + edge;
    }
}
