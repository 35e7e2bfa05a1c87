using Engine.Diagnostics;

namespace App.Tests;

/// <summary>The log can never stop the game: a log file that is a link to a full device, a full disk, a log grown huge.</summary>
public class LogFaultTests
{
    [Fact]
    public void ALogFileLinkedToAFullDeviceIsRefusedAndTheGameRuns()
    {
        if (!Hostile.HasSpecialFiles)
        {
            return;
        }

        using var dir = new TempDir();
        File.CreateSymbolicLink(dir["tarn.log"], "/dev/full");

        var result = Hostile.Run("--headless", "--frames", "120", "--data-dir", dir.Path);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");
        Assert.Contains($"{dir["tarn.log"]} is a symbolic link: the log is never written through one); logging to the console only", result.Error, StringComparison.Ordinal);
        Assert.Contains("Tarn quit after 120 frames", result.Error, StringComparison.Ordinal);
        Assert.Equal("/dev/full", new FileInfo(dir["tarn.log"]).LinkTarget);
    }

    [Fact]
    public void OnAFullDiskTheGamePlaysEveryLevelAndQuitsCleanly()
    {
        using var dir = new TempDir();

        var run = Hostile.RunOnAFullDisk(dir.Path, "--headless", "--play-through", Tarn.SolutionsFolder);

        if (run is not { } full)
        {
            return;
        }

        // Exit 0 from a play-through means every level was won; the log filled the 4 KB disk on the way.
        Assert.True(full.ExitCode == 0, $"exit {full.ExitCode}: {full.Output}");
        Assert.Equal(4096, full.LogBytes);
    }

    [Fact]
    public void ALogPastItsCapIsMovedAsideAndTheRunStartsAFreshOne()
    {
        using var dir = new TempDir();
        var old = new string('x', 99) + "\n";
        File.WriteAllText(dir["tarn.log"], string.Concat(Enumerable.Repeat(old, (int)(Log.MaxFileBytes / old.Length) + 1)));
        var oldBytes = new FileInfo(dir["tarn.log"]).Length;

        var result = Hostile.Run("--headless", "--frames", "120", "--data-dir", dir.Path);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");
        Assert.StartsWith("INFO  Tarn starting headless", File.ReadAllText(dir["tarn.log"]), StringComparison.Ordinal);
        Assert.Equal(oldBytes, new FileInfo(dir["tarn.log.1"]).Length);
    }
}
