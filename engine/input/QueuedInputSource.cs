using System.Numerics;

namespace Engine.Input;

/// <summary>
/// A source fed by calls: everything queued is delivered, in order, in the next frame read. Tests inject
/// pointer and key events with it; the app can queue window callbacks into it.
/// </summary>
public sealed class QueuedInputSource : IInputSource
{
    private readonly List<InputEvent> _queue = new();

    public int PendingCount => _queue.Count;

    public void Enqueue(InputEvent e) => _queue.Add(e);

    public void Down(float x, float y) => Enqueue(InputEvent.Down(x, y));

    public void Down(Vector2 position) => Enqueue(InputEvent.Down(position));

    public void Move(float x, float y) => Enqueue(InputEvent.Move(x, y));

    public void Move(Vector2 position) => Enqueue(InputEvent.Move(position));

    public void Up(float x, float y) => Enqueue(InputEvent.Up(x, y));

    public void Up(Vector2 position) => Enqueue(InputEvent.Up(position));

    public void Press(Key key) => Enqueue(InputEvent.KeyPress(key));

    public void Focus(bool hasFocus) => Enqueue(InputEvent.Focus(hasFocus));

    public void Pause(bool paused) => Enqueue(InputEvent.Pause(paused));

    public void Read(long frame, List<InputEvent> events)
    {
        ArgumentNullException.ThrowIfNull(events);
        events.AddRange(_queue);
        _queue.Clear();
    }
}
