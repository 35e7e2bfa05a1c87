using Engine.Assets;
using Engine.Mathematics;

namespace Kestrel.ColorSystem;

/// <summary>A colour theme: one colour for the player's objects and one for the background.</summary>
public class ColorData : DataAsset
{
    public Color backgroundColor;
    public Color playerColor;

    public Color BackgroundColor => backgroundColor;

    public Color PlayerColor => playerColor;
}
