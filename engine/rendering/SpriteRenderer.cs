using System.Numerics;
using Engine.Mathematics;
using Engine.UI;

namespace Engine.Rendering;

/// <summary>
/// Draws a <see cref="UI.Sprite"/> (a vector shape, or a texture file) standing in the world, tinted by
/// <see cref="Color"/>, optionally with a symbol over it: a tile is one sprite renderer.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    /// <summary>What is drawn; nothing is drawn without one.</summary>
    public Sprite? Sprite { get; set; }

    private Material? _material;
    private Color? _ownColor;

    /// <summary>A shared colour (every tile of one kind, say); setting it drops any colour set on this renderer alone.</summary>
    public Material? Material
    {
        get => _material;
        set
        {
            _material = value;
            _ownColor = null;
        }
    }

    /// <summary>
    /// The tint (a vector shape's fill): its own once set, else the material's, else white. Tweens drive it through
    /// this property; setting it never changes the material.
    /// </summary>
    public Color Color
    {
        get => _ownColor ?? _material?.Color ?? Color.White;
        set => _ownColor = value;
    }

    /// <summary>Follows the material's colour again after <see cref="Color"/> was set.</summary>
    public void UseMaterialColor() => _ownColor = null;

    /// <summary>Width and height in world units before the transform's scale.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>Mirrors the sprite left to right (a runner turning round).</summary>
    public bool FlipX { get; set; }

    /// <summary>A shape drawn centred over the sprite, or none.</summary>
    public VectorShape? Symbol { get; set; }

    public Color SymbolColor { get; set; } = Color.White;

    /// <summary>The symbol's size as a fraction of the sprite's shorter side.</summary>
    public float SymbolScale { get; set; } = 0.5f;

    /// <summary>Draws a soft highlight along the top and a darker lip along the bottom, as blocks in the look have.</summary>
    public bool Bevel { get; set; }

    protected internal override void AddTo(RenderList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (Sprite is null)
        {
            return;
        }

        WorldPlacement.Read(Transform, out var centre, out var scale, out var rotation, out var depth);
        var size = new Vector2(Size.X * scale.X, Size.Y * scale.Y);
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
