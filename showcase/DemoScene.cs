/*
 * Fills the demo scene in code, with no asset or scene file behind it. Build places the camera
 * first, then calls one helper for each part of the picture, and most of what they draw goes
 * through Shape. Sort orders layer the result from back to front: sky -100, sun -90, clouds -80,
 * hills -60, ground -50, board backdrop -10, sign -5, runner 5 and sparks 20. A new object needs
 * an order that fits between its neighbours.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Scenes;

namespace Tarn.Showcase;

/// <summary>
/// A scene of everything the renderer draws: primitives (hills, sun, the runner), tiles as vector sprites with
/// symbols, a particle burst, world text and a UI of panels, icons, bars and labels. Tap a tile to pop it.
/// </summary>
/// <remarks>
/// Layout (the window tests read pixels from it): the camera sits at (0, 4) and shows 16 units of height, so a
/// 540 × 960 window has 60 pixels per unit; the ground's top is at y = 0, the board's lower-left cell at (0, 0.5).
/// </remarks>
public static class DemoScene
{
    /// <summary>
    /// ShowcaseScenes registers the scene under this name and opens it by default; the command line
    /// tests spell the same text out, so a rename has to reach them too.
    /// </summary>
    public const string Name = "DemoScene";

    /// <summary>The board, bottom row first: indexes into <see cref="DemoPalette.Tiles"/>.</summary>
    internal static readonly int[,] Board =
    {
        { 5, 2, 4, 0 },
        { 3, 4, 0, 2 },
        { 2, 0, 1, 3 },
        { 0, 1, 0, 3 },
    };

    public static void Build(Scene scene)
    {
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(0f, 4f, -10f);
        var cam = camera.AddComponent<Camera>();
        // Half the visible height: the view runs from y = -4 to 12, and in a 540 × 960 window from
        // x = -4.5 to 4.5.
        cam.OrthographicSize = 8f;
        // The same colour as the lowest sky band, so no edge shows at y = 4, where the bands
        // begin.
        cam.BackgroundColor = DemoPalette.Sky;

        BuildSky();
        BuildGround();
        BuildBoard();
        DemoRunner.Build(new Vector3(-2.6f, 0f, 0f));
        BuildSign();

        var fireworks = new GameObject("Fireworks");
        fireworks.Transform.Position = new Vector3(1.5f, 6.5f, -1f);
        var burst = fireworks.AddComponent<ParticleBurst>();
        burst.Count = 40;
        burst.Speed = 3.4f;
        burst.Lifetime = 1f;
        burst.Gravity = 3.5f;
        burst.Size = 0.36f;
        burst.Sprite = DemoPalette.Spark;
        burst.Colors = [DemoPalette.Tiles[0].Color, DemoPalette.Tiles[1].Color, DemoPalette.Tiles[2].Color, Color.White];
        burst.SortOrder = 20;
        fireworks.AddComponent<DemoFireworks>();

        DemoHud.Build();
    }

    /// <summary>
    /// The position is relative to the parent when there is one, and a world position otherwise.
    /// </summary>
    private static ShapeRenderer Shape(string name, PrimitiveShape shape, Vector3 position, Vector2 size, Color color, int order = 0, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent is not null)
        {
            go.Transform.SetParent(parent, false);
        }

        go.Transform.LocalPosition = position;
        var r = go.AddComponent<ShapeRenderer>();
        r.Shape = shape;
        r.Size = new Vector3(size, 1f);
        r.Color = color;
        r.SortOrder = order;
        return r;
    }

    private static void BuildSky()
    {
        // bands from the horizon up, each a touch deeper: a sky gradient out of quads.
        const int bands = 10;
        for (var i = 0; i < bands; i++)
        {
            // Dividing by bands - 1 lets the last band reach the full SkyHigh colour; with a
            // single band this would be 0 / 0, which is NaN.
            var t = (float)i / (bands - 1);
            // The band's lower edge. The quad is 8 high and centred 4 above it, so band 0 covers 4
            // to 12 and band 1 covers 4.9 to 12.9. The bands overlap at one depth and one order,
            // so only the order of creation tells them apart.
            var y = 4f + (i * 0.9f);
            Shape($"Sky band {i}", PrimitiveShape.Quad, new Vector3(0f, y + 4f, 20f), new Vector2(30f, 8f), Color.Lerp(DemoPalette.Sky, DemoPalette.SkyHigh, t), order: -100);
        }

        Shape("Sun glow", PrimitiveShape.Sphere, new Vector3(2.6f, 9.6f, 15f), new Vector2(2.8f, 2.8f), Color.White.WithAlpha(0.28f), order: -90);
        Shape("Sun", PrimitiveShape.Sphere, new Vector3(2.6f, 9.6f, 15f), new Vector2(1.9f, 1.9f), Color.FromHex("#FFE98A"), order: -90);

        Cloud(new Vector3(-2.2f, 9.5f, 12f), 1f);
        Cloud(new Vector3(1.2f, 7.7f, 12f), 0.75f);
        Cloud(new Vector3(-4.6f, 6.6f, 12f), 0.6f);
    }

    private static void Cloud(Vector3 at, float scale)
    {
        var cloud = new GameObject("Cloud");
        cloud.Transform.Position = at;
        // The puffs are children of the cloud, so this one scale shrinks both their sizes and the
        // gaps between them.
        cloud.Transform.LocalScale = new Vector3(scale, scale, 1f);
        var white = Color.White.WithAlpha(0.92f);
        Shape("Puff", PrimitiveShape.Capsule, new Vector3(0f, 0f, 0f), new Vector2(2.6f, 0.8f), white, -80, cloud.Transform);
        Shape("Puff", PrimitiveShape.Sphere, new Vector3(-0.45f, 0.3f, 0f), new Vector2(1f, 1f), white, -80, cloud.Transform);
        Shape("Puff", PrimitiveShape.Sphere, new Vector3(0.3f, 0.42f, 0f), new Vector2(1.25f, 1.25f), white, -80, cloud.Transform);
        // Smaller clouds get a higher speed: 0.25 at scale 1, but about 0.42 at scale 0.6. The
        // scale must not be 0.
        cloud.AddComponent<DemoDrift>().speed = 0.25f / scale;
    }

    private static void BuildGround()
    {
        Shape("Far hill", PrimitiveShape.Sphere, new Vector3(3.4f, -2.2f, 10f), new Vector2(10f, 8f), Color.FromHex("#A7E08F"), order: -60);
        Shape("Near hill", PrimitiveShape.Sphere, new Vector3(-3.2f, -1.6f, 9f), new Vector2(8.5f, 6.5f), Color.FromHex("#8CD377"), order: -60);
        // Centred at -4 and 8 high, so its top is exactly y = 0, where the runner, the sign and
        // the board stand. The deep ground begins at -2.6 and the grass covers -0.3 to 0; all
        // three share an order, and each has a smaller z, nearer the camera, than the one before.
        Shape("Ground", PrimitiveShape.Quad, new Vector3(0f, -4f, 5f), new Vector2(30f, 8f), DemoPalette.Ground, order: -50);
        Shape("Deep ground", PrimitiveShape.Quad, new Vector3(0f, -6.6f, 4.5f), new Vector2(30f, 8f), DemoPalette.Ground.Shade(0.9f), order: -50);
        Shape("Grass", PrimitiveShape.Quad, new Vector3(0f, -0.15f, 4f), new Vector2(30f, 0.3f), DemoPalette.Grass, order: -50);
        var pebble = Color.FromHex("#845A3A");
        Shape("Pebble", PrimitiveShape.Capsule, new Vector3(-3.4f, -1.6f, 4f), new Vector2(0.5f, 0.22f), pebble, order: -49);
        Shape("Pebble", PrimitiveShape.Capsule, new Vector3(0.8f, -2.9f, 4f), new Vector2(0.7f, 0.26f), pebble, order: -49);
        Shape("Pebble", PrimitiveShape.Capsule, new Vector3(3.6f, -1.2f, 4f), new Vector2(0.4f, 0.18f), pebble, order: -49);
    }

    private static void BuildBoard()
    {
        var board = new GameObject("Board");
        // Tile centres run from x = 0 to 3, so the backdrop is centred on 1.5 and reaches 0.22
        // past the outer tiles on either side.
        var backdrop = Shape("Backdrop", PrimitiveShape.Cube, new Vector3(1.5f, 2.08f, 1f), new Vector2(4.36f, 4.28f), Color.FromHex("#3B4A6B").WithAlpha(0.28f), order: -10, board.Transform);
        backdrop.Rounding = 0.12f;
        var materials = DemoPalette.TileMaterials();
        var tiles = board.AddComponent<DemoBoard>();
        for (var row = 0; row < Board.GetLength(0); row++)
        {
            for (var col = 0; col < Board.GetLength(1); col++)
            {
                // Indexes both the materials and the palette, so each number in Board must be from
                // 0 to 5. Board[1, 0] is 3: a rectangle symbol on the tile at (0, 1.5), named
                // "Tile 0,1" with the column first.
                var kind = Board[row, col];
                var tile = new GameObject($"Tile {col},{row}") { Tag = "Tile" };
                tile.Transform.SetParent(board.Transform, false);
                tile.Transform.LocalPosition = new Vector3(col, row + 0.5f, 0f);
                var sprite = tile.AddComponent<SpriteRenderer>();
                sprite.Sprite = DemoPalette.Tile;
                sprite.Material = materials[kind];
                sprite.Size = new Vector2(0.92f, 0.92f);
                sprite.Symbol = DemoPalette.Tiles[kind].Symbol;
                sprite.SymbolColor = Color.White.WithAlpha(0.95f);
                sprite.SymbolScale = 0.42f;
                sprite.Bevel = true;
                // Rows are walked from the bottom up, so each column is handed its tiles lowest
                // first.
                tiles.Add(col, tile);
            }
        }
    }

    private static void BuildSign()
    {
        var sign = new GameObject("Sign");
        sign.Transform.Position = new Vector3(-1.05f, 0f, 2f);
        var wood = Color.FromHex("#B07A4F");
        // The post ends at y = 1.1 and the plank starts at 1.0, so they overlap by 0.1 and leave
        // no gap.
        Shape("Post", PrimitiveShape.Quad, new Vector3(0f, 0.55f, 0f), new Vector2(0.14f, 1.1f), wood.Shade(0.8f), -5, sign.Transform);
        var board = Shape("Plank", PrimitiveShape.Cube, new Vector3(0f, 1.25f, 0f), new Vector2(1.1f, 0.5f), wood, -5, sign.Transform);
        board.Rounding = 0.35f;
        board.Bevel = true;
        var label = new GameObject("Label");
        label.Transform.SetParent(sign.Transform, false);
        label.Transform.LocalPosition = new Vector3(0f, 1.27f, 0f);
        var text = label.AddComponent<WorldText>();
        text.Text = "GO!";
        text.FontSize = 0.32f;
        text.Color = Color.White;
        // One above the post and plank, so the words are not hidden by the wood.
        text.SortOrder = -4;
    }
}
