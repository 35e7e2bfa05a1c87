using System.Numerics;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// Draws a <see cref="Sprite"/> (a vector shape, or a texture file) standing in the world, tinted by
/// <see cref="TintedRenderer.Color"/> (a vector shape's fill), optionally with a symbol over it: a tile is one sprite
/// renderer.
/// </summary>
public sealed class SpriteRenderer : TintedRenderer
{
    private Vector2 _size = Vector2.One;

    /// <summary>What is drawn; nothing is drawn without one.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Width and height in world units before the transform's scale.</summary>
    public Vector2 Size
    {
        get => _size;
        set
        {
            _size = value;
            BoundsChanged();
        }
    }

    /// <summary>Mirrors the sprite left to right (a runner turning round).</summary>
    public bool FlipX { get; set; }

    /// <summary>A shape drawn centred over the sprite, or none.</summary>
    public VectorShape? Symbol { get; set; }

    public Color SymbolColor { get; set; } = Color.White;

    /// <summary>The symbol's size as a fraction of the sprite's shorter side.</summary>
    public float SymbolScale { get; set; } = 0.5f;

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
        if (Sprite is null)
        {
            return;
        }

        WorldPlacement.Read(Transform, out var centre, out var scale, out var rotation, out var depth);
        var size = new Vector2(_size.X * scale.X, _size.Y * scale.Y);
        list.Add(new RenderItem
        {
            Kind = RenderItemKind.Sprite,
            Sprite = Sprite,
            Center = centre,
            Size = size,
            RotationDegrees = rotation,
            Depth = depth,
            Color = Color,
            CornerRadius = Sprite.CornerRadius * MathF.Min(scale.X, scale.Y),
            Symbol = Symbol,
            SymbolColor = SymbolColor,
            SymbolScale = SymbolScale,
            Bevel = Bevel,
            FlipX = FlipX,
            SortOrder = SortOrder,
        });
    }
}
