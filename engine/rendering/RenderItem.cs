using System.Numerics;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// One thing to draw this frame, in world units (y up): a centre, a size, a turn about Z (degrees,
/// counter-clockwise), a colour and, for a block, a bevel and a symbol, plus what the <see cref="Kind"/> needs.
/// </summary>
public struct RenderItem
{
    public RenderItemKind Kind { get; init; }

    /// <summary>For <see cref="RenderItemKind.Shape"/>: which silhouette.</summary>
    public PrimitiveShape Primitive { get; init; }

    public Vector2 Center { get; init; }

    /// <summary>Width and height in world units; for text, the height is the line height.</summary>
    public Vector2 Size { get; init; }

    public float RotationDegrees { get; init; }

    /// <summary>World Z: further items (larger Z) are drawn first among equal sort orders.</summary>
    public float Depth { get; init; }

    public Color Color { get; init; }

    /// <summary>Radius of rounded corners in world units (0: sharp); a capsule's is half its shorter side.</summary>
    public float CornerRadius { get; init; }

    /// <summary>For <see cref="RenderItemKind.Sprite"/>: the vector shape or texture drawn.</summary>
    public Sprite? Sprite { get; init; }

    /// <summary>A symbol drawn centred over the item (tiles carry one, so no colour has to be told apart).</summary>
    public VectorShape? Symbol { get; init; }

    public Color SymbolColor { get; init; }

    /// <summary>The symbol's size as a fraction of the item's shorter side.</summary>
    public float SymbolScale { get; init; }

    public bool Bevel { get; init; }

    public int SortOrder { get; init; }

    /// <summary>For <see cref="RenderItemKind.Text"/>: the text, drawn with its <see cref="Pivot"/> at <see cref="Center"/>.</summary>
    public string? Text { get; init; }

    /// <summary>Which point of the text's box sits at the centre: (0, 0) its lower-left, (0.5, 0.5) its middle.</summary>
    public Vector2 Pivot { get; init; }

    /// <summary>Mirrors the item left to right.</summary>
    public bool FlipX { get; init; }

    /// <summary>Place in the order the items were gathered; keeps the sort stable.</summary>
    public int Sequence { get; internal set; }
}
