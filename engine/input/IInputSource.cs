namespace Engine.Input;

/// <summary>
/// Where input comes from: the app implements it over the window, tests and replays over a script. The
/// <see cref="InputSystem"/> reads it once per frame.
/// </summary>
public interface IInputSource
{
    /// <summary>
    /// Appends to <paramref name="events"/> what happened since the previous frame, in the order it happened.
    /// <paramref name="frame"/> is the host's frame count of the frame being read (1 for the first frame).
    /// </summary>
    void Read(long frame, List<InputEvent> events);
}
