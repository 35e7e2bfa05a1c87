using Engine.Collision;

namespace Tarn.Content.Data;

/// <summary>The physics layers of the game's scenes.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int Tile = 8;
    public const int Ground = 9;
    public const int Hazard = 10;
    public const int Runner = 11;

    public static LayerMask TileMask => LayerMask.GetMask(Tile);

    /// <summary>What the runner stands on.</summary>
    public static LayerMask GroundMask => LayerMask.GetMask(Ground, Tile);

    /// <summary>What stops the runner or makes it jump.</summary>
    public static LayerMask CollideMask => LayerMask.GetMask(Ground, Tile);
}
