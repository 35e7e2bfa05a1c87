/*
 * Starts the built game as a separate process with --headless in a temporary data folder, then
 * judges the run from outside, by its exit code and the files it leaves: tarn.log, progress.db and
 * the recorded input script.
 */
namespace App.Tests;

public class HeadlessTests
{
    [Fact]
    public void AHeadlessRunOf600FramesExitsCleanlyAndWritesItsLog()
    {
        using var dir = new TempDir();

        var result = Tarn.Run("--headless", "--frames", "600", "--data-dir", dir.Path, "--seed", "7");

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");
        var log = File.ReadAllText(dir["tarn.log"]);
        Assert.Contains("Tarn starting headless", log, StringComparison.Ordinal);
        Assert.Contains("Tarn quit after 600 frames", log, StringComparison.Ordinal);
        Assert.DoesNotContain("ERROR", log, StringComparison.Ordinal);
        Assert.True(File.Exists(dir["progress.db"]));
    }

    [Fact]
    public void AHeadlessRunRecordsTheScriptItReplays()
    {
        using var dir = new TempDir();
        // The run lasts 40 frames, past the last event at frame 30, so all four events are
        // replayed. The # line is no event and must be absent from the recording.
        File.WriteAllText(dir["in.txt"], "# pop the top tile of the last column\n20 move 450 510\n20 down 450 510\n22 up 450 510\n30 key Space\n");

        var result = Tarn.Run("--headless", "--frames", "40", "--data-dir", dir.Path, "--script", dir["in.txt"], "--record", dir["out.txt"]);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");
        Assert.Equal(new[] { "20 move 450 510", "20 down 450 510", "22 up 450 510", "30 key Space" }, File.ReadAllLines(dir["out.txt"]));
    }
}
