namespace Engine.Input;

/// <summary>What happened in one <see cref="InputEvent"/>.</summary>
public enum InputEventKind
{
    /// <summary>The primary pointer was pressed at a position.</summary>
    PointerDown,

    /// <summary>The primary pointer moved to a position (pressed or not).</summary>
    PointerMove,

    /// <summary>The primary pointer was released at a position.</summary>
    PointerUp,

    /// <summary>A key was pressed.</summary>
    Key,

    /// <summary>The application gained (true) or lost (false) focus.</summary>
    Focus,

    /// <summary>The application was sent to the background (true) or came back (false).</summary>
    Pause,
}
