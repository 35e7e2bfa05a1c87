using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// A look shared by many renderers: change its <see cref="Color"/> and every renderer using it is drawn in the
/// new colour from the next frame on.
/// </summary>
public sealed class Material
{
    public Material(Color color, string name = "Material")
    {
        Color = color;
        Name = name;
    }

    public string Name { get; set; }

    public Color Color { get; set; }

    public override string ToString() => Name;
}
