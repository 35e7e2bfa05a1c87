using System.Numerics;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// What a pointer handler is told. Positions are screen pixels with y growing upward from the bottom of the
/// window (the window's y flipped). The event system reuses one instance for the primary pointer.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>Where the pointer is now.</summary>
    public Vector2 Position { get; set; }

    /// <summary>Where the current press began.</summary>
    public Vector2 PressPosition { get; set; }

    /// <summary>Movement since the previous pointer event of this press.</summary>
    public Vector2 Delta { get; set; }

    /// <summary>The element that was hit when the press began (before looking for handlers up the tree).</summary>
    public GameObject? PressedObject { get; set; }

    /// <summary>The object that received the press: the press handler's, or else the click handler's.</summary>
    public GameObject? PointerPress { get; set; }

    /// <summary>The topmost element under the pointer at this event, or null.</summary>
    public GameObject? CurrentTarget { get; set; }

    /// <summary>A drag of this press has begun.</summary>
    public bool IsDragging { get; set; }
}
