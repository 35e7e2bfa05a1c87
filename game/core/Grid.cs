using Engine.Mathematics;
using Engine.Scenes;

namespace Tarn.Core;

/// <summary>
/// The geometry of one board: its size in cells and one anchor per column, one unit below the column's bottom
/// cell. The puzzle keeps no array of cells; it finds tiles with physics queries around these.
/// </summary>
public class Grid : Component
{
    public Transform? startHorizontalPoint;
    public Transform? startVerticalPoint;
    public Transform[] columns = Array.Empty<Transform>();
    public Vector2Int gridSize = new(4, 4);

    public Transform? StartHorizontalPoint => startHorizontalPoint;

    public Transform? StartVerticalPoint => startVerticalPoint;

    public Vector2Int GridSize => gridSize;

    public IReadOnlyList<Transform> Columns => columns;
}
