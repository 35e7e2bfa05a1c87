using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// A rectangle painted with a sprite (a vector shape or a texture) or plain colour when it has none, optionally
/// showing only a part of itself: a progress bar is an image with a fill amount.
/// </summary>
public class Image : Graphic
{
    private float _fillAmount = 1f;

    /// <summary>What is painted; null paints the whole rectangle in the colour.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>How much of the image shows, 0 to 1 (values outside are clamped); 1, the default, shows all of it.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    public FillOrigin FillOrigin { get; set; } = FillOrigin.Left;

    /// <summary>Direction of a radial fill as seen on screen.</summary>
    public bool FillClockwise { get; set; } = true;
}
