namespace Engine.UI;

/// <summary>
/// A text label laid out in its rectangle. It does not catch the pointer unless <see cref="Graphic.RaycastTarget"/>
/// is switched on, so labels never block the element or the world beneath them.
/// </summary>
public class Text : Graphic
{
    public Text()
    {
        RaycastTarget = false;
    }

    /// <summary>The string shown; rich-text tags are kept as written.</summary>
    public string Value { get; set; } = string.Empty;

    /// <summary>Height of a line in canvas units.</summary>
    public float FontSize { get; set; } = 40f;

    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;

    /// <summary>Whether long lines wrap at the rectangle's width (otherwise they run past it).</summary>
    public bool Wrap { get; set; } = true;

    public bool Bold { get; set; }

    public override string ToString() => $"{base.ToString()} \"{Value}\"";
}
