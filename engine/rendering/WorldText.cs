using System.Numerics;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>A line of text standing in the world, scaled with its transform, drawn with its pivot at the object's position.</summary>
public sealed class WorldText : Renderer
{
    public string Text { get; set; } = string.Empty;

    public Color Color { get; set; } = Color.White;

    /// <summary>Line height in world units before the transform's scale.</summary>
    public float FontSize { get; set; } = 0.5f;

    /// <summary>Which point of the text's box sits at the position: (0.5, 0.5) centres it.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    protected internal override void AddTo(RenderList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (string.IsNullOrEmpty(Text))
        {
            return;
        }

        WorldPlacement.Read(Transform, out var centre, out var scale, out var rotation, out var depth);
        list.Add(new RenderItem
        {
            Kind = RenderItemKind.Text,
            Text = Text,
            Center = centre,
            Size = new Vector2(0f, FontSize * scale.Y),
            RotationDegrees = rotation,
            Depth = depth,
            Color = Color,
            Pivot = Pivot,
            SortOrder = SortOrder,
        });
    }
}
