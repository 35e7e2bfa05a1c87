using Engine.Mathematics;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// Something drawn on a canvas: a colour, and whether the pointer can hit it. Graphics are drawn in tree order
/// (parents before children, earlier siblings first), so the last one drawn is on top and is hit first.
/// </summary>
public abstract class Graphic : Component
{
    /// <summary>The colour the graphic is drawn in, before canvas-group alpha and button tint.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer can hit this graphic (its alpha plays no part).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The element's rectangle, or null when the object was not created with a <see cref="UI.RectTransform"/>.</summary>
    public RectTransform? RectTransform => Transform as RectTransform;

    /// <summary>The colour as drawn: <see cref="Color"/> times the tint of a button showing it, alpha times every canvas group above.</summary>
    public Color EffectiveColor
    {
        get
        {
            var c = Color * Tint;
            return c.WithAlpha(c.A * CanvasGroup.AlphaOf(GameObject));
        }
    }

    /// <summary>The button that tints this graphic as it is pressed or disabled, if any.</summary>
    internal Button? TintedBy { get; set; }

    internal Color Tint => TintedBy is { IsEnabledNow: true, IsLive: true } b ? b.CurrentTint : Color.White;
}
