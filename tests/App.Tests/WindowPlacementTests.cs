using Engine.Storage;

namespace App.Tests;

/// <summary>
/// The window opens where and as large as the last run left it, and fullscreen when its setting says so; a place
/// that fits no monitor any more is not used.
/// </summary>
[Collection(WindowCollection.Name)]
public class WindowPlacementTests
{
    [Fact]
    public void TheNextStartOpensTheWindowAsTheLastRunLeftItAndFullscreenWhenSet()
    {
        if (Tarn.WindowTestsSkipped)
        {
            return;
        }

        using var dir = new TempDir();
        var first = Tarn.RunInWindow("--size", "600x500", "--frames", "20", "--fixed-step", "--data-dir", dir.Path);
        Assert.True(first.ExitCode == 0, $"exit {first.ExitCode}: {first.Error}");
        var stored = StoreSnapshot.Read(dir.Path, "after the first run");
        Assert.Equal((600, 500), (stored.Int("WindowWidth"), stored.Int("WindowHeight")));

        var second = Tarn.RunInWindow("--frames", "20", "--fixed-step", "--data-dir", dir.Path, "--screenshot", dir["second.png"]);
        Assert.True(second.ExitCode == 0, $"exit {second.ExitCode}: {second.Error}");
        var png = Png.Load(dir["second.png"]);
        Assert.Equal((600, 500), (png.Width, png.Height));

        // Placed off every monitor (a screen unplugged since): the default portrait window instead.
        using (var store = SqliteKeyValueStore.Open(Path.Combine(dir.Path, "progress.db")))
        {
            store.SetInt("WindowX", 50_000);
            store.Save();
        }

        var third = Tarn.RunInWindow("--frames", "20", "--fixed-step", "--data-dir", dir.Path, "--screenshot", dir["third.png"]);
        Assert.True(third.ExitCode == 0, $"exit {third.ExitCode}: {third.Error}");
        var defaultWindow = Png.Load(dir["third.png"]);
        Assert.True(defaultWindow.Height > defaultWindow.Width, $"the default window is portrait, not {defaultWindow.Width}×{defaultWindow.Height}");

        using (var store = SqliteKeyValueStore.Open(Path.Combine(dir.Path, "progress.db")))
        {
            store.SetInt("SettingsValueKeyFullscreen", 1);
            store.Save();
        }

        // The virtual display is 1280 × 1024: fullscreen fills it.
        var fourth = Tarn.RunInWindow("--frames", "30", "--fixed-step", "--data-dir", dir.Path, "--screenshot", dir["fourth.png"]);
        Assert.True(fourth.ExitCode == 0, $"exit {fourth.ExitCode}: {fourth.Error}");
        var full = Png.Load(dir["fourth.png"]);
        Assert.Equal((1280, 1024), (full.Width, full.Height));
    }
}
