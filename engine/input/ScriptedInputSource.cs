namespace Engine.Input;

/// <summary>
/// Replays an <see cref="InputScript"/>: host frame n receives the events of the lines for frame n (shifted by
/// <see cref="FrameOffset"/>). Lines for frames that have already passed when it is first read are skipped.
/// </summary>
public sealed class ScriptedInputSource : IInputSource
{
    private int _next;

    public ScriptedInputSource(InputScript script, long frameOffset = 0)
    {
        Script = script ?? throw new ArgumentNullException(nameof(script));
        FrameOffset = frameOffset;
    }

    public InputScript Script { get; }

    /// <summary>Added to every line's frame: a script written from frame 1 plays from host frame 1 + offset.</summary>
    public long FrameOffset { get; }

    /// <summary>Every line has been played (or skipped).</summary>
    public bool IsFinished => _next >= Script.Events.Count;

    public void Read(long frame, List<InputEvent> events)
    {
        ArgumentNullException.ThrowIfNull(events);
        var all = Script.Events;
        while (_next < all.Count && all[_next].Frame + FrameOffset < frame)
        {
            _next++;
        }

        while (_next < all.Count && all[_next].Frame + FrameOffset == frame)
        {
            events.Add(all[_next].Event);
            _next++;
        }
    }
}
