namespace Engine.Rendering;

/// <summary>What a <see cref="RenderItem"/> asks the app to draw.</summary>
public enum RenderItemKind
{
    /// <summary>The silhouette of a <see cref="PrimitiveShape"/>.</summary>
    Shape,

    /// <summary>A vector sprite or a texture.</summary>
    Sprite,

    /// <summary>A line of text.</summary>
    Text,
}
