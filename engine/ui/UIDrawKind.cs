namespace Engine.UI;

/// <summary>What a <see cref="UIDrawCommand"/> draws.</summary>
public enum UIDrawKind
{
    /// <summary>An <see cref="UI.Image"/>: a sprite, a vector shape or a plain rectangle, possibly partly filled.</summary>
    Image,

    /// <summary>A <see cref="UI.Text"/> label.</summary>
    Text,

    /// <summary>A graphic of another kind; the renderer looks at <see cref="UIDrawCommand.Graphic"/> itself.</summary>
    Other,
}
