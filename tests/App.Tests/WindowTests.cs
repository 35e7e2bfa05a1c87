namespace App.Tests;

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}

/// <summary>
/// The real window on a virtual display: the showcase's demo scene, and the game played through. The demo scene's layout: at 540 × 960 the camera shows 60 pixels per
/// world unit with world (0, 4) at the centre, so world (x, y) is pixel (270 + 60x, 720 - 60y); the board's
/// cell (column c, row r) is centred at pixel (270 + 60c, 690 - 60r).
/// </summary>
[Collection(WindowCollection.Name)]
public class WindowTests
{
    private static (int X, int Y) Cell(int column, int row) => (270 + (60 * column), 690 - (60 * row));

    /// <summary>A point on a tile's face, left of its symbol.</summary>
    private static (int X, int Y) Face(int column, int row) => (Cell(column, row).X - 19, Cell(column, row).Y);

    // How far a pixel may stray from the colour drawn, in each channel.
    private const int Tolerance = 14;

    [Fact]
    public void TheDemoSceneShowsItsWorldAndInterface()
    {
        if (Tarn.WindowTestsSkipped)
        {
            return;
        }

        using var dir = new TempDir();
        var result = Tarn.RunShowcaseInWindow("--scene", "DemoScene", "--frames", "120", "--fixed-step", "--screenshot", dir["out.png"], "--size", "540x960", "--data-dir", dir.Path);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");
        var png = Png.Load(dir["out.png"]);
        Assert.Equal((540, 960), (png.Width, png.Height));

        png.AssertNear("bottom-left tile (orange, star)", Face(0, 0).X, Face(0, 0).Y, "#FF8A3D", Tolerance);
        png.AssertNear("second tile of the bottom row (mint, diamond)", Face(1, 0).X, Face(1, 0).Y, "#22D3A0", Tolerance);
        png.AssertNear("third tile of the bottom row (grape, hexagon)", Face(2, 0).X, Face(2, 0).Y, "#9D6BFF", Tolerance);
        png.AssertNear("yellow tile in the third row", Face(2, 2).X, Face(2, 2).Y, "#FFC83D", Tolerance);
        png.AssertNear("top-right tile (ocean)", Face(3, 3).X, Face(3, 3).Y, "#1FA2E0", Tolerance);
        png.AssertNear("the top-right tile's square symbol", Cell(3, 3).X, Cell(3, 3).Y, "#FFFFFF", 20);
        png.AssertNear("the runner's head", 108, 603, "#FFD6AE", Tolerance);
        png.AssertNear("the sun", 426, 144, "#FFE98A", Tolerance);
        png.AssertNear("the ground", 60, 780, "#9A6B47", Tolerance);
        png.AssertNear("the grass", 60, 728, "#62C255", Tolerance);
        png.AssertNear("the level pill", 30, 48, "#FFFFFF", 24);

        var sky = png[60, 420];
        Assert.True(sky.B > 220 && sky.B > sky.R + 40, $"sky should be light blue, found #{sky.R:X2}{sky.G:X2}{sky.B:X2}");
        var panel = png[40, 900];
        Assert.True(panel.R + panel.G + panel.B < 3 * 90, $"the hint panel should darken the ground, found #{panel.R:X2}{panel.G:X2}{panel.B:X2}");

        var log = File.ReadAllText(dir["tarn.log"]);
        Assert.Contains("First frame presented after", log, StringComparison.Ordinal);
        Assert.Contains("Tarn quit after 120 frames", log, StringComparison.Ordinal);
    }

    [Fact]
    public void ARecordedRunReplaysToTheSameFrame()
    {
        if (Tarn.WindowTestsSkipped)
        {
            return;
        }

        using var dir = new TempDir();
        var (x, y) = Cell(3, 3);
        File.WriteAllText(dir["tap.txt"], $"20 move {x} {y}\n20 down {x} {y}\n22 up {x} {y}\n");
        string[] common = ["--scene", "DemoScene", "--frames", "90", "--fixed-step", "--size", "540x960", "--data-dir", dir.Path];

        var recorded = Tarn.RunShowcaseInWindow([.. common, "--script", dir["tap.txt"], "--record", dir["recorded.txt"], "--screenshot", dir["recorded.png"]]);
        Assert.True(recorded.ExitCode == 0, $"exit {recorded.ExitCode}: {recorded.Error}");
        var replayed = Tarn.RunShowcaseInWindow([.. common, "--script", dir["recorded.txt"], "--screenshot", dir["replayed.png"]]);
        Assert.True(replayed.ExitCode == 0, $"exit {replayed.ExitCode}: {replayed.Error}");

        var first = Png.Load(dir["recorded.png"]);
        var second = Png.Load(dir["replayed.png"]);
        Assert.True(first.SamePixels(second), "the replayed run drew a different last frame");
        // The tap popped the top-right tile: its face no longer shows.
        var face = first[Face(3, 3).X, Face(3, 3).Y];
        Assert.False(Math.Abs(face.R - 0x1F) < 30 && Math.Abs(face.G - 0xA2) < 30 && Math.Abs(face.B - 0xE0) < 30, "the tapped tile is still there");
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void TheWholeGameIsPlayedThroughFromItsMovesAtAnyWindowSize(int width, int height)
    {
        if (Tarn.WindowTestsSkipped)
        {
            return;
        }

        using var dir = new TempDir();
        var result = Tarn.RunInWindow("--play-through", Tarn.SolutionsFolder, "--size", $"{width}x{height}", "--screenshot", dir["last.png"], "--data-dir", dir.Path);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");
        var log = File.ReadAllText(dir["tarn.log"]);
        Assert.Contains($"Play-through: all {Tarn.LevelCount} levels won", log, StringComparison.Ordinal);
        Assert.DoesNotContain("ERROR", log, StringComparison.Ordinal);
        // The last frame is the last level's win, in a window of the size asked for.
        var png = Png.Load(dir["last.png"]);
        Assert.Equal((width, height), (png.Width, png.Height));
    }
}
