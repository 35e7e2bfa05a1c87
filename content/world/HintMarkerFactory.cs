using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Scenes;
using Tarn.Content.Data;
using Tarn.Core;

namespace Tarn.Content.World;

/// <summary>Builds the hint's marks on the board: a bright outline for each of the move's two tiles and, between them, an arrow on a dark disc.</summary>
public static class HintMarkerFactory
{
    private static readonly Sprite _outline = new("hint-outline", VectorShape.Frame, 0.3f);
    private static readonly Sprite _badge = new("hint-badge", VectorShape.Circle);
    private static readonly Sprite _arrow = new("hint-arrow", VectorShape.ArrowRight);

    public static HintMarker Create()
    {
        var go = new GameObject("Hint Marker");
        var from = Outline("From", go.Transform);
        var to = Outline("To", go.Transform);

        var arrow = new GameObject("Arrow");
        arrow.Transform.SetParent(go.Transform, false);
        // A dark disc on the edge the two tiles share, over them and their outlines, so it reads on every tile colour.
        Sprite("Badge", arrow.Transform, _badge, Palette.PanelText, new Vector2(0.56f, 0.56f), 15);
        Sprite("Face", arrow.Transform, _arrow, Color.White, new Vector2(0.42f, 0.42f), 16);

        var marker = go.AddComponent(new HintMarker { fromOutline = from, toOutline = to, arrow = arrow.Transform });
        go.SetActive(false);
        return marker;
    }

    private static Transform Outline(string name, Transform parent)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        Sprite("Rim", go.Transform, _outline, Palette.PanelText.WithAlpha(0.55f), new Vector2(1.2f, 1.2f), 13);
        Sprite("Glow", go.Transform, _outline, Color.White, new Vector2(1.12f, 1.12f), 14);
        return go.Transform;
    }

    private static void Sprite(string name, Transform parent, Sprite sprite, Color color, Vector2 size, int sortOrder)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        var look = go.AddComponent<SpriteRenderer>();
        look.Sprite = sprite;
        look.Color = color;
        look.Size = size;
        look.SortOrder = sortOrder;
    }
}
