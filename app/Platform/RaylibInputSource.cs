using System.Numerics;
using Engine.Input;
using Raylib_cs;

namespace Tarn.App.Platform;

/// <summary>
/// The window's input as engine events: the mouse as the primary pointer (the system turns a touch screen's first
/// touch into it), key presses, and the window's focus and minimised state as focus and pause events.
/// </summary>
internal sealed class RaylibInputSource : IInputSource
{
    private static readonly Dictionary<KeyboardKey, Key> KeyMap = BuildKeyMap();
    private Vector2 _lastPointer = new(float.NaN, float.NaN);
    private bool _focused = true;
    private bool _minimised;

    public void Read(long frame, List<InputEvent> events)
    {
        ArgumentNullException.ThrowIfNull(events);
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
