namespace Tarn.Core;

/// <summary>The six kinds of tile; two tiles match when their types are equal.</summary>
public enum TileType
{
    Tile1 = 0,
    Tile2 = 1,
    Tile3 = 2,
    Tile4 = 3,
    Tile5 = 4,
    Tile6 = 5,
}
