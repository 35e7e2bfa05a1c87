/*
 * Lays out one card per vector shape on a UI canvas, each with the shape as an icon and its name
 * below. Build makes the camera and canvas, then walks the enum's values, so a shape added to
 * VectorShape gets its card without a change here. Icon and label are children of their card and
 * are placed relative to it.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;

namespace Tarn.Showcase;

/// <summary>Every vector shape the renderer draws, as a sheet of labelled UI icons, for designers to pick from.</summary>
public static class ShapesScene
{
    public const string Name = "ShapesScene";

    public static void Build(Scene scene)
    {
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        camera.AddComponent<Camera>().BackgroundColor = Color.FromHex("#F4F1EA");

        // Created with a RectTransform in place of the plain transform; the cast to root below
        // fails without it.
        var canvasObject = new GameObject("Canvas", new RectTransform());
        canvasObject.AddComponent<Canvas>();
        var root = (RectTransform)canvasObject.Transform;
        var shapes = Enum.GetValues<VectorShape>();
        const int columns = 5;
        // Cards step 204 across and 236 down, which leaves 20 between cards of 184 by 216. Shape 7
        // is in column 2, row 1, at (448, -276). Five columns with a margin of 40 at both sides
        // take up 1080.
        for (var i = 0; i < shapes.Length; i++)
        {
            var cell = new GameObject(shapes[i].ToString(), new RectTransform());
            cell.Transform.SetParent(root, false);
            ((RectTransform)cell.Transform).Place(new Vector2(0f, 1f), new Vector2(40f + ((i % columns) * 204f), -40f - ((i / columns) * 236f)), new Vector2(184f, 216f));
            var back = cell.AddComponent<Image>();
            back.Sprite = new Sprite("Card", VectorShape.RoundedRectangle, 24f);
            back.Color = Color.White;

            var icon = new GameObject("Icon", new RectTransform());
            icon.Transform.SetParent(cell.Transform, false);
            ((RectTransform)icon.Transform).Place(new Vector2(0.5f, 1f), new Vector2(0f, -24f), new Vector2(120f, 120f));
            var image = icon.AddComponent<Image>();
            image.Sprite = new Sprite(shapes[i].ToString(), shapes[i], 22f);
            // The palette is shorter than the list of shapes may be, so the colours start again
            // after the last one.
            image.Color = DemoPalette.Tiles[i % DemoPalette.Tiles.Length].Color;

            var label = new GameObject("Label", new RectTransform());
            label.Transform.SetParent(cell.Transform, false);
            ((RectTransform)label.Transform).Place(new Vector2(0.5f, 0f), new Vector2(0f, 12f), new Vector2(184f, 50f));
            var text = label.AddComponent<Text>();
            text.Value = shapes[i].ToString();
            text.FontSize = 28f;
            text.Color = DemoPalette.Ink;
            // Keeps a long shape name on one line.
            text.Wrap = false;
        }
    }
}
