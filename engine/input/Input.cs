using System.Numerics;
using Engine.Hosting;

namespace Engine.Input;

/// <summary>Shortcuts to the current host's <see cref="InputSystem"/>, for game code.</summary>
public static class Input
{
    public static InputSystem System => EngineHost.Require().Get<InputSystem>();

    public static bool PointerPressedThisFrame => System.PointerPressedThisFrame;

    public static bool PointerReleasedThisFrame => System.PointerReleasedThisFrame;

    public static bool PointerHeld => System.PointerHeld;

    /// <summary>Screen pixels, y down from the top-left.</summary>
    public static Vector2 PointerPosition => System.PointerPosition;

    public static Vector2 ScreenSize => System.ScreenSize;

    public static bool GetKeyDown(Key key) => System.GetKeyDown(key);
}
