/*
 * Builds interface nodes in code, each a GameObject carrying a RectTransform. Creation runs
 * through Node, which Fill and Place wrap with a layout step; Label, Button and IconButton then
 * add graphics and behaviour to placed nodes. Nothing is cached, so each call makes new objects,
 * and the caller keeps whatever reference it needs from the return value.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Tarn.Content.Data;

namespace Tarn.Content.UI;

/// <summary>Small builders that keep the interface templates readable: panels, labels, buttons.</summary>
internal static class Ui
{
    /// <summary>
    /// Anchors are fractions of the parent with y pointing up: (0, 1) is the top left corner and
    /// (0.5, 0) the middle of the bottom edge.
    /// </summary>
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);

    public static Sprite Rounded(float radius = 36f) => new("rounded", VectorShape.RoundedRectangle, radius);

    public static Sprite Shape(VectorShape shape) => new(shape.ToString(), shape);

    /// <summary>
    /// A null parent leaves the node as a root. The RectTransform is passed at construction because
    /// Rect casts to it later.
    /// </summary>
    public static GameObject Node(string name, Transform? parent)
    {
        var go = new GameObject(name, new RectTransform());
        if (parent is not null)
        {
            go.Transform.SetParent(parent, false);
        }

        return go;
    }

    /// <summary>
    /// Throws InvalidCastException on an object whose transform is not a RectTransform; objects
    /// made by Node satisfy the cast.
    /// </summary>
    public static RectTransform Rect(this GameObject go) => (RectTransform)go.Transform;

    /// <summary>A node filling its parent (inset on every side).</summary>
    public static GameObject Fill(string name, Transform? parent, float inset = 0f)
    {
        var go = Node(name, parent);
        go.Rect().Stretch(inset);
        return go;
    }

    /// <summary>A node placed by one anchor (which is also its pivot), an offset and a size.</summary>
    public static GameObject Place(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = Node(name, parent);
        go.Rect().Place(anchor, position, size);
        return go;
    }

    public static Image Image(this GameObject go, Color color, Sprite? sprite = null, bool raycast = true)
    {
        var image = go.AddComponent<Image>();
        image.Color = color;
        image.Sprite = sprite;
        image.RaycastTarget = raycast;
        return image;
    }

    public static Text Label(Transform parent, string name, string text, float size, Color color, Vector2 anchor, Vector2 position, Vector2 box, bool bold = true, TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        var go = Place(name, parent, anchor, position, box);
        var label = go.AddComponent<Text>();
        label.Value = text;
        label.FontSize = size;
        label.Color = color;
        label.Bold = bold;
        label.Alignment = alignment;
        // Text is kept out of raycasts so that a caption lying over a button does not become the
        // target in place of the button's image.
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>A rounded button with a label and a soft shadow; pressing it tints and shrinks it.</summary>
    public static Button Button(Transform parent, string name, string caption, Color color, Vector2 anchor, Vector2 position, Vector2 size, float fontSize = 56f, Color? textColor = null)
    {
        // The shadow is a sibling created before the button, 10 units lower at the same size. It
        // is not a child, so moving, hiding or destroying the returned button leaves it as it was.
        var shadow = Place(name + " Shadow", parent, anchor, position + new Vector2(0f, -10f), size);
        shadow.Image(Palette.Darker(color), Rounded(44f), raycast: false);
        var go = Place(name, parent, anchor, position, size);
        var image = go.Image(color, Rounded(44f));
        var button = go.AddComponent<Button>();
        button.TargetGraphic = image;
        // An empty caption creates no label node; a null one throws here, after the shadow and
        // button already exist.
        if (caption.Length > 0)
        {
            Label(go.Transform, "Caption", caption, fontSize, textColor ?? Color.White, Center, Vector2.Zero, size);
        }

        return button;
    }

    /// <summary>A round icon button (pause, close, ...).</summary>
    public static Button IconButton(Transform parent, string name, VectorShape icon, Color color, Color iconColor, Vector2 anchor, Vector2 position, float size)
    {
        var go = Place(name, parent, anchor, position, new Vector2(size, size));
        var image = go.Image(color, Rounded(40f));
        var button = go.AddComponent<Button>();
        button.TargetGraphic = image;
        // The glyph is centred at half the button's side, so a size of 120 gives a 60 by 60 icon.
        var glyph = Place("Icon", go.Transform, Center, Vector2.Zero, new Vector2(size * 0.5f, size * 0.5f));
        glyph.Image(iconColor, Shape(icon), raycast: false);
        return button;
    }
}
