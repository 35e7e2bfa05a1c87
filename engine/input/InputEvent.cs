using System.Numerics;

namespace Engine.Input;

/// <summary>
/// One thing the player or the window did. Pointer positions are screen pixels with y growing downward from the
/// top-left corner, as a window reports them.
/// </summary>
public readonly record struct InputEvent(InputEventKind Kind, Vector2 Position = default, Key Key = Key.None, bool Value = false)
{
    public static InputEvent Down(float x, float y) => new(InputEventKind.PointerDown, new Vector2(x, y));

    public static InputEvent Down(Vector2 position) => new(InputEventKind.PointerDown, position);

    public static InputEvent Move(float x, float y) => new(InputEventKind.PointerMove, new Vector2(x, y));

    public static InputEvent Move(Vector2 position) => new(InputEventKind.PointerMove, position);

    public static InputEvent Up(float x, float y) => new(InputEventKind.PointerUp, new Vector2(x, y));

    public static InputEvent Up(Vector2 position) => new(InputEventKind.PointerUp, position);

    public static InputEvent KeyPress(Key key) => new(InputEventKind.Key, Key: key);

    public static InputEvent Focus(bool hasFocus) => new(InputEventKind.Focus, Value: hasFocus);

    public static InputEvent Pause(bool paused) => new(InputEventKind.Pause, Value: paused);

    public bool IsPointer => Kind is InputEventKind.PointerDown or InputEventKind.PointerMove or InputEventKind.PointerUp;
}
