namespace Tarn.Model;

/// <summary>An axis-aligned box in the x/y plane.</summary>
internal readonly record struct Box(float MinX, float MinY, float MaxX, float MaxY)
{
    public static Box Centred(float x, float y, float width, float height) =>
        new(x - (width / 2f), y - (height / 2f), x + (width / 2f), y + (height / 2f));

    public bool Overlaps(in Box other) =>
        MinX <= other.MaxX && MaxX >= other.MinX && MinY <= other.MaxY && MaxY >= other.MinY;

    /// <summary>Squared distance from this box to the box (or point) from (x0, y0) to (x1, y1).</summary>
    public float DistanceSquared(float x0, float y0, float x1, float y1)
    {
        var gx = MathF.Max(MathF.Max(MinX - x1, x0 - MaxX), 0f);
        var gy = MathF.Max(MathF.Max(MinY - y1, y0 - MaxY), 0f);
        return (gx * gx) + (gy * gy);
    }
}
