namespace App.Tests;

/// <summary>
/// A recording of the whole game, every shipped solution played, replays to exactly the same state at every
/// second of play, headless and in a window drawn at its own pace; a recording whose input is changed is caught at
/// the first stored state after the change, with what differs.
/// </summary>
[Collection(WindowCollection.Name)]
public class ReplayTests
{
    [Fact]
    public void TheWholeGameRecordedReplaysExactlyHeadlessAndInTheWindowAndAChangedMoveIsCaught()
    {
        using var dir = new TempDir();
        var recorded = Tarn.Run("--headless", "--play-through", Tarn.SolutionsFolder, "--record", dir["game.script"], "--data-dir", dir["record"]);
        Assert.True(recorded.ExitCode == 0, $"recording: exit {recorded.ExitCode}: {recorded.Error}");
        var script = File.ReadAllLines(dir["game.script"]);
        Assert.True(script.Count(l => l.Contains(" state ", StringComparison.Ordinal)) >= 50, "the recording stores too few states");

        var headless = Tarn.Run("--headless", "--replay", dir["game.script"], "--verify", "--data-dir", dir["headless"]);
        Assert.True(headless.ExitCode == 0, $"headless replay: exit {headless.ExitCode}: {headless.Output}{headless.Error}");
        Assert.Contains("Replay verified", headless.Output + headless.Error, StringComparison.Ordinal);

        if (!Tarn.WindowTestsSkipped)
        {
            // No --fixed-step: the window runs its steps by the clock, several a frame or none, as a player's would,
            // so the whole game takes as long as a player's fastest run of it.
            var window = Tarn.RunInWindow(TimeSpan.FromMinutes(10), "--size", "540x960", "--replay", dir["game.script"], "--verify", "--data-dir", dir["window"]);
            Assert.True(window.ExitCode == 0, $"window replay: exit {window.ExitCode}: {window.Output}{window.Error}");
            Assert.Contains("Replay verified", window.Output + window.Error, StringComparison.Ordinal);
        }

        // The third drag of the game goes one cell further down its board: the level plays out differently.
        // (A stored state may fall between a drag's press, move and release: only the pointer's lines move.)
        var pointer = script.Select((line, i) => (line, i)).Where(x => x.line.Split(' ') is [_, "down" or "move" or "up", _, _]).ToList();
        var changed = script.ToArray();
        var drags = Enumerable.Range(0, pointer.Count - 2).Where(k => pointer[k].line.Contains(" down ", StringComparison.Ordinal) && pointer[k + 1].line.Contains(" move ", StringComparison.Ordinal)).ToList();
        foreach (var k in new[] { drags[2], drags[2] + 1, drags[2] + 2 })
        {
            changed[pointer[k].i] = Shifted(changed[pointer[k].i]);
        }
        File.WriteAllLines(dir["changed.script"], changed);

        var caught = Tarn.Run("--headless", "--replay", dir["changed.script"], "--verify", "--data-dir", dir["changed"]);
        Assert.True(caught.ExitCode == 4, $"changed replay: exit {caught.ExitCode}: {caught.Output}{caught.Error}");
        Assert.Contains("Replay differs: after step", caught.Output + caught.Error, StringComparison.Ordinal);
        Assert.Contains("the tiles", caught.Output + caught.Error, StringComparison.Ordinal);
    }

    // One cell is about 48 pixels at 540 × 960: 60 pixels lower is the cell below, or off the board.
    private static string Shifted(string line)
    {
        var parts = line.Split(' ');
        parts[3] = (float.Parse(parts[3], System.Globalization.CultureInfo.InvariantCulture) + 60f).ToString(System.Globalization.CultureInfo.InvariantCulture);
        return string.Join(' ', parts);
    }
}
