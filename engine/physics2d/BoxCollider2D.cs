using System.Numerics;

namespace Engine.Physics2D;

/// <summary>
/// An axis-aligned box in the x/y plane: <see cref="Size"/> and <see cref="Offset"/> scaled by the object's
/// lossy scale, centred on its world position. Rotation is ignored; the box never tilts.
/// </summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 _size = Vector2.One;
    private Vector2 _offset;

    /// <summary>Full width and height before scaling; 1 × 1 by default.</summary>
    public Vector2 Size
    {
        get => _size;
        set
        {
            _size = value;
            ShapeChanged();
        }
    }

    /// <summary>Offset of the box centre from the object's position, before scaling.</summary>
    public Vector2 Offset
    {
        get => _offset;
        set
        {
            _offset = value;
            ShapeChanged();
        }
    }

    internal override void GetWorldBounds(out float minX, out float minY, out float maxX, out float maxY)
    {
        var t = Transform;
        var p = t.Position;
        var s = t.LossyScale;
        var cx = p.X + (_offset.X * s.X);
        var cy = p.Y + (_offset.Y * s.Y);
        var hx = MathF.Abs(_size.X * s.X) * 0.5f;
        var hy = MathF.Abs(_size.Y * s.Y) * 0.5f;
        minX = cx - hx;
        maxX = cx + hx;
        minY = cy - hy;
        maxY = cy + hy;
    }
}
