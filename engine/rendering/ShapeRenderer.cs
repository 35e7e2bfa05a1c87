using System.Numerics;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// Draws a primitive solid as its silhouette in the side view: a cube as a (rounded) rectangle, a sphere as a
/// circle, a capsule as a pill, a cylinder or quad as a rectangle, in its <see cref="TintedRenderer.Color"/>.
/// </summary>
public sealed class ShapeRenderer : TintedRenderer
{
    private Vector3 _size = Vector3.One;

    public PrimitiveShape Shape { get; set; } = PrimitiveShape.Cube;

    /// <summary>Extent in world units before the transform's scale; only X and Y show in the side view.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            BoundsChanged();
        }
    }

    /// <summary>Corner rounding of a cube, 0 (sharp) to 1 (half the shorter side).</summary>
    public float Rounding { get; set; }

    /// <summary>Draws a soft highlight along the top and a darker lip along the bottom, as blocks in the look have.</summary>
    public bool Bevel { get; set; }

    internal override bool TryGetWorldBounds(out float minX, out float minY, out float maxX, out float maxY)
    {
        WorldPlacement.Read(Transform, out var centre, out var scale, out var rotation, out _);
        RenderList.Extent(centre, new Vector2(_size.X * scale.X, _size.Y * scale.Y), rotation, out minX, out minY, out maxX, out maxY);
        return true;
    }

    protected internal override void AddTo(RenderList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        WorldPlacement.Read(Transform, out var centre, out var scale, out var rotation, out var depth);
        var size = new Vector2(_size.X * scale.X, _size.Y * scale.Y);
        var rounding = Shape switch
        {
            PrimitiveShape.Capsule => 1f,
            PrimitiveShape.Cube => Mathf.Clamp(Rounding, 0f, 1f),
            _ => 0f,
        };
        list.Add(new RenderItem
        {
            Kind = RenderItemKind.Shape,
            Primitive = Shape,
            Center = centre,
            Size = size,
            RotationDegrees = rotation,
            Depth = depth,
            Color = Color,
            CornerRadius = rounding * 0.5f * MathF.Min(MathF.Abs(size.X), MathF.Abs(size.Y)),
            Bevel = Bevel,
            SortOrder = SortOrder,
        });
    }
}
