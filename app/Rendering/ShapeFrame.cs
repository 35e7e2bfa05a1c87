using System.Numerics;

namespace Tarn.App.Rendering;

/// <summary>
/// Where a shape is drawn on screen: a centre in pixels, a turn (degrees counter-clockwise as seen) and a mirror.
/// Shapes are built in "local pixels" around the centre with y up, then placed by this frame.
/// </summary>
internal readonly struct ShapeFrame
{
    private readonly float _cos;
    private readonly float _sin;
    private readonly float _flip;

    public ShapeFrame(Vector2 centre, float rotationDegrees, bool flipX)
    {
        Centre = centre;
        var radians = rotationDegrees * (MathF.PI / 180f);
        _cos = MathF.Cos(radians);
        _sin = MathF.Sin(radians);
        _flip = flipX ? -1f : 1f;
        IsAxisAligned = MathF.Abs(_sin) < 1e-5f && _cos > 0f;
    }

    public Vector2 Centre { get; }

    /// <summary>No turn: rectangles and circles can take Raylib's own fast paths.</summary>
    public bool IsAxisAligned { get; }

    /// <summary>The screen point (y down) of a local point (y up, pixels from the centre).</summary>
    public Vector2 Place(float x, float y)
    {
        x *= _flip;
        var rx = (x * _cos) - (y * _sin);
        var ry = (x * _sin) + (y * _cos);
        return new Vector2(Centre.X + rx, Centre.Y - ry);
    }

    public Vector2 Place(Vector2 local) => Place(local.X, local.Y);

    /// <summary>A frame at a local offset of this one, sharing its turn and mirror.</summary>
    public ShapeFrame Offset(float x, float y, float extraDegrees = 0f, bool flip = false)
    {
        var degrees = MathF.Atan2(_sin, _cos) * (180f / MathF.PI);
        return new ShapeFrame(Place(x, y), degrees + (extraDegrees * _flip), (_flip < 0f) ^ flip);
    }
}
