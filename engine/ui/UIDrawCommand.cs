using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// One graphic to draw, already placed on the screen: every position and length is in window pixels with y
/// growing downward from the top-left, as the renderer draws. The rectangle may be rotated (and, under a
/// tilted parent, slanted): its four corners are exact; <see cref="Center"/>, <see cref="Size"/> and
/// <see cref="Rotation"/> describe the same rectangle for a renderer that draws rotated rectangles.
/// </summary>
public struct UIDrawCommand
{
    public UIDrawKind Kind { get; internal set; }

    /// <summary>The component drawn (for anything the command does not carry).</summary>
    public Graphic Graphic { get; internal set; }

    /// <summary>Sort order of the canvas the graphic is on.</summary>
    public int SortOrder { get; internal set; }

    /// <summary>The element's own lower-left corner (on screen it is lower-left unless the element is turned).</summary>
    public Vector2 BottomLeft { get; internal set; }

    public Vector2 TopLeft { get; internal set; }

    public Vector2 TopRight { get; internal set; }

    public Vector2 BottomRight { get; internal set; }

    public Vector2 Center { get; internal set; }

    /// <summary>Width (lower-left to lower-right) and height (lower-left to upper-left) in pixels.</summary>
    public Vector2 Size { get; internal set; }

    /// <summary>Degrees, clockwise on screen, turning the rectangle about <see cref="Center"/>.</summary>
    public float Rotation { get; internal set; }

    /// <summary>The colour to draw in: the graphic's colour, the button tint, and alpha times every canvas group above.</summary>
    public Color Color { get; internal set; }

    /// <summary>The image's sprite, or null for a plain rectangle.</summary>
    public Sprite? Sprite { get; internal set; }

    /// <summary>The sprite's shape (<see cref="VectorShape.Rectangle"/> without a sprite).</summary>
    public VectorShape Shape { get; internal set; }

    /// <summary>The sprite's corner radius in pixels.</summary>
    public float CornerRadius { get; internal set; }

    /// <summary>How much of the image shows, 0 to 1; see <see cref="GetFilledCorners"/>.</summary>
    public float FillAmount { get; internal set; }

    public FillMethod FillMethod { get; internal set; }

    public FillOrigin FillOrigin { get; internal set; }

    public bool FillClockwise { get; internal set; }

    /// <summary>The label's string (text commands only).</summary>
    public string? Text { get; internal set; }

    /// <summary>Line height in pixels.</summary>
    public float FontSize { get; internal set; }

    public TextAlignment Alignment { get; internal set; }

    public bool Wrap { get; internal set; }

    public bool Bold { get; internal set; }

    /// <summary>
    /// The visible part of a horizontally or vertically filled image, as four corners in the order lower-left,
    /// upper-left, upper-right, lower-right; the whole rectangle for a radial fill (draw the wedge from
    /// <see cref="FillAmount"/>) or a full one.
    /// </summary>
    public readonly void GetFilledCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("Four corners are needed", nameof(corners));
        }

        var bl = BottomLeft;
        var tl = TopLeft;
        var tr = TopRight;
        var br = BottomRight;
        var f = FillAmount;
        if (f < 1f && FillMethod == FillMethod.Horizontal)
        {
            if (FillOrigin is FillOrigin.Right or FillOrigin.Top)
            {
                bl = Vector2.Lerp(br, bl, f);
                tl = Vector2.Lerp(tr, tl, f);
            }
            else
            {
                br = Vector2.Lerp(bl, br, f);
                tr = Vector2.Lerp(tl, tr, f);
            }
        }
        else if (f < 1f && FillMethod == FillMethod.Vertical)
        {
            if (FillOrigin is FillOrigin.Top or FillOrigin.Right)
            {
                bl = Vector2.Lerp(tl, bl, f);
                br = Vector2.Lerp(tr, br, f);
            }
            else
            {
                tl = Vector2.Lerp(bl, tl, f);
                tr = Vector2.Lerp(br, tr, f);
            }
        }

        corners[0] = bl;
        corners[1] = tl;
        corners[2] = tr;
        corners[3] = br;
    }

    public override readonly string ToString() => $"{Kind} {Graphic} at {Center} size {Size} {Color}";
}
