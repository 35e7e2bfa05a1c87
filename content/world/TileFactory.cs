using System.Numerics;
using Engine.Physics2D;
using Engine.Physics3D;
using Engine.Rendering;
using Engine.Scenes;
using Tarn.Content.Data;
using Tarn.Content.Levels;
using Tarn.Core;

namespace Tarn.Content.World;

/// <summary>Builds tiles and whole boards: a board's object carries its grid, its column anchors and its tiles.</summary>
public static class TileFactory
{
    private static readonly Sprite _body = new("tile", VectorShape.RoundedRectangle, 0.22f);
    private static readonly Sprite _highlight = new("tile-highlight", VectorShape.RoundedRectangle, 0.26f);

    /// <summary>A tile of the given type, its centre at <paramref name="localPosition"/> (the local origin when not given).</summary>
    public static GameObject CreateTile(TileType type, Transform? parent = null, Vector3 localPosition = default)
    {
        var go = new GameObject($"Tile {(int)type + 1}") { Tag = "Tile", Layer = Layers.Tile };
        if (parent is not null)
        {
            go.Transform.SetParent(parent, false);
        }

        // Placed before its colliders exist: a board's thousands of tiles are filed where they stand, not all first
        // at the board's corner and moved out one by one.
        go.Transform.LocalPosition = localPosition;

        var body = new GameObject("Body");
        body.Transform.SetParent(go.Transform, false);
        var look = body.AddComponent<SpriteRenderer>();
        look.Sprite = _body;
        look.Color = Palette.TileColor(type);
        look.Size = new Vector2(0.92f, 0.92f);
        look.Symbol = Palette.TileSymbol(type);
        look.SymbolColor = new Engine.Mathematics.Color(1f, 1f, 1f, 0.95f);
        look.SymbolScale = 0.42f;
        look.Bevel = true;
        look.SortOrder = 10;

        var highlightObject = new GameObject("Highlight");
        highlightObject.Transform.SetParent(go.Transform, false);
        var highlight = highlightObject.AddComponent<SpriteRenderer>();
        highlight.Sprite = _highlight;
        highlight.Color = Engine.Mathematics.Color.Clear;
        highlight.Size = new Vector2(1.04f, 1.04f);
        highlight.SortOrder = 11;

        var box2D = go.AddComponent<BoxCollider2D>();
        box2D.Size = new Vector2(LevelShapes.TileColliderSize, LevelShapes.TileColliderSize);
        var box3D = go.AddComponent<BoxCollider>();
        box3D.Size = new Vector3(LevelShapes.TileBodySize, LevelShapes.TileBodySize, 1f);

        go.AddComponent(new Tile
        {
            tileType = type,
            body = body,
            spriteRenderer = look,
            selectObject = highlight,
            boxCollider2D = box2D,
        });
        return go;
    }

    /// <summary>
    /// A board whose left column's centre is at <paramref name="x"/> and whose bottom row stands on
    /// <paramref name="y"/>: cell (c, k) is centred at (x + c, y + 0.5 + k), column anchors one cell below.
    /// </summary>
    public static Grid CreateBoard(BoardText cells, float x, float y, Transform? parent = null, string name = "Board")
    {
        ArgumentNullException.ThrowIfNull(cells);
        var board = new GameObject(name);
        if (parent is not null)
        {
            board.Transform.SetParent(parent, false);
        }

        const float cell = BoardGeometry.CellSize;
        board.Transform.LocalPosition = new Vector3(x, y + (cell / 2f), 0f);
        var backdrop = new GameObject("Backdrop");
        backdrop.Transform.SetParent(board.Transform, false);
        backdrop.Transform.LocalPosition = new Vector3((cells.Width - 1) * cell / 2f, (cells.Height - 1) * cell / 2f, 0.5f);
        var back = backdrop.AddComponent<SpriteRenderer>();
        back.Sprite = new Sprite("board", VectorShape.RoundedRectangle, 0.12f);
        back.Color = Palette.BoardBack;
        back.Size = new Vector2((cells.Width * cell) + 0.24f, (cells.Height * cell) + 0.24f);
        back.SortOrder = 2;

        var columns = new Transform[cells.Width];
        for (var c = 0; c < cells.Width; c++)
        {
            var anchor = new GameObject($"Column {c + 1}");
            anchor.Transform.SetParent(board.Transform, false);
            anchor.Transform.LocalPosition = new Vector3(c * cell, -cell, 0f);
            columns[c] = anchor.Transform;
            for (var k = 0; k < cells.Height; k++)
            {
                if (cells[c, k] is { } type)
                {
                    CreateTile(type, board.Transform, new Vector3(c * cell, k * cell, 0f));
                }
            }
        }

        return board.AddComponent(new Grid { columns = columns, gridSize = new(cells.Width, cells.Height) });
    }
}
