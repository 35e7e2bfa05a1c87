namespace App.Tests;

/// <summary>What the player and the console see when the progress store cannot be used as it is.</summary>
[Collection(InProcessCollection.Name)]
public class StoreFaultTests
{
    private const string NotSaved = "Progress will not be saved: the data folder cannot be written.";
    private const string Reset = "Your saved progress was damaged and has been reset.";

    [Fact]
    public void AnUnwritableDataFolderIsReportedAndTheGameIsPlayedWithProgressInMemory()
    {
        using var dir = new TempDir();
        // A folder under a regular file cannot be created, even by root.
        File.WriteAllText(dir["blocker"], "not a folder");
        var dataDir = Path.Combine(dir["blocker"], "tarn");
        var levelOne = SolutionScripts.Record(1, dir["level01.script"]);

        var result = Tarn.Run("--headless", "--frames", "900", "--data-dir", dataDir, "--script", levelOne);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");
        Assert.Contains($"Progress cannot be saved: the folder {dataDir} cannot be created.", result.Error, StringComparison.Ordinal);
        Assert.Contains("kept in memory only", result.Error, StringComparison.Ordinal);
        Assert.Contains("Notice shown: " + NotSaved, result.Error, StringComparison.Ordinal);
        Assert.Contains("Tarn quit after 900 frames", result.Error, StringComparison.Ordinal);
        Assert.DoesNotContain("ERROR", result.Error, StringComparison.Ordinal);
        Assert.False(Directory.Exists(dataDir));
    }

    [Fact]
    public void ADamagedStoreIsSetAsideTheGameStartsAfreshAndThePlayerIsTold()
    {
        using var dir = new TempDir();
        var garbage = new byte[8192];
        for (var i = 0; i < garbage.Length; i++)
        {
            garbage[i] = (byte)((i * 131) + 7);
        }

        File.WriteAllBytes(dir["progress.db"], garbage);

        var result = Tarn.Run("--headless", "--frames", "120", "--data-dir", dir.Path);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");
        var setAside = Assert.Single(Directory.GetFiles(dir.Path, "progress.db.corrupt-*"));
        Assert.Equal(garbage, File.ReadAllBytes(setAside));
        var log = File.ReadAllText(dir["tarn.log"]);
        Assert.Contains("Notice shown: " + Reset, log, StringComparison.Ordinal);
        Assert.Contains(Path.GetFileName(setAside), log, StringComparison.Ordinal);
        StoreSnapshot.Read(dir.Path, "the fresh store");

        // The fresh store is the player's from now on: the next start has nothing to report.
        var next = Tarn.Run("--headless", "--frames", "120", "--data-dir", dir.Path);
        Assert.True(next.ExitCode == 0, $"exit {next.ExitCode}: {next.Error}");
        Assert.DoesNotContain("Notice shown", next.Error, StringComparison.Ordinal);
        Assert.Single(Directory.GetFiles(dir.Path, "progress.db.corrupt-*"));
    }
}
