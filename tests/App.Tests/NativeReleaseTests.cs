namespace App.Tests;

/// <summary>
/// The Linux release as a player gets it: tools/release.sh makes the archive, which is unpacked and run on a
/// PATH without the .NET SDK. It needs the native compiler's linker, clang; without it the test is skipped.
/// </summary>
public class NativeReleaseTests
{
    [SkippableFact]
    public void TheNativeArchiveRunsWithoutTheSdk()
    {
        Skip.If(Tarn.Find("clang") is null, "clang is not installed, so the native release cannot be built (apt-get install clang zlib1g-dev; .ci/run installs them)");
        using var dir = new TempDir();
        var version = ReleaseTests.Version;

        var build = Tarn.Start("bash", [Path.Combine(Tarn.RepoRoot, "tools", "release.sh"), "--out", dir["dist"], "linux-x64"], TimeSpan.FromMinutes(10));
        Assert.True(build.ExitCode == 0, $"tools/release.sh linux-x64 failed (exit {build.ExitCode}): {build.Output}{build.Error}");

        Directory.CreateDirectory(dir["player"]);
        var unpack = Tarn.Start("tar", ["-xzf", Path.Combine(dir["dist"], $"tarn-{version}-linux-x64.tar.gz"), "-C", dir["player"]]);
        Assert.True(unpack.ExitCode == 0, $"the archive does not unpack: {unpack.Error}");
        var game = Path.Combine(dir["player"], $"tarn-{version}-linux-x64");

        // A native program: no managed assembly to hand to dotnet, no debugging files, and what the game reads beside it.
        Assert.Equal("\u007fELF"u8.ToArray(), File.ReadAllBytes(Path.Combine(game, "tarn"))[..4]);
        Assert.False(File.Exists(Path.Combine(game, "tarn.dll")), "the native archive carries tarn.dll");
        Assert.DoesNotContain(Directory.EnumerateFiles(game, "*", SearchOption.AllDirectories), f => f.EndsWith(".pdb", StringComparison.Ordinal) || f.EndsWith(".dbg", StringComparison.Ordinal));
        foreach (var file in (string[])["libraylib.so", "libe_sqlite3.so", "fonts/DejaVuSans.ttf", "fonts/DejaVuSans-Bold.ttf", "fonts/LICENSE-DejaVu.txt",
            "icons/tarn.png", "LICENSE", "README.txt", "install.sh", "share/applications/io.tarn.Tarn.desktop", "share/metainfo/io.tarn.Tarn.metainfo.xml",
            "share/icons/hicolor/512x512/apps/tarn.png"])
        {
            Assert.True(File.Exists(Path.Combine(game, file)), $"the archive has no {file}");
        }

        // No dotnet on the way: the player's machine has none.
        string[] bare = ["-i", "PATH=/usr/bin:/bin", $"HOME={dir["home"]}"];
        var said = Tarn.Start("env", [.. bare, Path.Combine(game, "tarn"), "--version"]);
        Assert.True(said.ExitCode == 0, $"tarn --version: exit {said.ExitCode}: {said.Error}");
        Assert.Equal($"tarn {version}{Environment.NewLine}", said.Output);

        var run = Tarn.Start("env", [.. bare, Path.Combine(game, "tarn"), "--headless", "--frames", "120", "--data-dir", dir["data"]]);
        Assert.True(run.ExitCode == 0, $"a headless run: exit {run.ExitCode}: {run.Error}");
        var log = File.ReadAllText(Path.Combine(dir["data"], "tarn.log"));
        Assert.Contains($"Tarn starting headless; version {version}", log, StringComparison.Ordinal);
        Assert.Contains("Tarn quit after 120 frames", log, StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(dir["data"], "progress.db")), "the native build kept no progress");
    }
}
