using System.Numerics;
using Engine.Hosting;

namespace Engine.Input;

/// <summary>
/// The frame's input, read once at the very start of the frame from <see cref="Source"/> and then fixed for the
/// rest of it. Events are applied in order, so a press and a release that both happened since the last frame
/// give <see cref="PointerPressedThisFrame"/> and <see cref="PointerReleasedThisFrame"/> in the same frame
/// (and <see cref="PointerHeld"/> false); nothing is lost or moved to a later frame.
/// </summary>
public sealed class InputSystem : IFrameSystem
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private readonly List<InputEvent> _events = new(16);
    private readonly List<Key> _keysDown = new(8);
    private readonly bool[] _keyDown = new bool[KeyCount];

    public FramePhase Phase => FramePhase.Input;

    public int Order => 0;

    /// <summary>Where input comes from; with none, every frame is empty.</summary>
    public IInputSource? Source { get; set; }

    /// <summary>Size of the window in pixels; the UI canvases scale to it. 1080×1920 until the app or a test sets it.</summary>
    public Vector2 ScreenSize { get; set; } = new(1080f, 1920f);

    /// <summary>The primary pointer went down in this frame.</summary>
    public bool PointerPressedThisFrame { get; private set; }

    /// <summary>The primary pointer went up in this frame (also when it went down in the same frame).</summary>
    public bool PointerReleasedThisFrame { get; private set; }

    /// <summary>The primary pointer is down at the end of this frame's events.</summary>
    public bool PointerHeld { get; private set; }

    /// <summary>The pointer's last known position: screen pixels, y down from the top-left.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>Where the most recent press happened (screen pixels, y down).</summary>
    public Vector2 PointerPressPosition { get; private set; }

    /// <summary>How far the pointer moved during this frame (screen pixels, y down).</summary>
    public Vector2 PointerDelta { get; private set; }

    /// <summary>Every event of this frame, in order (the UI event system replays them one by one).</summary>
    public IReadOnlyList<InputEvent> FrameEvents => _events;

    /// <summary>The keys pressed in this frame, in order.</summary>
    public IReadOnlyList<Key> KeysDownThisFrame => _keysDown;

    public bool AnyKeyDown => _keysDown.Count > 0;

    /// <summary>Whether the application has focus, as the last focus event said (true until told otherwise).</summary>
    public bool HasFocus { get; private set; } = true;

    /// <summary>Whether the application is in the background, as the last pause event said.</summary>
    public bool IsPaused { get; private set; }

    /// <summary>A focus event arrived in this frame.</summary>
    public bool FocusChangedThisFrame { get; private set; }

    /// <summary>A pause event arrived in this frame.</summary>
    public bool PauseChangedThisFrame { get; private set; }

    /// <summary>
    /// When true, focus and pause events are passed on to every component (<see cref="EngineHost.SendFocus"/>,
    /// <see cref="EngineHost.SendPause"/>) as they are read. Off by default: the app forwards the window's own.
    /// </summary>
    public bool ForwardApplicationEvents { get; set; }

    /// <summary>Raised while the frame's input is read, once per focus event (true: focus gained).</summary>
    public event Action<bool>? OnFocusChanged;

    /// <summary>Raised while the frame's input is read, once per pause event (true: sent to the background).</summary>
    public event Action<bool>? OnPauseChanged;

    /// <summary>The key went down in this frame.</summary>
    public bool GetKeyDown(Key key)
    {
        var i = (int)key;
        return i >= 0 && i < _keyDown.Length && _keyDown[i];
    }

    /// <summary>Converts a window position (y down) to one with y growing upward from the bottom of the screen.</summary>
    public Vector2 ToYUp(Vector2 screenYDown) => new(screenYDown.X, ScreenSize.Y - screenYDown.Y);

    public void Tick(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        _events.Clear();
        for (var i = 0; i < _keysDown.Count; i++)
        {
            _keyDown[(int)_keysDown[i]] = false;
        }

        _keysDown.Clear();
        PointerPressedThisFrame = false;
        PointerReleasedThisFrame = false;
        FocusChangedThisFrame = false;
        PauseChangedThisFrame = false;
        var start = PointerPosition;

        Source?.Read(host.Clock.FrameCount, _events);
        for (var i = 0; i < _events.Count; i++)
        {
            Apply(host, _events[i]);
        }

        PointerDelta = PointerPosition - start;
    }

    private void Apply(EngineHost host, in InputEvent e)
    {
        switch (e.Kind)
        {
            case InputEventKind.PointerDown:
                PointerPosition = e.Position;
                if (!PointerHeld)
                {
                    PointerHeld = true;
                    PointerPressedThisFrame = true;
                    PointerPressPosition = e.Position;
                }

                break;
            case InputEventKind.PointerMove:
                PointerPosition = e.Position;
                break;
            case InputEventKind.PointerUp:
                PointerPosition = e.Position;
                if (PointerHeld)
                {
                    PointerHeld = false;
                    PointerReleasedThisFrame = true;
                }

                break;
            case InputEventKind.Key:
                var k = (int)e.Key;
                if (k > 0 && k < _keyDown.Length && !_keyDown[k])
                {
                    _keyDown[k] = true;
                    _keysDown.Add(e.Key);
                }

                break;
            case InputEventKind.Focus:
                HasFocus = e.Value;
                FocusChangedThisFrame = true;
                OnFocusChanged?.Invoke(e.Value);
                if (ForwardApplicationEvents)
                {
                    host.SendFocus(e.Value);
                }

                break;
            case InputEventKind.Pause:
                IsPaused = e.Value;
                PauseChangedThisFrame = true;
                OnPauseChanged?.Invoke(e.Value);
                if (ForwardApplicationEvents)
                {
                    host.SendPause(e.Value);
                }

                break;
        }
    }
}
