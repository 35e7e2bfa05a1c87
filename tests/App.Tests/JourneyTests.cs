namespace App.Tests;

/// <summary>
/// The whole journey in the real window: the start menu, PLAY, level 1 won by one drag, the win card, NEXT, and
/// level 2 started, replayed from one input script with a fixed step. Each run stops at a later frame and its
/// last frame is checked for what a player would see then.
/// </summary>
[Collection(WindowCollection.Name)]
public class JourneyTests
{
    // Window pixels at 540 × 960 (y down). PLAY is the start menu's big green button; the drag lifts the middle
    // tile of level 1's bottom row onto the top row once the board has come into view; NEXT sits on the win card.
    private const string Script = """
        # PLAY
        62 down 270 645
        63 up 270 645
        # level 1: bottom middle tile up, a row of three clears and the runner walks through
        206 down 143.5 589
        207 move 143.5 542.6
        208 up 143.5 542.6
        # NEXT on the win card, then PLAY again for level 2
        406 down 270 592.5
        407 up 270 592.5
        491 down 270 645
        492 up 270 645
        """;

    private const int StartMenuFrame = 55;
    private const int LevelOneFrame = 200;
    private const int WinFrame = 400;
    private const int LevelTwoFrame = 640;

    // How far a pixel may stray from the colour drawn, in each channel.
    private const int Tolerance = 16;

    /// <summary>Which pixels of a box are dark (text on the light level chip).</summary>
    private static bool[] Ink(Png png, int left, int top, int right, int bottom)
    {
        var ink = new bool[(right - left) * (bottom - top)];
        for (var y = top; y < bottom; y++)
        {
            for (var x = left; x < right; x++)
            {
                var p = png[x, y];
                ink[((y - top) * (right - left)) + (x - left)] = p.R + p.G + p.B < 300;
            }
        }

        return ink;
    }

    private static int Differences(bool[] a, bool[] b)
    {
        var n = 0;
        for (var i = 0; i < a.Length; i++)
        {
            n += a[i] != b[i] ? 1 : 0;
        }

        return n;
    }

    private static Png RunTo(TempDir dir, int frames)
    {
        var data = dir[$"data-{frames}"];
        var shot = dir[$"frame-{frames}.png"];
        var result = Tarn.RunInWindow("--script", dir["journey.script"], "--fixed-step", "--size", "540x960", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", shot, "--data-dir", data);
        Assert.True(result.ExitCode == 0, $"frame {frames}: exit {result.ExitCode}: {result.Error}");
        var log = File.ReadAllText(Path.Combine(data, "tarn.log"));
        Assert.Contains($"Tarn quit after {frames} frames", log, StringComparison.Ordinal);
        Assert.DoesNotContain("ERROR", log, StringComparison.Ordinal);
        var png = Png.Load(shot);
        Assert.Equal((540, 960), (png.Width, png.Height));
        return png;
    }

    [Fact]
    public void TheJourneyFromTheStartMenuToLevelTwoShowsEachScreen()
    {
        if (Tarn.WindowTestsSkipped)
        {
            return;
        }

        using var dir = new TempDir();
        File.WriteAllText(dir["journey.script"], Script);

        var start = RunTo(dir, StartMenuFrame);
        start.AssertNear("the PLAY button", 160, 620, "#3FD98A", Tolerance);
        start.AssertNear("the PLAY button", 380, 670, "#3FD98A", Tolerance);
        start.AssertNear("the first tile of the menu's row", 48, 352, "#F0466E", Tolerance);
        start.AssertNear("the last tile of the menu's row", 448, 352, "#FF8A3D", Tolerance);
        start.AssertNear("the violet shade over the world", 60, 300, "#7181E7", 24);

        // Level 1 before the drag: its two rows "1 2 1" over "2 1 2", no menu over the sky.
        var levelOne = RunTo(dir, LevelOneFrame);
        const string pink = "#F0466E", yellow = "#FFC94A";
        var cells = new (int X, int Y, string Colour)[]
        {
            (84, 543, pink), (130, 543, yellow), (177, 543, pink),
            (84, 589, yellow), (130, 589, pink), (177, 589, yellow),
        };
        foreach (var (x, y, colour) in cells)
        {
            levelOne.AssertNear("a tile of level 1", x, y, colour, Tolerance);
        }

        levelOne.AssertNear("the sky", 60, 420, "#8FD3FF", 24);
        levelOne.AssertNear("the level chip", 25, 30, "#FFFFFF", 16);

        // Won: the white card with its first gold star popped in and the green NEXT over a darkened level.
        var win = RunTo(dir, WinFrame);
        win.AssertNear("the win card", 80, 320, "#F6F7F8", 12);
        win.AssertNear("the win card", 440, 320, "#F6F7F8", 12);
        win.AssertNear("the first star", 190, 331, "#FFC83D", Tolerance);
        win.AssertNear("the NEXT button", 180, 592, "#3FD98A", Tolerance);
        var shaded = win[30, 200];
        Assert.True(shaded.R + shaded.G + shaded.B < 400, $"the world behind the card should be shaded, found #{shaded.R:X2}{shaded.G:X2}{shaded.B:X2}");

        // Level 2 in play, the runner halted at its wall of three rows and the view settled; the chip reads
        // "Level" as before, with another number.
        var levelTwo = RunTo(dir, LevelTwoFrame);
        var rows = new (int Y, string[] Colours)[]
        {
            (496, ["#F0466E", "#FFC94A", "#F0466E"]),
            (543, ["#1FCF9C", "#F0466E", "#1FCF9C"]),
            (589, ["#FFC94A", "#1FCF9C", "#1E8FC2"]),
        };
        foreach (var (y, colours) in rows)
        {
            for (var c = 0; c < 3; c++)
            {
                levelTwo.AssertNear("a tile of level 2", 84 + (46 * c), y, colours[c], Tolerance);
            }
        }

        var wordBefore = Ink(levelOne, 30, 25, 112, 60);
        var wordAfter = Ink(levelTwo, 30, 25, 112, 60);
        Assert.True(wordBefore.Count(i => i) > 100, "no text on the level chip");
        Assert.True(Differences(wordBefore, wordAfter) < wordBefore.Length / 50, "the chip's word changed");
        var numberBefore = Ink(levelOne, 116, 25, 150, 60);
        var numberAfter = Ink(levelTwo, 116, 25, 150, 60);
        Assert.True(numberAfter.Count(i => i) > 40, "the chip shows no number");
        Assert.True(Differences(numberBefore, numberAfter) > 40, "the chip shows the same number as on level 1");
    }
}
