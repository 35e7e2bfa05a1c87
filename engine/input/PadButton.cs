namespace Engine.Input;

/// <summary>The gamepad buttons read as keys.</summary>
public enum PadButton
{
    None,
    Up,
    Down,
    Left,
    Right,
    A,
    B,
    Start,
}
