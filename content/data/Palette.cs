using Engine.Mathematics;
using Engine.Rendering;
using Tarn.Core;

namespace Tarn.Content.Data;

/// <summary>The game's colours and the look of each tile type: its own colour and its own symbol.</summary>
public static class Palette
{
    public static readonly Color Sky = Color.FromHex("#8FD3FF");
    public static readonly Color Sun = Color.FromHex("#FFE784");
    public static readonly Color Grass = Color.FromHex("#5DBB4C");
    public static readonly Color Soil = Color.FromHex("#9B7049");
    public static readonly Color Hill = Color.FromHex("#B5E08F");
    public static readonly Color BoardBack = Color.FromHex("#4C6B8A66");
    public static readonly Color Rock = Color.FromHex("#7D8794");
    public static readonly Color Spike = Color.FromHex("#E8EEF4");
    public static readonly Color Danger = Color.FromHex("#E5383B");
    public static readonly Color Violet = Color.FromHex("#6A6FE2");
    public static readonly Color VioletDeep = Color.FromHex("#8B5CD6");
    public static readonly Color Panel = Color.FromHex("#FFFFFFF2");
    public static readonly Color PanelText = Color.FromHex("#2E3350");
    public static readonly Color Play = Color.FromHex("#3FD98A");
    public static readonly Color Chip = Color.FromHex("#FFFFFF40");
    public static readonly Color Gold = Color.FromHex("#FFC83D");
    public static readonly Color Shadow = Color.FromHex("#00000040");

    // The hazards are dark, so each stands out at least 3:1 against the sky and the hills of every colour theme;
    // the spikes are light inside a dark edge, so they also read inside the dark of a pit.
    public static readonly Color Shredder = Color.FromHex("#A3122A");
    public static readonly Color ShredderTeeth = Color.FromHex("#2E2A3A");
    public static readonly Color Drill = Color.FromHex("#A3122A");
    public static readonly Color DrillHub = Color.FromHex("#2E2A3A");
    public static readonly Color SpikeEdge = Color.FromHex("#2E2A3A");
    public static readonly Color Pit = Color.FromHex("#1F1830");
    public static readonly Color Marker = Color.FromHex("#A3122A");
    public static readonly Color MarkerText = Color.FromHex("#FFFFFF");

    /// <summary>The soil under the ground's slab, darker the deeper it goes.</summary>
    public static readonly Color SoilDeep = Color.FromHex("#82593A");

    /// <summary>Tile colours by type, bright and far apart.</summary>
    public static readonly Color[] TileColors =
    {
        Color.FromHex("#F0466E"),
        Color.FromHex("#FFC94A"),
        Color.FromHex("#1FCF9C"),
        Color.FromHex("#1E8FC2"),
        Color.FromHex("#8E5BE8"),
        Color.FromHex("#FF8A3D"),
    };

    /// <summary>Tile symbols by type, so the board reads without telling colours apart.</summary>
    public static readonly VectorShape[] TileSymbols =
    {
        VectorShape.Circle,
        VectorShape.Triangle,
        VectorShape.Diamond,
        VectorShape.Rectangle,
        VectorShape.Hexagon,
        VectorShape.Star,
    };

    public static Color TileColor(TileType type) => TileColors[(int)type];

    public static VectorShape TileSymbol(TileType type) => TileSymbols[(int)type];

    /// <summary>The colour a little darker, for shadows and pressed edges.</summary>
    public static Color Darker(Color c, float amount = 0.22f) => new(c.R * (1f - amount), c.G * (1f - amount), c.B * (1f - amount), c.A);
}
