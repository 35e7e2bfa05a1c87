/*
 * Builds a fixed load for timing frames: a camera, a grid of world shapes under one parent, and a
 * canvas of labelled badges. Position, colour and kind all come from the loop index, with nothing
 * random, so each build gives the same layout. The shapes are also handed to a BenchSpinner on the
 * parent, which turns them every frame.
 */
using System.Globalization;
using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;

namespace Tarn.Showcase;

/// <summary>
/// A heavy scene for measuring frame time: 2,000 world shapes of every kind, all turning, under 200 UI elements
/// (100 images and 100 labels).
/// </summary>
public static class BenchScene
{
    public const string Name = "BenchScene";
    public const int Shapes = 2000;
    /// <summary>
    /// Counts images and labels together; Build halves it, so an odd number would come out one
    /// short.
    /// </summary>
    public const int UiElements = 200;

    /// <summary>
    /// One sprite object is shared by all the tiles, and Badge below likewise by all the badges.
    /// </summary>
    private static readonly Sprite Tile = new("Bench tile", VectorShape.RoundedRectangle, 0.04f);
    private static readonly Sprite Badge = new("Bench badge", VectorShape.RoundedRectangle, 12f);

    public static void Build(Scene scene)
    {
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        camera.AddComponent<Camera>().OrthographicSize = 8f;

        var field = new GameObject("Field");
        var spinner = field.AddComponent<BenchSpinner>();
        const int columns = 40;
        for (var i = 0; i < Shapes; i++)
        {
            var go = new GameObject("Shape " + i.ToString(CultureInfo.InvariantCulture));
            go.Transform.SetParent(field.Transform, false);
            // The remainder gives the column and the quotient the row, so 2,000 shapes fill 40
            // columns by 50 rows centred near the origin. Shape 85 is column 5, row 2, at x -3.2
            // and y -6.98; the last row lies at y 7.59.
            go.Transform.LocalPosition = new Vector3(-4.3f + ((i % columns) * 0.22f), -7.6f + ((i / columns) * 0.31f), 0f);
            var (color, symbol) = DemoPalette.Tiles[i % DemoPalette.Tiles.Length];
            // A quarter of the shapes, 500, are sprites and the rest split evenly into spheres,
            // capsules and cubes. As 40 columns divide by 4, each column holds a single kind.
            switch (i % 4)
            {
                case 0:
                    var sprite = go.AddComponent<SpriteRenderer>();
                    sprite.Sprite = Tile;
                    sprite.Size = new Vector2(0.2f, 0.2f);
                    sprite.Color = color;
                    sprite.Symbol = symbol;
                    sprite.Bevel = true;
                    break;
                default:
                    var shape = go.AddComponent<ShapeRenderer>();
                    shape.Shape = (i % 4) switch { 1 => PrimitiveShape.Sphere, 2 => PrimitiveShape.Capsule, _ => PrimitiveShape.Cube };
                    shape.Size = new Vector3(0.2f, 0.2f, 0.2f);
                    shape.Rounding = 0.4f;
                    shape.Color = color;
                    break;
            }

            // The spinner offsets each shape's angle by its place in the list, so the order of
            // adding sets how they turn.
            spinner.Add(go.Transform);
        }

        var canvasObject = new GameObject("Canvas", new RectTransform());
        canvasObject.AddComponent<Canvas>();
        var root = (RectTransform)canvasObject.Transform;
        // Each pass makes two elements, a badge and its label. Badges run ten to a row: badge 37
        // is column 7, row 3, placed at x 748 and y -470 from the top-left anchor.
        for (var i = 0; i < UiElements / 2; i++)
        {
            var badge = new GameObject("Badge", new RectTransform());
            badge.Transform.SetParent(root, false);
            ((RectTransform)badge.Transform).Place(new Vector2(0f, 1f), new Vector2(20f + ((i % 10) * 104f), -20f - ((i / 10) * 150f)), new Vector2(96f, 64f));
            var image = badge.AddComponent<Image>();
            image.Sprite = Badge;
            image.Color = Color.FromHex("#1F2A48").WithAlpha(0.6f);
            var label = new GameObject("Label", new RectTransform());
            label.Transform.SetParent(badge.Transform, false);
            ((RectTransform)label.Transform).Stretch();
            var text = label.AddComponent<Text>();
            text.Value = i.ToString(CultureInfo.InvariantCulture);
            text.FontSize = 36f;
            text.Bold = true;
            text.Wrap = false;
        }
    }
}
