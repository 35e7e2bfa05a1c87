using System.Diagnostics;

namespace App.Tests;

/// <summary>
/// What a hostile tester hands the real executable: named pipes (made by the system's mkfifo, started with an
/// argument list), devices, a copy of the game with level files of its own, a disk that is full. Runs are cut off
/// after a minute, so a game stuck on a pipe fails its test instead of hanging the run.
/// </summary>
public static class Hostile
{
    /// <summary>Whether named pipes and the Linux devices (/dev/zero, /dev/urandom, /dev/full) are there to test with.</summary>
    public static bool HasSpecialFiles => OperatingSystem.IsLinux() && File.Exists("/dev/zero") && File.Exists("/dev/urandom") && File.Exists("/dev/full");

    /// <summary>Makes the named pipe <paramref name="path"/> and returns it.</summary>
    public static string Fifo(string path)
    {
        var result = Start(Installed("mkfifo") ?? "mkfifo", [path], TimeSpan.FromSeconds(30));
        Assert.True(result.ExitCode == 0, $"mkfifo {path} failed: {result.Error}");
        return path;
    }

    /// <summary>Runs the game as <see cref="Tarn.Run"/> does, but gives up after a minute.</summary>
    public static Tarn.Result Run(params string[] args) => Run(args, Tarn.DllPath);

    /// <summary>Runs the game at <paramref name="dll"/> (a copy of it), giving up after a minute.</summary>
    public static Tarn.Result Run(string[] args, string dll) => Start("dotnet", [dll, .. args], TimeSpan.FromMinutes(1));

    /// <summary>
    /// A copy of the built game in <paramref name="folder"/> whose level files can be replaced: the program's own
    /// files and the levels are copied (the runtime takes the program's folder from the real path of tarn.dll), the
    /// rest are links to the build. Returns the copy's tarn.dll.
    /// </summary>
    public static string CopyOfTheGame(string folder)
    {
        var built = Path.GetDirectoryName(Tarn.DllPath)!;
        foreach (var entry in Directory.EnumerateFileSystemEntries(built))
        {
            var name = Path.GetFileName(entry);
            var copy = Path.Combine(folder, name);
            if (name == "levels")
            {
                Directory.CreateDirectory(copy);
                foreach (var level in Directory.GetFiles(entry))
                {
                    File.Copy(level, Path.Combine(copy, Path.GetFileName(level)));
                }
            }
            else if (name.StartsWith("tarn.", StringComparison.Ordinal))
            {
                File.Copy(entry, copy);
            }
            else
            {
                File.CreateSymbolicLink(copy, entry);
            }
        }

        return Path.Combine(folder, "tarn.dll");
    }

    /// <summary>
    /// Runs the game with <paramref name="dataDir"/> on a disk of 4 KB (a tmpfs in a mount namespace of its own),
    /// standard error on /dev/full, and answers with its exit code and the size its log reached; null where no
    /// such namespace can be made (not Linux, no unshare, or user namespaces switched off).
    /// </summary>
    public static (int ExitCode, long LogBytes, string Output)? RunOnAFullDisk(string dataDir, params string[] args)
    {
        if (!OperatingSystem.IsLinux() || Installed("unshare") is not { } unshare || Start(unshare, ["--user", "--map-root-user", "--mount", "true"], TimeSpan.FromSeconds(30)).ExitCode != 0)
        {
            return null;
        }

        // The paths travel as the script's own arguments ($0, $@), never inside its text.
        const string script = """mount -t tmpfs -o size=4k tarn-full "$0" || exit 97; "$@" 2>/dev/full; code=$?; wc -c < "$0/tarn.log"; exit $code""";
        var result = Start(unshare, ["--user", "--map-root-user", "--mount", "sh", "-c", script, dataDir, "dotnet", Tarn.DllPath, "--data-dir", dataDir, .. args], TimeSpan.FromMinutes(1));
        if (result.ExitCode == 97)
        {
            return null;
        }

        var size = long.TryParse(result.Output.Trim(), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) ? n : -1;
        return (result.ExitCode, size, result.Output + result.Error);
    }

    private static string? Installed(string name)
    {
        foreach (var folder in new[] { "/usr/bin", "/bin", "/usr/sbin", "/sbin" })
        {
            var path = Path.Combine(folder, name);
            if (File.Exists(path))
            {
                return path;
            }
        }

        return null;
    }

    private static Tarn.Result Start(string file, string[] args, TimeSpan limit) => Tarn.Start(file, args, limit);
}
