using System.Xml.Linq;

namespace App.Tests;

/// <summary>The version is written once, in Directory.Build.props: the executable answers with it, logs it, and the changelog has its entry.</summary>
public class ReleaseTests
{
    internal static string Version =>
        XDocument.Load(Path.Combine(Tarn.RepoRoot, "Directory.Build.props")).Descendants("Version").Single().Value;

    [Fact]
    public void VersionPrintsTheNumberAndStartsNothing()
    {
        using var home = new TempDir();

        // A home of its own: any data folder or log the run made would be found in it.
        var result = Tarn.Start("env", [$"HOME={home.Path}", $"XDG_DATA_HOME={home["data"]}", "dotnet", Tarn.DllPath, "--version"]);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");
        Assert.Equal($"tarn {Version}{Environment.NewLine}", result.Output);
        Assert.Empty(result.Error);
        Assert.Empty(Directory.EnumerateFileSystemEntries(home.Path));
    }

    [Fact]
    public void TheLogNamesTheVersionAtTheStart()
    {
        using var dir = new TempDir();

        var result = Tarn.Run("--headless", "--frames", "5", "--data-dir", dir.Path);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");
        Assert.Contains($"Tarn starting headless; version {Version}", File.ReadAllText(dir["tarn.log"]), StringComparison.Ordinal);
    }

    [Fact]
    public void TheChangelogHasAnEntryForTheVersion()
    {
        var changelog = File.ReadAllLines(Path.Combine(Tarn.RepoRoot, "CHANGELOG.md"));

        Assert.Contains("## [Unreleased]", changelog);
        Assert.Contains(changelog, line => line.StartsWith($"## [{Version}] - ", StringComparison.Ordinal));
    }
}
