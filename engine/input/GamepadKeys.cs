using System.Numerics;
namespace Engine.Input;

/// <summary>
/// A gamepad read as keys, so that everything a keyboard plays a pad plays too: the d-pad and the left stick are the arrows, A is Enter
/// (pick or press), B is Esc (back) and Start is P (pause). The stick gives one arrow when it is pushed past
/// <see cref="Push"/> and another only after it comes back under <see cref="Release"/>, so a held stick is not a
/// stream of moves.
/// </summary>
public sealed class GamepadKeys
{
    public const float Push = 0.6f;
    public const float Release = 0.3f;

    private bool _stickOut;

    /// <summary>The key of a gamepad button, or <see cref="Key.None"/> for a button the game has no use for.</summary>
    public static Key KeyOf(PadButton button) => button switch
    {
        PadButton.Up => Key.Up,
        PadButton.Down => Key.Down,
        PadButton.Left => Key.Left,
        PadButton.Right => Key.Right,
        PadButton.A => Key.Enter,
        PadButton.B => Key.Escape,
        PadButton.Start => Key.P,
        _ => Key.None,
    };

    /// <summary>The arrow the left stick gives this frame, at (x right, y down) from -1 to 1, or <see cref="Key.None"/>.</summary>
    public Key Stick(Vector2 stick)
    {
        var x = MathF.Abs(stick.X);
        var y = MathF.Abs(stick.Y);
        var reach = MathF.Max(x, y);
        if (_stickOut)
        {
            _stickOut = reach >= Release;
            return Key.None;
        }

        if (reach < Push)
        {
            return Key.None;
        }

        _stickOut = true;
        return x >= y ? (stick.X > 0f ? Key.Right : Key.Left) : (stick.Y > 0f ? Key.Down : Key.Up);
    }
}
