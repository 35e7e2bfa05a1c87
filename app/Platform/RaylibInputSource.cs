using System.Numerics;
using Engine.Input;
using Raylib_cs;

namespace Tarn.App.Platform;

/// <summary>
/// The window's input as engine events: the mouse as the primary pointer (the system turns a touch screen's first
/// touch into it), key presses, the first gamepad as keys, and the window's focus and minimised state as focus and pause events.
/// </summary>
internal sealed class RaylibInputSource : IInputSource
{
    private static readonly Dictionary<KeyboardKey, Key> KeyMap = BuildKeyMap();

    // The pad's buttons as Raylib names them (A and B by their place on the right face, as on most pads).
    private static readonly (GamepadButton Button, PadButton Pad)[] PadMap =
    [
        (GamepadButton.LeftFaceUp, PadButton.Up),
        (GamepadButton.LeftFaceDown, PadButton.Down),
        (GamepadButton.LeftFaceLeft, PadButton.Left),
        (GamepadButton.LeftFaceRight, PadButton.Right),
        (GamepadButton.RightFaceDown, PadButton.A),
        (GamepadButton.RightFaceRight, PadButton.B),
        (GamepadButton.MiddleRight, PadButton.Start),
    ];

    private readonly GamepadKeys _pad = new();
    private readonly List<InputEvent> _pending = new(16);
    private Vector2 _lastPointer = new(float.NaN, float.NaN);
    private bool _focused = true;
    private bool _minimised;

    /// <summary>
    /// Takes what the window has seen since the last poll; the next simulation step reads it. Polled once a drawn
    /// frame: the window's input changes only between frames, and a frame may run several steps, or none.
    /// </summary>
    public void Poll() => PollInto(_pending);

    /// <summary>Hands the polled events to the step that reads them, once.</summary>
    public void Read(long frame, List<InputEvent> events)
    {
        ArgumentNullException.ThrowIfNull(events);
        events.AddRange(_pending);
        _pending.Clear();
    }

    private void PollInto(List<InputEvent> events)
    {
        var focused = Raylib.IsWindowFocused();
        if (focused != _focused)
        {
            _focused = focused;
            events.Add(InputEvent.Focus(focused));
        }

        var minimised = Raylib.IsWindowMinimized();
        if (minimised != _minimised)
        {
            _minimised = minimised;
            events.Add(InputEvent.Pause(minimised));
        }

        var pointer = Raylib.GetMousePosition();
        var pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        var released = Raylib.IsMouseButtonReleased(MouseButton.Left);
        if (pointer != _lastPointer && !pressed && !released)
        {
            events.Add(InputEvent.Move(pointer));
        }

        _lastPointer = pointer;
        if (pressed)
        {
            events.Add(InputEvent.Down(pointer));
        }

        if (released)
        {
            events.Add(InputEvent.Up(pointer));
        }

        for (var k = (KeyboardKey)Raylib.GetKeyPressed(); k != KeyboardKey.Null; k = (KeyboardKey)Raylib.GetKeyPressed())
        {
            if (KeyMap.TryGetValue(k, out var key))
            {
                events.Add(InputEvent.KeyPress(key));
            }
        }

        ReadGamepad(events);
    }

    private void ReadGamepad(List<InputEvent> events)
    {
        const int pad = 0;
        if (!Raylib.IsGamepadAvailable(pad))
        {
            return;
        }

        foreach (var (button, mapped) in PadMap)
        {
            if (Raylib.IsGamepadButtonPressed(pad, button))
            {
                events.Add(InputEvent.KeyPress(GamepadKeys.KeyOf(mapped)));
            }
        }

        var stick = new Vector2(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
        if (_pad.Stick(stick) is var arrow and not Key.None)
        {
            events.Add(InputEvent.KeyPress(arrow));
        }
    }

    private static Dictionary<KeyboardKey, Key> BuildKeyMap()
    {
        // Raylib names its keys as the engine does, but for the digits.
        var digits = new[] { "Zero", "One", "Two", "Three", "Four", "Five", "Six", "Seven", "Eight", "Nine" };
        var map = new Dictionary<KeyboardKey, Key>();
        foreach (var k in Enum.GetValues<KeyboardKey>())
        {
            var name = k.ToString();
            var digit = Array.IndexOf(digits, name);
            if (digit >= 0)
            {
                map[k] = Key.Digit0 + digit;
            }
            else if (Enum.TryParse<Key>(name, out var key) && key != Key.None)
            {
                map[k] = key;
            }
        }

        return map;
    }
}
