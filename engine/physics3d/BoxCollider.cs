using System.Numerics;

namespace Engine.Physics3D;

/// <summary>An axis-aligned box of <see cref="Size"/> (scaled by the object's lossy scale) around the centre.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    /// <summary>Full extents before scaling; 1 × 1 × 1 by default.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            ShapeChanged();
        }
    }

    internal override WorldShape GetWorldShape()
    {
        var c = WorldCenter(out var scale);
        var half = Vector3.Abs(_size * scale) * 0.5f;
        return new WorldShape(ShapeKind.Box, c - half, c + half, 0f);
    }
}
