using System.Numerics;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// Draws a primitive solid as its silhouette in the side view: a cube as a (rounded) rectangle, a sphere as a
/// circle, a capsule as a pill, a cylinder or quad as a rectangle. Its colour is its own once set, else its
/// <see cref="Material"/>'s, else white.
/// </summary>
public sealed class ShapeRenderer : Renderer
{
    private Material? _material;
    private Color? _ownColor;

    public PrimitiveShape Shape { get; set; } = PrimitiveShape.Cube;

    /// <summary>Extent in world units before the transform's scale; only X and Y show in the side view.</summary>
    public Vector3 Size { get; set; } = Vector3.One;

    /// <summary>A shared look; setting it drops any colour set on this renderer alone.</summary>
    public Material? Material
    {
        get => _material;
        set
        {
            _material = value;
            _ownColor = null;
        }
    }

    /// <summary>The colour drawn; setting it (a tween may) recolours this renderer only, never its material.</summary>
    public Color Color
    {
        get => _ownColor ?? _material?.Color ?? Color.White;
        set => _ownColor = value;
    }

    /// <summary>Whether a colour of its own overrides the material's.</summary>
    public bool HasOwnColor => _ownColor.HasValue;

    /// <summary>Follows the material's colour again after <see cref="Color"/> was set.</summary>
    public void UseMaterialColor() => _ownColor = null;

    /// <summary>Corner rounding of a cube, 0 (sharp) to 1 (half the shorter side).</summary>
    public float Rounding { get; set; }

    /// <summary>Draws a soft highlight along the top and a darker lip along the bottom, as blocks in the look have.</summary>
    public bool Bevel { get; set; }

    protected internal override void AddTo(RenderList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        WorldPlacement.Read(Transform, out var centre, out var scale, out var rotation, out var depth);
        var size = new Vector2(Size.X * scale.X, Size.Y * scale.Y);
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
