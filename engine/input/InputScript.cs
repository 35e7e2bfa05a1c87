using System.Globalization;
using System.Numerics;
using System.Text;
using Engine.Assets;
using Engine.Diagnostics;

namespace Engine.Input;

/// <summary>
/// A timeline of input events by host frame, kept as a small text file of one event a line:
/// <c>12 down 240 610</c>, <c>14 move 300 610</c>, <c>15 up 300 610</c>, <c>20 key R</c>, <c>30 focus false</c>,
/// <c>31 pause true</c>; <c>#</c> starts a comment, blank lines are skipped. Positions are window pixels (y down).
/// Several lines may share a frame and play in line order; frames never go backwards. A line
/// <c>600 state tiles=…</c> is a checkpoint, not an event: what the game's state was after that frame when the
/// script was recorded, for a replay to compare with its own.
/// </summary>
public sealed class InputScript
{
    /// <summary>
    /// The largest script file read: hours of a pointer moving every frame (a recorded game of all ten levels
    /// is a few kilobytes).
    /// </summary>
    public const int MaxFileBytes = 16 * 1024 * 1024;

    private readonly List<TimedInputEvent> _events = new();
    private readonly List<(long Frame, string State)> _checkpoints = new();

    public IReadOnlyList<TimedInputEvent> Events => _events;

    /// <summary>The recorded states, by the frame after which each was taken, in frame order.</summary>
    public IReadOnlyList<(long Frame, string State)> Checkpoints => _checkpoints;

    /// <summary>Adds a checkpoint: the state (one line of text, no '#') after a frame, in frame order.</summary>
    public void AddCheckpoint(long frame, string state)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (frame < 1 || (_checkpoints.Count > 0 && frame < _checkpoints[^1].Frame))
        {
            throw new ArgumentOutOfRangeException(nameof(frame), frame, "Checkpoints count from frame 1, in frame order");
        }

        if (state.Length == 0 || state.AsSpan().IndexOfAny("#\n\r") >= 0)
        {
            throw new ArgumentException("A checkpoint's state is one line of text without '#'", nameof(state));
        }

        _checkpoints.Add((frame, state.Trim()));
    }

    /// <summary>The frame of the last event, or 0 for an empty script.</summary>
    public long LastFrame => _events.Count == 0 ? 0 : _events[^1].Frame;

    /// <summary>Appends an event; its frame may not come before the last one's.</summary>
    public void Add(long frame, InputEvent e)
    {
        if (frame < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(frame), frame, "Frames count from 1");
        }

        if (frame < LastFrame)
        {
            throw new ArgumentException($"Frame {frame} comes before frame {LastFrame} already in the script", nameof(frame));
        }

        _events.Add(new TimedInputEvent(frame, e));
    }

    /// <summary>Reads a script; a bad line throws <see cref="InputScriptFormatException"/> naming the line (and the file, when given).</summary>
    public static InputScript Parse(string text, string? sourceName = null)
    {
        ArgumentNullException.ThrowIfNull(text);
        var script = new InputScript();
        var lines = text.Split('\n');
        var last = 0L;
        for (var i = 0; i < lines.Length; i++)
        {
            var lineNumber = i + 1;
            var line = lines[i];
            var hash = line.IndexOf('#', StringComparison.Ordinal);
            if (hash >= 0)
            {
                line = line[..hash];
            }

            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0)
            {
                continue;
            }

            string Where() => sourceName is null ? $"Input script line {lineNumber}" : $"{sourceName} line {lineNumber}";

            // The line is quoted back to a terminal: escape sequences in it are shown, never played.
            InputScriptFormatException Fail(string problem) => new(lineNumber, Printable.Escape($"{Where()}: {problem} in '{lines[i].Trim()}'"));

            if (!long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var frame) || frame < 1)
            {
                throw Fail($"'{parts[0]}' is not a frame number (a whole number from 1)");
            }

            if (frame < last)
            {
                throw Fail($"frame {frame} comes before frame {last} of an earlier line");
            }

            last = frame;

            if (parts.Length < 2)
            {
                throw Fail("an event is missing after the frame number");
            }

            var verb = parts[1].ToLowerInvariant();
            if (verb == "state")
            {
                if (parts.Length < 3)
                {
                    throw Fail("'state' takes the state's text");
                }

                script._checkpoints.Add((frame, string.Join(' ', parts[2..])));
                continue;
            }

            InputEvent e;
            switch (verb)
            {
                case "down":
                case "move":
                case "up":
                    if (parts.Length != 4)
                    {
                        throw Fail($"'{verb}' takes two numbers, x and y");
                    }

                    var position = new Vector2(Number(parts[2]), Number(parts[3]));
                    e = verb switch
                    {
                        "down" => InputEvent.Down(position),
                        "move" => InputEvent.Move(position),
                        _ => InputEvent.Up(position),
                    };
                    break;
                case "key":
                    if (parts.Length != 3)
                    {
                        throw Fail("'key' takes one key name");
                    }

                    e = InputEvent.KeyPress(KeyName(parts[2]));
                    break;
                case "focus":
                case "pause":
                    if (parts.Length != 3)
                    {
                        throw Fail($"'{verb}' takes true or false");
                    }

                    var flag = parts[2].ToLowerInvariant() switch
                    {
                        "true" => true,
                        "false" => false,
                        _ => throw Fail($"'{parts[2]}' is not true or false"),
                    };
                    e = verb == "focus" ? InputEvent.Focus(flag) : InputEvent.Pause(flag);
                    break;
                default:
                    throw Fail($"unknown event '{parts[1]}' (expected down, move, up, key, focus, pause or state)");
            }

            script._events.Add(new TimedInputEvent(frame, e));

            float Number(string s) =>
                float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)
                    ? v
                    : throw Fail($"'{s}' is not a number");

            Key KeyName(string s)
            {
                if (s.Length == 1 && char.IsAsciiDigit(s[0]))
                {
                    return Key.Digit0 + (s[0] - '0');
                }

                // Only a key's own name: the parser would also take numbers and flag lists ("A,B" reads as C).
                if (Enum.TryParse<Key>(s, ignoreCase: true, out var k) && k != Key.None && string.Equals(k.ToString(), s, StringComparison.OrdinalIgnoreCase))
                {
                    return k;
                }

                throw Fail($"unknown key '{s}'");
            }
        }

        return script;
    }

    /// <summary>
    /// Reads a script file; errors name the file and the line. Only a regular file of at most
    /// <see cref="MaxFileBytes"/> is read: anything else throws <see cref="IOException"/> naming the path and the reason.
    /// </summary>
    public static InputScript Load(string path) => Parse(RegularFile.ReadAllText(path, MaxFileBytes), Path.GetFileName(path));

    public void Save(string path) => File.WriteAllText(path, ToText());

    /// <summary>The script as text, one event a line, in the format <see cref="Parse"/> reads; numbers round-trip exactly.</summary>
    public string ToText()
    {
        var sb = new StringBuilder();
        var checkpoint = 0;
        foreach (var (frame, e) in _events)
        {
            // A checkpoint is taken after its frame: it goes after that frame's events, before the next frame's.
            for (; checkpoint < _checkpoints.Count && _checkpoints[checkpoint].Frame < frame; checkpoint++)
            {
                AppendCheckpoint(sb, _checkpoints[checkpoint]);
            }

            sb.Append(frame.ToString(CultureInfo.InvariantCulture)).Append(' ');
            switch (e.Kind)
            {
                case InputEventKind.PointerDown:
                    AppendPointer(sb, "down", e.Position);
                    break;
                case InputEventKind.PointerMove:
                    AppendPointer(sb, "move", e.Position);
                    break;
                case InputEventKind.PointerUp:
                    AppendPointer(sb, "up", e.Position);
                    break;
                case InputEventKind.Key:
                    sb.Append("key ").Append(e.Key.ToString());
                    break;
                case InputEventKind.Focus:
                    sb.Append("focus ").Append(e.Value ? "true" : "false");
                    break;
                case InputEventKind.Pause:
                    sb.Append("pause ").Append(e.Value ? "true" : "false");
                    break;
            }

            sb.Append('\n');
        }

        for (; checkpoint < _checkpoints.Count; checkpoint++)
        {
            AppendCheckpoint(sb, _checkpoints[checkpoint]);
        }

        return sb.ToString();
    }

    private static void AppendCheckpoint(StringBuilder sb, (long Frame, string State) checkpoint) =>
        sb.Append(checkpoint.Frame.ToString(CultureInfo.InvariantCulture)).Append(" state ").Append(checkpoint.State).Append('\n');

    private static void AppendPointer(StringBuilder sb, string verb, Vector2 p) =>
        sb.Append(verb).Append(' ').Append(p.X.ToString(CultureInfo.InvariantCulture)).Append(' ').Append(p.Y.ToString(CultureInfo.InvariantCulture));

    public override string ToString() => $"InputScript ({_events.Count} events, last frame {LastFrame})";
}
