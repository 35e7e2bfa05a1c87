using Engine.Mathematics;
using Engine.Rendering;

namespace Tarn.Showcase;

/// <summary>The demo's tile kinds: each its own bright colour and its own symbol, so no colour has to be told apart.</summary>
internal static class DemoPalette
{
    public static readonly Color Sky = Color.FromHex("#9ADCFF");
    public static readonly Color SkyHigh = Color.FromHex("#62C1F5");
    public static readonly Color Ground = Color.FromHex("#9A6B47");
    public static readonly Color Grass = Color.FromHex("#62C255");
    public static readonly Color Ink = Color.FromHex("#2B3A67");

    public static readonly (Color Color, VectorShape Symbol)[] Tiles =
    [
        (Color.FromHex("#FF5C7A"), VectorShape.Circle),
        (Color.FromHex("#FFC83D"), VectorShape.Triangle),
        (Color.FromHex("#22D3A0"), VectorShape.Diamond),
        (Color.FromHex("#1FA2E0"), VectorShape.Rectangle),
        (Color.FromHex("#9D6BFF"), VectorShape.Hexagon),
        (Color.FromHex("#FF8A3D"), VectorShape.Star),
    ];

    /// <summary>One shared material per tile kind: recolouring it recolours every tile of that kind.</summary>
    public static Material[] TileMaterials()
    {
        var materials = new Material[Tiles.Length];
        for (var i = 0; i < Tiles.Length; i++)
        {
            materials[i] = new Material(Tiles[i].Color, $"Tile {i}");
        }

        return materials;
    }

    public static readonly Sprite Tile = new("Tile", VectorShape.RoundedRectangle, 0.2f);
    public static readonly Sprite Spark = new("Spark", VectorShape.Star);

    /// <summary>The colour with its red, green and blue scaled by <paramref name="factor"/> (below 1 darker), as the renderer shades bevels.</summary>
    public static Color Shade(this Color c, float factor) => new(Math.Clamp(c.R * factor, 0f, 1f), Math.Clamp(c.G * factor, 0f, 1f), Math.Clamp(c.B * factor, 0f, 1f), c.A);
}
