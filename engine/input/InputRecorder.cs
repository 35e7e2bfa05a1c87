namespace Engine.Input;

/// <summary>
/// Passes another source through unchanged and writes down everything it delivered, frame by frame, so that
/// replaying <see cref="Script"/> with a <see cref="ScriptedInputSource"/> gives the same frames again.
/// </summary>
public sealed class InputRecorder : IInputSource
{
    public InputRecorder(IInputSource inner)
    {
        Inner = inner ?? throw new ArgumentNullException(nameof(inner));
    }

    public IInputSource Inner { get; }

    /// <summary>What was recorded so far; keeps growing while recording.</summary>
    public InputScript Script { get; } = new();

    /// <summary>Switch to stop writing down (the events still pass through).</summary>
    public bool IsRecording { get; set; } = true;

    public void Read(long frame, List<InputEvent> events)
    {
        ArgumentNullException.ThrowIfNull(events);
        var first = events.Count;
        Inner.Read(frame, events);
        if (!IsRecording)
        {
            return;
        }

        for (var i = first; i < events.Count; i++)
        {
            Script.Add(frame, events[i]);
        }
    }
}
