namespace Engine.Rendering;

/// <summary>
/// What an image shows: a vector shape drawn by code, or a texture file when <see cref="TexturePath"/> is set
/// (the renderer falls back to the shape when it cannot load the file). Shared by reference between images.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, VectorShape shape = VectorShape.Rectangle, float cornerRadius = 0f, string? texturePath = null)
    {
        Name = name;
        Shape = shape;
        CornerRadius = cornerRadius;
        TexturePath = texturePath;
    }

    public string Name { get; set; }

    public VectorShape Shape { get; set; }

    /// <summary>Radius of rounded corners (or a ring's thickness) in canvas units for UI, world units in the world.</summary>
    public float CornerRadius { get; set; }

    /// <summary>Path of a texture file, or null to draw <see cref="Shape"/>.</summary>
    public string? TexturePath { get; set; }

    public override string ToString() => Name;
}
