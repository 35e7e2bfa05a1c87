using System.Numerics;

namespace Tarn.Core;

/// <summary>
/// The sizes and places of a level's pieces, as boxes (centre and size) in world units: what the level's
/// builder makes and what the level's model collides with.
/// </summary>
public static class LevelShapes
{
    /// <summary>Tile colliders are a little less than a cell, which keeps the line probes off the tile itself.</summary>
    public const float TileColliderSize = 0.9f;

    /// <summary>The 3D box fills the cell, so stacked tiles leave no gap for the runner's blocking probe to slip through.</summary>
    public const float TileBodySize = 1f;

    /// <summary>Ground is a slab this deep below y = 0.</summary>
    public const float GroundDepth = 4f;

    public const float ShredderWidth = 2f;
    public const float ShredderHeight = 16f;
    public const float ShredderCentreY = 4f;

    public const float GoalWidth = 0.6f;
    public const float GoalHeight = 6f;

    /// <summary>The goal's pole stands from the ground this high; its flag flies from the pole's side at the top.</summary>
    public const float PoleHeight = 4.5f;
    public const float FlagWidth = 1f;
    public const float FlagHeight = 0.9f;
    public const float FlagY = 4f;

    /// <summary>The shredder's teeth stand this far out of its front edge.</summary>
    public const float ShredderTeeth = 0.4f;

    /// <summary>The abyss: a wide trigger far below the level, a fall into a pit loses the level.</summary>
    public const float AbyssY = -9f;
    public const float AbyssHeight = 2f;
    public const float AbyssMargin = 40f;

    /// <summary>The shredder's centre when its front edge is at <paramref name="front"/>.</summary>
    public static Vector2 ShredderCentre(float front) => new(front - (ShredderWidth / 2f), ShredderCentreY);

    /// <summary>The front edge of a shredder whose centre is at <paramref name="centreX"/>.</summary>
    public static float ShredderFront(float centreX) => centreX + (ShredderWidth / 2f);

    public static Vector2 GoalCentre(float x) => new(x, GoalHeight / 2f);

    /// <summary>The goal as drawn, pole and flag, when it stands at <paramref name="x"/>: its lower-left and upper-right corners.</summary>
    public static (Vector2 Min, Vector2 Max) GoalLook(float x) => (new Vector2(x - 0.3f, 0f), new Vector2(x + FlagWidth + 0.05f, PoleHeight));

    /// <summary>
    /// A board's cells as a box, from the centre of its first cell (column 0, row 0) and its size in cells: cells are
    /// one unit apart.
    /// </summary>
    public static (Vector2 Min, Vector2 Max) BoardLook(Vector2 firstCell, int columns, int rows) =>
        (firstCell - new Vector2(0.5f), firstCell + new Vector2(columns - 0.5f, rows - 0.5f));

    /// <summary>The abyss under a level spanning <paramref name="from"/> to <paramref name="to"/>: its centre and size.</summary>
    public static (Vector2 Centre, Vector2 Size) Abyss(float from, float to) =>
        (new Vector2((from + to) / 2f, AbyssY), new Vector2(to - from + AbyssMargin, AbyssHeight));
}
