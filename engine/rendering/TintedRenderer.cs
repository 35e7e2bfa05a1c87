using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// A renderer with a colour that is its own once set, else its <see cref="Material"/>'s (shared by many renderers,
/// so a theme recolours them all at once), else white.
/// </summary>
public abstract class TintedRenderer : Renderer
{
    private Material? _material;
    private Color? _ownColor;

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

    /// <summary>Follows the material's colour again after <see cref="Color"/> was set.</summary>
    public void UseMaterialColor() => _ownColor = null;
}
