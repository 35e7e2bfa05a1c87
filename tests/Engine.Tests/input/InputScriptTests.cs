/*
 * Tests the text form of input sessions: parsing, recording, replaying, stored states and the
 * errors for bad input. Run drives an InputSystem from a given source for 16 frames and describes
 * each frame as a line of text, so two sessions can be compared as lists. The round trip records a
 * scripted session, writes it out as text, parses that and expects the same frames again.
 */
using System.Globalization;
using Engine.Input;
using Engine.Tests.Support;

namespace Engine.Tests.Input;

public class InputScriptTests
{
    /// <summary>
    /// Each line is a frame number, an event and its values. Frame 2 holds a whole tap and frame 6
    /// two moves, so several events in one frame are covered.
    /// </summary>
    private const string Session = """
        # a tap, a drag and a trip to the background
        2 down 240 610
        2 up 240 610
        5 down 100.5 200.25
        6 move 130 200.25
        6 move 160 190
        8 up 160 190
        9 key R
        9 key Escape
        12 focus false
        12 pause true
        14 pause false
        14 focus true
        """;

    [Fact]
    public void A_recorded_session_replays_to_the_same_frames()
    {
        var script = InputScript.Parse(Session);

        // The recorder wraps the scripted source, so it passes the events on and keeps them at the
        // same time.
        var (recordedFrames, recorded) = Run(new InputRecorder(new ScriptedInputSource(script)));
        var (replayedFrames, _) = Run(new ScriptedInputSource(InputScript.Parse(recorded!.Script.ToText())));

        Assert.Equal(script.ToText(), recorded.Script.ToText());
        Assert.Equal(recordedFrames, replayedFrames);
        Assert.Contains("frame 2: pressed released up at <240, 610>", recordedFrames);
        // The first step is frame 1, so frame 9 sits at index 8.
        Assert.Contains("frame 9: held False keys R,Escape", recordedFrames[8], StringComparison.Ordinal);
    }

    [Fact]
    public void StoredStatesGoAfterTheirFramesEventsAndReadBackAsTheyWere()
    {
        var script = InputScript.Parse(Session);
        script.AddCheckpoint(6, "tiles=00ff runner=1a");
        script.AddCheckpoint(14, "tiles=0100 runner=1b");

        var text = script.ToText();
        var lines = text.Split('\n');
        Assert.Equal("6 state tiles=00ff runner=1a", lines[Array.IndexOf(lines, "6 move 160 190") + 1]);
        // The text ends in a line break, so the last piece of the split is empty and the last line
        // is the one before it.
        Assert.Equal("14 state tiles=0100 runner=1b", lines[^2]);
        var read = InputScript.Parse(text);
        Assert.Equal(script.Checkpoints, read.Checkpoints);
        Assert.Equal(script.Events, read.Events);
        // A # starts a comment, so a state holding one could not be read back whole.
        Assert.Throws<ArgumentException>(() => script.AddCheckpoint(20, "tiles=1 # a comment"));
        // Frame 13 comes before the checkpoint already stored at 14, and frames may not go
        // backwards.
        Assert.Throws<ArgumentOutOfRangeException>(() => script.AddCheckpoint(13, "tiles=1"));
    }

    [Theory]
    [InlineData("1 down 1 2\nx down 1 2", 2, "'x' is not a frame number")]
    [InlineData("3 jump 1 2", 1, "unknown event 'jump'")]
    [InlineData("\n# fine\n4 down 1", 3, "'down' takes two numbers")]
    [InlineData("4 move 1 abc", 1, "'abc' is not a number")]
    [InlineData("5 key Banana", 1, "unknown key 'Banana'")]
    [InlineData("5 key A,B", 1, "unknown key 'A,B'")]
    [InlineData("5 key +5", 1, "unknown key '+5'")]
    [InlineData("6 focus maybe", 1, "'maybe' is not true or false")]
    [InlineData("7 key R\n6 key R", 2, "frame 6 comes before frame 7")]
    [InlineData("0 key R", 1, "'0' is not a frame number")]
    [InlineData("8", 1, "an event is missing")]
    public void A_bad_line_is_refused_with_its_line_number(string text, int line, string problem)
    {
        var error = Assert.Throws<InputScriptFormatException>(() => InputScript.Parse(text));

        Assert.Equal(line, error.LineNumber);
        Assert.StartsWith($"Input script line {line}: ", error.Message, StringComparison.Ordinal);
        Assert.Contains(problem, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_bad_line_holding_terminal_escapes_is_quoted_back_escaped()
    {
        // The second argument is the name shown in the error. Both it and the quoted line carry
        // escapes, and both must come out readable.
        var error = Assert.Throws<InputScriptFormatException>(() => InputScript.Parse("3 \u001b[2Jjump 1 2", "evil\u001b]0;x\u0007.script"));

        Assert.Equal("evil\\x1b]0;x\\x07.script line 1: unknown event '\\x1b[2Jjump' (expected down, move, up, key, focus, pause or state) in '3 \\x1b[2Jjump 1 2'", error.Message);
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("/dev/zero")]
    [InlineData("/dev/urandom")]
    public void A_script_that_is_no_regular_file_is_refused_unread(string what)
    {
        if (!ScratchFolder.HasSpecialFiles)
        {
            return;
        }

        using var dir = new ScratchFolder();
        var fifo = dir.Fifo("in.script");
        // The devices are reached through a link, so the check has to judge the link's target and
        // not the link.
        var path = what == "fifo" ? fifo : dir.Link("in.script.link", what);

        var thrown = ScratchFolder.Unblocked(() => Record.Exception(() => InputScript.Load(path)), fifo);

        Assert.StartsWith(path, Assert.IsType<IOException>(thrown).Message, StringComparison.Ordinal);
        Assert.EndsWith("not a regular file", thrown.Message, StringComparison.Ordinal);
    }

    private static (List<string> Frames, InputRecorder? Recorder) Run(IInputSource source)
    {
        using var t = new TestHost();
        var input = t.Host.Get<InputSystem>();
        input.Source = source;
        var frames = new List<string>();
        // Sixteen frames go past the last event in Session, at frame 14.
        for (var i = 0; i < 16; i++)
        {
            t.Step();
            var keys = string.Join(',', input.KeysDownThisFrame);
            // A frame with a press or release prints only the pointer; any other frame prints
            // keys, focus and pause.
            var state = input.PointerPressedThisFrame || input.PointerReleasedThisFrame
                ? $"{(input.PointerPressedThisFrame ? "pressed " : string.Empty)}{(input.PointerReleasedThisFrame ? "released " : string.Empty)}{(input.PointerHeld ? "held" : "up")} at {input.PointerPosition}"
                : $"held {input.PointerHeld} keys {keys} at {input.PointerPosition} focus {input.HasFocus} paused {input.IsPaused}";
            frames.Add(string.Create(CultureInfo.InvariantCulture, $"frame {t.Host.Clock.FrameCount}: {state}"));
        }

        // Null for a source that is not a recorder.
        return (frames, source as InputRecorder);
    }
}
