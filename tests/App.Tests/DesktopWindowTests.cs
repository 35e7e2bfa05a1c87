using System.Text.RegularExpressions;

namespace App.Tests;

/// <summary>
/// The window as a desktop sees it: the class its menu entry matches it by, the icon it shows and the game's own
/// font it draws with (a missing file of which is a warning); and the committed icon set as the game draws it.
/// </summary>
[Collection(WindowCollection.Name)]
public partial class DesktopWindowTests
{
    // The game in a window until it has shown a frame (its icon is set by then); then xprop reads the window.
    private const string ReadWindow = """
        dotnet "$1" --size 540x960 --data-dir "$2" --frames 100000 &
        game=$!
        until grep -q "First frame presented" "$2/tarn.log" 2>/dev/null; do
          kill -0 "$game" 2>/dev/null || exit 9
          sleep 0.1
        done
        xprop -name Tarn WM_CLASS
        xprop -name Tarn _NET_WM_ICON | head -n 1
        kill -TERM "$game"
        wait "$game"
        """;

    [GeneratedRegex("""^WM_CLASS\(STRING\) = "(?<instance>[^"]*)", "(?<class>[^"]*)"$""", RegexOptions.Multiline)]
    private static partial Regex WmClass();

    [GeneratedRegex(@"^_NET_WM_ICON\(CARDINAL\) = \s*Icon \((?<w>\d+) x (?<h>\d+)\)", RegexOptions.Multiline)]
    private static partial Regex WmIcon();

    [Fact]
    public void TheMenuEntryMatchesTheWindowByItsClassAndTheWindowShowsTheIcon()
    {
        if (Tarn.WindowTestsSkipped)
        {
            return;
        }

        Assert.True(Tarn.Find("xprop") is not null, "xprop is not installed, so the window's class cannot be read (apt-get install x11-utils; .ci/run installs it)");
        using var dir = new TempDir();

        var result = Tarn.RunScriptInWindow(ReadWindow, Tarn.DllPath, dir.Path);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Output}{result.Error}");
        var wmClass = WmClass().Match(result.Output);
        Assert.True(wmClass.Success, $"xprop found no class on the window: {result.Output}");
        Assert.Equal(PackagingTests.DesktopEntry()["StartupWMClass"], wmClass.Groups["class"].Value);
        var icon = WmIcon().Match(result.Output);
        Assert.True(icon.Success, $"the window has no icon: {result.Output}");
        Assert.Equal(("64", "64"), (icon.Groups["w"].Value, icon.Groups["h"].Value));
    }

    // The fonts' textures are made for the first frame that shows text; a start that quits before any still names
    // its fonts, once. The sound device opens after the first frame, so a start that quits with it opens none.
    [Theory]
    [InlineData(1)]
    [InlineData(30)]
    public void AStartNamesItsFontsOnceAndOpensItsSoundOnlyAfterItsFirstFrame(int frames)
    {
        if (Tarn.WindowTestsSkipped)
        {
            return;
        }

        using var dir = new TempDir();

        var result = Tarn.RunInWindow("--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--size", "540x960", "--data-dir", dir.Path);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");
        var log = File.ReadAllText(Path.Combine(dir.Path, "tarn.log"));
        Assert.Single(log.Split('\n'), l => l.Contains("Fonts: DejaVuSans.ttf, DejaVuSans-Bold.ttf (the game's own)", StringComparison.Ordinal));
        // Opened or not there, the sound library says so in the log.
        Assert.Equal(frames > 1, log.Contains("Raylib: AUDIO: ", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("DejaVuSans-Bold.ttf")]
    public void TheGameDrawsWithItsOwnFontAndWarnsWhenAFileOfItIsMissing(string? missing)
    {
        if (Tarn.WindowTestsSkipped)
        {
            return;
        }

        // A copy of the built game, so a file can go missing from it as it might from an unpacked release.
        using var dir = new TempDir();
        var game = dir["game"];
        CopyFolder(Path.GetDirectoryName(Tarn.DllPath)!, game);
        if (missing is not null)
        {
            File.Delete(Path.Combine(game, "fonts", missing));
        }

        var result = Tarn.RunInWindowFrom(Path.Combine(game, "tarn.dll"), "--frames", "5", "--data-dir", dir["data"]);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");
        var log = File.ReadAllText(Path.Combine(dir["data"], "tarn.log"));
        if (missing is null)
        {
            Assert.Contains("Fonts: DejaVuSans.ttf, DejaVuSans-Bold.ttf (the game's own)", log, StringComparison.Ordinal);
            Assert.DoesNotContain("The game's font", log, StringComparison.Ordinal);
        }
        else
        {
            // The player is told on the terminal too, and the game still draws its text.
            var warning = $"The game's font {Path.Combine(game, "fonts", missing)} is missing: using ";
            Assert.Contains(warning, log, StringComparison.Ordinal);
            Assert.Contains(warning, result.Output + result.Error, StringComparison.Ordinal);
            Assert.DoesNotContain("(the game's own)", log, StringComparison.Ordinal);
            Assert.Contains("Tarn quit after 5 frames", log, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void TheCommittedIconsAreTheOnesTheGameDraws()
    {
        if (Tarn.WindowTestsSkipped)
        {
            return;
        }

        using var dir = new TempDir();

        var result = Tarn.RunInWindow("--render-icon", dir.Path);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");
        foreach (var size in PackagingTests.IconSizes)
        {
            var relative = Path.Combine("hicolor", $"{size}x{size}", "apps", "tarn.png");
            var drawn = Png.Load(Path.Combine(dir.Path, relative));
            var committed = Png.Load(Path.Combine(Tarn.RepoRoot, "packaging", "icons", relative));
            Assert.Equal((committed.Width, committed.Height), (drawn.Width, drawn.Height));
            // Another graphics driver may round an edge differently; the picture stays the same.
            var (worst, at) = (0, (X: 0, Y: 0));
            for (var y = 0; y < size; y++)
            {
                for (var x = 0; x < size; x++)
                {
                    var (a, b) = (drawn[x, y], committed[x, y]);
                    var d = Math.Max(Math.Max(Math.Abs(a.R - b.R), Math.Abs(a.G - b.G)), Math.Max(Math.Abs(a.B - b.B), Math.Abs(a.A - b.A)));
                    if (d > worst)
                    {
                        (worst, at) = (d, (x, y));
                    }
                }
            }

            Assert.True(worst <= 24, $"the {size} px icon drawn now differs from the committed one by {worst} at {at}: run tarn --render-icon packaging/icons under xvfb-run and commit it");
        }

        // The Windows and macOS icons beside them: six pictures in the one, the whole file's length in the other's header.
        var ico = File.ReadAllBytes(Path.Combine(dir.Path, "tarn.ico"));
        Assert.Equal(new byte[] { 0, 0, 1, 0, 6, 0 }, ico[..6]);
        var icns = File.ReadAllBytes(Path.Combine(dir.Path, "tarn.icns"));
        Assert.Equal("icns", System.Text.Encoding.ASCII.GetString(icns, 0, 4));
        Assert.Equal(icns.Length, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from))
        {
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        }

        foreach (var folder in Directory.EnumerateDirectories(from))
        {
            CopyFolder(folder, Path.Combine(to, Path.GetFileName(folder)));
        }
    }
}
